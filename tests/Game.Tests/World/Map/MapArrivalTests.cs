using Ashveil.Engine;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.World.Map;

/// <summary>
/// The first yard fought and cleared, then the world map's walk to the second yard's mission: the hero comes
/// down on that yard's floor and stays standing there, with the hit points it left with.
/// </summary>
[Trait("Scenario", "MapArrival")]
public class MapArrivalTests : IDisposable
{
    const int SecondYard = 1002;
    readonly LaunchRig m_Rig = new();

    public void Dispose()
    {
        InputFeed.ReleaseAll();
        m_Rig.Dispose();
    }

    static Role Hero => Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);

    [Theory]
    [InlineData(3)]
    [InlineData(14)]
    [InlineData(28)]
    public void The_walk_to_the_second_yards_mission_sets_the_hero_down_standing_on_its_floor(int seed)
    {
        m_Rig.EnterFirstFightSeeded(seed);

        // The opening crowd met on the move, as a player meets it, then the yard cleared.
        KeyCode[] keys = { KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D };
        var moves = new System.Random(seed);
        for (int s = 0; s < 24; s++)
        {
            foreach (var k in keys) InputFeed.SetKey(k, false);
            InputFeed.SetKey(keys[moves.Next(keys.Length)], moves.Next(3) > 0);
            m_Rig.Host.StepSeconds(1f);
        }
        InputFeed.ReleaseAll();
        FightGameController.Instance!.KillAllEnemy();
        m_Rig.Host.Step(30);

        Game.UI.OpenUIForm(UIFormId.MapForm);
        Assert.True(m_Rig.Host.StepUntil(() => Game.UI.GetUIForm(UIFormId.MapForm) is MapForm { Built: true }, 300), m_Rig.AllLogs);
        var map = (MapForm)Game.UI.GetUIForm(UIFormId.MapForm)!;
        var flag = map.Markers.OfType<MapItemNormalTarget>().FirstOrDefault(t => t.Arrivable && t.Mission?.Passes[0].PassID == SecondYard);
        Assert.True(flag != null, "no mission of the second yard on the map");
        map.OnMissionItemClick(flag!.WayPointID, flag.Mission!);
        int hp = Hero.RoleData!.Hp;
        Assert.True(hp > 0);
        map.OnWalkClick();
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProFight { CurrentGame.PassID: SecondYard } && Hero.Visible, 60 * 40), m_Rig.AllLogs);

        // Down within a few frames, then on the floor for the next second and a half, before its zombies come.
        Assert.True(m_Rig.Host.StepUntil(() => Hero.OnTheGround, 5), Describe());
        for (int f = 0; f < 90; f++)
        {
            m_Rig.Host.Step();
            Assert.True(Hero.OnTheGround && !Hero.IsDeath && MathF.Abs(Hero.CachedTransform.position.Y) < 0.05f, $"frame {f}: " + Describe());
        }
        Assert.Equal(hp, Hero.RoleData.Hp);
    }

    static string Describe() =>
        $"the hero at {Hero.CachedTransform.position}, on the ground {Hero.OnTheGround}, {Hero.CurStateType}, {Hero.RoleData!.Hp} hit points, body moving {Hero.m_Rigidbody?.velocity}";
}
