/*
 * SetData copies the figures of a worn slot into the popup and then shows it; Close only hides it.
 * Nothing is followed afterwards, so the popup keeps the values from the moment of the call until
 * SetData runs again.
 */
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// A worn piece in detail: icon, endurance bar, name, endurance, attack, defence and hit points, captioned as the
/// workshop's popup captions the same figures.
/// </summary>
public class TeamFromPopup : Behaviour
{
    public Image? Icon, Progress;
    public Text? Name, Durability, Atk, Def, HP;
    public Button? m_CloseButton;
    bool m_Bound;

    protected override void Awake() => Bind();

    void Bind()
    {
        if (m_Bound) return;
        m_Bound = true;
        m_CloseButton?.onClick.AddListener(Close);
    }

    public void SetData(TeamFromEquipItem slot)
    {
        // Repeated here so the close button works even if Awake has not run yet; the flag prevents
        // a second listener.
        Bind();
        var piece = slot.m_Data;
        if (piece == null) return;
        // Borrowed from the slot, which loaded the picture and gives it back, so the popup has
        // nothing to release.
        if (Icon != null) Icon.sprite = slot.GetIcon();
        if (Progress != null)
        {
            float max = piece.EndureMax;
            Progress.fillAmount = max > 0 ? Math.Clamp(piece.Endure / max, 0f, 1f) : 0f;
            if (slot.m_EquipRoot?.WarningColor(piece.Warning) is { } color) Progress.color = color;
        }
        var item = slot.m_ItemTable;
        var row = piece.Table;
        if (Name != null) Name.text = item != null ? GameServices.Texts.GetText(item.ItemName) : string.Empty;
        // Fractions are cut off, not rounded: 12.9 reads as 12, while the bar above uses the exact
        // value.
        if (Durability != null) Durability.text = CampTexts.Format(CampTexts.EnduranceFormat, (int)Math.Truncate(piece.Endure), (int)Math.Truncate(piece.EndureMax));
        if (Atk != null) Atk.text = CampTexts.Format(CampTexts.AttackFormat, row?.Atk ?? 0);
        if (Def != null) Def.text = CampTexts.Format(CampTexts.DefenceFormat, row?.Defense ?? 0);
        if (HP != null) HP.text = CampTexts.Format(CampTexts.HpFormat, row?.HP ?? 0);
        gameObject.SetActive(true);
    }

    public void Close() => gameObject.SetActive(false);
}
