using Ashveil;
using Ashveil.Engine;
using Quellen;

namespace Ashveil.Tests.Startup;

/// <summary>
/// The real launch scene, run headless to the menu and on into a fight: once a screen has settled, its frames
/// allocate nothing, so steady play never feeds the collector.
/// </summary>
public class SteadyFrameAllocationTests : IDisposable
{
    // The warm-up lets first calls (type loading, lazily built caches, the fade-in of a form) happen outside the window.
    const int WarmUpFrames = 60;
    const int MeasuredFrames = 120;

    readonly LaunchRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    long AllocatedOverSteadyFrames()
    {
        m_Rig.Host.Step(WarmUpFrames);
        // A steady cost shows in every window, a one-off event in one only: report the quietest of three.
        long quietest = long.MaxValue;
        for (int window = 0; window < 3 && quietest > 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            m_Rig.Host.Step(MeasuredFrames);
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return quietest;
    }

    // The skill zombies keep their distance to cast: only the opening crowd closes in.
    static bool ZombiesCloseIn()
    {
        foreach (var e in Game.Entity.GetAllLoadedEntities())
            if (e.Logic is Role { IsZombie: true, Visible: true } z && z.DistanceToHero() > 2.5f && z.RoleData?.WaveId != LaunchRig.SkillZombieWaveId) return false;
        return true;
    }

    [Fact]
    public void SteadyFrames_InTheMenu_AndInAFight_AndWithABeeperTalk_AllocateNothing()
    {
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600), m_Rig.AllLogs);

        long menu = AllocatedOverSteadyFrames();
        Assert.True(menu == 0, $"the menu allocated {menu} bytes over {MeasuredFrames} frames");

        // The yard's turn and the waves' points come from the one source: the same yard every run.
        Ashveil.Engine.Core.Random.InitState(3);
        // The yard's opening story has its own scenario; this fight starts where it leaves off.
        Ashveil.Testing.FirstYardStory.MarkOpeningSeen();
        ((ProMenu)Game.Procedure.CurrentProcedure!).GotoFightProcedure(ProMenu.DefaultFightPassId);
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProFight { HudForm: not null, CurrentGame: not null }, 600), m_Rig.AllLogs);
        LaunchRig.NoDropAreas();
        // Steady play starts once the pass's waves have all come in (every first spawn builds its zombie) and
        // the zombies have closed in on the hero (the crowd's first contacts grow the physics pools). The
        // story lock then keeps them from finding it: they leave it and wander the yard by their trees.
        // The crowd must stay whole and the fight go on: the hero neither shoots, cuts nor falls.
        m_Rig.UnarmMainHero();
        var hero = Assert.IsType<Role>(Chaptercontroller.Instance.GetDefaultHero());
        hero.Buff.RemoveByType((int)BuffManager.eBuffType.Surround);
        hero.RoleData!.MaxHp = 1 << 20;
        hero.ResetHp();
        // Waves start on their own delays (the skill zombies' 15 s in, two seconds apart): until the first
        // starts nothing is pending, so wait past the last start before asking.
        m_Rig.Host.StepSeconds(30f);
        Assert.True(m_Rig.Host.StepUntil(() => FightGameController.Instance?.Waves is { PendingCount: 0, AllCount: > 0 }, 60 * 40), m_Rig.AllLogs);
        // The skill zombies keep casting and the caller calls in more: the skill benchmarks measure them.
        LaunchRig.PutDownSkillZombies();
        // Paths are searched one a frame, so a busy crowd takes a while to come round the crates.
        m_Rig.Host.StepUntil(ZombiesCloseIn, 60 * 90);
        long fight;
        Chaptercontroller.Instance.LockFindTarget = true;
        try
        {
            m_Rig.Host.Step(300);
            fight = AllocatedOverSteadyFrames();
            Assert.True(VisibleZombies() >= 5, $"only {VisibleZombies()} zombies in the measured fight");
            foreach (var e in Game.Entity.GetAllLoadedEntities())
                if (e.Logic is Role { IsZombie: true, Visible: true } z) Assert.Null(z.Target);
            Assert.True(fight == 0, $"the fight allocated {fight} bytes over {MeasuredFrames} frames");

            // The beeper talking over the fight: between two of its lines nothing is allocated either.
            var hud = ((ProFight)Game.Procedure.CurrentProcedure!).HudForm!;
            var small = hud.m_SmallBeeper!;
            hud.ShowBeeperGuide(0);
            hud.ShowBeeperGuide(1);
            Assert.True(m_Rig.Host.StepUntil(() => small.m_TalkNode!.activeSelf, 120), m_Rig.AllLogs);
            var line = small.CurrentLine!;
            m_Rig.Host.Step(20);
            long before = GC.GetAllocatedBytesForCurrentThread();
            m_Rig.Host.Step(MeasuredFrames);
            long talking = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Same(line, small.CurrentLine);
            Assert.True(small.m_TalkNode!.activeSelf);
            Assert.True(talking == 0, $"the fight with a beeper talk allocated {talking} bytes over {MeasuredFrames} frames");
        }
        finally { Chaptercontroller.Instance.LockFindTarget = false; }
        Assert.DoesNotContain(m_Rig.Logs, l => l.Level >= LogLevel.Error);
    }
    /// <summary>Every bar the HUD has up, one per zombie it was asked for.</summary>
    static int BarsUp(MainFightForm hud)
    {
        int n = 0;
        foreach (var bar in hud.GetComponentsInChildren<HpUI>(false))
            if (!ReferenceEquals(bar, hud.m_HeroHpUI)) n++;
        return n;
    }

    static List<Role> Zombies()
    {
        var list = new List<Role>();
        foreach (var e in Game.Entity.GetAllLoadedEntities())
            if (e.Logic is Role { IsZombie: true, Visible: true, m_Death: false } z) list.Add(z);
        return list;
    }

    /// <summary>
    /// Pass 1001 with every wave of it in and the fight HUD over it, each zombie's bar up (a bar shows while its
    /// zombie is hurt, so a sixteenth are asked for theirs each frame, as under fire). The heroes are unarmed,
    /// their blade rings taken, and the zombies kept off them by the story lock, so the crowd keeps its size.
    /// </summary>
    [Fact]
    public void SteadyFrames_OfThePassWithEveryWaveIn_AndEveryBarUp_AllocateNothing()
    {
        // The yard's turn and the waves' points come from the one source: the same yard every run.
        Ashveil.Engine.Core.Random.InitState(3);
        m_Rig.EnterFirstFight();
        LaunchRig.NoDropAreas();
        var saved = Game.DataModule?.GetDataModule<PlayerDataModule>()?.heros.Datas;
        if (saved != null) foreach (var h in saved) h.Weapon1 = h.Weapon2 = h.Weapon3 = null;
        m_Rig.Host.Step(2);
        foreach (var e in Game.Entity.GetAllLoadedEntities())
            if (e.Logic is Role { Camp: CampType.Hero } hero)
            {
                hero.AddWeapon(null);
                // Its blade ring would cut down a zombie that wanders by.
                hero.Buff.RemoveByType((int)BuffManager.eBuffType.Surround);
            }
        var fight = FightGameController.Instance!;
        var hud = ((ProFight)Game.Procedure.CurrentProcedure!).HudForm!;
        long quietest = long.MaxValue;
        List<Role> crowd;
        Chaptercontroller.Instance.LockFindTarget = true;
        try
        {
            // The last of the pass's waves starts 10 s in.
            m_Rig.Host.StepSeconds(15f);
            Assert.True(m_Rig.Host.StepUntil(() => fight.Waves is { PendingCount: 0, AllCount: > 0 } w && Zombies().Count >= w.AllCount, 60 * 60), m_Rig.AllLogs);
            crowd = Zombies();
            int next = 0;
            void Frames(int frames)
            {
                for (int f = 0; f < frames; f++)
                {
                    for (int k = 0; k < (crowd.Count + 15) / 16; k++)
                    {
                        var z = crowd[next++ % crowd.Count];
                        var e = MainFightFormEventArgs.Create(MainFightFormType.ShowHpUI, z.RoleData!.Hp, z.RoleData.MaxHp, z.m_Extension);
                        Game.Event.FireNow(z, e);
                        Ashveil.Framework.ReferencePool.ReferencePool.Release(e);
                    }
                    m_Rig.Host.Step();
                }
            }

            Frames(300 + WarmUpFrames);
            Assert.Equal(crowd.Count, BarsUp(hud));
            for (int window = 0; window < 3 && quietest > 0; window++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                Frames(MeasuredFrames);
                quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
            }
            Assert.Equal(crowd.Count, Zombies().Count);
        }
        finally { Chaptercontroller.Instance.LockFindTarget = false; }
        Assert.True(quietest == 0, $"the pass with {crowd.Count} zombies and their bars allocated {quietest} bytes over {MeasuredFrames} frames");
        Assert.DoesNotContain(m_Rig.Logs, l => l.Level >= LogLevel.Error);
    }

    static int VisibleZombies()
    {
        int n = 0;
        foreach (var e in Game.Entity.GetAllLoadedEntities())
            if (e.Logic is Role { IsZombie: true, Visible: true }) n++;
        return n;
    }

    // Held in a clip for 1.5 s, and slowed down for 3 s.
    const int HoldBuff = 80109, SlowBuff = 80107;

    // Shots, recycled bullets, drop rolls, hits, burns lit again, holds and slows put on afresh and sounds from clips
    // in memory measure clean, a drop takes a pick-up built ahead at the pass's load (or one taken and back on its
    // shelf), and loot the bag merged hands its record to the next drop. A steady cost would show in every window,
    // so the quietest window in which the hero fired must be clean.
    [Fact]
    public void SteadyFrames_OfTheHeroFiringAtRespawningZombies_AllocateNothing()
    {
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600), m_Rig.AllLogs);
        ((ProMenu)Game.Procedure.CurrentProcedure!).GotoFightProcedure(ProMenu.DefaultFightPassId);
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProFight { HudForm: not null, CurrentGame: not null }, 600), m_Rig.AllLogs);
        // The walkers' waves only: the skill zombies keep casting and their caller calls in more (the skill
        // benchmarks measure them).
        LaunchRig.KeepOnlyWaves(100101, 100102, 100104);
        var waves = FightGameController.Instance!.Waves!;
        // The last of them starts 10 s in.
        m_Rig.Host.StepSeconds(15f);
        Assert.True(m_Rig.Host.StepUntil(() => waves.PendingCount == 0, 60 * 60), m_Rig.AllLogs);
        var hero = Chaptercontroller.Instance.HeroInCtrl!;
        // One zombie stays out of it, unseen and standing still, so the last death never wins the pass (which
        // would freeze everyone) and the waves sent in keep coming at the hero.
        var keeper = Zombies()[0];
        keeper.m_Invisible = true;
        keeper.SetTimeScale(0f, 9999f);
        keeper.UseGravity(false);
        // Warm-up: the first rounds, hits, deaths and respawns build their pools.
        long quietest = long.MaxValue;
        int shots = 0;
        for (int window = 0; window < 24 && quietest > 0; window++)
        {
            // A new wave is sent in between windows; its zombies come in during the measured frames.
            if (VisibleZombies() <= 1 && waves.PendingCount == 0) waves.SpawnWaveByID(100101);
            var weapon = hero.m_Weapon.CurWeapon;
            int roundsBefore = weapon?.m_CurBulletCnt ?? 0;
            hero.ResetHp();
            var targets = Zombies();
            targets.Remove(keeper);
            long before = GC.GetAllocatedBytesForCurrentThread();
            m_Rig.Host.Step(MeasuredFrames / 2);
            // Fresh buffs mid-window, as freezing and stunning rounds put them on: the hold has ended since the
            // last window and the zombies come new, so each takes the objects an ended one left.
            foreach (var z in targets)
                if (z.Visible && !z.IsDeath)
                {
                    z.AddBuff(HoldBuff);
                    z.AddBuff(SlowBuff);
                }
            m_Rig.Host.Step(MeasuredFrames - MeasuredFrames / 2);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            int fired = weapon != null && weapon.m_CurBulletCnt < roundsBefore ? roundsBefore - weapon.m_CurBulletCnt : 0;
            if (window >= 3 && fired > 0)
            {
                shots += fired;
                quietest = Math.Min(quietest, bytes);
            }
        }
        Assert.True(shots > 0, "the hero never fired in a measured window");
        Assert.True(quietest == 0, $"firing allocated {quietest} bytes over {MeasuredFrames} frames");
        Assert.DoesNotContain(m_Rig.Logs, l => l.Level >= LogLevel.Error);
    }

    /// <summary>
    /// The open road from its first piece, by day once its day waves are in, then at night once the night's
    /// waves are in: the hero unarmed and too tough to fall, the zombies kept off it by the story lock.
    /// </summary>
    [Fact]
    public void SteadyFrames_OfTheRoadByDay_AndAtNight_AllocateNothing()
    {
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600), m_Rig.AllLogs);
        Ashveil.Engine.Core.Random.InitState(5);
        Game.DataModule.GetDataModule<ProcedureDataModule>()!.DebugReset(201001);
        ((ProMenu)Game.Procedure.CurrentProcedure!).GotoFightRunProcedure();
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProFight { CurrentGame: FightRunGameController { HeroPlaced: true } }, 900), m_Rig.AllLogs);
        var road = (FightRunGameController)FightGameController.Instance!;
        m_Rig.UnarmMainHero();
        var hero = Assert.IsType<Role>(Chaptercontroller.Instance.GetDefaultHero());
        hero.Buff.RemoveByType((int)BuffManager.eBuffType.Surround);
        hero.RoleData!.MaxHp = 1 << 20;
        hero.ResetHp();
        m_Rig.Host.StepSeconds(10f);
        Assert.True(m_Rig.Host.StepUntil(() => road.Pieces.Values.All(p => p.wave is { PendingCount: 0 }) && !road.NavMeshUpdating, 60 * 60), m_Rig.AllLogs);
        Chaptercontroller.Instance.LockFindTarget = true;
        try
        {
            m_Rig.Host.Step(120);
            long day = AllocatedOverSteadyFrames();
            Assert.True(VisibleZombies() >= 5, $"only {VisibleZombies()} zombies by day");
            Assert.True(day == 0, $"the road by day allocated {day} bytes over {MeasuredFrames} frames");

            // The debug clock's two presses: dusk, then night.
            GlobalTime.Instance.ElapseTimeBySecond(10800);
            m_Rig.Host.Step(2);
            GlobalTime.Instance.ElapseTimeBySecond(10800);
            Assert.True(m_Rig.Host.StepUntil(() => road.ShowFight, 120), m_Rig.AllLogs);
            m_Rig.Host.StepSeconds(30f);
            Assert.True(m_Rig.Host.StepUntil(() => road.CacheWave is { PendingCount: 0 }, 60 * 60), m_Rig.AllLogs);
            m_Rig.Host.Step(120);
            long night = AllocatedOverSteadyFrames();
            int nightZombies = Game.Entity.GetAllLoadedEntities().Count(e => e.Logic is Role { Visible: true, RoleData.m_NightMonster: true });
            Assert.True(nightZombies >= 10, $"only {nightZombies} night zombies");
            Assert.True(night == 0, $"the road at night allocated {night} bytes over {MeasuredFrames} frames");
        }
        finally { Chaptercontroller.Instance.LockFindTarget = false; }
    }

    /// <summary>
    /// The camp after the landing: the crew walking the tent loop with its stops, sit and lines, the guard on
    /// its round, a stranger crossing, the signs up and the clock running; then the same with the hero walking
    /// rounds among the people by the fire, on the stick's keys.
    /// </summary>
    [Fact]
    public void SteadyFrames_OfTheCampWithItsWalkers_AllocateNothing()
    {
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600), m_Rig.AllLogs);
        Ashveil.Engine.Core.Random.InitState(11);
        ((ProMenu)Game.Procedure.CurrentProcedure!).GotoCampProcedure(1);
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProCamp { CurrentGame: not null }, 600), m_Rig.AllLogs);
        static int Walking() => Game.Entity.GetAllLoadedEntities().Count(e => e.Logic is Role { Available: true, CurStateType: RoleStateType.Survivor });
        // Landing, then the walkers' first rounds: every route and every stop met once, every bar and bubble built.
        Assert.True(m_Rig.Host.StepUntil(() => Walking() >= 5, 60 * 15), m_Rig.AllLogs);
        m_Rig.Host.StepSeconds(30f);
        try
        {
            long camp = AllocatedOverSteadyFrames();
            Assert.True(Walking() >= 5, $"only {Walking()} walkers");
            Assert.True(camp == 0, $"the camp allocated {camp} bytes over {MeasuredFrames} frames");

            var hero = Chaptercontroller.Instance.HeroInCtrl!;
            var fire = new System.Numerics.Vector3(0, 0, 1);
            m_Rig.WalkWithArrows(hero, fire, () => System.Numerics.Vector3.Distance(hero.CachedTransform.position, fire) < 1.5f, "the people by the fire");
            // A first round meets what a walk meets first (its sounds, its footprints); then every round is the same.
            WalkRounds(WarmUpFrames);
            long walking = long.MaxValue;
            for (int window = 0; window < 3 && walking > 0; window++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                WalkRounds(MeasuredFrames);
                walking = Math.Min(walking, GC.GetAllocatedBytesForCurrentThread() - before);
            }
            Assert.True(System.Numerics.Vector3.Distance(hero.CachedTransform.position, fire) < 6f, $"the hero walked off to {hero.CachedTransform.position}");
            Assert.True(walking == 0, $"the camp with the hero walking allocated {walking} bytes over {MeasuredFrames} frames");
        }
        finally
        {
            InputFeed.ReleaseAll();
            CampGameController.Instance?.Release(true);
        }
    }

    static readonly KeyCode[] s_Round = { KeyCode.UpArrow, KeyCode.LeftArrow, KeyCode.DownArrow, KeyCode.RightArrow };

    /// <summary>Small square rounds, a quarter of the frames on each key, ending where they began.</summary>
    void WalkRounds(int frames)
    {
        for (int done = 0; done < frames;)
            foreach (var key in s_Round)
            {
                InputFeed.SetKey(key, true);
                m_Rig.Host.Step(10);
                InputFeed.SetKey(key, false);
                done += 10;
            }
    }

    /// <summary>
    /// The camp defence with its first wave in, the tower line's countdown running and the defence panel open
    /// with a trap held under a moving finger, then under a finger held still: the controller, the forms and the
    /// drag allocate nothing.
    /// </summary>
    [Fact]
    public void SteadyFrames_OfTheCampDefenceWithThePanelOpenAndADrag_AllocateNothing()
    {
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600), m_Rig.AllLogs);
        Ashveil.Engine.Core.Random.InitState(7);
        Ashveil.Testing.FirstYardStory.MarkOpeningSeen();
        Game.DataModule.GetDataModule<InventoryDataModule>()!.AddBagItem(502001, 3);
        ((ProMenu)Game.Procedure.CurrentProcedure!).GotoFightProcedure(1004);
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProFight { HudForm: not null, CurrentGame: not null }
            && FightGameController.Instance?.CampDefense != null, 900), m_Rig.AllLogs);
        var defence = FightGameController.Instance!.CampDefense!;
        m_Rig.UnarmMainHero();
        var hero = Assert.IsType<Role>(Chaptercontroller.Instance.GetDefaultHero());
        hero.Buff.RemoveByType((int)BuffManager.eBuffType.Surround);
        // The first wave comes 10 s in, a walker every 1.5 s.
        m_Rig.Host.StepSeconds(22f);
        Assert.True(VisibleZombies() >= 6, $"only {VisibleZombies()} zombies in the defence\n" + m_Rig.AllLogs);
        Chaptercontroller.Instance.LockFindTarget = true;
        var finger = new Ashveil.Engine.UI.PointerSimulator();
        try
        {
            Game.UI.OpenUIForm(UIFormId.CampDefenseForm);
            Assert.True(m_Rig.Host.StepUntil(() => Game.UI.GetUIForm(UIFormId.CampDefenseForm) != null, 120), m_Rig.AllLogs);
            m_Rig.Host.Step(5);
            var panel = (CampDefenseForm)Game.UI.GetUIForm(UIFormId.CampDefenseForm)!;
            var trap = panel.m_Bag!.m_Content!.GetComponentInChildren<BagDefenseItem>()!;
            var from = Ashveil.Engine.UI.PointerSimulator.ScreenPointOf(trap.gameObject);
            finger.Press(from).MoveTo(from + new System.Numerics.Vector2(0, 400), 4);
            Assert.True(trap.Dragging && trap.PanelHidden);
            // A long countdown on the tower line (the display's own path), running through the measured frames.
            Game.Event.FireNow(this, SignTowerInfoEventArgs.Create(SignTowerInfoEventArgs.Countdown, 300, 0));
            int frame = 0;
            void Frames(int n)
            {
                for (int i = 0; i < n; i++, frame++)
                {
                    finger.MoveTo(from + new System.Numerics.Vector2(frame % 2 == 0 ? 30 : -30, 400));
                    m_Rig.Host.Step();
                }
            }
            Frames(WarmUpFrames + 60);
            long quietest = long.MaxValue;
            for (int window = 0; window < 3 && quietest > 0; window++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                Frames(MeasuredFrames);
                quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
            }
            long still = long.MaxValue;
            for (int window = 0; window < 3 && still > 0; window++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                m_Rig.Host.Step(MeasuredFrames);
                still = Math.Min(still, GC.GetAllocatedBytesForCurrentThread() - before);
            }
            Assert.True(trap.Dragging);
            Assert.Equal(1, defence.CurIdx);
            Assert.True(quietest == 0, $"the defence allocated {quietest} bytes over {MeasuredFrames} frames");
            Assert.True(still == 0, $"the defence with the finger held still allocated {still} bytes over {MeasuredFrames} frames");
        }
        finally
        {
            Chaptercontroller.Instance.LockFindTarget = false;
            if (finger.isPressed) finger.Release();
        }
    }
}
