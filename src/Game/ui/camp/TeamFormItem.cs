/*
 * A slot draws from m_Data, which the team form fills before it calls OnShow; no data or no hit
 * points gives the empty look. While drawing, the slot of the hero under control marks itself and
 * registers in the form's m_CurItem. Select moves that mark to the tapped slot and switches the
 * form's side panel. Loaded icons gather in m_Asset until Release.
 */
using Ashveil.Engine;

namespace Ashveil;

/// <summary>A hero slot of the team form: head, name, hit-point bar and weapon; a tap selects it.</summary>
public class TeamFormItem : Behaviour, IPointerClickHandler
{
    public sealed class TeamFormItemData
    {
        /// <summary>
        /// A share from 0 to 1, not points; 0 counts as an empty slot.
        /// </summary>
        public float hp;
        public int roleId;
        public string name = string.Empty;
        public string headPath = string.Empty;
        public string weaponPath = string.Empty;
    }

    public TeamForm? m_Team;
    public GameObject? m_Null;
    public Image? m_Head;
    public Text? m_RoleName;
    public Image? m_Weapon;
    public Image? m_Hp;
    public GameObject? m_Selected;

    [NonSerialized] public TeamFormItemData? m_Data;
    [NonSerialized] public List<object> m_Asset = new();

    public bool Selected => m_Selected != null && m_Selected.activeSelf;

    public void OnShow()
    {
        SetSelected(false);
        if (m_Data == null || m_Data.hp <= 0)
        {
            ShowRole(false, 0f);
            return;
        }
        // Must come before the list is replaced, or the icons held in the old list could no longer
        // be given back.
        Release();
        m_Asset = new List<object>();
        ShowRole(true, m_Data.hp);
        LoadIcon(m_Head, m_Data.headPath);
        if (m_Weapon != null)
        {
            bool armed = !string.IsNullOrEmpty(m_Data.weaponPath);
            // ShowRole has just switched the weapon on with the rest, so a hero without a weapon
            // picture has it switched off again here.
            m_Weapon.gameObject.SetActive(armed);
            if (armed) LoadIcon(m_Weapon, m_Data.weaponPath);
        }
        if (m_RoleName != null) m_RoleName.text = m_Data.name;
        bool ctrl = m_Data.roleId == (Chaptercontroller.Instance.HeroInCtrl?.RoleData?.TypeId ?? PlayerDataModule.MainHeroId);
        SetSelected(ctrl);
        if (ctrl && m_Team != null) m_Team.m_CurItem = this;
    }

    public void ShowRole(bool visible, float hp)
    {
        if (m_Null != null) m_Null.SetActive(visible);
        if (m_Head != null) m_Head.gameObject.SetActive(visible);
        if (m_RoleName != null) m_RoleName.gameObject.SetActive(visible);
        if (m_Weapon != null) m_Weapon.gameObject.SetActive(visible);
        if (m_Hp != null) m_Hp.fillAmount = visible ? Math.Clamp(hp, 0f, 1f) : 0f;
    }

    public void LoadIcon(Image? image, string path) => ItemIcons.Load(image, path, m_Asset, null);

    public void SetSelected(bool on)
    {
        if (m_Selected != null) m_Selected.SetActive(on);
    }

    public void Select()
    {
        if (m_Data == null || m_Data.hp == 0 || m_Team == null || m_Team.m_CurItem == null) return;
        // The old mark is cleared before the new one is set, so tapping the slot that is already
        // selected leaves it marked.
        m_Team.m_CurItem.SetSelected(false);
        SetSelected(true);
        m_Team.m_CurItem = this;
        if (m_Data.roleId == PlayerDataModule.MainHeroId) m_Team.ShowEquip();
        else m_Team.ShowInfo(m_Data.roleId);
    }

    public void OnPointerClick(PointerEventData eventData) => Select();

    /// <summary>The slot's icons go back when the form closes.</summary>
    public void Release() => ItemIcons.Release(m_Asset);

    protected override void OnDestroy() => Release();
}
