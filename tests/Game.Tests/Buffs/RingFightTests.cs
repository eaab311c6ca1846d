/*
 * Plays the first fight from the launch scene and checks that the hero's ring of bullets can wear
 * down a zombie. LaunchRig steps the game until the opening crowd is in and the ring is complete.
 * One visible zombie is then held on the blades' circle until it dies, while an event handler
 * counts the ring's hits on it.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Buffs;

/// <summary>The hero's birth ring in the first fight, played headless from the launch scene.</summary>
public class RingFightTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    [Fact]
    public void The_birth_ring_cuts_down_a_walker_standing_in_its_path()
    {
        m_Rig.EnterFirstFight();
        var hero = Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);
        hero.m_LockFire = true;
        Assert.True(m_Rig.Host.StepUntil(LaunchRig.OpeningCrowdIn, 900), m_Rig.AllLogs);
        var ring = Assert.IsAssignableFrom<SurroundBuff>(hero.Buff.GetBuff((int)BuffManager.eBuffType.Surround));
        // All six bullets must be in place first, each with its flag set.
        Assert.True(m_Rig.Host.StepUntil(() => ring.RingBullets.Count == 6 && ring.RingBullets.Values.All(v => v), 60), m_Rig.AllLogs);
        var walker = Game.Entity.GetAllLoadedEntities().Select(e => e.Logic).OfType<Role>().First(r => r.IsZombie && r.Visible);
        walker.LockAi = true;
        // On the blades' circle, beside the hero.
        var at = hero.CachedTransform.position + new Vector3(1.5f, 0, 0);
        int cuts = 0;
        EventHandler<Ashveil.Framework.Event.GameEventArgs> onHit = (_, e) =>
        {
            if (e is RoleOnHittedEventArgs { BulletTypeId: 320101 } h && h.HittedId == walker.Id) cuts++;
        };
        Game.Event.Subscribe(RoleOnHittedEventArgs.EventId, onHit);
        // StepUntil polls this condition, so each poll also puts the walker back on the circle
        // until it is dead.
        bool Dead()
        {
            if (!walker.m_Death) walker.CachedTransform.position = at;
            return walker.m_Death;
        }
        Assert.True(m_Rig.Host.StepUntil(Dead, 60 * 60), $"hp {walker.RoleData?.Hp}\n" + m_Rig.AllLogs);
        Game.Event.Unsubscribe(RoleOnHittedEventArgs.EventId, onHit);
        // Death alone could have another cause, so at least one hit by the ring's bullet is
        // required.
        Assert.True(cuts > 0);
        Assert.DoesNotContain(m_Rig.Logs, l => l.Level >= LogLevel.Error);
    }
}
