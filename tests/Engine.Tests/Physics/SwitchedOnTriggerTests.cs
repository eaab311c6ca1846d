using System.Numerics;

namespace Ashveil.Engine.Tests.Physics;

/// <summary>
/// A zone switched on over a body that stood still in it all along (a landed helicopter's door, a blast's damage
/// window): the body is told it entered, as if it had walked in, whether the zone was made switched off or had
/// stood there long enough to count as still before it was switched off.
/// </summary>
public class SwitchedOnTriggerTests
{
    [Theory]
    [InlineData("collider", false)]
    [InlineData("collider", true)]
    [InlineData("object", false)]
    [InlineData("object", true)]
    public void A_trigger_switched_on_over_a_resting_body_reports_its_enter(string how, bool stoodFirst)
    {
        var s = new Stage();
        s.Ground();
        var hero = s.Role("Hero", new Vector3(0.6f, 0, -0.4f), Layers.Hero);
        s.Listen(hero);
        var zone = s.Box("Zone", new Vector3(0, 1.5f, 0), new Vector3(6, 3, 6), Layers.HeroZone, trigger: true);
        s.Listen(zone);
        var c = zone.GetComponent<Collider>()!;
        if (stoodFirst) s.Steps(300);
        if (how == "collider") c.enabled = false; else zone.SetActive(false);
        s.Steps(stoodFirst ? 5 : 300);
        Assert.DoesNotContain(s.During(2), l => l.Contains("Zone"));

        if (how == "collider") c.enabled = true; else zone.SetActive(true);
        var on = s.During(2);

        Assert.Equal(new[]
        {
            "Hero:TriggerEnter:Zone", "Zone:TriggerEnter:Hero",
            "Hero:TriggerStay:Zone", "Zone:TriggerStay:Hero",
        }, on.Where(l => l.Contains("Trigger")));
    }
}
