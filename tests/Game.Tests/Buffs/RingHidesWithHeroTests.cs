/*
 * Boots the game on the launch rig, goes from the menu into the camp and counts the hero's ring
 * blades in the render snapshot, so a blade that exists but is not drawn counts as absent. The one
 * theory runs twice, hiding the hero by the departure flight or by a story step, then moves him
 * and shows him again. Counts around the old and the new place tell where the ring is. Waits on a
 * condition go through Until, which puts the rig's logs into the failure message.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Engine.Rendering;
using Ashveil.Framework;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Buffs;

/// <summary>The hero's blade ring goes out of sight with the hero and comes back around it.</summary>
public class RingHidesWithHeroTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose()
    {
        // The camp game is released while the rig is still up; the null check covers a run that
        // failed before the camp existed.
        CampGameController.Instance?.Release(true);
        m_Rig.Dispose();
    }

    void Until(Func<bool> done, int frames, string what) => Assert.True(m_Rig.Host.StepUntil(done, frames), what + "\n" + m_Rig.AllLogs);

    /// <summary>Blades drawn this frame on the ring's circle around <paramref name="centre"/>.</summary>
    static int BladesDrawnAround(Vector3 centre)
    {
        int drawn = 0;
        foreach (ref readonly var draw in RenderSnapshot.Current.Meshes)
        {
            if (draw.Layer != Layers.HeroProjectile) continue;
            var d = draw.Center - centre;
            // Height is left out of the distance. The radius of 2 is well under the 6 the hero is
            // later moved, so the circles around his old and new places cannot overlap.
            if (MathF.Sqrt(d.X * d.X + d.Z * d.Z) < 2f) drawn++;
        }
        return drawn;
    }

    static void Story(bool show)
    {
        var go = new GameObject(show ? "show hero" : "hide hero");
        var step = go.AddComponent<StoryHideHero>();
        step.m_ShowHero = show;
        step.Play();
    }

    public static TheoryData<string> Hides => new() { "flight out", "story" };

    [Theory]
    [MemberData(nameof(Hides))]
    public void The_ring_is_not_drawn_while_the_hero_is_hidden_and_comes_back_around_him_when_he_is_shown(string how)
    {
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Until(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600, "menu");
        ((ProMenu)Game.Procedure.CurrentProcedure!).GotoCampProcedure(1);
        Until(() => Game.Procedure.CurrentProcedure is ProCamp { CurrentGame: not null }, 600, "camp");
        Until(() => Chaptercontroller.Instance.HeroInCtrl is Role { Visible: true }, 60 * 11, "landing");
        var hero = Chaptercontroller.Instance.HeroInCtrl!;
        var ring = Assert.IsAssignableFrom<SurroundBuff>(hero.Buff.GetBuff((int)BuffManager.eBuffType.Surround));
        // An entry can be in the dictionary with its value still false, so a non-empty ring is not
        // enough; the count is taken once all values are true.
        Until(() => ring.RingBullets.Count > 0 && ring.RingBullets.Values.All(v => v), 120, "the ring up");
        int blades = ring.RingBullets.Count;
        m_Rig.Host.Step(2);
        Assert.Equal(blades, BladesDrawnAround(hero.CachedTransform.position));

        var left = hero.CachedTransform.position;
        if (how == "flight out") CampGameController.Instance!.FlyToFightRun(205001);
        else Story(false);
        m_Rig.Host.Step(3);
        Assert.Equal(0, BladesDrawnAround(left));
        // Moved while out of sight, as the landing does: the ring comes back where the hero is, not where he was.
        hero.CachedTransform.position = left + new Vector3(6f, 0, 0);
        m_Rig.Host.StepSeconds(2f);
        // Both places are checked after two more seconds, so a ring that returns to a hero still
        // hidden fails here.
        Assert.Equal(0, BladesDrawnAround(left));
        Assert.Equal(0, BladesDrawnAround(hero.CachedTransform.position));

        if (how == "flight out") hero.Visible = true;
        else Story(true);
        Until(() => BladesDrawnAround(hero.CachedTransform.position) == blades, 10, "the ring back around the hero");
        Assert.Equal(0, BladesDrawnAround(left));
    }
}
