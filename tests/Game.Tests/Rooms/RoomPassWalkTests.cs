using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Rooms;

/// <summary>
/// The random pass 1003 walked from its start to its exit by the stick, over many layouts: whatever rooms a
/// seed lays and however it turns them, the way through must be open to the hero's body, not only to the paths.
/// </summary>
[Trait("Scenario", "RoomsPassWalk")]
public class RoomPassWalkTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    /// <summary>The layouts are laid again and again in one fight: only their ground is asked for, no zombies.</summary>
    sealed class GroundOnly : IRoomChainFight
    {
        public void SetSpawnPoints(string key, EnemySpawnPoint[] points) { }
        public void SpawnWaveByID(int waveId, string key) { }
        public void SpawnNightWave() { }
        public void RebuildNavigation(Bounds area) => RunningFightRooms.Instance.RebuildNavigation(area);
        public void LeaveForMenu() => Assert.Fail("the chain could not be laid");
    }

    static Role Hero => Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);

    /// <summary>Layouts 0 to 99, and one that once looked like a dead end (Start, Hall, Corner, Store, Goal turning west).</summary>
    static IEnumerable<int> Seeds => new[] { 1656185477 }.Concat(Enumerable.Range(0, 100));

    [Fact]
    public void The_hero_walks_from_the_start_to_the_open_exit_of_every_layout()
    {
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600), m_Rig.AllLogs);
        ((ProMenu)Game.Procedure.CurrentProcedure!).GotoFightProcedure(1003);
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProFight { CurrentGame: not null } && Chaptercontroller.Instance.HeroInCtrl is { Visible: true }, 600), m_Rig.AllLogs);
        m_Rig.Host.Step(30);
        LaunchRig.NoTalentOffers();
        FightGameController.Instance!.KillAllEnemy();
        m_Rig.Host.StepSeconds(2f);
        var start = Hero.CachedTransform.position;
        var chain = Assert.Single(EngineObject.FindObjectsOfType<MapRandomCtrl>());
        chain.Fight = new GroundOnly();
        var form = Assert.IsType<MainFightForm>(Game.UI.GetUIForm(UIFormId.MainFightForm));

        var failures = new List<string>();
        foreach (int seed in Seeds)
        {
            Assert.True(chain.GeneratorMap(1003, seed), $"seed {seed}\n" + m_Rig.AllLogs);
            var tiles = chain.Generator.AllTiles;
            string layout = string.Join(", ", tiles.Select(t => $"{t.InstanceName} '{t.Template!.name}' at {t.transform.position} turned {t.transform.eulerAngles.Y:0}"));
            var exit = tiles[^1].GetComponentInChildren<PassExit>()!;
            var to = exit.transform.position;
            Hero.CachedTransform.position = start;
            Physics.Teleported(Hero.CachedTransform);
            // As when the rooms are cleared.
            Assert.True(m_Rig.Host.StepUntil(() => exit.Armed, 300), $"seed {seed}: the exit never armed");
            exit.SwitchExit(true);

            var path = new NavMeshPath();
            if (!NavMesh.CalculatePath(start, to, path) || path.status != NavMeshPathStatus.PathComplete)
            {
                failures.Add($"seed {seed}: no whole path ({path.status}) from {start} to the exit at {to}; {layout}");
                continue;
            }
            if (!Walk(form, path.corners))
            {
                failures.Add($"seed {seed}: the hero stopped at {Hero.CachedTransform.position} short of the exit at {to}, "
                    + $"corners {string.Join(" ", path.corners.Select(c => $"({c.X:0.0},{c.Z:0.0})"))}; {layout}");
                continue;
            }
            var confirm = Assert.IsType<ConfirmForm>(Game.UI.GetUIForm(UIFormId.ConfirmFrom));
            if (confirm.Info?.Type == ConfirmFormType.Three) confirm.One();
            else confirm.OnNo();
            m_Rig.Host.Step(2);
            Assert.False(Game.UI.HasUIForm(UIFormId.ConfirmFrom));
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>
    /// The stick pushed toward corner after corner, the exit's question its end; false when the hero stands still
    /// for two seconds first. The camera looks 15° round: the stick's right is heading 15°, its up heading 105°.
    /// </summary>
    bool Walk(MainFightForm form, Vector3[] corners)
    {
        var right = new Vector2(MathF.Cos(15f * MathF.PI / 180f), MathF.Sin(15f * MathF.PI / 180f));
        var up = new Vector2(-right.Y, right.X);
        int next = 1;
        var last = Hero.CachedTransform.position;
        int frame = 0;
        bool stuck = false;
        form.OnMoveStart();
        m_Rig.Host.StepUntil(() =>
        {
            if (Game.UI.HasUIForm(UIFormId.ConfirmFrom)) return true;
            var p = Hero.CachedTransform.position;
            var d = new Vector2(corners[next].X - p.X, corners[next].Z - p.Z);
            if (d.Length() < 0.3f && next < corners.Length - 1) next++;
            if (++frame % 120 == 0)
            {
                if (Vector3.Distance(p, last) < 0.3f) return stuck = true;
                last = p;
            }
            if (d != Vector2.Zero) form.OnMove(Vector2.Normalize(new Vector2(Vector2.Dot(d, right), Vector2.Dot(d, up))) * MainFightForm.KeyStickLength);
            return false;
        }, 60 * 90);
        form.OnTouchUp();
        return !stuck && Game.UI.HasUIForm(UIFormId.ConfirmFrom);
    }
}
