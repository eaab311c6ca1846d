/*
 * Plays one fight through a LaunchRig, which steps the game frame by frame without a player. A
 * single test carries one running fight through its whole course: the waves are killed as they
 * arrive, the hero enters the opened exit, then falls and is revived from the fight-end form. Each
 * stage starts from the state the one before it left, so the order of the steps matters. Two
 * helpers supply the expected values: how many enemies the data tables promise and whether a
 * zombie appeared near a spawn point.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Fight;

/// <summary>The first fight played headless from the launch scene to the way out.</summary>
public class PassScenarioTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    /// <summary>
    /// Sums the counts of the default pass's waves whose DayTime is 0; a missing row or one without
    /// counts adds nothing. Two such waves with counts {3, 2} and {4} give 9.
    /// </summary>
    static int DayEnemies()
    {
        int n = 0;
        foreach (int id in Game.DataTable.GetDataTable<DataTable_Pass>()!.GetDataRow(ProMenu.DefaultFightPassId)!.TempWaveId!)
            if (Game.DataTable.GetDataTable<DataTable_Wave>()!.GetDataRow(id) is { DayTime: 0, EnemyCount: { } counts }) n += counts.Sum();
        return n;
    }

    /// <summary>
    /// Works in the spawn point's own axes, so a turned rectangle is still measured along its
    /// sides, and ignores height. X and Z are full side lengths: with X = 4, local X may run from
    /// -3 to 3, the extra 1 being the margin.
    /// </summary>
    static bool NearArea(EnemySpawnPoint b, Vector3 position)
    {
        var local = b.transform.InverseTransformPoint(position);
        return MathF.Abs(local.X) <= b.X / 2 + 1f && MathF.Abs(local.Z) <= b.Z / 2 + 1f;
    }

    [Fact]
    public void Every_wave_killed_wins_the_pass_and_opens_the_exit_and_walking_in_asks_to_leave()
    {
        // Seeded before the fight is entered, so that draws from this generator repeat from run to
        // run.
        Ashveil.Engine.Core.Random.InitState(18);
        m_Rig.EnterFirstFight();
        var fight = FightGameController.Instance!;
        var wave = fight.Wave!;
        var hero = Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);
        var exit = Assert.Single(GameObject.FindGameObjectsWithTag(SceneController.ExitTag)).GetComponent<PassExit>()!;
        var borns = wave.GetSpawnPoints(WaveController.DefKey, 0)!;
        Assert.Equal(new[] { "Born1", "Born2", "Born3", "Born4", "Born5" }, borns.Select(b => b.gameObject.name));
        Assert.Equal(0f, fight.Scene!.Turn % 90f);
        Assert.False(exit.IsOpen);

        int wins = 0;
        // Stays subscribed to the end of the test, so the count covers both the waves' win and the
        // exit's.
        Game.Event.Subscribe(StoryEventArgs.EventId, (_, e) => { if (e is StoryEventArgs { Type: StoryEventType.MissionSuccess }) wins++; });
        var seen = new HashSet<int>();
        // Runs as the polled condition and does the killing itself. It ends on the success event,
        // not on an empty field, since more zombies may still be pending.
        bool Cleared()
        {
            foreach (var e in Game.Entity.GetAllLoadedEntities())
            {
                if (e.Logic is not Role { IsZombie: true, Visible: true, IsDeath: false } z) continue;
                // Each arrives inside one of the Born rectangles, then falls. Its first frame's push-out may
                // move one that lands on another by a body's width.
                if (seen.Add(z.Id)) Assert.Contains(borns, b => NearArea(b, z.CachedTransform.position));
                z.ForceDeath(0);
            }
            return wins > 0;
        }
        Assert.True(m_Rig.Host.StepUntil(Cleared, 60 * 30), $"count {wave.AllCount}, pending {wave.PendingCount}\n" + m_Rig.AllLogs);
        Assert.Equal(DayEnemies(), seen.Count);
        m_Rig.Host.Step(2);
        Assert.True(exit.IsOpen);
        Assert.True(exit.Armed);

        // In through the exit: asked once, and not again while it stays inside; "yes" wins the pass again.
        var confirm = new Ashveil.Tests.UI.Bag.ConfirmAnswer { Yes = true };
        using (GameServices.Override(confirm: confirm))
        {
            hero.CachedTransform.position = exit.transform.position;
            m_Rig.Host.Step(10);
        }
        Assert.Equal(new[] { PassExit.LeaveQuestion }, confirm.Asked);
        m_Rig.Host.Step(2);
        Assert.Equal(2, wins);

        // Falling ends the fight behind the fight-end form.
        Assert.Equal(1f, Time.timeScale);
        hero.ForceDeath(0);
        Assert.True(m_Rig.Host.StepUntil(() => Game.UI.HasUIForm(UIFormId.FightEndForm), 120), m_Rig.AllLogs);
        m_Rig.Host.Step(2);
        Assert.Equal(0f, Time.timeScale);

        // "Respawn" tapped: the hero stands again where it fell, one respawn spent, the game running.
        var progress = Game.DataModule.GetDataModule<ProcedureDataModule>()!;
        // Read before the tap, which spends one.
        int respawns = progress.GetRespawnCnt();
        Assert.True(respawns > 0);
        var end = Assert.IsType<FightEndForm>(Game.UI.GetUIForm(UIFormId.FightEndForm));
        new Ashveil.Engine.UI.PointerSimulator().Tap(Ashveil.Engine.UI.PointerSimulator.ScreenPointOf(end.m_DieNode!.transform.Find("Respawn")!.gameObject));
        m_Rig.Host.Step(2);
        Assert.False(Game.UI.HasUIForm(UIFormId.FightEndForm));
        Assert.False(hero.IsDeath);
        Assert.True(hero.Visible);
        Assert.Equal(respawns - 1, progress.GetRespawnCnt());
        Assert.Equal(1f, Time.timeScale);
        Assert.True(!m_Rig.Logs.Exists(l => l.Level >= LogLevel.Warning), string.Join("\n", m_Rig.Logs.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Text)));
    }
}
