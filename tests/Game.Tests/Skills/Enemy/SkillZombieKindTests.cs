/*
 * Casts zombie skills singly and checks their phases by time, state and position. A typical test
 * shows a zombie through m_R, which also supplies the hero, fetches the logic object behind one
 * skill, starts the skill with Use, and steps the host into a chosen phase before it asserts.
 * Successive StepFor waits add up, so changing one moves all later asserts of that test to another
 * moment. StepUntil gives up after a number of frames, so its result has to be asserted. The tests
 * of further charges and of the phantom's landing ask the logic directly, without a cast.
 */
using System.Numerics;
using Ashveil;
using Ashveil.Engine;
using Ashveil.Engine.BehaviourTree;

namespace Ashveil.Tests.Skills.Enemy;

/// <summary>Each zombie skill kind on the shipped skills, in the first fight.</summary>
public class SkillZombieKindTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case has its own rig,
    /// and Dispose ends it.
    /// </summary>
    readonly SkillZombieRig m_R = new();

    public void Dispose() => m_R.Dispose();

    /// <summary>
    /// A cast that starts no skill returns null and fails here, before the test waits for phases
    /// that would never come.
    /// </summary>
    Skill Use(Role caster, int skillId)
    {
        var skill = caster.Skills!.UseSkill(skillId);
        Assert.NotNull(skill);
        return skill!;
    }

    /// <summary>
    /// Sets the inherited count directly, so HasNext can be asked about any number of charges
    /// without running one.
    /// </summary>
    sealed class Charges : Impact
    {
        public int Done { set => _impactTimes = value; }
    }

    /// <summary>
    /// The chance is taken at index done - 1, and the last one serves for higher counts. With { 1,
    /// 0 }, one charge done reads 1 and two read 0; with { 0, 1 }, seven done read the last entry,
    /// 1. Chances of exactly 0 and 1 leave nothing to luck.
    /// </summary>
    [Theory]
    [InlineData(new float[0], 0, false)]
    [InlineData(new float[0], 3, false)]
    [InlineData(new[] { 1f, 0f }, 1, true)]
    [InlineData(new[] { 1f, 0f }, 2, false)]
    [InlineData(new[] { 0f, 1f }, 7, true)]
    public void A_further_charge_follows_by_the_chance_of_the_charges_done_and_none_without_chances(float[] rates, int done, bool next)
    {
        var go = new GameObject("charge");
        var k = go.AddComponent<Charges>();
        k.NextRate = rates;
        k.Done = done;
        Assert.Equal(next, k.HasNext());
    }

    [Fact]
    public void A_charge_stopped_while_it_locks_on_never_runs_plays_its_strike_once_and_stopping_again_changes_nothing()
    {
        var charger = m_R.Show(20011, new Vector3(4, 0, -3));
        var skill = Use(charger, 72001);
        var impact = SkillZombieRig.Logic<Impact>(charger, 72001);
        m_R.StepFor(0.3f);
        Assert.Equal(SkillState.Execute, skill.State);
        // Another animation is put on first, so the "Slash" found below can only come from the
        // stop.
        charger.PlayAllAnim("Idle");
        skill.StopSkill();
        Assert.True(impact.LogicFinished);
        Assert.False(impact.Charging);
        Assert.Equal("Slash", charger.m_Anim);
        Assert.Equal(1, impact.ImpactTimes);
        // Set back to "Idle" so that a second strike would show in the animation as well as in the
        // count.
        charger.PlayAllAnim("Idle");
        impact.Stop();
        Assert.Equal("Idle", charger.m_Anim);
        Assert.Equal(1, impact.ImpactTimes);
        // Waits long enough for a charge still pending from the stopped cast to show itself as
        // speed, a warning or the skill state.
        m_R.StepFor(1.5f);
        Assert.Equal(0, charger.m_MoveObject.SpeedSize);
        Assert.False(impact.Warning);
        Assert.NotEqual(RoleStateType.Skill, charger.CurStateType);
    }

    /// <summary>
    /// The asserts fall at 0.5 s (still warning, standing), 0.7 s (running at speed 10), 1.0 s
    /// (stopped but recovering) and 1.3 s (finished).
    /// </summary>
    [Fact]
    public void A_dash_runs_from_its_delay_for_its_time_and_is_done_after_its_recovery()
    {
        var charger = m_R.Show(20011, new Vector3(6, 0, -3));
        var skill = Use(charger, 72017);
        var dash = SkillZombieRig.Logic<Dash>(charger, 72017);
        m_R.StepFor(0.5f);
        Assert.True(dash.Warning);
        Assert.Equal(0, charger.m_MoveObject.SpeedSize);
        m_R.StepFor(0.2f);
        Assert.Equal(10, charger.m_MoveObject.SpeedSize);
        Assert.False(dash.Warning);
        m_R.StepFor(0.3f);
        Assert.Equal(0, charger.m_MoveObject.SpeedSize);
        Assert.False(dash.LogicFinished);
        m_R.StepFor(0.3f);
        Assert.True(dash.LogicFinished);
        Assert.Equal(SkillState.Finish, skill.State);
    }

    /// <summary>
    /// The phases are sampled at 0.6 s (warning), 0.8 s (beams on, not yet turning), 1.25 s
    /// (turning) and 1.8 s (over). No stop is called, so the end comes from the skill's own timing.
    /// </summary>
    [Fact]
    public void The_cross_of_beams_warns_then_beams_then_sweeps_back_and_ends_by_itself()
    {
        var spitter = m_R.Show(20015, new Vector3(5, 0, -3));
        var beams = SkillZombieRig.Logic<RayBoosterEnemy>(spitter, 72005);
        Use(spitter, 72005);
        m_R.StepFor(0.05f);
        // The turn is measured from the facing a moment into the cast, not from the one the
        // spitter was shown with.
        float face = spitter.FaceAngle;
        m_R.StepFor(0.55f);
        Assert.True(beams.Warning);
        Assert.False(beams.Beaming);
        m_R.StepFor(0.2f);
        Assert.False(beams.Warning);
        Assert.True(beams.Beaming);
        Assert.False(beams.Turning);
        m_R.StepFor(0.45f);
        Assert.True(beams.Turning);
        // Both angles are wrapped, since face - 90 may fall outside the range that the turn's goal
        // is given in.
        Assert.Equal(Role.WrapAngle(face - 90), Role.WrapAngle(beams.TurnTo), 1f);
        m_R.StepFor(0.55f);
        Assert.True(beams.LogicFinished);
        Assert.False(beams.Beaming);
        // The turn runs from its start to the end of the beams: half a second of 90 degrees a second.
        Assert.Equal(0, WeaponMgr.WrapSigned(spitter.FaceAngle - (face - 45)), 6f);
    }

    [Theory]
    [InlineData(-14f, true)]    // a wall a step in front of the hero: the phantom lands behind it
    [InlineData(0f, false)]     // open ground: in front
    public void The_phantom_lands_in_front_of_its_target_or_behind_it_when_a_wall_is_in_front(float heroX, bool behind)
    {
        var phantom = m_R.Show(20014, new Vector3(heroX + 5, 0, -6));
        SkillZombieRig.Place(m_R.Hero, new Vector3(heroX, 0, -3));
        m_R.Hero.SetDir(180, true);   // looking toward -x, at the yard's west wall when near it
        var teleport = SkillZombieRig.Logic<TeleportAttack>(phantom, 72004);
        // Asked repeatedly, so that a landing point which varies between calls has to be right
        // each time.
        for (int i = 0; i < 20; i++)
        {
            Assert.True(teleport.FindTargetPos(out var at));
            // The hero looks toward -x, so a larger x is behind it. The comparison binds before
            // the equality: this checks that "landed behind" equals the expected bool.
            Assert.True(behind == at.X > heroX, $"landed at {at} for the hero at {m_R.Hero.CachedTransform.position} facing {m_R.Hero.FaceAngle}");
            Assert.InRange(MathF.Abs(at.X - heroX), 0f, 1.21f);
        }
    }

    [Fact]
    public void The_phantom_never_lands_in_a_wall_beside_its_target()
    {
        var phantom = m_R.Show(20014, new Vector3(5, 0, -6));
        SkillZombieRig.Place(m_R.Hero, new Vector3(0, 0, -3));
        m_R.Hero.SetDir(180, true);
        // A wall along the hero's front, half a metre to one side: its face at z = -2.5.
        var wall = new GameObject("SideWall") { layer = Layers.Obtacles };
        wall.transform.position = new Vector3(-1, 1, -2.4f);
        wall.AddComponent<BoxCollider>().size = new Vector3(4, 2, 0.2f);
        var teleport = SkillZombieRig.Logic<TeleportAttack>(phantom, 72004);
        for (int i = 0; i < 40; i++)
        {
            Assert.True(teleport.FindTargetPos(out var at));
            // A z of -2.89 or less keeps 0.39 clear of the wall's face at -2.5. An x below 0 shows
            // that the phantom still lands in front, and does not dodge the side wall by going
            // behind.
            Assert.True(at.Z <= -2.89f && at.X < 0, $"landed at {at}, in or against the wall");
        }
        GameObject.Destroy(wall);
    }

    [Fact]
    public void A_phantom_broken_off_while_vanished_is_seen_again_and_holds_no_invisibility()
    {
        var phantom = m_R.Show(20014, new Vector3(5, 0, -6));
        var skill = Use(phantom, 72004);
        var teleport = SkillZombieRig.Logic<TeleportAttack>(phantom, 72004);
        Assert.True(m_R.Rig.Host.StepUntil(() => teleport.Vanished, 60));
        Assert.Equal(1, phantom.Buff.InvisibleCount);
        // The abort has to give back the one invisibility the skill holds, and at once. The body
        // is checked a second later, when nothing left of the skill may have hidden it again.
        skill.AbortSkill();
        Assert.Equal(0, phantom.Buff.InvisibleCount);
        m_R.StepFor(1f);
        Assert.True(phantom.gameObject.activeSelf);
        Assert.False(phantom.m_Invisible);
    }

    [Fact]
    public void A_biter_holding_a_victim_that_dies_lets_go_at_its_next_step_and_gets_its_body_back()
    {
        // The hero's fall would end the fight: the victim is a walker the biter is set on.
        SkillZombieRig.Place(m_R.Hero, new Vector3(0, 0, -11));
        var victim = m_R.Show(20001, new Vector3(0, 0, -3));
        var biter = m_R.Show(20012, new Vector3(4, 0, -3));
        biter.Target = victim;
        var bite = SkillZombieRig.Logic<SkillChaseBite>(biter, 72002);
        Use(biter, 72002);
        Assert.True(m_R.Rig.Host.StepUntil(() => victim.CurStateType == RoleStateType.Caught, 120));
        // While it holds a victim the biter has its collider off and PriorTarget set; after the
        // victim's death the test checks that both are undone.
        Assert.False(biter.m_Collider!.enabled);
        Assert.True(biter.PriorTarget);
        // Gives gravity time to move either body if the hold did not keep them up.
        m_R.Rig.Host.Step(30);
        // Its body off, it neither sinks through the ground nor lets the victim drop.
        Assert.InRange(biter.CachedTransform.position.Y, -0.05f, 0.05f);
        Assert.InRange(victim.CachedTransform.position.Y, -0.05f, 0.05f);
        victim.ForceDeath(1);
        m_R.Rig.Host.Step(4);
        Assert.True(bite.LogicFinished);
        // A HeldId of 0 means that nobody is held.
        Assert.Equal(0, bite.HeldId);
        Assert.True(biter.m_Collider.enabled);
        Assert.True(biter.m_Rigidbody!.useGravity);
        Assert.False(biter.PriorTarget);
    }

    [Fact]
    public void A_bite_on_a_victim_that_cannot_be_caught_leaves_it_where_it_stands_with_its_body()
    {
        var biter = m_R.Show(20012, new Vector3(4, 0, -3));
        SkillZombieRig.Place(m_R.Hero, new Vector3(0, 0, -3));
        m_R.Rig.Host.Step(10);
        // In the story state the hero cannot be put into Caught. The bite has to end by itself,
        // and must not have switched off either collider on the way.
        m_R.Hero.InStory(true);
        var bite = SkillZombieRig.Logic<SkillChaseBite>(biter, 72002);
        Use(biter, 72002);
        Assert.True(m_R.Rig.Host.StepUntil(() => bite.LogicFinished, 120));
        Assert.Equal(RoleStateType.Story, m_R.Hero.CurStateType);
        Assert.True(m_R.Hero.m_Collider!.enabled);
        Assert.True(biter.m_Collider!.enabled);
        Assert.False(biter.PriorTarget);
        m_R.Hero.InStory(false);
    }

    /// <summary>
    /// From 1.5 the jaws reach the hero, from 9 they do not. At 0.6 s the strike has been decided;
    /// at 0.95 s the miss is finished while a hold still goes on.
    /// </summary>
    [Theory]
    [InlineData(1.5f, true)]
    [InlineData(9f, false)]
    public void A_lunge_bite_holds_what_its_jaws_strike_and_a_miss_ends_with_the_lunge(float distance, bool caught)
    {
        var biter = m_R.Show(20012, new Vector3(distance, 0, -3));
        SkillZombieRig.Place(m_R.Hero, new Vector3(0, 0, -3));
        m_R.Rig.Host.Step(10);
        // The hero stands at a smaller x, and 180 degrees looks toward -x, so the biter faces it.
        biter.SetDir(180, true);
        var bite = SkillZombieRig.Logic<SkillHitBite>(biter, 72009);
        Use(biter, 72009);
        m_R.StepFor(0.6f);
        Assert.Equal(caught, m_R.Hero.CurStateType == RoleStateType.Caught);
        Assert.Equal(caught ? m_R.Hero.Id : 0, bite.HeldId);
        m_R.StepFor(0.35f);
        Assert.Equal(!caught, bite.LogicFinished);
        // A miss meets this condition already; a hold has 90 frames to end and let the hero out of
        // Caught.
        Assert.True(m_R.Rig.Host.StepUntil(() => bite.LogicFinished && m_R.Hero.CurStateType != RoleStateType.Caught, 90));
    }

    [Theory]
    // The yard's west wall, its inner face at x = -15: the biter looks at it from 0.8 m.
    [InlineData(-14.2f, -3f, 180f, -14.5f, -2.4f, -15f)]
    // A crate lower than the biter's chest, its west face at x = 7.55: the biter leans on it.
    [InlineData(7.2f, -1f, 0f, 7.5f, -0.2f, 7.55f)]
    public void A_biter_lunging_at_a_wall_holds_its_victim_short_of_it_and_lets_it_go_on_its_own_side(
        float biterX, float biterZ, float facing, float heroX, float heroZ, float faceX)
    {
        var biter = m_R.Show(20012, new Vector3(biterX, 0, biterZ));
        var victim = m_R.Hero;
        SkillZombieRig.Place(victim, new Vector3(heroX, 0, heroZ));
        m_R.Rig.Host.Step(2);
        biter.SetDir(facing, true);
        var bite = SkillZombieRig.Logic<SkillHitBite>(biter, 72009);
        Use(biter, 72009);
        Assert.True(m_R.Rig.Host.StepUntil(() => bite.HeldId == victim.Id, 40), $"victim {victim.CachedTransform.position} {victim.CurStateType}, biter {biter.CachedTransform.position} facing {biter.FaceAngle} done {bite.LogicFinished} bullet {bite.BulletEntityId}");
        // How far the victim's middle stands from the face, on the biter's side of it.
        float side = MathF.Sign(biterX - faceX);
        // The sign makes the distance positive on the biter's side of either face. At the crate
        // the side is -1, as 7.2 is less than 7.55, so a victim at x = 7.2 has (7.2 - 7.55) * -1 =
        // 0.35 clear; a negative result means it is past the face.
        float Clear() => (victim.CachedTransform.position.X - faceX) * side;
        Assert.True(Clear() >= 0.34f, $"held at {victim.CachedTransform.position}, its body in the wall");
        // Its body comes back as it is let go: the push-out must find it on this side, or it goes out at the far one.
        Assert.True(m_R.Rig.Host.StepUntil(() => bite.LogicFinished && victim.CurStateType != RoleStateType.Caught, 150));
        m_R.Rig.Host.Step(30);
        Assert.True(Clear() >= 0.3f, $"let go, the victim stands at {victim.CachedTransform.position}, past the face at x = {faceX}");
    }

    [Fact]
    public void A_rush_that_grabs_nothing_ends_after_its_run_and_takes_its_projectile_with_it()
    {
        var charger = m_R.Show(20011, new Vector3(6, 0, -8), 72008);
        var rush = SkillZombieRig.Logic<SkillNoTarget>(charger, 72008);
        Use(charger, 72008);
        m_R.StepFor(0.45f);
        // The rush sets BulletEntityId back to 0 when it ends, so the id is kept here to ask
        // afterwards whether the projectile itself is gone.
        int bullet = rush.BulletEntityId;
        Assert.NotEqual(0, bullet);
        Assert.False(rush.LogicFinished);
        m_R.StepFor(1.2f);
        Assert.True(rush.LogicFinished);
        Assert.Equal(0, rush.BulletEntityId);
        Assert.False(Game.Entity.HasEntity(bullet));
        Assert.False(charger.PriorTarget);
    }

    [Fact]
    public void A_leaper_without_a_living_target_at_its_lock_stops_before_it_leaps()
    {
        var leaper = m_R.Show(20013, new Vector3(5, 0, -3));
        var leap = SkillZombieRig.Logic<SkillHeadHit>(leaper, 72003);
        // Cleared before the cast: the skill still starts, as Use demands, and gives up only at
        // its lock, before any leap or speed.
        leaper.Target = null;
        Use(leaper, 72003);
        m_R.StepFor(0.5f);
        Assert.True(leap.LogicFinished);
        Assert.False(leap.Leaping);
        Assert.Equal(0, leaper.m_MoveObject.SpeedSize);
        Assert.False(leaper.m_Invisible);
    }

    [Fact]
    public void A_leaper_lands_on_the_head_of_the_hero_rides_it_and_jumps_off()
    {
        var leaper = m_R.Show(20013, new Vector3(4, 0, -3));
        SkillZombieRig.Place(m_R.Hero, new Vector3(0, 0, -3));
        m_R.Rig.Host.Step(10);
        var leap = SkillZombieRig.Logic<SkillHeadHit>(leaper, 72003);
        Use(leaper, 72003);
        Assert.True(m_R.Rig.Host.StepUntil(() => leap.HeldId == m_R.Hero.Id, 120), m_R.Rig.AllLogs);
        // The ride is checked two frames after the catch; a height above 1.5 shows that the leaper
        // is up on the hero and not beside it.
        m_R.Rig.Host.Step(2);
        Assert.True(m_R.Hero.m_InControl);
        Assert.True(leaper.CachedTransform.position.Y > 1.5f, $"rides at {leaper.CachedTransform.position}");
        // Letting go and finishing are separate moments: HeldId returns to 0 and frees the hero
        // first, then the leaper has up to 60 frames to finish, and only then is its collider
        // checked.
        Assert.True(m_R.Rig.Host.StepUntil(() => leap.HeldId == 0, 150));
        Assert.False(m_R.Hero.m_InControl);
        Assert.True(m_R.Rig.Host.StepUntil(() => leap.LogicFinished, 60));
        Assert.True(leaper.m_Collider!.enabled);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_callers_rage_comes_a_second_and_a_half_after_the_cast_unless_it_is_broken_off(bool abort, bool raged)
    {
        var caller = m_R.Show(20016, new Vector3(6, 0, -6));
        var skill = Use(caller, 72014);
        // The checks at 1.3 s and 1.7 s lie on either side of the moment the buff comes. The abort
        // falls between them, so it has to cancel an effect that is still pending.
        m_R.StepFor(1.3f);
        Assert.False(caller.Buff.HasBuff(80101));
        if (abort) skill.AbortSkill();
        m_R.StepFor(0.4f);
        Assert.Equal(raged, caller.Buff.HasBuff(80101));
    }

    [Fact]
    public void The_callers_brood_stands_where_it_fell_half_a_second_after_its_death()
    {
        var caller = m_R.Show(20016, new Vector3(6, 0, -6));
        // Counted before the cast, so walkers already in the yard do not pass for the brood of
        // three.
        int before = SkillZombieRig.Zombies().Count(z => z.RoleData!.TypeId == 20001);
        Use(caller, 72012);
        m_R.StepFor(0.3f);
        Assert.False(caller.m_Death);
        // The cast itself kills the caller: it lives at 0.3 s and is dead at 0.7 s, with no damage
        // dealt by the test.
        m_R.StepFor(0.4f);
        Assert.True(caller.m_Death);
        Assert.True(m_R.Rig.Host.StepUntil(() => SkillZombieRig.Zombies().Count(z => z.RoleData!.TypeId == 20001) == before + 3, 120));
        // This looks at every living walker, including those counted before the cast, so none may
        // stand elsewhere in the yard.
        Assert.All(SkillZombieRig.Zombies().Where(z => z.RoleData!.TypeId == 20001), z => Assert.True(Vector3.Distance(z.CachedTransform.position, new Vector3(6, 0, -6)) < 2f));
    }

    [Fact]
    public void The_acid_stream_spits_one_period_after_the_cast_and_every_period_after()
    {
        var spitter = m_R.Show(20015, new Vector3(5, 0, -3));
        int spat = 0;
        // Kept in a variable because unsubscribing needs the same delegate again.
        EventHandler<Ashveil.Framework.Event.GameEventArgs> onShow = (_, e) =>
        {
            // The pattern lets through only bullets that carry this skill's id, so other entities
            // shown meanwhile are not counted.
            if (e is Ashveil.Framework.Event.ShowEntitySuccessEventArgs { Entity.Logic: Bullet { Data.BoosterId: 72006 } }) spat++;
        };
        Game.Event.Subscribe(Ashveil.Framework.Event.ShowEntitySuccessEventArgs.EventId, onShow);
        Use(spitter, 72006);
        // The counts are read at 0.4 s, 0.6 s and 1.1 s after the cast: none, one, then two. A
        // spit at the cast itself would already fail the first.
        m_R.StepFor(0.4f);
        Assert.Equal(0, spat);
        m_R.StepFor(0.2f);
        Assert.Equal(1, spat);
        m_R.StepFor(0.5f);
        Assert.Equal(2, spat);
        Game.Event.Unsubscribe(Ashveil.Framework.Event.ShowEntitySuccessEventArgs.EventId, onShow);
    }

    [Fact]
    public void The_acid_pools_end_on_the_stop_animation_and_then_free_the_spitter()
    {
        var spitter = m_R.Show(20015, new Vector3(5, 0, -3));
        var skill = Use(spitter, 72007);
        // The skill is finished and inactive here, yet the spitter stays in the skill state until
        // its end animation has played; the later wait of 0.6 s covers that.
        Assert.True(m_R.Rig.Host.StepUntil(() => skill.State == SkillState.Finish && !skill.Activated, 150));
        Assert.Equal("Skill_End", spitter.m_Anim);
        Assert.Equal(RoleStateType.Skill, spitter.CurStateType);
        m_R.StepFor(0.6f);
        Assert.NotEqual(RoleStateType.Skill, spitter.CurStateType);
    }

    [Fact]
    public void A_hop_covers_between_its_two_distances_in_the_hop_time()
    {
        var walker = m_R.Show(20013, new Vector3(0, 0, -6), 72011);
        var hop = SkillZombieRig.Logic<RandomJump>(walker, 72011);
        var from = walker.CachedTransform.position;
        Use(walker, 72011);
        m_R.StepFor(0.25f);
        // Measured to the goal, since the walker is still on its way at this point. A hop takes
        // JumpTime whatever its length, so a longer one has to be faster: the speed is d /
        // JumpTime.
        float d = Vector3.Distance(from, hop.LastGoal);
        Assert.InRange(d, hop.DistanceMin - 1e-3f, hop.DistanceMax + 1e-3f);
        Assert.Equal(d / RandomJump.JumpTime, walker.m_MoveObject.SpeedSize, 3);
    }
}
