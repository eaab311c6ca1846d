/*
 * Checks that the camp camera's clear colour matches the fog colour of the current time of day.
 * The one test enters the camp by the menu's button, then moves the global clock on and compares
 * the two colours after each blend.
 */
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Camp;

/// <summary>The camp's sky, past its ground, darkens with the hours like its fog.</summary>
[Trait("Scenario", "CampSky")]
public class CampSkyTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose()
    {
        CampGameController.Instance?.Release(true);
        m_Rig.Dispose();
    }

    void Until(Func<bool> done, int frames, string what) => Assert.True(m_Rig.Host.StepUntil(done, frames), what + "\n" + m_Rig.AllLogs);

    /// <summary>
    /// The three channel differences together must stay under 0.01, and alpha must be exactly 1.
    /// </summary>
    static void Near(Color want, Color got) =>
        Assert.True(MathF.Abs(want.r - got.r) + MathF.Abs(want.g - got.g) + MathF.Abs(want.b - got.b) < 0.01f && got.a == 1f, $"{got}, not {want}");

    [Fact]
    public void The_clear_colour_follows_the_fog_from_day_through_dusk_into_night()
    {
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Until(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600, "menu");
        m_Rig.Host.Step(2);
        new PointerSimulator().Tap("CampButton");
        Until(() => Game.Procedure.CurrentProcedure is ProCamp { CurrentGame: not null } && Camera.main != null, 600, "camp");
        var env = CampGameController.Instance!.Env!;
        var camera = Camera.main!;

        // The debug button's three hours at a time: day, dusk, night, each blended in over its seconds.
        var seen = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            // 10800 seconds are three hours; the first pass checks the camp as entered, so two
            // jumps cover three times.
            if (i > 0) GlobalTime.Instance.ElapseTimeBySecond(10800);
            // One second longer than the blend, so the settled colour is compared.
            m_Rig.Host.Step((int)(60 * (EnvController.BlendSeconds + 1)));
            seen.Add(env.Current!.Time);
            Near(env.Current.FogColor!.Value, camera.backgroundColor);
        }
        // Also proves that the camp opened at the list's first time and that each jump moved
        // exactly one entry on.
        Assert.Equal(env.TimeList, seen);
        var night = camera.backgroundColor;
        Assert.True(night.r + night.g + night.b < 0.45f, $"a night sky of {night}");
    }
}
