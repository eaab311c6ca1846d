/*
 * Plays the first fight from the launch scene without a window, feeding keys and simulated fingers
 * as input and stepping the host by hand. StartFight brings the rig to the point where the hero is
 * under control, and both tests begin there. One measures walking by key and then checks the
 * zombies that came in; the other uses the on-screen stick and roll button. Directions are
 * compared as headings in the ground plane.
 */
using System.Numerics;
using Ashveil;
using Ashveil.Engine;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Actors;

/// <summary>The first fight played headless from the launch scene: keys and the stick walk the hero where pushed.</summary>
public class FirstFightScenarioTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    /// <summary>
    /// The key states are static and outlive the test, so they are released here in case an
    /// assertion failed while one was held down.
    /// </summary>
    public void Dispose()
    {
        InputFeed.SetKey(KeyCode.RightArrow, false);
        InputFeed.SetKey(KeyCode.W, false);
        InputFeed.SetKey(KeyCode.LeftArrow, false);
        m_Rig.Dispose();
    }

    Role StartFight()
    {
        m_Rig.EnterFirstFight();
        LaunchRig.UnturnYard();
        // The hero walks bare-handed here: its pistol would thin the crowd this scenario counts.
        m_Rig.UnarmMainHero();
        var hero = Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);
        // Lets the fight run a few steps after the hero is disarmed, before anything is measured.
        m_Rig.Host.Step(10);
        return hero;
    }

    /// <summary>
    /// Degrees in the ground plane, counted from +x towards +z: a move straight along +z gives 90.
    /// </summary>
    static float Heading(Vector3 from, Vector3 to) => Role.WrapAngle(MathF.Atan2(to.Z - from.Z, to.X - from.X) * 180 / MathF.PI);

    [Fact]
    public void Keys_walk_the_hero_where_pressed_and_the_zombies_come_in_and_stand()
    {
        int fallen = 0;
        EventHandler<GameEventArgs> onDead = (_, e) => { if (e is EnemyDeadEventArgs { Camp: CampType.Zombie }) fallen++; };
        var hero = StartFight();
        Game.Event.Subscribe(EnemyDeadEventArgs.EventId, onDead);
        Assert.True(Vector3.Distance(Vector3.Zero, hero.CachedTransform.position) < 0.05f);
        Assert.Same(hero.CachedTransform, CameraController.Instance!.m_VirtualCamera!.follow);

        var start = hero.CachedTransform.position;
        InputFeed.SetKey(KeyCode.RightArrow, true);
        m_Rig.Host.Step(60);
        InputFeed.SetKey(KeyCode.RightArrow, false);
        m_Rig.Host.Step(3);
        var afterRight = hero.CachedTransform.position;
        // Screen directions are turned 15 degrees from the world axes, so right walks at 15 and up
        // at 105.
        Assert.InRange(Heading(start, afterRight), 13f, 17f);
        Assert.InRange(Vector3.Distance(start, afterRight), 4.7f, 5.5f);   // the unarmed main hero walks 5 m/s
        Assert.InRange(hero.FaceAngle, 13f, 17f);
        Assert.Equal(RoleStateType.Idle, hero.CurStateType);

        InputFeed.SetKey(KeyCode.W, true);
        m_Rig.Host.Step(30);
        InputFeed.SetKey(KeyCode.W, false);
        m_Rig.Host.Step(3);
        Assert.InRange(Heading(afterRight, hero.CachedTransform.position), 103f, 107f);

        // Left runs into the yard's west wall, whose inner face is at x = -15.
        InputFeed.SetKey(KeyCode.LeftArrow, true);
        // Six seconds at 5 m/s would carry the hero about 30 m, far beyond the wall, so its final
        // x shows that the wall stopped it.
        m_Rig.Host.Step(6 * 60);
        InputFeed.SetKey(KeyCode.LeftArrow, false);
        Assert.InRange(hero.CachedTransform.position.X, -15f, -14f);
        Game.Event.Unsubscribe(EnemyDeadEventArgs.EventId, onDead);
        // All five came in; the hero's pistol may have felled some on the way.
        var zombies = Game.Entity.GetAllLoadedEntities().Select(e => e.Logic).OfType<Role>().Where(r => r.Visible && r.IsZombie && !r.m_Death).ToList();
        var dying = Game.Entity.GetAllLoadedEntities().Select(e => e.Logic).OfType<Role>().Count(r => r.Visible && r.IsZombie && r.m_Death);
        Assert.Equal(5, zombies.Count + dying + fallen);
        Assert.Contains(zombies, z => z.RoleData!.TypeId == 20001);
        // They know the hero at once and go after it.
        Assert.All(zombies, z => Assert.Same(hero, z.Target));
        Assert.All(zombies, z => Assert.True(z.OnTheGround));
        Assert.DoesNotContain(m_Rig.Logs, l => l.Level >= LogLevel.Warning);

        // The walker's authored attack lunges it forward by its motion file: 0, 1.5, 2, 1, 0 m/s a step.
        var walker = zombies.First(z => z.RoleData!.TypeId == 20001);
        // With the AI locked, it cannot pick another state while the attack is stepped by hand.
        walker.SetLockAi(true);
        walker.m_StateMachine.ChangeState(RoleStateType.Fbx);
        walker.PlayAllAnim("Attack");
        var speeds = new List<float>();
        // Updates the walker alone, without the host, and reads its speed after every logic step.
        // The sixth step lies past the five listed speeds and must give 0.
        for (int i = 0; i < 6; i++) { walker.LogicUpdate(Role.LogicStep); speeds.Add(walker.m_MoveObject.SpeedSize); }
        Assert.Equal(new[] { 0f, 1.5f, 2f, 1f, 0f, 0f }, speeds);
    }

    [Fact]
    public void A_drag_on_the_stick_walks_the_hero_and_a_tap_on_roll_rolls_it()
    {
        var hero = StartFight();
        var hud = Assert.IsType<MainFightForm>(Game.UI.GetUIForm(UIFormId.MainFightForm));
        var stick = hud.m_MoveJoystick;
        Assert.NotNull(stick);
        var at = PointerSimulator.ScreenPointOf(stick.gameObject);
        var start = hero.CachedTransform.position;
        var finger = new PointerSimulator().Press(at);
        m_Rig.Host.Step();
        // Moves the finger 200 up in five parts and keeps it down, so the stick stays pushed
        // through the 40 steps that follow.
        finger.MoveBy(new Vector2(0, 200), 5);
        m_Rig.Host.Step(40);
        Assert.Equal(RoleStateType.Move, hero.CurStateType);
        finger.Release();
        m_Rig.Host.Step(3);
        float up = Heading(start, hero.CachedTransform.position);
        Assert.True(Vector3.Distance(start, hero.CachedTransform.position) > 1f);

        new PointerSimulator().Tap(PointerSimulator.ScreenPointOf(hud.m_RollButton!.gameObject));
        // The roll must have begun within two steps and be over 40 steps later, back in Idle
        // without further input.
        m_Rig.Host.Step(2);
        Assert.Equal(RoleStateType.Roll, hero.CurStateType);
        m_Rig.Host.Step(40);
        Assert.Equal(RoleStateType.Idle, hero.CurStateType);
        // Pushing the stick up must give the same heading as the W key, within 3 degrees.
        Assert.InRange(MathF.Abs(up - 105f), 0f, 3f);
    }
}
