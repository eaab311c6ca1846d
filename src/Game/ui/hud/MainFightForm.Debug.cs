using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

// Test controls of the fight HUD: weapon and equipment lists that drop the choice beside the hero, and buttons for
// the clock, the wave, test buffs and speeds, camp forms and the talent choice. Each open list stops the game until
// the lists close; the HUD gives those stops back however it goes away (closed, or torn down by a scene change).
public partial class MainFightForm
{
    public const int DebugSkillId = 90001;
    public const int DebugProtectBuffId = 39;
    public const float DebugSpeedFactor = 3f;

    public GameObject? m_WeaponDebug;
    public GameObject? m_EquipDebug;
    public GameObject? m_WeaponDebugBtn;
    public int cleartime;

    readonly List<GameObject> m_DebugButtons = new();
    TimeHold? m_WeaponDebugHold;
    TimeHold? m_EquipDebugHold;

    public void OpenDebug() => OpenDebugPanel(m_WeaponDebug, ref m_WeaponDebugHold, equipment: false);

    public void OpenEquipDebug() => OpenDebugPanel(m_EquipDebug, ref m_EquipDebugHold, equipment: true);

    void OpenDebugPanel(GameObject? panel, ref TimeHold? hold, bool equipment)
    {
        if (panel == null || m_WeaponDebugBtn == null) return;
        // A second opening of a list that is already open takes no second stop.
        hold ??= Chaptercontroller.Instance.StopTime();
        panel.SetActive(true);
        var list = DebugListOf(panel.transform);
        var table = DataRows.Table<DataTable_Item>();
        if (list == null || table == null) return;
        for (int i = list.childCount - 1; i >= 0; i--) EngineObject.Destroy(list.GetChild(i).gameObject);
        foreach (var row in table)
        {
            bool wanted = equipment ? row.ItemType == ItemData.EquipItemType : row.ItemType == (int)ItemType.Weapon && row.ShowInDebug == 1;
            if (!wanted) continue;
            var b = EngineObject.Instantiate(m_WeaponDebugBtn, list);
            b.SetActive(true);
            var caption = b.transform.childCount > 0 ? b.transform.GetChild(0).GetComponent<Text>() : null;
            if (caption != null) caption.text = GameServices.Texts.GetText(row.ItemName);
            int id = row.Id;
            b.GetComponent<Button>()?.onClick.AddListener(equipment ? () => DebugAddEquipItem(id) : () => DebugAddItem(id));
            m_DebugButtons.Add(b);
        }
    }

    static Transform? DebugListOf(Transform panel)
    {
        var t = panel;
        for (int depth = 0; depth < 3; depth++)
        {
            if (t.childCount == 0) return null;
            t = t.GetChild(0);
        }
        return t;
    }

    public void CloseDebug()
    {
        foreach (var b in m_DebugButtons) if (b != null) EngineObject.Destroy(b);
        m_DebugButtons.Clear();
        if (m_WeaponDebug != null) m_WeaponDebug.SetActive(false);
        if (m_EquipDebug != null) m_EquipDebug.SetActive(false);
        ReleaseDebugHolds();
    }

    public const string DebugMenuName = "DebugMenu";

    /// <summary>
    /// The debug column and its lists shut as the HUD closes: the form is kept for the next scene's HUD, and a
    /// column left open in a fight would stand over the camp.
    /// </summary>
    void ShutDebugMenu()
    {
        CloseDebug();
        transform.Find(DebugMenuName)?.gameObject.SetActive(false);
    }

    void ReleaseDebugHolds()
    {
        TimeHold.Release(ref m_WeaponDebugHold);
        TimeHold.Release(ref m_EquipDebugHold);
    }

    protected override void OnDisable()
    {
        ReleaseDebugHolds();
        base.OnDisable();
    }

    public void DebugAddItem(int id)
    {
        gameObject.SetActive(true);
        var weapon = new WeaponItemData(id, 1, 0, 0);
        weapon.BulletCountAll = weapon.WeaponTable?.InitialBullet ?? 0;
        DropBesideHero(weapon);
        CloseDebug();
    }

    public void DebugAddEquipItem(int id)
    {
        gameObject.SetActive(true);
        DropBesideHero(new EquipItemData(id, EquipData.CreateNew(id)));
        CloseDebug();
    }

    static void DropBesideHero(ItemData item)
    {
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        if (hero == null)
        {
            Log.Warning("Debug item {0} is not dropped: no hero to drop it beside.", item.ItemID);
            return;
        }
        Tools.CreatePickable(hero.transform.position + Vector3.UnitY * 0.2f, item, true, GameServices.SceneRoot.FightSceneRoot);
    }

    /// <summary>The first kill comes on the third press, later ones on every second.</summary>
    public void ClearEnemys()
    {
        var fight = FightGameController.Instance;
        if (cleartime >= 2 && fight != null)
        {
            if (fight.Wave != null) fight.Wave.AllCount = 0;
            fight.KillAllEnemy();
            cleartime = 0;
        }
        cleartime++;
    }

    public void DebugUseSkill() => Chaptercontroller.Instance.HeroInCtrl?.GetComponent<RoleSkillExtension>()?.UseSkill(DebugSkillId);

    public void ChangeGlobalTime() => GlobalTime.Instance.ElapseTimeBySecond(10800);

    public void DebugChangeToNight() => GlobalTime.Instance.DebugSetTimeToNight();

    public void DebugAddProtectBuff()
    {
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        if (hero == null) return;
        bool remove = hero.Buff.HasBuff(DebugProtectBuffId);
        foreach (var logic in Chaptercontroller.Instance.AllHero.Values)
        {
            if (logic is not Role role) continue;
            if (remove) role.Buff.RemoveById(DebugProtectBuffId);
            else role.AddBuff(DebugProtectBuffId);
        }
        if (!Chaptercontroller.Instance.AllHero.Values.Contains(hero))
        {
            if (remove) hero.Buff.RemoveById(DebugProtectBuffId);
            else hero.AddBuff(DebugProtectBuffId);
        }
    }

    public void DebugAddSpeed()
    {
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        if (hero?.m_MoveObject == null) return;
        float factor = hero.m_MoveObject.BuffSlowPara < DebugSpeedFactor ? DebugSpeedFactor : 1f;
        hero.m_MoveObject.OnBuffSlowSpeed(factor);
        foreach (var logic in Chaptercontroller.Instance.AllHero.Values)
            if (logic is Role role && !ReferenceEquals(role, hero)) role.m_MoveObject?.OnBuffSlowSpeed(factor);
    }

    public void DebugH()
    {
        var progress = Game.DataModule?.GetDataModule<ProcedureDataModule>();
        progress?.SetPlane(!progress.HasPlane());
    }

    public void DebugTeam() => Game.UI.OpenUIForm(UIFormId.SurvivorDistributionFrom);

    public void DebugEquipShop() => Game.UI.OpenUIForm(UIFormId.WorkshopForm);

    public void DebugTalent() => Game.UI.OpenUIForm(UIFormId.TalentChooseForm);

    public void Debuger_On_Off() { }
}
