/*
 * Builds a trigger sphere around the standing hero and lets a few frames pass, which the guide
 * takes as a walk-in. Both cases run through one path, where the id decides the outcome: 0 hands
 * the beeper over with a toast, 5 rings the one already held. The HUD's small beeper, the saved
 * progress and the recorded toasts are then read for the result.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.UI.Placing;

/// <summary>The beeper's pick-up zone against the real HUD, the shipped item and texts.</summary>
public class BeeperGuideTests
{
    [Theory]
    [InlineData(0, true)]
    [InlineData(5, false)]
    public void The_hero_walking_in_takes_the_beeper_or_starts_its_talk_and_the_zone_goes(int beeperId, bool givesBeeper)
    {
        using var h = new HudWorld();
        h.S.LoadTable("Item");
        var toasts = new ToastRecorder();
        using var scope = GameServices.Override(toasts: toasts);
        var hud = h.Open<MainFightForm>(UIFormId.MainFightForm);
        var small = hud.m_SmallBeeper!;
        // A talk rings only on a beeper the player already owns.
        if (!givesBeeper)
        {
            h.Progress.Data.HasBeeper = true;
            hud.ShowBeeper(true);
        }
        var hero = h.W.Show(Chaptercontroller.MainHeroId, CampType.Hero, inCtrl: true, at: Vector3.Zero);
        Chaptercontroller.Instance.HeroInCtrl = hero;
        h.Frames(3);

        var zone = new GameObject("BeeperSpot");
        // Kept inactive until position, collider and id are set, so the guide first becomes active
        // with its final m_BeeperId.
        zone.SetActive(false);
        zone.transform.position = new Vector3(0, 0.5f, 0);
        var sphere = zone.AddComponent<SphereCollider>();
        sphere.radius = 0.8f;
        sphere.isTrigger = true;
        zone.AddComponent<BeeperGuide>().m_BeeperId = beeperId;
        zone.SetActive(true);
        // No line here sets the layer, so adding or activating the guide has to.
        Assert.Equal(Layers.HeroZone, zone.layer);
        h.Frames(5);

        Assert.True(zone.IsDestroyed);
        Assert.True(h.Progress.HasBeeper());
        Assert.True(small.gameObject.activeSelf);
        if (givesBeeper) Assert.Contains(toasts.Tips, t => t.Text.Contains("Beeper", StringComparison.Ordinal) && t.Text.Contains('1'));
        else Assert.Empty(toasts.Tips);
        // The beeper slides in when given; a talk rings it.
        Assert.Equal(givesBeeper ? "Beeper_UI_In" : "Beeper_UI_Call", small.m_BeeperAnimtor!.Playing);
        Assert.Equal(givesBeeper ? 0 : 1, small.Vibrations);
    }
}
