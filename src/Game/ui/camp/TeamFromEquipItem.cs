/*
 * Init reads the piece worn at one body position from the player's record and redraws the slot;
 * the equipment panel calls it for its slots on opening and again after an equipment change. A tap
 * shows the piece in the team form's popup when that form is found, and otherwise goes to the
 * workshop host. OnPutOff moves the piece from the hero back to storage.
 */
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// One worn-equipment slot: the piece's icon, its endurance bar in the warning colour and its quality frame,
/// under the child "True", which shows only while the slot holds a piece.
/// </summary>
public class TeamFromEquipItem : Behaviour, IPointerClickHandler
{
    public const string TruePath = "True", IconPath = "True/icon", ProgressPath = "True/HP/Progress";

    public EquipData? m_Data;
    [NonSerialized] public DataTable_Item? m_ItemTable;
    public TeamFromEquip? m_EquipRoot;
    public EquipQuality? m_Quality;
    public readonly List<object> m_Asset = new();

    /// <summary>
    /// Counted from 1: the panel passes its list index plus one, so the first slot is position 1.
    /// </summary>
    public int Position { get; private set; }

    Image? Child(string path) => transform.Find(path)?.gameObject.GetComponent<Image>();

    public void Init(int pos)
    {
        Position = pos;
        Release();
        var player = Game.DataModule?.GetDataModule<PlayerDataModule>();
        m_Data = player?.PosHasEquip(pos);
        m_ItemTable = m_Data?.ItemTable;
        var icon = Child(IconPath);
        // Emptied first, so the former piece's picture does not linger while the new one loads or
        // when the position is now bare.
        if (icon != null) icon.sprite = null;
        if (m_Data != null && m_ItemTable != null)
        {
            string path = AssetUtility.GetIconPath("Equip", m_ItemTable.ItemIcon);
            ItemIcons.Load(icon, path, m_Asset, SurvivorItem.IconFailure);
            RefreshEndure();
            RefreshColor();
        }
        else m_Quality?.Clear();
        var shown = transform.Find(TruePath);
        // Depends on the piece alone: one without an item row still shows, with no icon and a
        // cleared quality frame.
        if (shown != null) shown.gameObject.SetActive(m_Data != null);
    }

    public void RefreshEndure()
    {
        var bar = Child(ProgressPath);
        if (bar == null || m_Data == null) return;
        // Held as a float so the division keeps its fraction: 45 of 60 fills 0.75 of the bar. A
        // maximum of 0 gives an empty bar, and a warning level outside 0 to 2 has no colour, so
        // the bar keeps the one it had.
        float max = m_Data.EndureMax;
        bar.fillAmount = max > 0 ? Math.Clamp(m_Data.Endure / max, 0f, 1f) : 0f;
        if (m_EquipRoot != null && m_EquipRoot.WarningColor(m_Data.Warning) is { } color) bar.color = color;
    }

    public void RefreshColor()
    {
        var row = m_Data?.Table;
        if (m_Quality != null && row != null) m_Quality.Refresh(row.Color);
    }

    public Sprite? GetIcon() => Child(IconPath)?.sprite;

    public void OnClick()
    {
        if (m_Data == null) return;
        if (Game.UI?.GetUIForm(UIFormId.TeamForm) is TeamForm team) team.ShowPopup(this);
        else TeamFromEquip.Host?.ShowTakeOff(this);
    }

    public void OnPointerClick(PointerEventData eventData) => OnClick();

    /// <summary>Back into storage and the host's list, then off the hero (the panel refills on the change event).</summary>
    public void OnPutOff()
    {
        // Kept in a local because taking the piece off refills the panel, and Init then overwrites
        // m_Data.
        var piece = m_Data;
        if (piece == null) return;
        var inventory = Game.DataModule?.GetDataModule<InventoryDataModule>();
        var player = Game.DataModule?.GetDataModule<PlayerDataModule>();
        // Both saves are checked before anything moves, so a missing one cannot leave the piece in
        // storage and on the hero at once.
        if (inventory == null || player == null)
        {
            Log.Error("Taking off equipment {0}: no inventory or player save; it stays worn.", piece.EquipID);
            return;
        }
        inventory.AddEquipItem(piece);
        TeamFromEquip.Host?.AddEquipData(piece);
        player.DelEquip(piece.EquipID);
    }

    public void Release() => ItemIcons.Release(m_Asset);

    protected override void OnDestroy() => Release();
}
