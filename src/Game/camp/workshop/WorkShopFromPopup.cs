/*
 * Displays one equipment record and runs a single action supplied by whoever opened it. SetData
 * fills the texts, shows the object and stores the action; Up chooses which of the two buttons is
 * visible. Both buttons lead to OnOffClick, which runs the action and closes the popup, while
 * Close drops the action unrun.
 */
using System.Globalization;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>The detail popup of an equipment piece: endurance, attack, defence, hit points and put on or take off.</summary>
public class WorkShopFromPopup : Behaviour
{
    public Image? Icon;
    public Image? Progress;
    public Text? Name;
    public Text? Durability;
    public Text? Atk;
    public Text? Def;
    public Text? HP;
    public EquipEndure? Endure;
    public Button? OnBtn;
    public Button? OffBtn;
    public Button? CloseBtn;

    [NonSerialized] public Action? Click;
    public bool Up;
    public EquipData? Data { get; private set; }
    bool m_Wired;

    /// <summary>
    /// Called from each SetData, but adds the listeners once, so one press cannot run the handler
    /// several times.
    /// </summary>
    void Wire()
    {
        if (m_Wired) return;
        m_Wired = true;
        OnBtn?.onClick.AddListener(OnOffClick);
        OffBtn?.onClick.AddListener(OnOffClick);
        CloseBtn?.onClick.AddListener(Close);
    }

    public void SetData(EquipData record, DataTable_Item? item, Sprite? icon, bool up, Action? click)
    {
        Wire();
        Data = record;
        if (Icon != null) Icon.sprite = icon;
        if (Name != null) Name.text = item != null ? GameServices.Texts.GetText(item.ItemName) : string.Empty;
        var row = record.Table;
        // The casts drop any fraction: an endurance of 37.9 shows as 37.
        if (Durability != null)
            Durability.text = CampTexts.Format(CampTexts.EnduranceFormat, ((int)record.Endure).ToString(CultureInfo.InvariantCulture), ((int)record.EndureMax).ToString(CultureInfo.InvariantCulture));
        // A record without an Equip row shows 0 for all three figures.
        if (Atk != null) Atk.text = CampTexts.Format(CampTexts.AttackFormat, row?.Atk ?? 0);
        if (Def != null) Def.text = CampTexts.Format(CampTexts.DefenceFormat, row?.Defense ?? 0);
        if (HP != null) HP.text = CampTexts.Format(CampTexts.HpFormat, row?.HP ?? 0);
        Endure?.Refresh(record);
        gameObject.SetActive(true);
        Up = up;
        Click = click;
        RefreshButton();
    }

    public void RefreshButton()
    {
        if (OnBtn != null) OnBtn.gameObject.SetActive(Up);
        if (OffBtn != null) OffBtn.gameObject.SetActive(!Up);
    }

    public void OnOffClick()
    {
        // The action is taken out and cleared before it runs, so a second press during the call
        // finds nothing to invoke. Close follows the call, so a popup reopened from inside the
        // action would be shut again.
        var click = Click;
        Click = null;
        click?.Invoke();
        Close();
    }

    public void Close()
    {
        Click = null;
        Data = null;
        gameObject.SetActive(false);
    }
}
