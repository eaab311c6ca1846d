using System.Globalization;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// A camp NPC's card: its head, the one ability its screen cares about, and a marker for a card just moved into a
/// work group. The assignment form moves cards between its containers; the workshop lists its crew with them.
/// </summary>
public class SurvivorItem : Behaviour, IPointerClickHandler
{
    public const string IconFailure = "icon path error, {0}";

    public Image? Icon;
    public Image? New;
    public Text? Ability;

    public NpcData? Data;
    /// <summary>Where the card is now; the record keeps its group until the move is confirmed.</summary>
    public CampGroup CurrentGroup;
    public int[] m_AbilityNum = new int[4];
    public SurvivorDistributionFrom? Form1;
    /// <summary>The workshop form that lists the card, when it is the workshop's.</summary>
    public UGuiForm? Form2;

    readonly List<object> m_Asset = new();

    public void Init1(SurvivorDistributionFrom form, NpcData data)
    {
        Form1 = form;
        Form2 = null;
        Data = data;
        Init();
    }

    public void Init2(UGuiForm form, NpcData data)
    {
        Form1 = null;
        Form2 = form;
        Data = data;
        Init();
    }

    public void Init()
    {
        if (Data == null) return;
        CurrentGroup = Data.Group;
        m_AbilityNum = Data.Ability ?? new int[4];
        if (New != null) New.gameObject.SetActive(false);
        Release();
        var row = DataRows.Get<DataTable_Role>(Data.RoleID);
        string path = AssetUtility.GetIconPath("Role", (row?.Icon ?? Data.RoleID.ToString(CultureInfo.InvariantCulture)) + HeadSuffix);
        ItemIcons.Load(Icon, path, m_Asset, IconFailure);
    }

    /// <summary>The head picture of a role's icon set.</summary>
    public const string HeadSuffix = "_s";

    /// <summary>Ability k of the NPC; 0 for an index the record does not have.</summary>
    public int AbilityOf(int k) => k >= 0 && k < m_AbilityNum.Length ? m_AbilityNum[k] : 0;

    public void RefreshAbility(int k)
    {
        if (Ability != null) Ability.text = AbilityOf(k).ToString(CultureInfo.InvariantCulture);
    }

    public void ShowNew(bool on)
    {
        if (New != null) New.gameObject.SetActive(on);
    }

    public void ApplyGroup()
    {
        if (Data != null) Data.Group = CurrentGroup;
    }

    public void OnClick()
    {
        if (Form1 != null) Form1.OnItemClick(this);
    }

    public void OnPointerClick(PointerEventData eventData) => OnClick();

    public void Release() => ItemIcons.Release(m_Asset);

    protected override void OnDestroy() => Release();
}
