/*
 * Receives the HUD commands that gameplay fires as events and carries them out on the widgets.
 * OnCommand filters the event type, then DoSomething picks a case by the command's type and hands
 * its values to a helper here or elsewhere in the class. What the sender, the integers and the
 * user data mean depends on that type, so sender and case must agree. Most cases do nothing when
 * their widget is absent, so a HUD lacking some of them can take the same commands.
 */
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

// The HUD commands of gameplay. Commands for widgets this HUD does not carry yet are left alone.
public partial class MainFightForm
{
    EventHandler<Ashveil.Framework.Event.GameEventArgs>? m_OnCommand;

    void OnCommand(object? sender, Ashveil.Framework.Event.GameEventArgs e)
    {
        if (e is MainFightFormEventArgs args) DoSomething(sender, args);
    }

    /// <summary>
    /// Payloads are cast with "as" or a pattern, so one of the wrong type becomes null or is
    /// skipped instead of throwing. Where an integer serves as a switch, just 1 means on; any other
    /// number means off.
    /// </summary>
    public void DoSomething(object? sender, MainFightFormEventArgs args)
    {
        switch (args.Type)
        {
            case MainFightFormType.LeftEnemy:
            case MainFightFormType.ShowRole:
                // The count is also kept in a field, apart from the text that SetEnemyLeftNum
                // writes.
                m_LastLeftEnemy = args.IntValue1;
                SetEnemyLeftNum(args.IntValue1);
                break;
            case MainFightFormType.HeroHitted: HeroHitted(); break;
            // The sender is the role whose bar changes, and the integers are its current and
            // maximum hit points. ShowHpUI returns at once if the role or its extension is null.
            case MainFightFormType.ShowHpUI: ShowHpUI(sender as Role, args.IntValue1, args.IntValue2, args.UserData as RoleExtension); break;
            case MainFightFormType.StartGuide: m_EnemyGuide?.SetTarget((args.UserData as Component)?.transform); break;
            case MainFightFormType.ShowTarget: m_ShowTarget?.SetTarget(args.UserData as Transform); break;
            case MainFightFormType.ShowSearchGuide: m_ShowSearchGuide?.SetTarget(args.UserData as Transform); break;
            case MainFightFormType.HideTarget: m_ShowTarget?.StopGuide(); break;
            case MainFightFormType.ReloadBullet: ReloadBullet(args.FloatValue); break;
            case MainFightFormType.ChangeMoveJoystick:
                // Changes the stick's images alone; its visible flag is not touched here.
                if (m_JoyStick != null) m_JoyStick.imagesVisible = args.IntValue1 == 1;
                break;
            case MainFightFormType.ShowTask: ShowTaskInfo(sender as IHudTask, args.IntValue1 == 1); break;
            case MainFightFormType.ShowCampDefense: ShowCampDefense(); break;
            case MainFightFormType.ShowCampDefenseEnemy:
                // An entry comes with its number in IntValue1. A bare position has none, so its
                // hash code stands in: the same position gives the same number again within a run.
                if (args.UserData is WarnintArea.Entry entry) ShowCampDefenseEnemy(entry.At, args.IntValue1);
                else if (args.UserData is System.Numerics.Vector3 p) ShowCampDefenseEnemy(p, p.GetHashCode());
                break;
            case MainFightFormType.ShowSearchBtn:
                if (m_Search != null) m_Search.SetActive(args.IntValue1 == 1);
                break;
            case MainFightFormType.RefreshWeapon: RefreshWeapon(args.IntValue1); break;
            case MainFightFormType.ShowPickWeapon: ShowPickWeapon(args.UserData as Pickable); break;
            case MainFightFormType.ShowPickEquip: ShowPickEquip(args.UserData as Pickable); break;
            case MainFightFormType.WeaponSelector: m_WeaponSelector?.WeaponBroken(args.IntValue1); break;
            case MainFightFormType.ChangeRole:
                if (sender is Role role) ChangeRole(role);
                break;
            case MainFightFormType.ShowChildUI: ShowChildUI(args.StringValue, args.IntValue1 == 1); break;
            case MainFightFormType.ChangeTeamMate: ChangeTeamMate(); break;
            case MainFightFormType.ChangeBagNum: ChangeBagNum(); break;
            case MainFightFormType.HideBottom: HideBottom(args.IntValue1 == 1); break;
            case MainFightFormType.ShowTime:
                InitTime();
                // The node is looked for among inactive children too. This motion raises the
                // group's alpha from 0 to 1, so the time is set up by InitTime before it fades in.
                if (m_TimeCanvasGroup != null) m_TimeCanvasGroup.GetComponentInChildren<HudAnim>(true)?.Play(HudAnim.TimeLineIn);
                break;
            case MainFightFormType.ShowPickItem: ShowPickItem(); break;
            case MainFightFormType.GetTeamMate: GetTeamMate(); break;
            case MainFightFormType.ShowBeeprGuide: ShowBeeperGuide(args.IntValue1); break;
            case MainFightFormType.ShowBeeprSmall: ShowBeeprSmall(args.IntValue1); break;
            // Cast bars, pick-up and skill panels and the pass name are not this HUD's, or not yet.
        }
    }

    void HeroHitted()
    {
        if (m_HeroHittedEffect == null) return;
        // Off and then on, because activating a node that is already active changes nothing; a
        // second hit during the first flash would otherwise not re-enable the effect. The motion
        // is started last, on the active node.
        m_HeroHittedEffect.SetActive(false);
        m_HeroHittedEffect.SetActive(true);
        m_HitAnim?.Play(HudAnim.BeHitted);
    }

    /// <summary>Empty shows the ring from nothing, full hides it, anything between fills it.</summary>
    public void ReloadBullet(float p)
    {
        // Compared with a tolerance, so 0.00005 counts as empty and 0.99995 as full. A reload
        // sending 0, 0.5 and 1 shows the ring at 0, fills it to half, then hides it. Values in
        // between never activate the ring, so a reload has to begin with 0.
        if (MathF.Abs(p) < 1e-4f)
        {
            if (m_ReloadBg != null) m_ReloadBg.SetActive(true);
            SetReloadFill(0);
        }
        else if (MathF.Abs(p - 1) < 1e-4f)
        {
            if (m_ReloadBg != null) m_ReloadBg.SetActive(false);
        }
        else SetReloadFill(p);
    }

    void SetReloadFill(float p)
    {
        if (m_ReloadValue != null) m_ReloadValue.fillAmount = p;
    }

    void ShowChildUI(string? name, bool show)
    {
        // An empty name is turned into null before the search, so it ends in the same error as an
        // unknown child.
        var t = string.IsNullOrEmpty(name) ? null : transform.Find("Normal/" + name);
        if (t == null)
        {
            Log.Error("no such ui {0}", "Normal/" + name);
            return;
        }
        t.gameObject.SetActive(show);
    }

    /// <summary>
    /// The last numbers handed to SetText, by reference. They start at a value no count can have,
    /// so neither passes for a count already shown.
    /// </summary>
    int m_TeamShown = int.MinValue, m_BagShown = int.MinValue;

    void ChangeTeamMate()
    {
        var player = Game.DataModule?.GetDataModule<PlayerDataModule>();
        // Without player data the old text stays; no zero is written.
        if (player != null) SetText(m_TeamMateNum, ref m_TeamShown, player.GetTeammateCount());
    }

    void ChangeBagNum()
    {
        var bag = Game.DataModule?.GetDataModule<InventoryDataModule>();
        if (bag != null) SetText(m_BagNum, ref m_BagShown, bag.GetBag1Num());
    }

    void HideBottom(bool hide)
    {
        var group = transform.Find("Normal/DragHideNode")?.GetComponent<CanvasGroup>();
        if (group == null) return;
        // Alpha alone would leave unseen buttons that still take touches, so raycasts and
        // interaction are switched with it. The node itself stays active.
        group.alpha = hide ? 0 : 1;
        group.blocksRaycasts = !hide;
        group.interactable = !hide;
    }

    /// <summary>The saved loadout of the hero of that type; a hero without a record shows no weapon.</summary>
    void RefreshWeapon(int roleType)
    {
        var hero = Game.DataModule?.GetDataModule<PlayerDataModule>()?.GetHeroData(roleType);
        m_CurrentWeapon?.SetData(hero?.GetCurWeapon());
        // The selector gets the same record as the weapon panel, null included, so the two do not
        // show different heroes.
        RefreshSelector(hero);
    }

    /// <summary>The roll button cools down as the role's row says; only the main hero shows the weapon panel.</summary>
    public void ChangeRole(Role role)
    {
        var row = role.RoleData?.Table;
        // A role without a table row leaves the previous cooldown in place.
        if (m_RollButton != null && row != null) m_RollButton.m_CD = row.Dodge_CD;
        // Left alone while a camp controller exists. Elsewhere the panel needs both the main
        // hero's row and the weapon unlock, so switching to a teammate hides it even when
        // unlocked.
        if (CampGameController.Instance == null && row != null) SetChild("Normal/DragHideNode/Weapon", row.Id == Chaptercontroller.MainHeroId && Unlocked(OpenUIDataEnum.Weapon));
    }
}
