/*
 * Casts the hero's skills, and one zombie volley, in a small skill world and checks what appears
 * in it frame by frame. A test usually builds its own SkillWorld, shows the roles, equips one
 * skill, calls UseSkill and then steps frames, because projectiles, links and beams appear while
 * frames run and not inside the call. It then casts the skill's first logic to its concrete type
 * to read counts, ids and windows, and uses Shots to look for the matching bullets in the world.
 * Buffs and targets have to be in place before UseSkill, and a skill cast twice has its cooling
 * cleared in between.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;
using static Ashveil.Tests.Skills.SkillWorld;

namespace Ashveil.Tests.Skills;

/// <summary>The hero's skill kinds as shipped: what each fires, where, for how long, and what ends it.</summary>
public class HeroSkillKindTests
{
    const int Fan = 71002, Lightning = 71004, Beam = 71007, TurningBeams = 71011, Volley = 71008, Rain = 71009, SpinWalk = 99201, Whirl = 71005;

    // More fan crescents per stack (the extra-projectile buff), and one that takes crescents away.
    static string Extra(int id, float perStack) =>
        string.Join("\t", id, 32, 1, "", -1, 0, 0, perStack.ToString(System.Globalization.CultureInfo.InvariantCulture), 0, 0, 0, "71002", 0, "", 0, 0);

    /// <summary>
    /// These ids resolve only in a world built with the Buffs rows below; the theory passes 0 to
    /// mean no buff at all.
    /// </summary>
    const int OneMore = 933001, TwoMore = 933002, FiveFewer = 933003;
    static readonly string[] Buffs = { Extra(OneMore, 1), Extra(TwoMore, 2), Extra(FiveFewer, -5) };

    /// <summary>
    /// Lazy: the bullets are looked up when the result is enumerated, so a caller sees the world as
    /// it stands at that moment. The owner check keeps other roles' bullets of the same type out of
    /// the count.
    /// </summary>
    static IEnumerable<Bullet> Shots(SkillWorld w, Role owner, int bulletId) =>
        w.W.All<Bullet>().Where(b => b.Available && b.Data?.OwnerId == owner.Id && b.Data.TypeId == bulletId);

    /// <summary>
    /// The point is the middle of the box and the size its full extent: at z 2.5 with depth 0.3 it
    /// fills z 2.35 to 2.65. The layer is what marks it as an obstacle for the sight check.
    /// </summary>
    static GameObject Wall(Vector3 at, Vector3 size)
    {
        var wall = new GameObject("Wall") { layer = Layers.Obtacles };
        wall.transform.position = at;
        wall.AddComponent<BoxCollider>().size = size;
        return wall;
    }

    /// <summary>
    /// The row's own count is three. One more gives 4, which has a layout; two more gives 5, which
    /// has none, so twelve are fired and a line is logged; five fewer gives -2, which is held at 0
    /// and logs nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 3, false)]
    [InlineData(OneMore, 4, false)]
    [InlineData(TwoMore, 12, true)]    // no layout for five: the one for twelve
    [InlineData(FiveFewer, 0, false)]  // never fewer than none
    public void The_fan_fires_the_layout_for_its_count_and_falls_back_to_twelve(int buff, int fired, bool warned)
    {
        using var w = new SkillWorld(buffRows: Buffs);
        var hero = w.ShowHero();
        var skill = w.Equip(hero, Fan);
        if (buff != 0) hero.AddBuff(buff);
        // The buff is already on the hero here, so the cast counts it.
        hero.Skills!.UseSkill(Fan);
        w.Frames(20);
        var fan = (SkillSetBulletCount)skill.Logic[0];
        Assert.Equal(fired, fan.Fired.Length);
        Assert.Equal(fired, Shots(w, hero, 330002).Count());
        // The crescents do not all start together: their start times are spread over less than a
        // fifth of a second, which the twenty frames above leave room for.
        foreach (var b in fan.Fired.ToArray()) Assert.InRange(b.beginTime, 0f, 0.19f);
        Assert.Equal(warned, w.W.S.LogLines.Any(l => l.Text == "error bullet num = 5, SkillID = 71002"));
    }

    [Fact]
    public void Lightning_chains_the_two_zombies_in_sight_not_the_one_behind_a_wall_and_lets_a_dead_link_go()
    {
        using var w = new SkillWorld();
        var hero = w.ShowHero();
        var near = w.ShowZombie(new Vector3(3, 0, 0));
        var far = w.ShowZombie(new Vector3(6, 0, 0));
        var hidden = w.ShowZombie(new Vector3(0, 0, 5));
        // Stands across the z axis between the origin and the zombie at z 5. The other two zombies
        // are on the x axis, clear of it, so sight alone explains why one is left out.
        Wall(new Vector3(0, 1, 2.5f), new Vector3(3, 2, 0.3f));
        // Without their own behaviour the zombies keep the places that the order of the links
        // depends on.
        foreach (var z in new[] { near, far, hidden }) z.LockAi = true;
        var skill = w.Equip(hero, Lightning);
        var chain = (LightningChain)skill.Logic[0];
        hero.Skills!.UseSkill(Lightning);
        w.Frames(30);
        Assert.Equal(SkillState.Execute, skill.State);
        // The zombie at 3 becomes link 0 and the one at 6 link 1, and each linked zombie carries
        // the skill's buff.
        Assert.Equal((2, near.Id, far.Id), (chain.Links, chain.RoleAt(0), chain.RoleAt(1)));
        Assert.True(near.Buff.HasBuff(80107) && far.Buff.HasBuff(80107) && !hidden.Buff.HasBuff(80107));
        var arc = WeaponPieces.Find(chain.ArcAt(1))!;
        var line = arc.CachedTransform.Find("mid")!.GetComponent<Ashveil.Engine.Rendering.LineRenderer>()!;
        // The second arc starts at the first zombie, not at the hero: the chain runs from link to
        // link. X is compared to one decimal place.
        Assert.Equal(near.CachedTransform.position.X, line.GetPosition(0).X, 1);

        far.ForceDeath();
        w.Frames(3);
        // A lost link reads as arc id 0. The piece itself was fetched before the death, so it can
        // still be asked whether it is showing.
        Assert.Equal(0, chain.ArcAt(1));
        Assert.False(arc.Available && arc.Visible);
        near.ForceDeath();
        w.Frames(3);
        // Unlike the second link, the first still has its arc after its zombie has died.
        Assert.NotEqual(0, chain.ArcAt(0));
    }

    [Fact]
    public void Lightning_with_nobody_in_reach_gives_up_and_a_cast_end_takes_its_buffs_back()
    {
        using var w = new SkillWorld();
        var hero = w.ShowHero();
        var skill = w.Equip(hero, Lightning);
        var chain = (LightningChain)skill.Logic[0];
        hero.Skills!.UseSkill(Lightning);
        w.Frames(30);
        Assert.Equal(0, chain.Links);
        Assert.Empty(Shots(w, hero, 330003));

        var zombie = w.ShowZombie(new Vector3(4, 0, 0));
        zombie.LockAi = true;
        // Clears whatever cooling the empty cast left, so that the second use is not refused.
        skill.ClearCD();
        hero.Skills.UseSkill(Lightning);
        w.Frames(30);
        Assert.True(zombie.Buff.HasBuff(80107));
        Assert.True(w.W.S.Host.StepUntil(() => skill.State == SkillState.Finish, 120));
        // The buff is checked one frame after the finish, which leaves its removal time to happen.
        w.Frames(1);
        Assert.False(zombie.Buff.HasBuff(80107));
        Assert.Empty(Shots(w, hero, 330003));
    }

    [Fact]
    public void A_beam_with_nothing_ahead_reaches_a_hundred_metres_along_the_hand()
    {
        using var w = new SkillWorld();
        var hero = w.ShowHero();
        var skill = w.Equip(hero, Beam);
        var ray = (RayBooster)skill.Logic[0];
        hero.Skills!.UseSkill(Beam);
        w.Frames(30);
        var node = hero.m_Extension!.GetBodyNode(5);
        // The hand may point up or down; dropping Y before normalising makes the reach a level
        // distance, so the beam ends at the height of the hand.
        var ahead = node.forward with { Y = 0 };
        var expected = node.position + RayBooster.Reach * Vector3.Normalize(ahead);
        var end = ray.Line(0)!.GetPosition(1);
        Assert.True(Vector3.Distance(expected, end) < 0.5f, $"{end} is not {expected}");
        // With nothing touched there is no burning projectile, which reads as id 0.
        Assert.Equal(0, ray.BeamBulletId(0));
    }

    [Fact]
    public void A_beam_burns_the_zombie_it_touches_and_a_later_cast_burns_again_after_its_projectile_was_lost()
    {
        using var w = new SkillWorld();
        var hero = w.ShowHero();
        var zombie = w.ShowZombie(new Vector3(4, 0, 0));
        zombie.LockAi = true;
        hero.Target = zombie;
        var skill = w.Equip(hero, Beam);
        var ray = (RayBooster)skill.Logic[0];
        int hp = zombie.RoleData!.Hp;
        hero.Skills!.UseSkill(Beam);
        w.Frames(20);
        int first = ray.BeamBulletId(0);
        Assert.NotEqual(0, first);
        Assert.True(w.W.S.Host.StepUntil(() => zombie.RoleData.Hp < hp, 30));
        // Takes the burning projectile away in the middle of the cast, from outside the skill. The
        // cast must still finish and reset its id to 0, or the next one would hold on to an entity
        // that is gone.
        AimTools.HideEntity(first);
        Assert.True(w.W.S.Host.StepUntil(() => skill.State == SkillState.Finish, 120));
        Assert.Equal(0, ray.BeamBulletId(0));

        skill.ClearCD();
        hero.Target = zombie;
        hero.Skills.UseSkill(Beam);
        w.Frames(20);
        Assert.NotEqual(0, ray.BeamBulletId(0));
        // A different id shows that the second cast made its own projectile and did not keep the
        // old number.
        Assert.NotEqual(first, ray.BeamBulletId(0));
    }

    [Fact]
    public void Turning_beams_turn_the_weapon_at_their_speed_while_they_last()
    {
        using var w = new SkillWorld();
        var hero = w.ShowHero();
        var skill = w.Equip(hero, TurningBeams);
        // Read before the cast, since the skill overwrites it and has to put this same value back
        // at its end.
        int normal = hero.m_Weapon.AngleSpeed;
        hero.Skills!.UseSkill(TurningBeams);
        w.Frames(5);
        Assert.Equal(180, hero.m_Weapon.AngleSpeed);
        Assert.True(((RayRotationBooster)skill.Logic[0]).Used);
        Assert.True(w.W.S.Host.StepUntil(() => skill.State == SkillState.Finish, 150));
        Assert.Equal(normal, hero.m_Weapon.AngleSpeed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_zombie_fires_the_aimed_volley_at_its_target_and_without_one_fires_nothing(bool hasTarget)
    {
        using var w = new SkillWorld();
        var hero = w.ShowHero(new Vector3(5, 0, 0));
        var zombie = w.ShowZombie(Vector3.Zero);
        zombie.LockAi = true;
        var skill = w.Equip(zombie, Volley);
        zombie.Target = hasTarget ? hero : null;
        zombie.Skills!.UseSkill(Volley);
        w.Frames(20);
        Assert.Equal(hasTarget, Shots(w, zombie, 330006).Any());
        // Holds in both cases: a target that was set has been cleared by now, and a missing one
        // stays missing. The skill therefore cannot rely on the role's target later in the cast
        // and keeps the target's position in its own input data.
        Assert.Null(zombie.Target);
        Assert.Equal(!hasTarget, w.W.Warned);
        if (hasTarget) Assert.Equal(new Vector3(5, 0, 0), skill.InputData.TargetPos);
        // Without a target the logic finishes early, with a warning and no bullet; with one it is
        // still running at this frame.
        Assert.True(skill.Logic[0].LogicFinished == !hasTarget);
    }

    [Fact]
    public void The_rain_falls_at_sorted_points_of_its_strip_one_by_one_and_runs_to_its_end()
    {
        using var w = new SkillWorld();
        var hero = w.ShowHero();
        var skill = w.Equip(hero, Rain);
        var rain = (ProjectileBoosterRandom)skill.Logic[0];
        hero.Skills!.UseSkill(Rain);
        w.Frames(2);
        Assert.Equal(8, rain.Points.Count);
        Assert.Equal(rain.Points.OrderBy(p => p), rain.Points);
        // Both ends count: -300 and 299 are allowed, 300 is not.
        Assert.All(rain.Points, p => Assert.InRange(p, -300, 299));
        Assert.Equal(0, rain.Fallen);
        // The condition looks for exactly three, so a frame in which the count jumped from two to
        // four would slip past it and time out.
        Assert.True(w.W.S.Host.StepUntil(() => rain.Fallen == 3, 40));
        Assert.InRange(rain.Fallen, 3, 4);
        // Aborting the skill does not stop the rain: the five points still to come fall as well.
        skill.AbortSkill();
        Assert.True(w.W.S.Host.StepUntil(() => rain.Fallen == 8, 80));
    }

    [Fact]
    public void The_spin_walk_moves_with_the_stick_only_in_its_window_at_a_share_of_the_speed()
    {
        using var w = new SkillWorld();
        var hero = w.ShowHero();
        var skill = w.Equip(hero, SpinWalk);
        var walk = (SkillInMove)skill.Logic[0];
        float speed = hero.Speed;
        hero.Skills!.UseSkill(SpinWalk);
        w.Frames(2);
        // The stick is held before the window opens, so the zero speed below comes from the closed
        // window and not from missing input.
        hero.m_MoveAngle = 90;
        w.Frames(4);
        Assert.False(walk.WindowOpen);
        Assert.Equal(0, hero.m_MoveObject.SpeedSize);
        Assert.True(w.W.S.Host.StepUntil(() => walk.WindowOpen, 20));
        w.Frames(1);
        Assert.Equal(0.6f * speed, hero.m_MoveObject.SpeedSize, 3);
        Assert.Equal(90, hero.m_MoveObject.Angle, 1);
        // An angle of -1 means the stick is released; the hero stops although the window is still
        // open.
        hero.m_MoveAngle = -1;
        w.Frames(1);
        Assert.Equal(0, hero.m_MoveObject.SpeedSize);
        // Held again so that the stop after the window closes cannot be put down to a released
        // stick.
        hero.m_MoveAngle = 90;
        Assert.True(w.W.S.Host.StepUntil(() => !walk.WindowOpen, 100));
        w.Frames(1);
        Assert.Equal(0, hero.m_MoveObject.SpeedSize);
        // Its row's walking speed again, not the share.
        Assert.Equal(Game.DataTable!.GetDataTable<DataTable_Role>()!.GetDataRow(SkillWorld.Hero)!.Speed, hero.Speed, 3);
        Assert.Contains(w.W.S.Audio.Played, p => p.Clip.name.StartsWith("Spin_Walk", StringComparison.Ordinal));
    }

    [Fact]
    public void The_whirl_throws_eight_blades_all_round()
    {
        using var w = new SkillWorld();
        var hero = w.ShowHero();
        w.Equip(hero, Whirl);
        hero.Skills!.UseSkill(Whirl);
        w.Frames(6);
        // Headings are taken relative to the hero's facing, rounded to whole degrees and sorted,
        // so neither the facing nor the firing order matters. Eight blades over 360 degrees stand
        // 45 apart.
        var headings = Shots(w, hero, 330004).Select(b => (int)MathF.Round(AimTools.ClampAngle(b.GetAngle() - hero.FaceAngle))).OrderBy(a => a);
        Assert.Equal(new[] { 0, 45, 90, 135, 180, 225, 270, 315 }, headings);
    }
}
