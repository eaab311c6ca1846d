using System.Numerics;
using Ashveil;
using Ashveil.Engine;
using Ashveil.Framework.Event;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Weapons;

/// <summary>Each shipped gun in the hero's hands in the first fight: where its rounds leave for, and that they land.</summary>
public class GunAimTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    [Theory]
    [InlineData(101001, 12, 108, 3f)]
    // The rifle's rounds leave where its muzzle looks.
    [InlineData(101002, 30, 210, 3f)]
    // The seeker's darts leave up to 39° to a side by design and home in.
    [InlineData(101004, 12, 108, 40f)]
    public void The_rounds_leave_along_the_heros_aim_and_hit_the_zombies_ahead(int weaponId, int clip, int rest, float spread)
    {
        // Only the gun may put the zombies down.
        var (hero, zombies) = m_Rig.QuietYard(100101, 100102);
        Assert.NotEmpty(zombies);
        for (int i = 0; i < zombies.Count; i++)
        {
            zombies[i].LockAi = true;
            zombies[i].CachedTransform.position = hero.CachedTransform.position + new Vector3(-2 + i, 0, 8);
        }
        hero.AddWeapon(new WeaponItemData(weaponId, 1, clip, rest));
        m_Rig.Host.Step(5);
        Assert.Equal(weaponId, hero.m_Weapon.CurWeapon!.DataTable!.Id);

        var offs = new List<float>();
        int hits = 0;
        EventHandler<GameEventArgs> onShow = (_, e) =>
        {
            // A marker laid at the target is not a round in flight.
            if (e is ShowEntitySuccessEventArgs { Entity.Logic: Bullet b } && b.Data is { BoosterId: var booster, SkillCreate: false } && booster == weaponId
                && b.Data.OwnerId == hero.Id && b.GetSpeed() > 0)
                offs.Add(MathF.Abs(Role.WrapAngle(b.GetAngle() - hero.FaceAngle + 180f) - 180f));
        };
        EventHandler<GameEventArgs> onHit = (_, e) =>
        {
            if (e is RoleOnHittedEventArgs h && h.BoosterId == weaponId && h.AtkerId == hero.Id && zombies.Exists(z => z.Id == h.HittedId)) hits++;
        };
        Game.Event.Subscribe(ShowEntitySuccessEventArgs.EventId, onShow);
        Game.Event.Subscribe(RoleOnHittedEventArgs.EventId, onHit);
        hero.m_LockFire = false;
        bool ok = m_Rig.Host.StepUntil(() => offs.Count >= 3 && hits >= 2, 60 * 10);
        Game.Event.Unsubscribe(ShowEntitySuccessEventArgs.EventId, onShow);
        Game.Event.Unsubscribe(RoleOnHittedEventArgs.EventId, onHit);
        string seen = $"rounds off the aim by {string.Join(", ", offs.Select(o => o.ToString("0.#")))}°, {hits} hits";
        Assert.True(ok, seen);
        Assert.All(offs, o => Assert.True(o <= spread, seen));
        Assert.DoesNotContain(m_Rig.Logs, l => l.Level >= LogLevel.Error);
    }
}
