/*
 * SetData looks up the saved hero and Refresh draws it. Abilities and name come from the saved
 * record; hit points, attack and defence come from the live role when the hero is out in the
 * scene, and otherwise from the record and its table row. The use button hands control to that
 * hero and closes the team form.
 */
using System.Globalization;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>A teammate's panel: four ability bars out of 100, hit points, attack, and a button to take control of it.</summary>
public class TeamFromInfo : Behaviour
{
    public Image?[] m_AbilityImage = new Image?[4];
    public Text?[] m_AbilityNum = new Text?[4];
    public Text? m_RoleName, m_Atk, m_Def, m_HP;
    public Button? m_UseButton, m_DismissButton;

    public HeroData? data;
    bool m_Bound;

    protected override void Awake() => Bind();

    void Bind()
    {
        // Awake and SetData both call this; without the flag the listeners would be added twice
        // and one tap would run UseClick twice.
        if (m_Bound) return;
        m_Bound = true;
        m_UseButton?.onClick.AddListener(UseClick);
        m_DismissButton?.onClick.AddListener(DismissClick);
    }

    public void SetData(int roleId)
    {
        Bind();
        data = Game.DataModule?.GetDataModule<PlayerDataModule>()?.GetHeroData(roleId);
        // Without a record data is null, and both Refresh and UseClick then return at once.
        if (data == null) Log.Warning("The team form has no saved hero {0} to show.", roleId);
        Refresh();
    }

    public void Refresh()
    {
        if (data == null) return;
        for (int k = 0; k < 4; k++)
        {
            // A missing or short ability array reads as 0: with three entries, the fourth bar is
            // empty and its number is 0.
            int value = data.Ability != null && k < data.Ability.Length ? data.Ability[k] : 0;
            var bar = k < m_AbilityImage.Length ? m_AbilityImage[k] : null;
            // An ability of 45 fills 0.45 of the bar; 130 stops at a full bar, while the number
            // beside it still reads 130.
            if (bar != null) bar.fillAmount = Math.Clamp(value / 100f, 0f, 1f);
            var num = k < m_AbilityNum.Length ? m_AbilityNum[k] : null;
            if (num != null) num.text = value.ToString(CultureInfo.InvariantCulture);
        }
        if (m_RoleName != null) m_RoleName.text = data.Name;
        int hp, atk, def;
        bool shown = Chaptercontroller.Instance.GetHero(data.Id) is Role;
        // Only a hero out in this scene can be handed control.
        if (m_UseButton != null) m_UseButton.interactable = shown;
        // Stricter than the button's test: a role that has no RoleData yet still enables the
        // button, but its figures come from the saved record.
        if (Chaptercontroller.Instance.GetHero(data.Id) is Role role && role.RoleData != null)
        {
            hp = role.RoleData.MaxHp;
            atk = role.Atk;
            def = role.Def;
        }
        else
        {
            // A teammate not out in this scene: its saved record and its row.
            var row = data.Table;
            hp = data.MaxHp;
            atk = row?.Atk ?? 0;
            def = row?.Def ?? 0;
        }
        if (m_HP != null) m_HP.text = hp.ToString(CultureInfo.InvariantCulture);
        if (m_Atk != null) m_Atk.text = atk.ToString(CultureInfo.InvariantCulture);
        if (m_Def != null) m_Def.text = def.ToString(CultureInfo.InvariantCulture);
    }

    public void UseClick()
    {
        if (data == null) return;
        Chaptercontroller.Instance.ChangeCtrlHero(data.Id);
        if (Game.UI?.GetUIForm(UIFormId.TeamForm) is TeamForm team) team.Close();
    }

    public void DismissClick() { }
}
