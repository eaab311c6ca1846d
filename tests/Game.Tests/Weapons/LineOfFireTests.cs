using System.Numerics;
using Ashveil;
using Ashveil.Engine;
using Ashveil.Framework.Event;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Weapons;

/// <summary>The pistol in the first fight's yard, with a low crate between the hero and a zombie or beside the line.</summary>
public class LineOfFireTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    [Theory]
    // A waist-high crate 5.5 m out, on the line to a zombie 9 m away: no round is spent on the crate.
    [InlineData(0f, false)]
    // The same crate a step beside the line: the rounds fly past it to the zombie.
    [InlineData(1.6f, true)]
    public void The_hero_spends_no_rounds_on_a_crate_in_the_way(float aside, bool reaches)
    {
        var (hero, zombies) = m_Rig.QuietYard(100101, 100102);
        Assert.NotEmpty(zombies);
        var root = FightGameController.Instance!.Scene!.Root!.transform;
        var crate = FindDeep(root, "Crate3");
        Assert.True(crate != null, "no Crate3 in the first fight's yard");
        var box = crate!.position;
        // Everyone on one line along +z: the hero, the crate 5.5 m ahead (or beside it), the zombie 9 m ahead.
        var here = new Vector3(box.X + aside, 0, box.Z - 5.5f);
        var target = zombies[0];
        target.LockAi = true;
        target.RoleData!.MaxHp = 1 << 20;
        target.ResetHp();
        var at = here + new Vector3(0, 0, 9);
        for (int i = 1; i < zombies.Count; i++) zombies[i].ForceDeath();
        hero.CachedTransform.position = here;
        target.CachedTransform.position = at;
        Physics.Teleported(hero.CachedTransform);
        Physics.Teleported(target.CachedTransform);
        m_Rig.Host.Step(2);

        var rounds = new List<(Bullet Bullet, int Id, Vector3 Last)>();
        int hits = 0;
        EventHandler<GameEventArgs> onShow = (_, e) =>
        {
            if (e is ShowEntitySuccessEventArgs { Entity.Logic: Bullet b } && b.Data is { BoosterId: 101001 } d && d.OwnerId == hero.Id)
                rounds.Add((b, b.Id, b.CachedTransform.position));
        };
        EventHandler<GameEventArgs> onHit = (_, e) =>
        {
            if (e is RoleOnHittedEventArgs h && h.BoosterId == 101001 && h.HittedId == target.Id) hits++;
        };
        Game.Event.Subscribe(ShowEntitySuccessEventArgs.EventId, onShow);
        Game.Event.Subscribe(RoleOnHittedEventArgs.EventId, onHit);
        hero.m_LockFire = false;
        int intoCrate = 0;
        for (int f = 0; f < 60 * 5; f++)
        {
            m_Rig.Host.Step(1);
            hero.CachedTransform.position = here;
            target.CachedTransform.position = at;
            for (int i = rounds.Count - 1; i >= 0; i--)
            {
                var (b, id, last) = rounds[i];
                if (b.Visible && b.Id == id) rounds[i] = (b, id, b.CachedTransform.position);
                else
                {
                    // It ended against the crate's side facing the hero.
                    if (MathF.Abs(last.Z - (box.Z - 0.42f)) < 0.6f && MathF.Abs(last.X - box.X) < 0.8f) intoCrate++;
                    rounds.RemoveAt(i);
                }
            }
        }
        Game.Event.Unsubscribe(ShowEntitySuccessEventArgs.EventId, onShow);
        Game.Event.Unsubscribe(RoleOnHittedEventArgs.EventId, onHit);
        Assert.Equal(0, intoCrate);
        Assert.Equal(reaches, hits > 0);
    }

    static Transform? FindDeep(Transform t, string name)
    {
        if (t.name == name) return t;
        for (int i = 0; i < t.childCount; i++)
            if (FindDeep(t.GetChild(i), name) is { } found) return found;
        return null;
    }
}
