using Ashveil.Engine;
using Quellen;
using Xunit.Abstractions;

namespace Ashveil.Desktop.Tests;

/// <summary>
/// The steady menu and the steady fight in the real window, with the window's own input polling and drawing:
/// once a screen has settled, its frames allocate nothing.
/// </summary>
public class WindowAllocationTests
{
    const int WarmUpFrames = 60, MeasuredFrames = 120;
    readonly ITestOutputHelper m_Out;
    public WindowAllocationTests(ITestOutputHelper output) => m_Out = output;

    /// <summary>The quietest of three windows: a steady cost shows in each, a one-off in one only.</summary>
    (long engine, long drawing) Steady(DesktopHost host)
    {
        host.Run(WarmUpFrames);
        long engine = long.MaxValue, drawing = long.MaxValue;
        for (int window = 0; window < 3 && (engine > 0 || drawing > 0); window++)
        {
            long e0 = host.AllocatedByInputAndEngine, d0 = host.AllocatedByDrawing;
            host.Run(MeasuredFrames);
            engine = Math.Min(engine, host.AllocatedByInputAndEngine - e0);
            drawing = Math.Min(drawing, host.AllocatedByDrawing - d0);
        }
        return (engine, drawing);
    }

    (long menuEngine, long menuDrawing, long fightEngine, long fightDrawing) MenuThenFight()
    {
        using var run = new GameRun();
        using var host = new DesktopHost { FixedDelta = 1f / 60f };
        host.Open(vsync: false);
        Assert.True(host.PollInput);
        GameBoot.Start(host);
        for (int i = 0; i < 300 && Game.Procedure?.CurrentProcedure is not ProMenu { MenuForm: not null }; i++) host.Frame();
        var menu = Assert.IsType<ProMenu>(Game.Procedure!.CurrentProcedure);
        var (menuEngine, menuDrawing) = Steady(host);

        // The yard's opening story has its own scenario; this fight starts where it leaves off.
        Ashveil.Testing.FirstYardStory.MarkOpeningSeen();
        menu.GotoFightProcedure(ProMenu.DefaultFightPassId);
        for (int i = 0; i < 300 && Game.Procedure.CurrentProcedure is not ProFight { HudForm: not null, CurrentGame: not null }; i++) host.Frame();
        Assert.IsType<ProFight>(Game.Procedure.CurrentProcedure);
        // Every zombie straight at the hero: one from a drop area keeps its tree locked while it follows.
        foreach (var point in FightGameController.Instance!.Wave!.GetSpawnPoints(WaveController.DefKey, 0) ?? Array.Empty<EnemySpawnPoint>())
            point.m_DropPosition = null;
        // Steady play starts once the pass's waves have all come in (every first spawn builds its zombie) and
        // the zombies have closed in on the hero (the crowd's first contacts grow the physics pools). The
        // story lock then keeps them from finding it: they leave it and wander the yard by their trees.
        // The crowd must stay whole and the fight go on: the hero neither shoots, cuts nor falls.
        var saved = Game.DataModule?.GetDataModule<PlayerDataModule>()?.GetHeroData(Chaptercontroller.MainHeroId);
        if (saved != null) saved.Weapon1 = saved.Weapon2 = saved.Weapon3 = null;
        host.Run(2);
        var hero = Assert.IsType<Role>(Chaptercontroller.Instance.GetDefaultHero());
        hero.AddWeapon(null);
        hero.Buff.RemoveByType((int)BuffManager.eBuffType.Surround);
        hero.RoleData!.MaxHp = 1 << 20;
        hero.ResetHp();
        // Waves start on their own delays (the skill zombies' 15 s in): until the first starts nothing is
        // pending, so wait past the last start before asking.
        host.Run(60 * 30);
        for (int i = 0; i < 2400 && FightGameController.Instance?.Waves is not { PendingCount: 0, AllCount: > 0 }; i++) host.Frame();
        Assert.Equal(0, FightGameController.Instance?.Waves?.PendingCount);
        // The skill zombies keep casting and the caller calls in more: the skill benchmarks measure them.
        foreach (var e in Game.Entity.GetAllLoadedEntities())
            if (e.Logic is Role { Visible: true, m_Death: false } r && r.RoleData?.WaveId == SkillZombieWaveId) r.ForceDeath();
        // Those from Born4 first linger 32 s on its drop area; paths are searched on a per-frame time budget,
        // so a loaded machine takes more frames to bring the rest in.
        for (int i = 0; i < 60 * 120 && !ZombiesCloseIn(); i++) host.Frame();
        Assert.True(ZombiesCloseIn(), "zombies still away from the hero: " + Stragglers());
        long fightEngine, fightDrawing;
        Chaptercontroller.Instance.LockFindTarget = true;
        try
        {
            host.Run(300);
            (fightEngine, fightDrawing) = Steady(host);
            int crowd = 0;
            foreach (var e in Game.Entity.GetAllLoadedEntities())
                if (e.Logic is Role { IsZombie: true, Visible: true }) crowd++;
            Assert.True(crowd >= 5, $"only {crowd} zombies in the measured fight");
        }
        finally { Chaptercontroller.Instance.LockFindTarget = false; }
        m_Out.WriteLine($"over {MeasuredFrames} frames: menu {menuEngine} B in input and engine, {menuDrawing} B drawing; " +
                        $"fight {fightEngine} B in input and engine, {fightDrawing} B drawing");
        Assert.DoesNotContain(run.Problems, p => p.StartsWith("[Error]", StringComparison.Ordinal));
        return (menuEngine, menuDrawing, fightEngine, fightDrawing);
    }

    const int SkillZombieWaveId = 100103;

    static string Stragglers()
    {
        var far = new List<string>();
        foreach (var e in Game.Entity.GetAllLoadedEntities())
            if (e.Logic is Role { IsZombie: true, Visible: true } z && z.DistanceToHero() > 2.5f && z.RoleData?.WaveId != SkillZombieWaveId)
                far.Add($"{z.name} at {z.CachedTransform.position} ({z.DistanceToHero():0.0} m, {z.CurStateType})");
        return string.Join("; ", far);
    }

    // The skill zombies keep their distance to cast: only the opening crowd closes in.
    static bool ZombiesCloseIn()
    {
        foreach (var e in Game.Entity.GetAllLoadedEntities())
            if (e.Logic is Role { IsZombie: true, Visible: true } z && z.DistanceToHero() > 2.5f && z.RoleData?.WaveId != SkillZombieWaveId) return false;
        return true;
    }

    [WindowFact]
    public void Steady_menu_and_fight_frames_allocate_nothing_in_the_windows_input_and_engine()
    {
        var (menu, _, fight, _) = MenuThenFight();
        Assert.True(menu == 0, $"the menu's input and engine allocated {menu} B over {MeasuredFrames} frames");
        Assert.True(fight == 0, $"the fight's input and engine allocated {fight} B over {MeasuredFrames} frames");
    }

    [WindowFact]
    public void Steady_menu_and_fight_frames_allocate_nothing_in_drawing()
    {
        var (_, menu, _, fight) = MenuThenFight();
        Assert.True(menu == 0, $"drawing the menu allocated {menu} B over {MeasuredFrames} frames");
        Assert.True(fight == 0, $"drawing the fight allocated {fight} B over {MeasuredFrames} frames");
    }
}
