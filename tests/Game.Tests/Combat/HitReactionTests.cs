/*
 * Checks how a role reacts to a hit it survives, mostly without flying bullets: Set places a
 * motionless bullet beside a zombie, and the test hands that bullet and a chosen hit effect row to
 * the role's own methods. OnHittedState covers the reaction, OnHitted the whole hit, and other
 * tests drive the state machine directly by changing state, executing a command or passing it a
 * time step. Role rows vary the resistance and hit effect rows vary the strength, so each case
 * turns on one comparison. One test fires real rounds, to watch how many effects pile up on a
 * body.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.Combat;

/// <summary>What a survived hit does to a role: push or pull, stagger, flash, on-hit buffs, late effects; and the reaction states.</summary>
public class HitReactionTests
{
    const int Soft = 29001;        // HittedMove 10, HittedPower 5
    const int Heavy = 29003;       // HittedMove 150, HittedPower 50
    const int Still = 900005;      // a projectile that stays where it is put, to hit with by hand

    static readonly string[] Bullets = { "900005\t1\t30\t0\t0\t0\t0\t0\t\t9\t0\t0\t\t\t1001\t" };
    static readonly string[] Roles =
    {
        CombatWorld.RoleRow(Soft, ("HpMin", "1"), ("HpMax", "1"), ("Dodge", "0")),   // every hit lands
        CombatWorld.RoleRow(Heavy, ("HittedMove", "150"), ("HittedPower", "50")),
    };
    // 9101 never reacts; 9102 pushes with 40 and staggers with power 50 from a three-entry list; 9103 pulls.
    static readonly string[] HitEffects =
    {
        "9101\t0\t\t\t50\t0\t[\"Behitted\",\"0.3\"]\t\t\t\t0\t40\t4\t0\t0.2\ttrue\t0\t\t\t\t1",
        "9102\t0\t\t\t50\t100\t[\"Behitted\",\"0.3\",\"Extra\"]\t\t\t\t0\t40\t4\t0\t0.2\ttrue\t0\t\t\t\t1",
        "9103\t0\t\t\t50\t100\t\t\t\t\t1\t40\t4\t0\t0.2\ttrue\t0\t\t\t\t0",
        // A broken stagger time and a broken shake.
        "9104\t0\t\t0.15,x,2\t50\t100\t[\"Behitted\",\"zz\"]\t\t\t\t0\t40\t4\t0\t0.2\ttrue\t0\t\t\t\t0",
    };

    static DataTable_HitEffect Row(CombatWorld w, int id) => w.S.TablesComponent.GetDataTable<DataTable_HitEffect>()!.GetDataRow(id)!;

    /// <summary>
    /// The hero only serves as the bullet's owner and stands far off, so it takes no part. The role
    /// stands at the origin, which makes bulletAt also the direction the hit comes from.
    /// </summary>
    static (Role role, Bullet bullet) Set(CombatWorld w, int roleId, Vector3 bulletAt)
    {
        var hero = w.Show(999, CampType.Hero, at: new Vector3(20, 0, 20));
        var role = w.Show(roleId, CampType.Zombie);
        var bullet = w.Fire(Still, hero, d => { d.ShootPos = bulletAt; d.InitAngle = 0; })!;
        return (role, bullet);
    }

    /// <summary>
    /// Against Soft, push 40 beats 10 and power 50 beats 5, so 9102 does both. Against Heavy, 40 is
    /// under 150 and power 50 only equals 50, which is not enough to stagger. Rolling blocks both
    /// for the same row and role, and 9103 has no stagger entry, so it moves the role without
    /// staggering it.
    /// </summary>
    [Theory]
    [InlineData(9101, Soft, RoleStateType.Idle, false, false)]
    [InlineData(9102, Soft, RoleStateType.Idle, true, true)]
    [InlineData(9102, Heavy, RoleStateType.Idle, false, false)]
    [InlineData(9102, Soft, RoleStateType.Roll, false, false)]
    [InlineData(9103, Soft, RoleStateType.Idle, true, false)]
    public void A_hit_pushes_or_pulls_and_staggers_by_chance_resistance_power_and_state(int hitEffect, int roleId, RoleStateType state, bool moved, bool staggered)
    {
        using var w = new CombatWorld(Bullets, Roles, HitEffects);
        var (role, bullet) = Set(w, roleId, new Vector3(-3, 1, 0));
        if (state != RoleStateType.Idle) role.m_StateMachine.ChangeState(state);
        var row = Row(w, hitEffect);
        role.OnHittedState(bullet, row);
        // A push runs in Knockback and a pull in Pull; either one still running counts as moved.
        bool pushed = !role.m_MoveObject.Knockback.IsStop || !role.m_MoveObject.Pull.IsStop;
        Assert.Equal(moved, pushed);
        Assert.Equal(staggered, role.CurStateType == RoleStateType.Hitted);
        if (staggered)
        {
            // The list's first entry is the animation and its second the time, 0.3 s; the third,
            // "Extra", must not disturb either.
            Assert.Equal("Behitted", role.m_HittedAnim);
            Assert.Equal(0.3f, role.m_StateMachine.CurState!.m_MaxTime, 4);
            // Turned to face the shot: it came from -x.
            Assert.Equal(180f, role.FaceAngle, 1);
        }
        if (hitEffect == 9103)
        {
            // One step is run before the speed is read. The bullet lies at x = -3 and the role at
            // 0, so a pull toward it has a negative x.
            role.m_MoveObject.LogicUpdate(Role.LogicStep);
            Assert.True(role.m_MoveObject.Pull.Speed.X < 0, "pulled toward the shot");
        }
    }

    [Fact]
    public void A_broken_stagger_time_or_shake_is_logged_once_and_skipped_while_the_hit_still_lands()
    {
        // Seeded: a critical second hit could end the role before its reaction is read.
        Ashveil.Engine.Core.Random.InitState(9104);
        using var w = new CombatWorld(Bullets, Roles, HitEffects);
        var (role, bullet) = Set(w, Soft, new Vector3(-3, 1, 0));
        int hp = role.RoleData!.Hp;
        // Hit twice with the same row, to tell a warning given per hit from one given once.
        role.OnHitted(bullet, Row(w, 9104));
        role.OnHitted(bullet, Row(w, 9104));
        Assert.True(role.RoleData.Hp < hp);
        Assert.NotEqual(RoleStateType.Hitted, role.CurStateType);
        // The bad time 'zz' is reported for each of the two hits, while the bad shake is reported
        // a single time for both.
        Assert.Equal(2, w.S.LogLines.Count(l => l.Text.Contains("'zz'") && l.Level == LogLevel.Warning));
        Assert.Single(w.S.LogLines, l => l.Text.Contains("camera shake '0.15,x,2'"));
    }

    /// <summary>
    /// Weights add up from the left and the first sum above the draw wins. With 30 and 70 the sums
    /// are 30 and 100: draw 29 gives buff 10, draw 30 already gives 11. With 20 and 30 a draw of 50
    /// passes neither sum, so the result is 0, no buff. An entry whose weight is not a number is
    /// skipped and adds nothing.
    /// </summary>
    [Theory]
    [InlineData("10,30;11,70", 0, 10)]
    [InlineData("10,30;11,70", 29, 10)]
    [InlineData("10,30;11,70", 30, 11)]
    [InlineData("10,30;11,70", 99, 11)]
    [InlineData("10,20;11,30", 50, 0)]
    [InlineData("10,x;11,70", 5, 11)]
    public void The_weighted_on_hit_buff_is_the_first_whose_running_weight_passes_the_draw(string items, int draw, int buff)
    {
        Assert.Equal(buff, Role.PickWeightedBuff(1, items, draw));
    }

    [Fact]
    public void A_burning_look_outlasts_a_flash_and_a_late_hit_effect_does_not_reach_a_dead_role()
    {
        using var w = new CombatWorld(Bullets, Roles, HitEffects);
        var (role, bullet) = Set(w, Soft, new Vector3(-1, 1, 0));
        // Fire is set first and the later Hitted look must not replace it. Stopping works only
        // with the look that is showing: Ice leaves Fire alone, Fire returns the role to Normal.
        role.PlayHitEffectAnim(HittedEffectType.Fire, 0, Role.UpBodyLayer);
        role.PlayHitEffectAnim(HittedEffectType.Hitted, 0, Role.UpBodyLayer);
        Assert.Equal(HittedEffectType.Fire, role.m_HittedEffectType);
        role.StopHitEffectAnim(HittedEffectType.Ice);
        Assert.Equal(HittedEffectType.Fire, role.m_HittedEffectType);
        role.StopHitEffectAnim(HittedEffectType.Fire);
        Assert.Equal(HittedEffectType.Normal, role.m_HittedEffectType);

        // 50102 after 0.2 s; the role dies first.
        Assert.Equal(50102, role.AddHitEffect(new List<float> { 50102, 0.2f }, 2, 0, Vector3.Zero, 0));
        // The 50102 returned above only says that the effect was accepted, not that it is showing.
        // The 0.4 s below run well past its 0.2 s delay, so an effect that ignored the death would
        // be found.
        role.SetHp(0, 0, null, 0);
        w.S.Host.StepSeconds(0.4f);
        Assert.DoesNotContain(w.All<Effect>(), e => e.Data?.TypeId == 50102);
    }

    [Fact]
    public void A_zombie_under_fire_that_will_not_die_keeps_only_its_latest_hit_effects_and_they_run_out_when_it_stops()
    {
        // Straight rounds from close by, three a step, into a zombie that has hit points for ever: every hit
        // holds it still again, and the blood on it with it.
        using var w = new CombatWorld(new[] { "900006\t1\t0.3\t0\t0\t0\t1\t0\t[10]\t1\t0\t0\t\t\t1001\t" },
            new[] { CombatWorld.RoleRow(29005, ("Hp", "100000000"), ("Dodge", "0")) });
        var hero = w.Show(999, CampType.Hero, at: new Vector3(-3, 0, 0));
        var zombie = w.Show(29005, CampType.Zombie);
        // Keeps the zombie from walking out of the line of fire, which runs along +x from x = -2
        // to the origin.
        zombie.SetLockAi(true);
        // Counts by owner, so effects elsewhere in the world do not matter.
        int OnZombie() => w.All<Effect>().Count(e => e.Data?.OwnerId == zombie.Id);
        int most = 0;
        for (int step = 0; step < 150; step++)
        {
            for (int k = 0; k < 3; k++)
                w.Fire(900006, hero, d => { d.InitAngle = 0; d.ShootPos = hero.CachedTransform.position + new Vector3(1, 1, 0); });
            w.Frames(1);
            // The peak is sampled after each step, since the cap must hold throughout and not just
            // at the end.
            most = Math.Max(most, OnZombie());
        }
        // The lower bound of 1 matters as well: with no effect shown at all, the cap would hold
        // trivially.
        Assert.InRange(most, 1, Role.KeptHitEffects);
        Assert.True(OnZombie() > 0);
        w.S.Host.StepSeconds(2f);
        Assert.Equal(0, OnZombie());
    }

    /// <summary>
    /// The two roles differ in their birth angle: the one shown with m_BirthAngle set leaves the
    /// stagger for Follow with m_StateToRun on, the plain one for Idle.
    /// </summary>
    [Fact]
    public void A_stagger_of_no_time_still_lasts_a_step_and_a_role_born_walking_in_goes_back_to_following()
    {
        using var w = new CombatWorld(Bullets, Roles, HitEffects);
        var plain = w.Show(Soft, CampType.Zombie);
        var born = w.Show(Soft, CampType.Zombie, at: new Vector3(3, 0, 0), fill: d => d.m_BirthAngle = 90);
        foreach (var r in new[] { plain, born })
        {
            // The time is set after entering the state. An update of 0 must not end it, even
            // though 0 has already reached the maximum; the first real step does.
            r.m_StateMachine.ChangeState(RoleStateType.Hitted)!.m_MaxTime = 0;
            r.m_StateMachine.LogicUpdate(0);
            Assert.Equal(RoleStateType.Hitted, r.CurStateType);
            r.m_StateMachine.LogicUpdate(Role.LogicStep);
        }
        Assert.Equal(RoleStateType.Idle, plain.CurStateType);
        Assert.Equal(RoleStateType.Follow, born.CurStateType);
        Assert.True(born.m_StateToRun);
    }

    [Fact]
    public void A_lying_zombie_gets_up_once_and_a_story_holds_time_still()
    {
        using var w = new CombatWorld(Bullets, Roles, HitEffects);
        var lying = w.Show(Soft, CampType.Zombie, fill: d => d.m_FakeDeath = 1);
        Assert.Equal(RoleStateType.FakeDeath, lying.CurStateType);
        w.Frames(5);
        Assert.Equal(Layers.Dodge, lying.gameObject.layer);
        var state = (RoleFakeDeathState)lying.m_StateMachine.CurState!;
        lying.m_StateMachine.Execute(JoystickType.ActiveFakeDeath);
        Assert.True(state.m_Active);
        Assert.Equal("FakeDeath_GetUp1", lying.m_Anim);
        // Idle serves as a marker: if the second command started another get-up, the animation
        // would change again.
        lying.PlayAllAnim("Idle");
        lying.m_StateMachine.Execute(JoystickType.ActiveFakeDeath);
        Assert.Equal("Idle", lying.m_Anim);

        lying.InStory(true);
        // Five seconds are handed over at once, and the state's clock must still read 0 in a
        // story.
        lying.m_StateMachine.LogicUpdate(5);
        Assert.Equal(0, lying.m_StateMachine.CurState!.m_CurTime);
        Assert.Equal(Layers.Enemy, lying.gameObject.layer);
    }

    [Fact]
    public void A_lying_zombie_keeps_its_tree_off_and_standing_up_starts_it_from_the_top()
    {
        using var w = new CombatWorld(Bullets, Roles, HitEffects);
        var lying = w.Show(Soft, CampType.Zombie, fill: d => d.m_FakeDeath = 1);
        var agent = lying.gameObject.AddComponent<BaseEnemyAgent>();
        agent.Bind(lying);
        lying.m_AI = agent;
        // A marker name: it is gone at the end only if standing up sets the tree again from the
        // role's table.
        agent.m_BTName = "stale";
        // The role was already lying when it was shown, before it had an agent. Leaving the state
        // and entering it again lets the entry act on the agent.
        lying.m_StateMachine.ChangeState(RoleStateType.Idle);
        lying.m_StateMachine.ChangeState(RoleStateType.FakeDeath, 1);
        Assert.False(agent.enabled);
        Assert.True(lying.LockAi);

        lying.m_StateMachine.Execute(JoystickType.ActiveFakeDeath);
        // Changes state by hand rather than waiting for the get-up to finish; it is leaving
        // FakeDeath that enables the agent and releases the AI lock.
        lying.m_StateMachine.ChangeState(RoleStateType.Idle);
        Assert.True(agent.enabled);
        Assert.False(lying.LockAi);
        Assert.Equal(lying.RoleData!.Table!.Ainame, agent.m_BTName);
    }
}
