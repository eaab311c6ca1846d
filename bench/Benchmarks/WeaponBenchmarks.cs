using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.TableCompiler;
using Quellen;
using BenchmarkDotNet.Attributes;

namespace Ashveil.Benchmarks;

/// <summary>
/// One frame of the first fight, headless from the launch scene: the hero firing its pistol at a crowd of
/// zombies standing around it. The zombies are healed each frame so none dies: the frame measures aiming,
/// firing, rounds in flight and their hits, not deaths and respawns. Zero zombies is the same fight idle.
/// </summary>
[MemoryDiagnoser]
public class WeaponBenchmarks
{
    [Params(0, 100)]
    public int Zombies;

    const int ZombieRole = 20002;
    const int Seed = 37;
    // Time for the last zombies due to be loaded and shown a few a frame once their timers are up.
    const float ShowSlackSeconds = 10f;
    readonly List<Role> m_Crowd = new();
    HeadlessHost m_Host = null!;
    Role m_Hero = null!;
    string m_Root = null!;
    WaveController? m_SeededWaves;

    [GlobalSetup]
    public void Setup()
    {
        m_Root = Path.Combine(Path.GetTempPath(), "embertide-bench-weapons-" + Environment.ProcessId);
        CopyFolder(Path.Combine(BenchWorld.RepoRoot(), "Assets"), Path.Combine(m_Root, "Assets"));
        var errors = Compiler.CompileFolder(Path.Combine(BenchWorld.RepoRoot(), "content", "tables"), Path.Combine(m_Root, "Assets", "Res", "DataTables"));
        if (errors.Count > 0) throw new InvalidOperationException(string.Join("; ", errors));
        Directory.CreateDirectory(Path.Combine(m_Root, "user"));

        m_Host = new HeadlessHost(1f / 60f);
        ReferencePool.ClearAll();
        Log.ToConsole = Environment.GetEnvironmentVariable("WEAPON_BENCH_LOG") == "1";
        UserData.Folder = Path.Combine(m_Root, "user");
        SettingComponent.Store = new PreferenceStore(Path.Combine(UserData.Folder, SettingComponent.FileName));
        TGAnalytics.OutputFolder = UserData.Folder;
        ResourceComponent.Backend = new EngineResourceBackend();
        ResourceLoader.Root = Path.Combine(m_Root, "Assets");

        // The engine's draws (trees, enemy factors, parallel waves' points) and the waves' own: the same yard every run.
        Ashveil.Engine.Core.Random.InitState(Seed);
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => throw new InvalidOperationException(error));
        Until(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, "the menu");
        // The opening story is not what is measured: the yard starts where it leaves off, straight into its waves.
        Ashveil.Testing.FirstYardStory.MarkOpeningSeen();
        ((ProMenu)Game.Procedure.CurrentProcedure!).GotoFightProcedure(ProMenu.DefaultFightPassId);
        // The waves' first draws come after their delays, seconds after their controller is made.
        Until(() => SeededWaves() != null, "the pass's wave controller");
        Until(() => SeededWaves() != null && Game.Procedure.CurrentProcedure is ProFight { HudForm: not null, CurrentGame: not null } && Chaptercontroller.Instance.HeroInCtrl != null, "the fight");
        m_Hero = (Role)Chaptercontroller.Instance.HeroInCtrl!;
        m_Hero.AddWeapon(new WeaponItemData(101001, 1, 12, 1_000_000));
        Until(() => m_Hero.m_Weapon.CurWeapon?.DataTable?.Id == 101001, "the pistol");

        // The pass's own waves all in, and its zombies kept standing like the crowd: no deaths and respawns.
        // The wait is as long as the pass's last zombie is due, read from its waves, and some to walk on.
        var waves = SeededWaves()!;
        int frames = (int)MathF.Ceiling((LastDueSeconds(waves) + ShowSlackSeconds) * 60f);
        // Each zombie is held as it comes: the armed hero would otherwise fell most of them while the rest walk in.
        if (!m_Host.StepUntil(() => ToughenNewcomers() && SeededWaves() is { PendingCount: 0, AllCount: > 0 }, frames))
            throw new InvalidOperationException($"the pass's waves did not come up: {SeededWaves()?.PendingCount} of {SeededWaves()?.AllCount} zombies still to come after {frames / 60f:0.#} s (the last due at {LastDueSeconds(waves):0.#} s)");
        if (Time.timeScale == 0) throw new InvalidOperationException("the fight stands still (a form holds the time) after set-up");
        ToughenNewcomers();

        var at = m_Hero.CachedTransform.position;
        var ids = new int[Zombies];
        for (int i = 0; i < Zombies; i++)
        {
            // Rings of zombies from 4 m out, all within the pistol's 12 m.
            float angle = i * 137.5f * MathF.PI / 180f, r = 4f + (i % 7);
            var data = new RoleData(Game.Entity.GenerateSerialId(), ZombieRole, CampType.Zombie, false, false)
            {
                Position = at + new Vector3(MathF.Cos(angle) * r, 0, MathF.Sin(angle) * r),
            };
            ids[i] = data.Id;
            Game.Entity.ShowRole<Role>(data, CampType.Zombie);
        }
        Until(() => Array.TrueForAll(ids, id => Game.Entity.GetGameEntity(id) is Role), "the crowd");
        foreach (int id in ids)
        {
            Toughen((Role)Game.Entity.GetGameEntity(id)!);
        }
        // Pools of rounds, sparks and sounds filled before measuring; with a crowd the pistol must have fired.
        int rounds = 0;
        EventHandler<Ashveil.Framework.Event.GameEventArgs> onShow = (_, e) =>
        {
            if (e is Ashveil.Framework.Event.ShowEntitySuccessEventArgs { Entity.Logic: Bullet b } && b.Data?.OwnerId == m_Hero.Id) rounds++;
        };
        Game.Event.Subscribe(Ashveil.Framework.Event.ShowEntitySuccessEventArgs.EventId, onShow);
        for (int i = 0; i < 600; i++) Frame();
        Game.Event.Unsubscribe(Ashveil.Framework.Event.ShowEntitySuccessEventArgs.EventId, onShow);
        if (Zombies > 0 && rounds == 0) throw new InvalidOperationException("the hero never fired at the crowd");
        var w = FightGameController.Instance!.Waves!;
        var started = new System.Text.StringBuilder();
        foreach (var row in w.Waves) if (w.GetWaveData(row.Id) is { } d) started.Append($" {row.Id}:{d.EnemyCurCount}/{d.EnemyTotalCount}");
        Console.WriteLine($"// warm-up: {rounds} rounds fired in 600 frames; {m_Crowd.Count - Zombies} of the pass's zombies held ({m_Crowd.Count(z => z.Visible) - Zombies} in sight), {w.AllCount} came; per wave, left of shown:{started}");
    }

    // The running pass's waves, their draws seeded the first time this controller is met (a pass that sets its
    // waves up again gets a fresh, again seeded, one).
    WaveController? SeededWaves()
    {
        var waves = FightGameController.Instance?.Waves;
        if (waves != null && !ReferenceEquals(waves, m_SeededWaves))
        {
            waves.SetRandom(new System.Random(Seed));
            m_SeededWaves = waves;
        }
        return waves;
    }

    // A wave starts after its delay and lets its zombies out one step apart, both in whole seconds.
    static float LastDueSeconds(WaveController waves)
    {
        float last = 0;
        foreach (var row in waves.Waves)
        {
            int n = 0;
            if (row.EnemyCount != null) foreach (int c in row.EnemyCount) n += Math.Max(0, c);
            last = Math.Max(last, MathF.Truncate(Math.Max(0f, row.RefreshDelay)) + MathF.Truncate(n * Math.Max(0f, row.RefreshInt)));
        }
        return last;
    }

    bool ToughenNewcomers()
    {
        foreach (var e in Game.Entity.GetAllLoadedEntities())
            if (e.Logic is Role { IsZombie: true } r && !m_Crowd.Contains(r)) Toughen(r);
        return true;
    }

    // Held still, and too tough for one frame's blows (a round, a burning tick and a ring blade together) to fell.
    void Toughen(Role z)
    {
        z.SetLockAi(true);
        if (z.RoleData != null) z.RoleData.MaxHp = z.RoleData.Hp = 1_000_000;
        m_Crowd.Add(z);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(m_Root, true); }
        catch (IOException) { }
    }

    void Until(Func<bool> done, string what, int frames = 1200)
    {
        if (!m_Host.StepUntil(done, frames)) throw new InvalidOperationException(what + " did not come up");
    }

    static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), true);
    }


    /// <summary>One frame of the fight with the crowd kept standing and the hero kept whole.</summary>
    [Benchmark]
    public void Frame()
    {
        for (int i = 0; i < m_Crowd.Count; i++)
        {
            var d = m_Crowd[i].RoleData;
            if (d != null) d.Hp = d.MaxHp;
        }
        var h = m_Hero.RoleData;
        if (h != null) h.Hp = h.MaxHp;
        EngineLoop.Frame(1f / 60f);
    }
}
