using System.Numerics;
using Ashveil;
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Camp;

/// <summary>Arriving by plane, the player watches the plane come in, not an empty pad with only its sound.</summary>
public class CampLandingViewTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose()
    {
        CampGameController.Instance?.Release(true);
        m_Rig.Dispose();
    }

    void Until(Func<bool> done, int frames, string what) => Assert.True(m_Rig.Host.StepUntil(done, frames), what + "\n" + m_Rig.AllLogs);

    [Fact]
    public void From_the_landings_first_second_until_the_hero_steps_out_the_plane_is_in_the_cameras_view()
    {
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Until(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600, "menu");
        ((ProMenu)Game.Procedure.CurrentProcedure!).GotoCampProcedure(1);
        Until(() => Game.Procedure.CurrentProcedure is ProCamp { CurrentGame: not null }, 600, "camp");
        var model = GameObject.Find("Camp_Node/Plane")!.transform.Find(CampPlaneAnimations.ModelPath)!;
        var start = model.position;
        float landing = Time.time;
        var hero = Chaptercontroller.Instance.HeroInCtrl!;
        m_Rig.Host.StepSeconds(1f);
        Assert.True(Vector3.Distance(model.position, start) > 10f, $"the plane has not set off: {model.position}");
        while (!hero.Visible)
        {
            Assert.True(Time.time - landing < 11f, "the hero never stepped out");
            // The body's middle, well inside the frame.
            var v = Camera.main!.WorldToViewportPoint(model.position + new Vector3(0, 0.8f, 0));
            Assert.True(v.Z > 0 && v.X is > 0.05f and < 0.95f && v.Y is > 0.05f and < 0.95f,
                $"{Time.time - landing:0.00} s into the landing the plane at {model.position} is out of sight (view point {v})");
            // The camera rides with it: the plane it looks at never hides as if it stood in the way.
            Assert.All(model.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.enabled, $"{Time.time - landing:0.00} s into the landing the plane's {r.name} is hidden"));
            var was = model.position;
            m_Rig.Host.Step(1);
            // It flies and rolls on to the end of its landing, not hanging where the camera caught it.
            if (Time.time - landing < CampPlane.ClipSeconds - 0.1f)
                Assert.True(model.position != was, $"{Time.time - landing:0.00} s into the landing the plane stands still at {model.position}");
        }
        // Then the camera is the hero's again, the plane parked behind it in sight.
        m_Rig.Host.StepSeconds(1f);
        Assert.True(CameraController.Instance!.IsInView(hero.CachedTransform.position) && CameraController.Instance.IsInView(model.position));
    }
}
