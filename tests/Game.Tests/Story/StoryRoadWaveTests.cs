/*
 * Enters the open road from the launch scene by day and plays a story action that sends a wave
 * from the road's night points. Success is measured by counting living zombies round the hero
 * before and after, so those already on the road do not pass for the wave's.
 */
using System.Numerics;
using Ashveil;
using Ashveil.Engine;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Story;

/// <summary>The story's night-point wave, played on the open road.</summary>
public class StoryRoadWaveTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    /// <summary>
    /// Counts living zombies strictly closer than the range; dead ones, other camps and entities
    /// that are not roles are passed over.
    /// </summary>
    static int ZombiesNear(Vector3 at, float range)
    {
        int n = 0;
        foreach (var e in Game.Entity.GetEntityGroup(EntityExtension.RoleGroup)!.GetAllEntities())
            if (e.Logic is Role { IsDeath: false, Camp: CampType.Zombie } r && Vector3.Distance(r.CachedTransform.position, at) < range) n++;
        return n;
    }

    /// <summary>By day the road chooses its night points round the hero and the wave's zombies come from them.</summary>
    [Fact]
    public void A_night_point_wave_on_the_road_brings_its_zombies_round_the_hero()
    {
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600), m_Rig.AllLogs);
        ((ProMenu)Game.Procedure!.CurrentProcedure!).GotoFightRunProcedure();
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProFight { CurrentGame: FightRunGameController { HeroPlaced: true } }, 900), m_Rig.AllLogs);
        var road = Assert.IsType<FightRunGameController>(FightGameController.Instance);
        var hero = Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);
        Assert.False(GlobalTime.Instance.InNight());
        // The wave id comes from the road's current table row, so the test follows the data.
        int wave = road.CurDataTable!.Event1WaveID;
        // Taken before the wave is played: with 3 zombies already near, the wait below needs 15.
        int before = ZombiesNear(hero.CachedTransform.position, 40f);

        var horde = new GameObject("Horde").AddComponent<StoryPathFindMonsterWave>();
        horde.m_WaveId = wave;
        horde.Play();
        // The action is done as soon as it is played and does not wait for its zombies. Twelve at
        // half-second steps take about 6 seconds, within the 600 frames allowed below.
        Assert.True(horde.m_Done);
        // The wave row sends twelve, one each half second.
        Assert.True(m_Rig.Host.StepUntil(() => ZombiesNear(hero.CachedTransform.position, 40f) >= before + 12, 60 * 10),
            $"{ZombiesNear(hero.CachedTransform.position, 40f)} near, {before} before\n{m_Rig.AllLogs}");
    }
}
