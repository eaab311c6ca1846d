/*
 * Stages a real fight in the window and checks that a given weapon fires one of the expected
 * bullets at a given distance. The hero is armed with fire locked, three dummies are placed ahead
 * and frozen, and only then is fire released. An event handler notes the first matching bullet
 * owned by the hero, and the frame loop stops shortly after it so that the saved picture shows the
 * skill. Helpers from WindowFight enter the fight, wait on conditions and feed the joystick.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Framework.Event;
using Xunit.Abstractions;

using static Ashveil.Desktop.Tests.WindowFight;

namespace Ashveil.Desktop.Tests;

/// <summary>
/// The weapon test scene with the blades' skills: dummies at the distance each skill is cast from, the hero
/// standing (or walking then stopping, for the heavy blade's charge), and a frame saved while the skill shows.
/// </summary>
public class HeroSkillWindowTests
{
    const float FrameDelta = 1f / 30f;
    const int DummyRole = 20002;
    readonly ITestOutputHelper m_Out;

    public HeroSkillWindowTests(ITestOutputHelper output) => m_Out = output;

    [WindowTheory]
    [InlineData(104001, 2f, false, new[] { 330001 })]           // the slash up close
    [InlineData(104001, 6f, false, new[] { 330002 })]           // the fan of crescents
    [InlineData(104001, 10f, false, new[] { 330003 })]          // the lightning chain
    [InlineData(104002, 6f, false, new[] { 330005 })]           // the heavy blade's turning beams
    [InlineData(104002, 6f, true, new[] { 330004, 330008 })]    // its charge, released as a whirl or a spin walk
    public void The_blade_casts_its_skill_at_dummies_at_that_distance(int weaponId, float distance, bool walkFirst, int[] bullets)
    {
        // Declared before the host so that it is disposed after it: the data folder, log hook and
        // asset root stay in place until the window has closed.
        using var run = new GameRun();
        using var host = new DesktopHost { FixedDelta = FrameDelta };
        host.Open(vsync: false);
        GameBoot.Start(host);
        EnterFirstFight(host, run);
        var hero = (Role)Chaptercontroller.Instance.HeroInCtrl!;
        // Keeps the hero from firing until the dummies stand ready and the bullet handler is
        // subscribed; otherwise an early cast could be missed.
        hero.m_LockFire = true;
        hero.AddWeapon(new WeaponItemData(weaponId, 1, 0, 0));
        RunUntil(host, () => hero.m_Weapon.CurWeapon?.DataTable?.Id == weaponId, 30, $"weapon {weaponId} in hand", run);

        var at = hero.CachedTransform.position;
        var ahead = hero.CachedTransform.forward;
        ahead.Y = 0;
        // The heading is flattened to the ground so that distances are horizontal. A nearly
        // vertical heading leaves too little to normalize, so +z is used instead.
        ahead = ahead.LengthSquared() > 0.01f ? Vector3.Normalize(ahead) : Vector3.UnitZ;
        // The heading turned a quarter on the ground: facing (0, 0, 1) gives (1, 0, 0).
        var side = new Vector3(ahead.Z, 0, -ahead.X);
        var ids = new int[3];
        for (int i = 0; i < 3; i++)
        {
            var data = new RoleData(Game.Entity.GenerateSerialId(), DummyRole, CampType.Zombie, false, false)
            {
                Position = at + ahead * (distance + 0.4f * MathF.Abs(i - 1)) + side * (i - 1) * 1.2f,
            };
            ids[i] = data.Id;
            Game.Entity.ShowRole<Role>(data, CampType.Zombie);
        }
        RunUntil(host, () => Array.TrueForAll(ids, id => Game.Entity.GetGameEntity(id) is Role), 30, "dummies shown", run);
        foreach (int id in ids)
        {
            var dummy = (Role)Game.Entity.GetGameEntity(id)!;
            // With AI locked and the state set to Idle, the dummies hold the distance under test.
            dummy.SetLockAi(true);
            dummy.m_StateMachine.ChangeState(RoleStateType.Idle);
        }

        int cast = 0;
        EventHandler<GameEventArgs> onShow = (_, e) =>
        {
            if (e is ShowEntitySuccessEventArgs { Entity.Logic: Bullet b } && b.Data?.OwnerId == hero.Id && Array.IndexOf(bullets, b.Data.TypeId) >= 0 && cast == 0)
                cast = b.Data.TypeId;
        };
        Game.Event.Subscribe(ShowEntitySuccessEventArgs.EventId, onShow);
        var frame = Path.Combine(Path.GetTempPath(), $"embertide-skill-{weaponId}-{distance}{(walkFirst ? "-walk" : "")}.png");
        try
        {
            hero.m_LockFire = false;
            int castAt = -1;
            // Allows 360 frames, 12 s of game time. Once a cast is noticed, three more frames run,
            // so the capture falls while the skill is showing.
            for (int f = 0; f < 360 && (castAt < 0 || f < castAt + 3); f++)
            {
                // Sideways, so the dummies stay at about the same distance, then a stop that releases the charge.
                if (walkFirst && f == 20) Stick(JoystickType.MoveStart, Vector2.Zero);
                if (walkFirst && f >= 20 && f < 80)
                {
                    // Converts the sideways world direction to a stick vector: its ground angle, 0
                    // degrees for +x, less the touch offset, then cosine and sine with x negated.
                    float facing = MathF.Atan2(side.Z, side.X) * 180f / MathF.PI;
                    float a = (facing - BaseRole.TouchAngleOffset) * MathF.PI / 180f;
                    Stick(JoystickType.Move, new Vector2(-MathF.Cos(a), MathF.Sin(a)));
                }
                if (walkFirst && f == 80) Stick(JoystickType.MoveEnd, Vector2.Zero);
                if (cast != 0 && castAt < 0) castAt = f;
                host.Frame();
            }
            Assert.True(host.CapturePng(frame));
            m_Out.WriteLine(frame);
        }
        finally
        {
            Game.Event.Unsubscribe(ShowEntitySuccessEventArgs.EventId, onShow);
        }
        foreach (var p in run.Problems) m_Out.WriteLine(p);
        Assert.True(cast != 0, $"weapon {weaponId} cast none of {string.Join(", ", bullets)} at {distance} m: weapon state " +
            $"{hero.m_Weapon.CurWeapon?.m_StateMachine?.GetCurStateType()}, target {hero.Target?.Id}\n" + string.Join("\n", run.Problems));
        // Warnings are printed above but do not fail the test; errors and fatal entries do.
        Assert.DoesNotContain(run.Problems, p => p.StartsWith("[Error]", StringComparison.Ordinal) || p.StartsWith("[Fatal]", StringComparison.Ordinal));
    }
}
