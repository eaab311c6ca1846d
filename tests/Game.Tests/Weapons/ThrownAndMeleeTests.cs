/*
 * Checks the rules that decide when returning pieces, bombs, lobbed throws and blades may attack.
 * Aimed builds a weapon table row, WeaponWorld takes it, and Hero arms the role with it; the row's
 * type then decides which condition class the weapon gets (2 knife, 4 returning piece, 5 bomb, 6
 * lobbed throw). Some tests call the condition directly and fill its m_BulletId list by hand,
 * while others step the role in 0.033 s steps and let the state machine do the work. CheckBullet
 * is what takes ids off that list again.
 */
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil.Tests.Weapons;

/// <summary>The kinds that count pieces or swing: returning pieces, bombs, lobbed throws and melee skills.</summary>
public class ThrownAndMeleeTests
{
    /// <summary>
    /// Puts aimpara into an empty column of the row text by matching the tabs and numbers around
    /// it. If WeaponRoundsTests.Row changes that stretch, Replace finds nothing and the parameters
    /// are silently left out. An empty aimpara gives back the same row.
    /// </summary>
    static string Aimed(int id, int type, int family, int total, string aimpara)
        => WeaponRoundsTests.Row(id, type: type, family: family, total: total).Replace("\t\t\t0.8\t540", $"\t{aimpara}\t\t0.8\t540");

    [Theory]
    [InlineData(2, "")]
    [InlineData(4, "")]
    [InlineData(5, "[300501,6]")]
    public void Kinds_without_rounds_never_reload(int type, string aimpara)
    {
        using var w = new WeaponWorld(Aimed(190040, type, 3, 2, aimpara));
        // An empty clip with 50 rounds in reserve would call for a reload in a weapon that uses
        // rounds, so the answers below can only come from the kind.
        var (_, weapon) = w.Hero(190040, clip: 0, reserve: 50);
        Assert.True(weapon.NoNeedBullet());
        Assert.False(weapon.CanReloadBullet());
        Assert.False(weapon.NoBullet());
    }

    [Fact]
    public void Returning_pieces_all_out_block_the_throw_and_a_vanished_piece_counts_as_back()
    {
        using var w = new WeaponWorld(Aimed(190041, 4, 3, 2, ""));
        var (hero, weapon) = w.Hero(190041);
        var biao = Assert.IsType<NewWeaponConditionBiao>(weapon.m_NewWeaponCondition);
        hero.Target = w.Zombie(new Vector3(3, 0, 0));
        Assert.True(biao.CanEnterAim());
        // The row's total is 2, so two ids on the list mean that every piece is out.
        biao.m_BulletId.Add(90001);
        biao.m_BulletId.Add(90002);
        Assert.False(biao.CanEnterAim());
        Assert.False(biao.CanFire());
        // Neither id is a live entity: one comes back per frame.
        biao.CheckBullet();
        Assert.Equal(new[] { 90002 }, biao.m_BulletId);
        Assert.True(biao.CanEnterAim());
        // The weapon runs the same check itself during a frame, which takes the remaining id off
        // without a direct call.
        w.W.Frames(1);
        Assert.Empty(biao.m_BulletId);
    }

    [Fact]
    public void A_bomb_waits_two_seconds_after_the_last_one_and_never_throws_while_all_are_out()
    {
        using var w = new WeaponWorld(Aimed(190042, 5, 3, 1, "[300501,6]"));
        var (hero, weapon) = w.Hero(190042);
        var boom = Assert.IsType<NewWeaponConditionBoom>(weapon.m_NewWeaponCondition);
        // The row's "[300501,6]" is read as the bomb's bullet id and its distance.
        Assert.Equal((300501, 6f), (boom.m_BoomBulletId, boom.m_BoomDistance));
        // Aiming is refused even with no bomb out and the role idle, while CanFire agrees; a bomb
        // is not thrown through the aim.
        Assert.False(boom.CanEnterAim());
        Assert.Equal(RoleStateType.Idle, hero.CurStateType);
        Assert.True(boom.CanFire());
        // The limit is inclusive: 1.9 s is still too early, exactly 2 s is enough.
        boom.m_FireTime = 1.9f;
        Assert.False(boom.CanFire());
        boom.m_FireTime = 2f;
        Assert.True(boom.CanFire());
        // With a total of 1, one bomb out blocks the throw although the two seconds have passed.
        boom.m_BulletId.Add(90003);
        Assert.False(boom.CanFire());
        // A bomb gone of itself is forgotten; the weapon may throw again.
        boom.CheckBullet();
        Assert.True(boom.CanFire());
    }

    /// <summary>
    /// The parameters used here are a minimum of 3, a speed of 5 per second and a height offset of
    /// 0.5. Thirty steps are 0.99 s, so 3 + 0.99 × 5 = 7.95. In the last case 1.5 s is passed at
    /// step 46, and 3.495 is 3 plus three steps of 0.165 after the restart.
    /// </summary>
    [Theory]
    // Standing still it throws at the minimum; a second of walking (30 steps) carries the marker 5 further.
    [InlineData(0, 3f)]
    [InlineData(30, 7.95f)]
    // Held past the aim's 1.5 s the aim restarts from the minimum.
    [InlineData(50, 3.495f)]
    public void The_lobbed_throw_goes_at_the_marker_raised_by_its_offset(int walkSteps, float distance)
    {
        using var w = new WeaponWorld(Aimed(190043, 6, 3, 120, "[3,10,5,0.5]"));
        var (hero, weapon) = w.Hero(190043);
        var lob = Assert.IsType<NewWeaponConditionParabola>(weapon.m_NewWeaponCondition);
        // With no bring-out time the marker starts moving at once, so the step counts above
        // translate directly into distance.
        lob.m_AnimTime_BringOut = 0;
        var logic = (CountingLogic)weapon.m_Logic!;
        // An angle of 0 makes the role walk, which keeps the aim going; -1 below means standing,
        // and that releases the throw.
        hero.m_MoveAngle = 0;
        weapon.m_StateMachine!.ChangeState(eWeaponMachineType.Aim);
        for (int i = 0; i < walkSteps; i++) hero.LogicUpdate(Role.LogicStep);
        hero.SetDir(0, true);
        hero.m_MoveAngle = -1;
        // Taken after the walk, so ground covered by the role is not mistaken for the marker's
        // distance.
        var start = hero.CachedTransform.position;
        for (int i = 0; i < 40 && logic.Shots == 0; i++) hero.LogicUpdate(Role.LogicStep);
        Assert.Equal(1, logic.Shots);
        var aimed = weapon.m_DestPos - start;
        Assert.Equal(distance, new Vector2(aimed.X, aimed.Z).Length(), 2);
        Assert.Equal(0.5f, aimed.Y, 2);
    }

    [Fact]
    public void Without_rounds_or_reserve_the_lobbed_weapon_stays_idle_with_no_marker()
    {
        using var w = new WeaponWorld(Aimed(190044, 6, 3, 120, "[3,10,5,0.5]"));
        // With the reserve empty too, no reload can rescue the weapon; 60 steps give it 1.98 s in
        // which it must not start to aim.
        var (hero, weapon) = w.Hero(190044, clip: 0, reserve: 0);
        var lob = (NewWeaponConditionParabola)weapon.m_NewWeaponCondition!;
        for (int i = 0; i < 60; i++) hero.LogicUpdate(Role.LogicStep);
        Assert.Equal(eWeaponMachineType.NoTarget, weapon.m_StateMachine!.GetCurStateType());
        Assert.False(lob.MarkerShown);
    }

    /// <summary>
    /// The weights are already running sums, so of the draws 0 to 99 the first 30 choose 101 and
    /// the other 70 choose 102.
    /// </summary>
    static NewWeaponConditionKnife.stWeaponSkills Row(float powerTime = 0)
        => new() { disMix = 2, disMax = 5, percent = 100, id = new() { 101, 102 }, weight = new() { 30, 100 }, powerTime = powerTime };

    /// <summary>
    /// The last two rows share a draw of 10, which by weight alone picks 101, so only the power
    /// time explains their different results.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0, 101)]
    [InlineData(29, false, 0, 101)]
    [InlineData(30, false, 0, 102)]
    [InlineData(99, false, 0, 102)]
    // A draw no running weight exceeds chooses nothing.
    [InlineData(100, false, 0, 0)]
    // While the power bar refills its row is passed over; rows without power are not.
    [InlineData(10, true, 4, 0)]
    [InlineData(10, true, 0, 101)]
    public void A_skill_is_the_first_whose_running_weight_exceeds_the_draw(int w, bool powerRunning, float powerTime, int skill)
        => Assert.Equal(skill, NewWeaponConditionKnife.Choose(Row(powerTime), w, powerRunning));

    [Fact]
    public void While_sprinting_the_blade_tries_a_skill_every_third_step_and_a_new_sprint_counts_afresh()
    {
        using var w = new WeaponWorld(Aimed(190047, 2, 16, 0, ""));
        var (hero, weapon) = w.Hero(190047);
        var knife = Assert.IsType<NewWeaponConditionKnife>(weapon.m_NewWeaponCondition);
        knife.m_Skills.Clear();
        // The target stands at 3, inside the row's 2 to 5, and percent and weight are both 100. No
        // draw can fail, so a call without a skill is due to the step count alone.
        knife.m_Skills.Add(new NewWeaponConditionKnife.stWeaponSkills { disMix = 2, disMax = 5, percent = 100, id = new() { 101 }, weight = new() { 100 } });
        hero.Target = w.Zombie(new Vector3(3, 0, 0));
        hero.LogicUpdate(Role.LogicStep);
        weapon.m_FireOn = true;
        // Every call that does not try leaves the weapon's state alone; the one that tries asks for the skill.
        bool Tries()
        {
            weapon.m_CheckEndureId = 0;
            knife.SprintUpdate(Role.LogicStep, 0);
            return weapon.m_CheckEndureId == 101;
        }
        Assert.Equal(new[] { false, false, true, false, false, true }, Enumerable.Range(0, 6).Select(_ => Tries()).ToArray());
        // This seventh call is the first of a new group of three. Without the reset in
        // SprintOnEnter the next calls would give false, true instead of false, false, true.
        Assert.False(Tries());
        knife.SprintOnEnter();
        Assert.Equal(new[] { false, false, true }, Enumerable.Range(0, 3).Select(_ => Tries()).ToArray());
    }

    [Fact]
    public void A_dash_blade_put_away_while_probing_leaves_no_handler_behind()
    {
        using var w = new WeaponWorld(Aimed(190045, 2, 16, 0, ""));
        var (hero, weapon) = w.Hero(190045);
        var knife = Assert.IsType<NewWeaponConditionKnife>(weapon.m_NewWeaponCondition);
        Assert.True(knife.m_EnterFlash);
        hero.Target = w.Zombie(new Vector3(6, 0, 0));
        // Entering HasTarget with the target 6 away starts the probing, which subscribes the
        // handler.
        weapon.m_StateMachine!.ChangeState(eWeaponMachineType.HasTarget);
        Assert.True(knife.ProbeHandlerSubscribed);
        // The weapon is hidden without leaving HasTarget through its machine, so the hiding itself
        // must drop the subscription; otherwise the event would keep calling a weapon that is put
        // away.
        Game.Entity!.HideEntity(weapon.Id);
        w.W.Frames(1);
        Assert.False(knife.ProbeHandlerSubscribed);
    }
    [Fact]
    public void The_dash_strike_lands_the_role_at_its_destination_and_leaves_the_strike_after_two_seconds()
    {
        using var w = new WeaponWorld(Aimed(190046, 2, 16, 0, ""));
        var (hero, weapon) = w.Hero(190046);
        hero.Target = w.Zombie(new Vector3(12, 0, 0));
        var dest = new Vector3(11, hero.CachedTransform.position.Y, 0);
        weapon.m_StateMachine!.ChangeState(eWeaponMachineType.Flash, dest, 0);
        Assert.Equal(RoleStateType.Flash, hero.CurStateType);
        // Four steps are 0.132 s: the role has arrived, but the weapon is still in its strike.
        for (int i = 0; i < 4; i++) hero.LogicUpdate(Role.LogicStep);
        Assert.Equal(dest.X, hero.CachedTransform.position.X, 2);
        Assert.Equal(eWeaponMachineType.Flash, weapon.m_StateMachine.GetCurStateType());
        // Sixty more steps bring the total to 64 × 0.033 = 2.112 s, just past the two seconds.
        for (int i = 0; i < 60; i++) hero.LogicUpdate(Role.LogicStep);
        // No Skillpos rows for this family: nothing to strike with, so the weapon goes back to waiting.
        Assert.Contains(weapon.m_StateMachine.GetCurStateType(), new[] { eWeaponMachineType.HasTarget, eWeaponMachineType.NoTarget });
        Assert.True(hero.gameObject.activeSelf);
        Assert.NotEqual(RoleStateType.Flash, hero.CurStateType);
    }
    /// <summary>
    /// The comparison is strict, so a bomb at exactly 6 stays. With height counted, 6 across and 3
    /// down would be about 6.7 and the first case would go off as well.
    /// </summary>
    [Theory]
    [InlineData(6f, false)]
    [InlineData(6.05f, true)]
    public void A_bomb_goes_off_once_the_role_is_farther_than_its_distance_in_the_ground_plane(float x, bool goesOff)
    {
        using var w = new WeaponWorld(Aimed(190047, 5, 3, 1, "[300101,6]"));
        w.Booster(StartAt.Self, false);
        var (hero, weapon) = w.Hero(190047);
        var boom = (NewWeaponConditionBoom)weapon.m_NewWeaponCondition!;
        // The id is drawn beforehand so that the same number can name the entity, find it again
        // and stand on the weapon's list.
        int id = Game.Entity!.GenerateSerialId();
        Game.Entity.ShowBullet<Bullet>(new BulletData(id, 300101, hero, 1, 190047, 0) { ShootPos = hero.CachedTransform.position });
        w.W.Frames(1);
        var bomb = WeaponPieces.Find(id);
        Assert.NotNull(bomb);
        // Listed only once the bomb is live, because CheckBullet also drops ids without an entity
        // and would then empty the list whatever the distance.
        boom.m_BulletId.Add(id);
        // Height does not count: the bomb lies 3 m below the role's level.
        bomb!.CachedTransform.position = hero.CachedTransform.position + new Vector3(x, -3, 0);
        boom.CheckBullet();
        Assert.Equal(goesOff, boom.m_BulletId.Count == 0);
    }
}
