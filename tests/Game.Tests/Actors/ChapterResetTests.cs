/*
 * Gets a role walking with a target set, calls ChapterReset and checks what is left of that state.
 * The same steps run for a controlled and an uncontrolled role, since only the first is moved to
 * the cached position and sends the form events. The chapter controller and the event hub are
 * shared, so the test clears what it put there.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.Actors;

/// <summary>A chapter restarted with the same roles: they stop, forget their targets, and the controlled one goes back.</summary>
public class ChapterResetTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reset_stops_the_role_and_only_the_controlled_one_returns_to_the_cached_spot_and_announces_itself(bool controlled)
    {
        using var w = new RoleWorld();
        var role = w.Show(999, CampType.Hero, inCtrl: controlled);
        if (controlled) Chaptercontroller.Instance.HeroInCtrl = role;
        var zombie = w.Show(20001, CampType.Zombie, at: new Vector3(4, 0, 4));
        Chaptercontroller.Instance.m_HeroCachePos = new Vector3(5, 0, 3);
        w.Stick(JoystickType.MoveStart);
        w.Stick(JoystickType.Move, 0, 1);
        w.Frames(10);
        role.Target = zombie;
        var before = role.CachedTransform.position;
        var seen = new List<(object? Sender, MainFightFormType Type)>();
        EventHandler<GameEventArgs> h = (s, e) => { if (e is MainFightFormEventArgs a) seen.Add((s, a.Type)); };
        // Subscribed only after the walk, so the list holds events raised from the reset onwards.
        Game_.Event.Subscribe(MainFightFormEventArgs.EventId, h);

        role.ChapterReset();
        w.Frames(1);

        Assert.Null(role.Target);
        // An angle of -1 stands for no stick direction.
        Assert.Equal(-1f, role.m_MoveAngle);
        Assert.Equal(RoleStateType.Idle, role.CurStateType);
        var at = role.CachedTransform.position;
        if (controlled)
        {
            Assert.Equal(5f, at.X, 2);
            Assert.Equal(3f, at.Z, 2);
            Assert.Contains(((object?)role, MainFightFormType.ChangeRole), seen);
            Assert.Contains(((object?)role, MainFightFormType.ShowSingUI), seen);
        }
        else
        {
            // Without control the role stays where its walk had brought it, not at the cached x of
            // 5.
            Assert.Equal(before.X, at.X, 2);
            Assert.DoesNotContain(seen, s => s.Type == MainFightFormType.ChangeRole);
        }
        Game_.Event.Unsubscribe(MainFightFormEventArgs.EventId, h);
        Chaptercontroller.Instance.HeroInCtrl = null;
    }
}
