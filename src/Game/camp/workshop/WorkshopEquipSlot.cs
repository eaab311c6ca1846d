/*
 * Shows the piece at one equipment position or an empty look, and passes a click on a filled slot
 * to its owner, which offers to take the piece off. The owner calls Init again on the same slot at
 * each refill, so Init must reset whatever the previous piece left behind.
 */
using Ashveil.Engine;

namespace Ashveil;

/// <summary>One worn-equipment slot of the workshop's hero panel: the piece at one equipment position, or empty.</summary>
public class WorkshopEquipSlot : Behaviour
{
    public Image? Icon;
    public GameObject? Empty;
    public EquipEndure? m_Endure;
    public EquipQuality? m_Quality;

    readonly List<object> m_Asset = new();
    WorkshopEquipMakeItem? m_Owner;
    bool m_Wired;

    public int Pos { get; private set; }
    public EquipData? Data { get; private set; }

    public void Init(int pos, EquipData? record, WorkshopEquipMakeItem owner)
    {
        // Gives back the previous piece's icon before another is loaded into the same list.
        Release();
        Pos = pos;
        Data = record;
        m_Owner = owner;
        // Wired once, however often the slot is refilled.
        if (!m_Wired && GetComponent<Button>() is { } button)
        {
            button.onClick.AddListener(OnClick);
            m_Wired = true;
        }
        if (Empty != null) Empty.SetActive(record == null);
        if (Icon != null) Icon.gameObject.SetActive(record != null);
        if (m_Endure != null) m_Endure.gameObject.SetActive(record != null);
        if (record == null)
        {
            // The quality look is cleared explicitly, or an emptied slot would keep the last
            // piece's colour.
            m_Quality?.Clear();
            return;
        }
        if (record.ItemTable is { } item) ItemIcons.Load(Icon, AssetUtility.GetIconPath("Equip", item.ItemIcon), m_Asset, "icon path error, {0}");
        m_Endure?.Refresh(record);
        if (record.Table is { } row) m_Quality?.Refresh(row.Color);
    }

    void OnClick()
    {
        if (Data != null) m_Owner?.OpenTakeOff(this);
    }

    public void Release() => ItemIcons.Release(m_Asset);

    protected override void OnDestroy() => Release();
}
