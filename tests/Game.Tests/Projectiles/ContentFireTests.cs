using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework.Event;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Projectiles;

/// <summary>Each shipped weapon that fires without the player's touch, handed to the hero in the first fight with zombies held ahead, puts something in flight.</summary>
public class ContentFireTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    [Theory]
    [InlineData(101001, 12, 108)]
    [InlineData(101002, 30, 210)]
    [InlineData(101004, 12, 108)]
    [InlineData(103001, 2, 0)]
    [InlineData(103002, 2, 0, 300502, 300503)]
    [InlineData(103003, 1, 9, 300502, 300402, 300404)]
    public void The_weapon_fires_something_that_flies_and_what_it_bursts_into_follows(int weaponId, int clip, int rest, params int[] children)
    {
        // Its blade ring would cut down the zombies the bomb lures before they set it off.
        var (hero, zombies) = m_Rig.QuietYard(100101, 100102);
        for (int i = 0; i < zombies.Count; i++)
        {
            zombies[i].LockAi = true;
            zombies[i].CachedTransform.position = hero.CachedTransform.position + new Vector3(-2 + i, 0, 8);
        }
        hero.AddWeapon(new WeaponItemData(weaponId, 1, clip, rest));
        m_Rig.Host.Step(5);
        Assert.Equal(weaponId, hero.m_Weapon.CurWeapon!.DataTable!.Id);

        var shown = new List<(Bullet Bullet, Vector3 At)>();
        EventHandler<GameEventArgs> onShow = (_, e) =>
        {
            if (e is ShowEntitySuccessEventArgs { Entity.Logic: Bullet b } && b.Data?.OwnerId == hero.Id) shown.Add((b, b.CachedTransform.position));
        };
        Game.Event.Subscribe(ShowEntitySuccessEventArgs.EventId, onShow);
        hero.m_LockFire = false;
        int flown = 0;
        bool Flies()
        {
            for (int i = 0; i < shown.Count; i++)
            {
                var (b, at) = shown[i];
                if (b.Available && b.Visible && Vector3.Distance(b.CachedTransform.position, at) > 0.3f) flown = b.Data!.TypeId;
            }
            return flown != 0;
        }
        bool ok = m_Rig.Host.StepUntil(Flies, 60 * 12)
            && m_Rig.Host.StepUntil(() => children.All(c => shown.Exists(s => s.Bullet.Data?.TypeId == c)), 60 * 12);
        Game.Event.Unsubscribe(ShowEntitySuccessEventArgs.EventId, onShow);
        Assert.True(ok, $"target {hero.Target?.Id}, state {hero.m_Weapon.CurWeapon!.m_StateMachine?.GetCurStateType()}, shown: {string.Join(", ", shown.Select(s => s.Bullet.Data?.TypeId))}");
        Assert.DoesNotContain(m_Rig.Logs, l => l.Level >= LogLevel.Error);
    }

    [Theory]
    // The crossbow narrows its cone while the hero walks and shoots its bolt on stopping.
    [InlineData(102001, 5, 35, 300201)]
    // The dash blade probes the way while the hero walks and, on stopping, dashes to where the probe struck.
    [InlineData(104001, 0, 0, 400002)]
    public void The_weapon_that_aims_while_walking_strikes_once_the_hero_stops(int weaponId, int clip, int rest, int bulletId)
    {
        var (hero, zombies) = m_Rig.QuietYard(100101, 100102, LaunchRig.SkillZombieWaveId);
        for (int i = 0; i < zombies.Count; i++)
        {
            zombies[i].SetLockAi(true);
            zombies[i].m_StateMachine.ChangeState(RoleStateType.Idle);
            zombies[i].CachedTransform.position = hero.CachedTransform.position + new Vector3(-2 + i, 0, 8);
        }
        hero.AddWeapon(new WeaponItemData(weaponId, 1, clip, rest));
        m_Rig.Host.Step(5);
        Assert.Equal(weaponId, hero.m_Weapon.CurWeapon!.DataTable!.Id);
        bool struck = false;
        EventHandler<GameEventArgs> onShow = (_, e) =>
        {
            if (e is ShowEntitySuccessEventArgs { Entity.Logic: Bullet b } && b.Data?.OwnerId == hero.Id && b.Data.TypeId == bulletId) struck = true;
        };
        Game.Event.Subscribe(ShowEntitySuccessEventArgs.EventId, onShow);
        hero.m_LockFire = false;
        var machine = hero.m_Weapon.CurWeapon!.m_StateMachine!;
        Assert.True(m_Rig.Host.StepUntil(() => machine.GetCurStateType() is eWeaponMachineType.HasTarget or eWeaponMachineType.Fire, 120),
            $"state {machine.GetCurStateType()}, target {hero.Target?.Id}");
        // Then sideways along +x, so the zombies stay at about the same distance, until the weapon is ready: the
        // move angle is the stick's angle from (-1, 0), counter-clockwise, plus the camera's offset.
        float a = -BaseRole.TouchAngleOffset * MathF.PI / 180f;
        var stick = new Vector2(-MathF.Cos(a), MathF.Sin(a));
        Game.Event.FireNow(this, JoystickEventArgs.Create(JoystickType.MoveStart, Vector2.Zero));
        for (int f = 0; f < 150 && !struck && !Ready(machine.Condition); f++)
        {
            Game.Event.FireNow(this, JoystickEventArgs.Create(JoystickType.Move, stick));
            m_Rig.Host.Step(1);
        }
        bool early = struck;
        Assert.True(Ready(machine.Condition), $"not ready after walking: state {machine.GetCurStateType()}, target {hero.Target?.Id}");
        Game.Event.FireNow(this, JoystickEventArgs.Create(JoystickType.MoveEnd, Vector2.Zero));
        m_Rig.Host.StepUntil(() => struck, 120);
        Game.Event.Unsubscribe(ShowEntitySuccessEventArgs.EventId, onShow);
        Assert.False(early, "it struck while the hero still walked");
        Assert.True(struck, $"target {hero.Target?.Id}, state {hero.m_Weapon.CurWeapon!.m_StateMachine?.GetCurStateType()}\n{m_Rig.AllLogs}");
        Assert.DoesNotContain(m_Rig.Logs, l => l.Level >= LogLevel.Error);
    }

    // The crossbow's cone has narrowed; the dash blade knows where its probe struck.
    static bool Ready(NewWeaponCondition? c) => c switch
    {
        NewWeaponConditionNu nu => nu.m_CurAngle <= nu.m_A2,
        NewWeaponConditionKnife knife => knife.m_HasFlashPos,
        _ => false,
    };
}
