/*
 * Drives each hazard by calling its entry method (Touch, Hit, Take, Enter, Step) on a role or
 * object built in a bare RoleWorld, so no collision has to happen first. Frames are run only where
 * a component must start, queued work must arrive or a window must roll over. Several tests write
 * counters or the hero straight into fields to start from a known point. The controlled hero sits
 * on the shared Chaptercontroller instance, and tests that rely on it set it back to null at their
 * end.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Actors;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.World.Climb;

/// <summary>The kill zones, breakables, the wreck, the medkit, the warning area and the standing-still character.</summary>
public class HazardTests
{
    public enum Zone { Pit, Water, Wire }

    /// <summary>
    /// Only the wire kills the hero as well; the pit and the water kill zombies and spare him.
    /// </summary>
    [Theory]
    [InlineData(Zone.Pit, false, true)]
    [InlineData(Zone.Pit, true, false)]
    [InlineData(Zone.Water, false, true)]
    [InlineData(Zone.Water, true, false)]
    [InlineData(Zone.Wire, false, true)]
    [InlineData(Zone.Wire, true, true)]
    public void Kill_zones_kill_all_but_what_spares_the_hero(Zone zone, bool hero, bool dies)
    {
        using var w = new RoleWorld();
        var role = hero ? w.Show(10001, CampType.Hero, inCtrl: true) : w.Show(20001, CampType.Zombie);
        int hp = role.RoleData!.Hp;
        // Differs from where the role is put next, so being sent back by the water can be told
        // from being left in place by the pit.
        Chaptercontroller.Instance.m_HeroCachePos = new Vector3(4, 0, -6);
        role.CachedTransform.position = new Vector3(10, 0, 10);
        switch (zone)
        {
            case Zone.Pit: DropDeath.Touch(role); break;
            case Zone.Water: RoleDeath.Touch(role); break;
            case Zone.Wire: new GameObject("LiveWire").AddComponent<SceneRoleDeath>().Touch(role); break;
        }
        Assert.Equal(dies, role.IsDeath);
        Assert.Equal(dies ? 0 : hp, role.RoleData.Hp);
        if (hero && zone == Zone.Water) Assert.Equal(new Vector3(4, 0, -6), role.CachedTransform.position);
        if (zone == Zone.Pit && !dies) Assert.Equal(new Vector3(10, 0, 10), role.CachedTransform.position);
        Chaptercontroller.Instance.HeroInCtrl = null;
    }

    [Fact]
    public void The_wreck_gives_way_on_the_third_damaging_shot_and_one_without_an_animator_says_so()
    {
        using var w = new RoleWorld();
        var go = new GameObject("Wreck");
        var car = go.AddComponent<SceneHittedCar>();
        // Used as a count of hits left, not as a time: it runs down to 0.
        car.m_HittedTime = 3;
        Assert.True(w.S.LogLines.Exists(l => l.Text.Contains("Wreck 'Wreck' has no animator")));
        // Hits passed true do not count. The two false ones take the count from 3 to 1, so the
        // wreck still stands, and the next false one finishes it.
        foreach (bool hidden in new[] { false, true, false, true }) car.Hit(hidden);
        Assert.False(car.m_Death);
        car.Hit(false);
        Assert.True(car.m_Death);
        // A hit on the dead wreck must leave the count at 0 and not take it to -1.
        car.Hit(false);
        Assert.Equal(0, car.m_HittedTime);
        w.Frames(2);
    }

    [Theory]
    [InlineData(Layers.HeroProjectile, true)]
    [InlineData(Layers.EnemyProjectile, true)]
    [InlineData(Layers.Hero, false)]
    public void A_barrel_breaks_only_under_fire(int layer, bool breaks)
    {
        using var w = new RoleWorld();
        var go = new GameObject("Barrel");
        go.AddComponent<BoxCollider>().isTrigger = true;
        var model = new GameObject("Model");
        model.transform.SetParent(go.transform, false);
        var barrel = go.AddComponent<Destructible>();
        barrel.m_HideObject = model;
        w.Frames(1);
        barrel.Hit(layer);
        // The model and the collider go together, while the barrel's own object stays active.
        Assert.Equal((!breaks, !breaks), (model.activeSelf, go.GetComponent<BoxCollider>()!.enabled));
    }

    [Fact]
    public void The_medkit_heals_the_controlled_hero_once_and_is_gone()
    {
        using var w = new RoleWorld();
        w.S.LoadTable("Buff");
        var hero = w.Show(10001, CampType.Hero, inCtrl: true);
        Chaptercontroller.Instance.HeroInCtrl = hero;
        int max = hero.RoleData!.MaxHp;
        // Starting at 1 leaves room for the whole heal, so a cap at the maximum cannot hide its
        // size.
        hero.RoleData.Hp = 1;
        var kit = new GameObject("Medkit").AddComponent<HP>();
        kit.Take();
        kit.Take();
        // The cast drops the fraction: with a maximum of 105 the heal is 31, giving 32. A second
        // heal from the second Take would overshoot this.
        Assert.Equal(1 + (int)(0.3f * max), hero.RoleData.Hp);
        Assert.False(kit.gameObject.activeSelf);
        Chaptercontroller.Instance.HeroInCtrl = null;
    }

    [Fact]
    public void The_alarm_sounds_once_on_the_eleventh_entry_of_a_window_and_the_window_starts_over()
    {
        using var w = new RoleWorld();
        var area = new GameObject("WarnintArea");
        area.AddComponent<BoxCollider>().isTrigger = true;
        var warn = area.AddComponent<WarnintArea>();
        var alarm = area.AddComponent<RandomSound>();
        var a = new GameObject("Alarm1");
        var b = new GameObject("Alarm2");
        a.SetActive(false);
        b.SetActive(false);
        alarm.m_RandomSound = new GameObject?[] { a, b };
        warn.m_RandomSound = alarm;
        var z = w.Show(20001, CampType.Zombie, at: new Vector3(20, 0, 20));
        w.Frames(1);
        // Set after the frame has run, so the window's position and count are known when the
        // entries begin.
        warn.m_Frame = 1;
        warn.m_Cnt = 0;
        for (int i = 0; i < 10; i++) warn.Enter(z);
        Assert.Null(alarm.m_Last);
        warn.Enter(z);
        var first = alarm.m_Last;
        Assert.NotNull(first);
        warn.Enter(z);
        Assert.Same(first, alarm.m_Last);
        // One frame short of the window's end, so the single frame below rolls it over and clears
        // both the count and the played flag.
        warn.m_Frame = WarnintArea.Window - 1;
        w.Frames(1);
        Assert.Equal((0, false), (warn.m_Cnt, warn.m_Play));
    }

    [Fact]
    public void A_warning_area_without_an_alarm_says_so_and_still_counts()
    {
        using var w = new RoleWorld();
        var warn = new GameObject("Quiet").AddComponent<WarnintArea>();
        var z = w.Show(20001, CampType.Zombie);
        // Twelve entries pass the eleventh, so the played flag is set even with nothing to sound.
        for (int i = 0; i < 12; i++) warn.Enter(z);
        Assert.True(warn.m_Play);
        Assert.True(w.S.LogLines.Exists(l => l.Text.Contains("Warning area 'Quiet' has no alarm")));
    }

    [Fact]
    public void Moving_at_ninety_percent_cancels_the_activation_and_standing_again_starts_from_nothing()
    {
        using var w = new RoleWorld();
        var hero = w.Show(10001, CampType.Hero, inCtrl: true, at: new Vector3(2, 0, 0));
        var npc = new GameObject("Survivor").AddComponent<BaseNPC>();
        w.Frames(1);
        var phases = new List<(int, float)>();
        EventHandler<GameEventArgs> on = (_, e) => { if (e is MainFightFormEventArgs m && m.Type == MainFightFormType.ActiveNPC) phases.Add((m.IntValue1, m.FloatValue)); };
        Game_.Event.Subscribe(MainFightFormEventArgs.EventId, on);
        npc._hero = hero;
        hero.SetSpeedSizeX(0);
        // The first standing step only starts the activation at 0, as the later check after the
        // restart shows. Ten steps of 0.18 therefore count nine times: 1.62 s.
        for (int i = 0; i < 10; i++) npc.Step(0.18f);
        Assert.InRange(npc._elapsedActiveTime, 1.6f, 1.9f);
        hero.SetSpeedSizeX(3);
        npc.Step(0.02f);
        Assert.Equal((false, 0f), (npc._activing, npc._elapsedActiveTime));
        hero.SetSpeedSizeX(0);
        npc.Step(0.02f);
        Assert.Equal((true, 0f), (npc._activing, npc._elapsedActiveTime));
        // Another 2.4 s of standing, enough to finish from zero.
        for (int i = 0; i < 120; i++) npc.Step(0.02f);
        Assert.True(npc._actived);
        // Gives events still waiting a frame to reach the handler before it is removed.
        w.Frames(1);
        Game_.Event.Unsubscribe(MainFightFormEventArgs.EventId, on);
        // 0 opens an activation, -2 tells of the cancelled one, and -1 comes last, when it
        // completes.
        Assert.Equal((0, 0f), phases[0]);
        Assert.Contains((-2, 0f), phases);
        Assert.Equal((-1, 0f), phases[^1]);
        npc.Leave();
        Assert.False(npc._actived);
        Assert.Equal(Quaternion.Identity, npc.transform.rotation);
    }
}
