/*
 * Drives the walks of RoleExtension on a teammate: the morning walk to the hero, the night walk
 * that can replace it, and a role hidden halfway through either. Starting a walk sets the mover's
 * angle at once, and the frames then move and fade the role. Roles are pooled, so whatever a walk
 * changed must be undone before the same object is shown again.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.Actors;

/// <summary>A teammate sent away walks to the controlled hero, keeping up with it, fades out and vanishes.</summary>
public class MorningWalkTests
{
    [Fact]
    public void A_teammate_walks_to_the_hero_following_its_moves_and_vanishes_with_its_bar_on_reaching_it()
    {
        using var w = new RoleWorld();
        var hero = w.Show(999, CampType.Hero, inCtrl: true);
        Chaptercontroller.Instance.HeroInCtrl = hero;
        var mate = w.Show(10001, CampType.Hero, at: new Vector3(6, 0, 0));
        var ext = mate.m_Extension!;
        var hidden = new List<int>();
        EventHandler<GameEventArgs> h = (_, e) =>
        {
            // A Hide event with value 1 shows the bar again, so just those with 0 are collected.
            if (e is HpUiEventArgs a && a.TipsType == HpUI.eTips.Hide && a.IntValue == 0) hidden.Add(a.RoleId);
        };
        Game_.Event.Subscribe(HpUiEventArgs.EventId, h);

        ext.ShowMorningEffect(hero.CachedTransform.position);
        Assert.True(ext.InMorningEffect);
        Assert.True(mate.m_Invisible);
        Assert.True(mate.LockAi);
        // Angle 0 points along +X and 90 along +Z, so going from (6, 0, 0) to the origin is 180.
        Assert.Equal(180f, mate.m_MoveObject.Angle, 1);

        w.Frames(4);
        float x = mate.CachedTransform.position.X;
        Assert.InRange(x, 1.5f, 5.9f);
        Assert.InRange(ext.MorningAlpha, 0.01f, 0.99f);
        // The hero steps aside: the walker is carried along by the same step.
        float z = mate.CachedTransform.position.Z;
        hero.CachedTransform.position += new Vector3(0, 0, 2);
        w.Frames(1);
        // The hero moved 2 along Z and the walker's own heading has almost no Z part, so the whole
        // step must show up within one frame.
        Assert.InRange(mate.CachedTransform.position.Z - z, 1.9f, 2.1f);
        Assert.Empty(hidden);

        w.Frames(40);
        Assert.False(ext.InNightEffect);
        Assert.False(mate.Visible);
        // The role is gone, yet the flag the walk had set is cleared.
        Assert.False(mate.m_Invisible);
        Assert.Equal(new[] { mate.Id }, hidden);
        Game_.Event.Unsubscribe(HpUiEventArgs.EventId, h);
        Chaptercontroller.Instance.HeroInCtrl = null;
    }

    [Fact]
    public void A_second_morning_walk_is_ignored_and_a_night_walk_replaces_it()
    {
        using var w = new RoleWorld();
        var mate = w.Show(10001, CampType.Hero, at: new Vector3(6, 0, 0));
        var ext = mate.m_Extension!;
        ext.ShowMorningEffect(Vector3.Zero);
        // Heading for this point from (6, 0, 0) would turn the mover to 90, so an angle still at
        // 180 proves the second call was ignored.
        ext.ShowMorningEffect(new Vector3(6, 0, 30));
        Assert.Equal(180f, mate.m_MoveObject.Angle, 1);

        ext.ShowNightEffect(90, 2, 1, "Walk", 0, 0.6f);
        Assert.False(ext.InMorningEffect);
        Assert.True(ext.InNightEffect);
        Assert.Equal(90f, mate.m_MoveObject.Angle, 1);
        w.Frames(10);
        Assert.True(mate.Visible);
        Assert.True(mate.CachedTransform.position.Z > 0.1f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_teammate_hidden_mid_walk_comes_back_standing_where_it_is_shown(bool morning)
    {
        using var w = new RoleWorld();
        var mate = w.Show(10001, CampType.Hero, at: new Vector3(6, 0, 0));
        var ext = mate.m_Extension!;
        if (morning) ext.ShowMorningEffect(Vector3.Zero);
        else ext.ShowNightEffect(90, 2, 1, "Walk", 0, 0.6f);
        w.Frames(3);
        Game_.Entity.HideEntity(mate.Entity);

        var again = w.Show(10001, CampType.Hero, at: new Vector3(6, 0, 0));
        // The pool returns the same object, so any state left from the broken walk would act on
        // the new role.
        Assert.Same(mate, again);
        w.Frames(40);
        Assert.False(ext.InNightEffect);
        Assert.True(again.Visible);
        // Not even one frame of the old walk's velocity is left in the mover.
        var p = again.CachedTransform.position;
        Assert.True(new Vector2(p.X - 6, p.Z).Length() < 0.01f, $"at {p}");
    }
}
