using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Fight;

/// <summary>The camp defence played headless: from the menu's pass list to the held camp and back, then a fallen tower.</summary>
[Trait("Scenario", "CampNight")]
public class CampNightScenarioTests : IDisposable
{
    const int DefencePass = 1004, Clamp = 502001, Teammate = 10001;
    readonly LaunchRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    static void Tap(GameObject go) => new PointerSimulator().Tap(PointerSimulator.ScreenPointOf(go));

    static Vector2 ScreenOf(Vector3 world)
    {
        var p = CameraController.Instance!.m_MainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    void ToMenu()
    {
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600), m_Rig.AllLogs);
        Ashveil.Engine.BehaviourTree.BTWorkspace.SetSeed(20261);
        Ashveil.Testing.FirstYardStory.MarkOpeningSeen();
    }

    bool DefenceUp() => Game.Procedure.CurrentProcedure is ProFight { HudForm: not null, CurrentGame: not null }
                        && FightGameController.Instance?.CampDefense != null && Game.UI.GetUIForm(UIFormId.CampFightBeginForm) != null;

    /// <summary>Every living zombie falls; true once the check says so.</summary>
    static bool KillAll(Func<bool> done, List<Role>? seen = null)
    {
        foreach (var e in Game.Entity.GetAllLoadedEntities())
        {
            if (e.Logic is not Role { IsZombie: true, Visible: true, IsDeath: false } z) continue;
            if (seen != null && !seen.Contains(z)) seen.Add(z);
            z.ForceDeath(0);
        }
        return done();
    }

    /// <summary>From the menu's pass list into the defence, the HUD's defence button open.</summary>
    (FightGameController Fight, MainFightForm Hud, CampDefenseForm Panel) EnterDefenceWithPanel()
    {
        var menu = ((ProMenu)Game.Procedure.CurrentProcedure!).MenuForm!;
        Tap(menu.m_LevelsButton!.gameObject);
        m_Rig.Host.Step(2);
        Tap(menu.m_LevelListNode!.GetComponentsInChildren<Button>().Single(b => b.GetComponentInChildren<Text>()!.text == "1004").gameObject);
        Assert.True(m_Rig.Host.StepUntil(DefenceUp, 900), m_Rig.AllLogs);
        var fight = FightGameController.Instance!;
        var hud = (MainFightForm)Game.UI.GetUIForm(UIFormId.MainFightForm)!;
        Tap(hud.transform.Find("Normal/CampDefense")!.gameObject);
        Assert.True(m_Rig.Host.StepUntil(() => Game.UI.GetUIForm(UIFormId.CampDefenseForm) != null, 120), m_Rig.AllLogs);
        m_Rig.Host.Step(3);
        return (fight, hud, (CampDefenseForm)Game.UI.GetUIForm(UIFormId.CampDefenseForm)!);
    }

    /// <summary>
    /// A teammate dragged out 10 m from the hero as the first walkers come comes out armed, with the gun it holds
    /// in the save (none held: its row's), and shoots them, the crossbow too, which aims with no stick to walk it:
    /// the unarmed hero, its blade ring taken, hits nothing. The hero stands on the walkers' way to the tower,
    /// where the teammate keeps up with it.
    /// </summary>
    [Theory]
    [InlineData(0, 101001)]
    [InlineData(101002, 101002)]
    [InlineData(102001, 102001)]
    public void A_placed_teammate_shoots_the_walkers_that_come(int savedGun, int gun)
    {
        Ashveil.Engine.Core.Random.InitState(35);
        ToMenu();
        var player = Game.DataModule.GetDataModule<PlayerDataModule>()!;
        player.GainHero(Teammate, false);
        var saved = player.GetHeroData(Teammate)!;
        saved.CurWeaponItemID = savedGun;
        if (savedGun != 0) saved.Weapon2 = new WeaponItemData(savedGun, 1, 5, 40);
        var (_, _, panel) = EnterDefenceWithPanel();
        m_Rig.UnarmMainHero();
        var hero = Chaptercontroller.Instance.HeroInCtrl!;
        hero.Buff.RemoveByType((int)BuffManager.eBuffType.Surround);
        hero.RoleData!.MaxHp = 1 << 20;
        hero.ResetHp();
        hero.CachedTransform.position = new Vector3(10, 0, 8);
        Physics.Teleported(hero.CachedTransform);
        m_Rig.Host.Step(60);
        var mate = panel.m_Content1!.GetComponentInChildren<CampDefenseItem>()!;
        var drop = hero.CachedTransform.position + new Vector3(0, 0, 10);
        new PointerSimulator().Drag(PointerSimulator.ScreenPointOf(mate.gameObject), ScreenOf(drop), 10);
        m_Rig.Host.Step(3);
        var placed = Assert.IsType<Role>(Game.Entity.GetGameEntity(mate.m_RoleEntityId));
        Assert.InRange(Vector3.Distance(placed.CachedTransform.position, hero.CachedTransform.position), 9f, 11f);
        Assert.Equal(gun, placed.m_Weapon.CurWeapon?.m_WeaponItemData?.ItemID);
        Tap(panel.transform.Find("Panel/CloseBtn")!.gameObject);

        int hits = 0;
        Game.Event.Subscribe(RoleOnHittedEventArgs.EventId, (_, e) =>
        {
            if (e is RoleOnHittedEventArgs hit && hit.AtkerId == placed.Id && Game.Entity.GetGameEntity(hit.HittedId) is Role { IsZombie: true }) hits++;
        });
        Assert.True(m_Rig.Host.StepUntil(() => hits > 0, 60 * 40), $"the teammate at {placed.CachedTransform.position} never hit a zombie\n" + m_Rig.AllLogs);
    }

    /// <summary>
    /// Out of the camp's gate and on south, in the defence or by day: the palisade along the ground's edge stops
    /// the hero on the strip past the fence, on its feet and in the world.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Out_of_the_gate_the_hero_walks_into_the_palisade_not_off_the_world(bool defence)
    {
        Ashveil.Engine.Core.Random.InitState(35);
        ToMenu();
        var menu = (ProMenu)Game.Procedure.CurrentProcedure!;
        if (defence)
        {
            Tap(menu.MenuForm!.m_LevelsButton!.gameObject);
            m_Rig.Host.Step(2);
            Tap(menu.MenuForm.m_LevelListNode!.GetComponentsInChildren<Button>().Single(b => b.GetComponentInChildren<Text>()!.text == "1004").gameObject);
            Assert.True(m_Rig.Host.StepUntil(DefenceUp, 900), m_Rig.AllLogs);
        }
        else
        {
            menu.GotoCampProcedure(-1);
            Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProCamp { CurrentGame: not null }, 900), m_Rig.AllLogs);
        }
        var hero = Chaptercontroller.Instance.HeroInCtrl!;
        hero.RoleData!.MaxHp = 1 << 20;
        hero.ResetHp();
        // Inside the gate, so the arrows' slant walks it through and not into a post.
        hero.CachedTransform.position = new Vector3(0, 0, -18);
        Physics.Teleported(hero.CachedTransform);
        m_Rig.Host.Step(2);
        int steps = 0;
        m_Rig.WalkWithArrows(hero, new Vector3(0, 0, -40), () => ++steps > 60, "the south edge");
        var at = hero.CachedTransform.position;
        Assert.True(at.Z is > -25f and < -23.5f && MathF.Abs(at.Y) < 0.2f && !hero.IsDeath, $"the hero at {at}, dead {hero.IsDeath}");
        Assert.Null(Game.UI.GetUIForm(UIFormId.FightEndForm));
    }

    /// <summary>
    /// The walkers come through the camp for the tower. With the hero standing off their ways and not shooting,
    /// none turns on him, they bite the tower down before the defence is won and the failure panel comes; with
    /// the hero shooting beside the tower, walkers still bite it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_walkers_come_for_the_tower_past_the_hero(bool fighting)
    {
        Ashveil.Engine.Core.Random.InitState(35);
        ToMenu();
        var menu = ((ProMenu)Game.Procedure.CurrentProcedure!).MenuForm!;
        Tap(menu.m_LevelsButton!.gameObject);
        m_Rig.Host.Step(2);
        Tap(menu.m_LevelListNode!.GetComponentsInChildren<Button>().Single(b => b.GetComponentInChildren<Text>()!.text == "1004").gameObject);
        Assert.True(m_Rig.Host.StepUntil(DefenceUp, 900), m_Rig.AllLogs);
        var fight = FightGameController.Instance!;
        Assert.True(m_Rig.Host.StepUntil(() => Game.Entity.GetGameEntity(fight.Scene!.GetSignTowerVirtualRole()) is Role, 60), m_Rig.AllLogs);
        var tower = (Role)Game.Entity.GetGameEntity(fight.Scene!.GetSignTowerVirtualRole())!;
        var begin = (CampFightBeginForm)Game.UI.GetUIForm(UIFormId.CampFightBeginForm)!;
        // Beside the tower the hero fights with its blade ring alone: a gun there holds the camp on its own.
        m_Rig.UnarmMainHero();
        if (!fighting) Chaptercontroller.Instance.HeroInCtrl!.Buff.RemoveByType((int)BuffManager.eBuffType.Surround);
        var hero = Chaptercontroller.Instance.HeroInCtrl!;
        hero.RoleData!.MaxHp = 1 << 20;
        hero.ResetHp();
        // Away: in the camp's west, well off the three ways from the spawn points to the tower. Beside: a step
        // from the tower on the side the walkers come from.
        hero.CachedTransform.position = fighting ? tower.CachedTransform.position + new Vector3(-2.5f, 0, -1.5f) : new Vector3(-13, 0, 3);
        Physics.Teleported(hero.CachedTransform);
        m_Rig.Host.Step(2);

        int bites = 0, kills = 0, ringHits = 0;
        var turnedOnHero = new HashSet<int>();
        Game.Event.Subscribe(RoleOnHittedEventArgs.EventId, (_, e) =>
        {
            if (e is RoleOnHittedEventArgs hit && hit.HittedId == tower.Id && Game.Entity.GetGameEntity(hit.AtkerId) is Role { IsZombie: true }) bites++;
        });
        Game.Event.Subscribe(EnemyDeadEventArgs.EventId, (_, e) => { if (e is EnemyDeadEventArgs { Camp: CampType.Zombie }) kills++; });
        Game.Event.Subscribe(RoleOnHittedEventArgs.EventId, (_, e) =>
        {
            if (e is RoleOnHittedEventArgs hit && hit.AtkerId == hero.Id && Game.Entity.GetGameEntity(hit.HittedId) is Role { IsZombie: true }) ringHits++;
        });
        bool Watch(Func<bool> done)
        {
            foreach (var e in Game.Entity.GetAllLoadedEntities())
                if (e.Logic is Role { IsZombie: true, Visible: true, IsDeath: false } z && ReferenceEquals(z.Target, hero)) turnedOnHero.Add(z.Id);
            return done();
        }
        string Seen() => $"tower {tower.RoleData!.Hp}/{tower.RoleData.MaxHp}, {bites} bites, wave {fight.CampDefense!.CurIdx}, {kills} kills, {ringHits} ring hits, "
                         + $"{turnedOnHero.Count} walkers on the hero at {hero.CachedTransform.position}";
        if (fighting)
        {
            Assert.True(m_Rig.Host.StepUntil(() => Watch(() => bites >= 3), 60 * 240), Seen() + "\n" + m_Rig.AllLogs);
            Assert.True(ringHits > 0, "the hero beside the tower hit nothing: " + Seen());
            return;
        }
        Assert.True(m_Rig.Host.StepUntil(() => Watch(() => tower.IsDeath), 60 * 240), Seen() + "\n" + m_Rig.AllLogs);
        Assert.False(fight.CampDefense!.Won, Seen());
        Assert.Empty(turnedOnHero);
        Assert.True(m_Rig.Host.StepUntil(() => begin.m_Faild!.activeSelf, 60 * 5), Seen());
        Assert.False(begin.m_Succ!.activeSelf);
    }

    /// <summary>Taps the death form's button once it is up and waits for it to go.</summary>
    void AnswerDeath(string button)
    {
        // A fall out of the world takes its while: 1000 m down.
        Assert.True(m_Rig.Host.StepUntil(() => Game.UI.GetUIForm(UIFormId.FightEndForm) != null, 60 * 30), $"hero at {Chaptercontroller.Instance.HeroInCtrl?.CachedTransform.position}\n" + m_Rig.AllLogs);
        m_Rig.Host.Step(3);
        Tap(Game.UI.GetUIForm(UIFormId.FightEndForm)!.transform.Find("Card/" + button)!.gameObject);
        Assert.True(m_Rig.Host.StepUntil(() => Game.UI.GetUIForm(UIFormId.FightEndForm) == null, 60), m_Rig.AllLogs);
    }

    /// <summary>
    /// The tower falls and takes the hero with it, or the hero has already fallen off the camp's ground and out of
    /// the world: a respawn leaves the player in the lost defence, whose failure panel leads back to the camp;
    /// the death form's home leads there at once. Either way the hero stands there alive. A respawn after the
    /// fall stands the hero where the defence put it. The lost defence has emptied the saved team.
    /// </summary>
    [Theory]
    [InlineData("m_DieNode/Respawn", false)]
    [InlineData("Home", false)]
    [InlineData("m_DieNode/Respawn", true)]
    [InlineData("Home", true)]
    public void After_the_tower_falls_the_failure_panel_leads_back_to_the_camp(string deathButton, bool fellOff)
    {
        Ashveil.Engine.Core.Random.InitState(35);
        ToMenu();
        var player = Game.DataModule.GetDataModule<PlayerDataModule>()!;
        player.GainHero(Teammate, false);
        var (fight, _, panel) = EnterDefenceWithPanel();
        Tap(panel.transform.Find("Panel/CloseBtn")!.gameObject);
        Assert.True(m_Rig.Host.StepUntil(() => Game.Entity.GetGameEntity(fight.Scene!.GetSignTowerVirtualRole()) is Role, 60), m_Rig.AllLogs);
        var begin = (CampFightBeginForm)Game.UI.GetUIForm(UIFormId.CampFightBeginForm)!;
        var hero = Chaptercontroller.Instance.HeroInCtrl!;
        if (fellOff)
        {
            // Past the ground's edge, where nothing holds it up.
            hero.CachedTransform.position = new Vector3(40, 0.5f, 40);
            Physics.Teleported(hero.CachedTransform);
            AnswerDeath(deathButton);
            if (deathButton == "Home")
            {
                HomeInTheCampAlive();
                Assert.Empty(player.heros.Datas);
                return;
            }
            m_Rig.Host.StepSeconds(2f);
            Assert.False(hero.IsDeath);
            Assert.InRange(Vector3.Distance(Chaptercontroller.Instance.m_HeroCachePos, hero.CachedTransform.position), 0f, 1f);
        }
        ((Role)Game.Entity.GetGameEntity(fight.Scene!.GetSignTowerVirtualRole())!).ForceDeath(0);
        Assert.True(m_Rig.Host.StepUntil(() => Game.UI.GetUIForm(UIFormId.ConfirmFrom) != null, 60 * 5), m_Rig.AllLogs);
        m_Rig.Host.Step(2);
        Tap(Game.UI.GetUIForm(UIFormId.ConfirmFrom)!.transform.Find("Yes/Yes")!.gameObject);
        m_Rig.Host.Step(3);
        Assert.Empty(player.heros.Datas);
        // A hero the fall had not taken dies with the tower; its respawn was spent on the fall, so only home is left.
        bool home = fellOff ? !hero.IsDeath || Game.UI.GetUIForm(UIFormId.FightEndForm) != null : deathButton == "Home";
        if (!fellOff) AnswerDeath(deathButton);
        else if (home) AnswerDeath("Home");
        if (!home)
        {
            m_Rig.Host.Step(3);
            Assert.True(begin.m_Faild!.activeSelf);
            Tap(begin.m_Faild.transform.Find("Card/BackToCamp")!.gameObject);
        }
        HomeInTheCampAlive();
    }

    void HomeInTheCampAlive()
    {
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProCamp { CurrentGame: not null }, 900), m_Rig.AllLogs);
        m_Rig.Host.StepSeconds(3f);
        Assert.Null(CampDefenseController.Current);
        Assert.Null(Game.UI.GetUIForm(UIFormId.CampFightBeginForm));
        var hero = Chaptercontroller.Instance.HeroInCtrl!;
        Assert.True(hero.Visible && !hero.IsDeath, $"the hero in the camp: visible {hero.Visible}, dead {hero.IsDeath}, at {hero.CachedTransform.position}");
        Assert.InRange(Vector3.Distance(CampGameController.FindCampPosition(CampGameController.EntrancePosition), hero.CachedTransform.position), 0f, 1f);
        Assert.True(Chaptercontroller.Instance.FlushTime);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_camp_is_held_with_a_trap_and_a_teammate_then_lost_when_its_tower_falls()
    {
        Ashveil.Engine.Core.Random.InitState(35);
        ToMenu();
        var player = Game.DataModule.GetDataModule<PlayerDataModule>()!;
        var bag = Game.DataModule.GetDataModule<InventoryDataModule>()!;
        player.GainHero(Teammate, false);
        Assert.True(bag.AddBagItem(Clamp, 2));

        // Menu → Passes → "1004".
        var menu = ((ProMenu)Game.Procedure.CurrentProcedure!).MenuForm!;
        Tap(menu.m_LevelsButton!.gameObject);
        m_Rig.Host.Step(2);
        var button = menu.m_LevelListNode!.GetComponentsInChildren<Button>().Single(b => b.GetComponentInChildren<Text>()!.text == "1004");
        Tap(button.gameObject);
        Assert.True(m_Rig.Host.StepUntil(DefenceUp, 900), m_Rig.AllLogs);
        var fight = FightGameController.Instance!;
        var root = GameObject.FindWithTag(SceneController.RootTag)!;
        Assert.False(root.transform.Find("Camp_Node")!.gameObject.activeSelf);
        Assert.True(root.transform.Find("Defense_Node")!.gameObject.activeSelf);
        Assert.False(Chaptercontroller.Instance.FlushTime);
        Assert.True(m_Rig.Host.StepUntil(() => fight.Scene!.GetSignTowerVirtualRole() != 0, 60), m_Rig.AllLogs);
        var hud = (MainFightForm)Game.UI.GetUIForm(UIFormId.MainFightForm)!;
        var line = hud.transform.Find("Normal/CampFightShow")!.GetComponent<CampFightShow>()!;
        Assert.True(line.isActiveAndEnabled);
        Assert.Equal(("Wave 1", "1/3"), (line.m_Wave1!.text, line.m_Wave2!.text));
        var begin = (CampFightBeginForm)Game.UI.GetUIForm(UIFormId.CampFightBeginForm)!;
        Assert.True(begin.m_Begin!.activeSelf);
        // Past the ground the camera clears to the night's fog.
        var fog = RenderSettings.fogColor;
        Assert.Equal(new Color(fog.r, fog.g, fog.b, 1f), Camera.main!.backgroundColor);

        // The defence button: the clamp and the teammate dragged out onto the ground.
        Tap(hud.transform.Find("Normal/CampDefense")!.gameObject);
        Assert.True(m_Rig.Host.StepUntil(() => Game.UI.GetUIForm(UIFormId.CampDefenseForm) != null, 120), m_Rig.AllLogs);
        m_Rig.Host.Step(3);
        var panel = (CampDefenseForm)Game.UI.GetUIForm(UIFormId.CampDefenseForm)!;
        Assert.Equal(0.2f, Time.timeScale);
        var trap = panel.m_Bag!.m_Content!.GetComponentInChildren<BagDefenseItem>()!;
        new PointerSimulator().Drag(PointerSimulator.ScreenPointOf(trap.gameObject), ScreenOf(new Vector3(-3, 0, 3)), 10);
        var mate = panel.m_Content1!.GetComponentInChildren<CampDefenseItem>()!;
        new PointerSimulator().Drag(PointerSimulator.ScreenPointOf(mate.gameObject), ScreenOf(new Vector3(3, 0, 3)), 10);
        Assert.True(m_Rig.Host.StepUntil(() => bag.GetBag1ItemCount(Clamp) == 1, 120), $"hidden {trap.PanelHidden}, top {string.Join(",", Ashveil.Engine.UI.UISystem.RaycastAll(PointerSimulator.ScreenPointOf(trap.gameObject)).Select(h => h.gameObject.name + "@" + h.canvas.name))}\n" + m_Rig.AllLogs);
        Assert.Contains(fight.CampDefense!.Placements.Elements, e => e.ItemID == Clamp);
        Assert.IsType<Role>(Game.Entity.GetGameEntity(mate.m_RoleEntityId));
        Tap(panel.transform.Find("Panel/CloseBtn")!.gameObject);
        m_Rig.Host.Step(2);
        Assert.Equal(1f, Time.timeScale);

        // The waves come for the tower; each falls until the camp is held.
        int tower = fight.Scene!.GetSignTowerVirtualRole();
        var seen = new List<Role>();
        bool Targeted() => Game.Entity.GetAllLoadedEntities().Any(e => e.Logic is Role { IsZombie: true, IsDeath: false } z
            && z.ZombieTargetCollection?.targetDic.GetValueOrDefault((int)TargetType.SignTower)?.Id == tower);
        Assert.True(m_Rig.Host.StepUntil(Targeted, 60 * 15), m_Rig.AllLogs);
        // The opening banner has had its moment; the wave goes on without it.
        Assert.False(begin.m_Begin.activeSelf || begin.m_Succ!.activeSelf || begin.m_Faild!.activeSelf);
        Assert.True(m_Rig.Host.StepUntil(() => KillAll(() => begin.m_Succ!.activeSelf, seen), 60 * 120), $"wave {fight.CampDefense.CurIdx}, kills {fight.CampDefense.MonsterCnt}\n" + m_Rig.AllLogs);
        Assert.Equal(26, fight.CampDefense.MonsterCnt);
        Assert.Contains(seen, z => z.RoleData!.TypeId == 20002 && z.RoleData.MovePara != null);
        Assert.DoesNotContain(seen, z => z.RoleData!.TypeId == 20001 && z.RoleData.MovePara != null);

        // "Back to camp": on foot, the clock running again.
        Tap(begin.m_Succ!.transform.Find("Card/BackToCamp")!.gameObject);
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProCamp { CurrentGame: not null }, 900), m_Rig.AllLogs);
        Assert.False(((ProCamp)Game.Procedure.CurrentProcedure!).GetFromChangeData().ByPlane);
        Assert.True(Chaptercontroller.Instance.FlushTime);
        Assert.Null(CampDefenseController.Current);
        Assert.Null(Game.Entity.GetGameEntity(mate.m_RoleEntityId));
        Assert.True(m_Rig.Host.StepUntil(() => Game.UI.GetUIForm(UIFormId.MainFightForm) is { } h && !h.transform.Find("Normal/CampFightShow")!.gameObject.activeSelf, 300),
            "the camp's HUD still shows the tower line");

        // Again from the camp, and this time the tower falls: the failure stays, more kills win nothing.
        ((ProCamp)Game.Procedure.CurrentProcedure!).GotoNextFight(DefencePass);
        Assert.True(m_Rig.Host.StepUntil(DefenceUp, 900), m_Rig.AllLogs);
        fight = FightGameController.Instance!;
        Assert.True(m_Rig.Host.StepUntil(() => Game.Entity.GetGameEntity(fight.Scene!.GetSignTowerVirtualRole()) is Role, 60), m_Rig.AllLogs);
        line = ((MainFightForm)Game.UI.GetUIForm(UIFormId.MainFightForm)!).transform.Find("Normal/CampFightShow")!.GetComponent<CampFightShow>()!;
        begin = (CampFightBeginForm)Game.UI.GetUIForm(UIFormId.CampFightBeginForm)!;
        int wins = 0;
        Game.Event.Subscribe(StoryEventArgs.EventId, (_, e) => { if (e is StoryEventArgs { Type: StoryEventType.MissionSuccess }) wins++; });
        var proxy = (Role)Game.Entity.GetGameEntity(fight.Scene!.GetSignTowerVirtualRole())!;
        var confirm = new Ashveil.Tests.UI.Bag.ConfirmAnswer { Yes = false };
        using (GameServices.Override(confirm: confirm))
        {
            proxy.ForceDeath(0);
            Assert.True(m_Rig.Host.StepUntil(() => begin.m_Faild!.activeSelf, 60 * 10), m_Rig.AllLogs);
            m_Rig.Host.Step(2);
            Assert.Equal(0f, line.m_Hp!.fillAmount);
            m_Rig.Host.Step(60 * 20);
            KillAll(() => true);
            m_Rig.Host.Step(60 * 20);
            KillAll(() => true);
            m_Rig.Host.Step(10);
        }
        Assert.Equal(new[] { BreakableObstacle.CampDestroyedText }, confirm.Asked);
        Assert.True(fight.CampDefense!.TowerLost);
        Assert.Equal(0, wins);
        Assert.True(begin.m_Faild!.activeSelf);
        Assert.False(begin.m_Succ!.activeSelf);

        // Back to the camp and out again: the new defence's bar starts from its own tower, whole.
        Tap(begin.m_Faild.transform.Find("Card/BackToCamp")!.gameObject);
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProCamp { CurrentGame: not null }, 900), m_Rig.AllLogs);
        ((ProCamp)Game.Procedure.CurrentProcedure!).GotoNextFight(DefencePass);
        Assert.True(m_Rig.Host.StepUntil(DefenceUp, 900), m_Rig.AllLogs);
        fight = FightGameController.Instance!;
        Assert.True(m_Rig.Host.StepUntil(() => Game.Entity.GetGameEntity(fight.Scene!.GetSignTowerVirtualRole()) is Role, 60), m_Rig.AllLogs);
        m_Rig.Host.Step(2);
        line = ((MainFightForm)Game.UI.GetUIForm(UIFormId.MainFightForm)!).transform.Find("Normal/CampFightShow")!.GetComponent<CampFightShow>()!;
        Assert.True(line.isActiveAndEnabled);
        Assert.Equal(1f, line.m_Hp!.fillAmount);
        Assert.Equal(("Wave 1", "1/3"), (line.m_Wave1!.text, line.m_Wave2!.text));
        Assert.True(line.m_Time!.gameObject.activeSelf);
    }
}
