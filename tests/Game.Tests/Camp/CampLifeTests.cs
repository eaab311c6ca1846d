/*
 * Runs the camp frame by frame from the launch scene and checks the landing with its save, the
 * survivors' loops, the plane's motion and sounds, and who stops the music. StepSeconds moves to a
 * chosen moment of the timeline, while Until allows a margin of frames for things whose exact
 * frame doesn't matter. EnterByPlane brings the plane and music tests to a running camp; the first
 * test goes the same way itself, because it needs the save count from before the landing.
 */
using Ashveil;
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Camp;

/// <summary>The camp from the menu: the plane lands, the first save, NPCs walk their loops, a moved NPC walks over.</summary>
public class CampLifeTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose()
    {
        // The running camp is static: left set, it would stop the route baking of later tests.
        CampGameController.Instance?.Release(true);
        m_Rig.Dispose();
    }

    void Until(Func<bool> done, int frames, string what) => Assert.True(m_Rig.Host.StepUntil(done, frames), what + "\n" + m_Rig.AllLogs);

    /// <summary>
    /// Counts saves by the exact log text, so rewording that message breaks the tests. Callers take
    /// the count first and compare the difference, which leaves earlier saves out.
    /// </summary>
    int Saves() => m_Rig.Logs.Count(l => l.Text == "Save Data Finished");

    /// <summary>
    /// Builds a new list from the live roles on each call, so a caller must ask again to see
    /// changes. A survivor in another state, or one no longer available, is left out.
    /// </summary>
    static List<Role> Walkers()
    {
        var list = new List<Role>();
        foreach (var r in EngineObject.FindObjectsOfType<Role>())
            if (r.Available && r.Camp == CampType.Survivor && r.CurStateType == RoleStateType.Survivor) list.Add(r);
        return list;
    }

    [Fact]
    public void By_plane_the_hero_lands_after_ten_seconds_the_visit_saves_then_and_the_npcs_walk_their_loops()
    {
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Until(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600, "menu");
        ((ProMenu)Game.Procedure.CurrentProcedure!).GotoCampProcedure(1);
        Until(() => Game.Procedure.CurrentProcedure is ProCamp { CurrentGame: not null }, 600, "camp");
        var hero = Chaptercontroller.Instance.HeroInCtrl!;
        int saves = Saves();
        Assert.Empty(Walkers());

        // Half a second short of the landing nothing may be saved yet. The 60 frames that follow
        // then hold the landing to between about 9.5 and 10.5 seconds.
        m_Rig.Host.StepSeconds(9.5f);
        Assert.Equal(saves, Saves());
        Until(() => hero.Visible && Saves() == saves + 1, 60, "landing");
        Assert.Equal(CampGameController.FindCampPosition(CampGameController.LandingPosition), hero.CachedTransform.position);
        Until(() => Walkers().Count == 3, 60, "loop walkers");
        // Positions are structs, so this list keeps the old places while the roles walk on.
        var before = Walkers().ConvertAll(r => r.CachedTransform.position);
        m_Rig.Host.Step(30);
        var walkers = Walkers();
        Assert.All(walkers, r => Assert.True(r.Visible));
        // Each walker is checked against all the old places, not just its own, so the order of the
        // two lists doesn't matter.
        Assert.All(walkers, r => Assert.DoesNotContain(r.CachedTransform.position, before));

        // Theo to the workshop: his walker walks over and on round the workshop's loop, the only one of him.
        var camp = CampGameController.Instance!;
        var theo = camp.DataModule!.GetAllNpcInCamp().Find(n => n.RoleID == 10022)!;
        // The group is changed before the walk is asked for, so the group he leaves has to be
        // passed to GoWhere separately.
        theo.Group = CampGroup.WorkShop;
        camp.Survivors!.GoWhere(theo.RoleID, CampGroup.Tent, CampGroup.WorkShop, theo.InCampID);
        // Found through the entity id kept under his camp id, and held over both waits: it must be
        // this same walker that first crosses over and then joins the loop.
        var walker = (Role)Game.Entity.GetEntity(camp.Survivors.m_ShowCampId[theo.InCampID])!.Logic;
        Until(() => walker.m_StateMachine.CurState is RoleSurvivorState { m_BaseCfg.name: "Move_WorkShop_Tent" }, 120, "walker over");
        Until(() => walker.m_StateMachine.CurState is RoleSurvivorState { m_BaseCfg.name: "Loop_WorkShop" }, 60 * 20, "round the workshop");
        Assert.Equal(3, Walkers().Count);
        Assert.False(m_Rig.LoggedContaining("camp not has"));
        Assert.False(m_Rig.LoggedContaining("why no?"));
    }

    CampGameController EnterByPlane()
    {
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Until(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600, "menu");
        ((ProMenu)Game.Procedure.CurrentProcedure!).GotoCampProcedure(1);
        Until(() => Game.Procedure.CurrentProcedure is ProCamp { CurrentGame: not null }, 600, "camp");
        return CampGameController.Instance!;
    }

    /// <summary>
    /// Distance over the ground, height ignored: an offset of (3, 20, 4) gives 5. The plane's
    /// height is checked on its own.
    /// </summary>
    static float Across(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => new System.Numerics.Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Fact]
    public void The_plane_comes_down_onto_the_pad_to_its_approach_then_idles_and_a_flight_climbs_away_to_lift_off_then_far()
    {
        var camp = EnterByPlane();
        var plane = GameObject.Find("Camp_Node/Plane")!.GetComponent<CampPlane>()!;
        var model = plane.transform.Find(CampPlaneAnimations.ModelPath)!;
        var pad = plane.transform.position;
        m_Rig.Host.Step(1);
        Assert.True(model.position.Y > 20f && Across(model.position, pad) > 60f, $"the landing starts far and high, not at {model.position}");
        Assert.True(plane.Audio3!.isPlaying && !plane.Audio4!.isPlaying);

        // Four seconds in, the plane must be between its start and the pad; the ranges are wide,
        // so they check the descent without fixing its exact curve.
        m_Rig.Host.StepSeconds(4f);
        Assert.InRange(model.position.Y, 1f, 15f);
        Assert.InRange(Across(model.position, pad), 5f, 45f);
        // A little over eight seconds in all, by when the plane must have parked and the idle
        // sound taken over from the approach.
        m_Rig.Host.StepSeconds(4.2f);
        Assert.True(System.Numerics.Vector3.Distance(model.position, pad) < 0.05f, $"parked at {model.position}, the pad is {pad}");
        Assert.True(!plane.Audio3.isPlaying && plane.Audio4.isPlaying);
        Assert.True(m_Rig.Logged("Camp plane 'YD_ZSJ_In': sound 'Plane_Approach'.") && m_Rig.Logged("Camp plane 'YD_ZSJ_In': sound 'Plane_Idle'."), m_Rig.AllLogs);

        // The plane is parked, but the hero comes out only at about ten seconds; the flight is
        // ordered after that, so that it doesn't cut into the landing.
        Until(() => Chaptercontroller.Instance.HeroInCtrl is Role { Visible: true }, 120, "landing");
        camp.FlyToFightRun(201001);
        m_Rig.Host.Step(1);
        Assert.True(plane.Audio1!.isPlaying && !plane.Audio2!.isPlaying);
        m_Rig.Host.StepSeconds(8.2f);
        Assert.True(model.position.Y > 15f && Across(model.position, pad) > 40f, $"the plane climbed away only to {model.position}");
        Assert.True(!plane.Audio1.isPlaying && plane.Audio2.isPlaying);
        Assert.True(m_Rig.Logged("Camp plane 'YD_ZSJ_Out': sound 'Plane_LiftOff'.") && m_Rig.Logged("Camp plane 'YD_ZSJ_Out': sound 'Plane_Far'."), m_Rig.AllLogs);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_visit_stops_the_music_it_started_as_it_ends_and_leaves_anyone_elses_playing(bool campStarted)
    {
        var camp = EnterByPlane();
        int serial;
        if (campStarted)
        {
            // In this case the camp starts the music itself and the serial is read back from
            // SoundExtension; in the other the test plays it directly through Game.Sound, past the
            // camp.
            camp.PlayBGM(new[] { 1, 4 });
            Assert.NotNull(SoundExtension.MusicSerialId);
            serial = SoundExtension.MusicSerialId!.Value;
        }
        else serial = Game.Sound.PlayMusic(4) ?? 0;
        Until(() => Game.Sound.IsPlaying(serial), 120, "music playing");

        camp.Release(isShutdown: false);
        // Waits out the fade and half a second more, since music that is fading out may still
        // count as playing.
        m_Rig.Host.StepSeconds(SoundExtension.FadeVolumeDuration + 0.5f);
        // With campStarted true the serial must have stopped; with false it must still be playing.
        Assert.Equal(!campStarted, Game.Sound.IsPlaying(serial));
    }
}
