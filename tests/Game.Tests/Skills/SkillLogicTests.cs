/*
 * Casts skills with test-written rows in a combat world and checks what the shared skill logic
 * does with shots, body mass, attack, cast effects and the aim marker. Each test builds its own
 * SkillWorld, shows a zombie or hero, equips one skill and calls UseSkill, then steps frames and
 * inspects the entities. Booster makes the skill bodies, World ties them to the rows through the
 * entity ids, and Shots counts the live projectiles of one caster. The zombies' AI is locked
 * before they are equipped, so casts come from the test's own calls.
 */
using System.Numerics;
using Ashveil.Engine;
using static Ashveil.Tests.Skills.SkillWorld;

namespace Ashveil.Tests.Skills;

/// <summary>What every skill kind shares: the caster's skill state and mass, delayed projectiles, their start and attack, cast effects.</summary>
public class SkillLogicTests
{
    const int Timed = 993001, OnTarget = 993002, Heavy = 993003, Shining = 993004;
    const int TimedEntity = 993901, OnTargetEntity = 993902, ShiningEntity = 993904;
    const int Shot = 900001;
    /// <summary>
    /// The id column is built from Shot, so the row, the entries Booster creates and the filter in
    /// Shots name the same bullet type.
    /// </summary>
    static readonly string[] Bullets = { Shot + "\t1\t5\t0\t0\t0\t0\t0\t\t1\t1\t0\t\t\t1001\t" };
    /// <summary>
    /// Heavy names no entity and so gets SkillWorld's probe body. The other rows point at bodies
    /// registered in World.
    /// </summary>
    static readonly string[] Skills =
    {
        SkillRow(Timed, cast: 1, entity: TimedEntity),
        SkillRow(OnTarget, cast: 1, entity: OnTargetEntity),
        SkillRow(Heavy, cast: 1, scale: 1.5f, mass: 3),
        SkillRow(Shining, cast: 0.1f, entity: ShiningEntity),
    };

    /// <summary>
    /// Makes one bullet entry per delay, in the order given. With no delays the list is empty and
    /// the skill fires nothing, which leaves Shining with its cast effect alone.
    /// </summary>
    static GameObject Booster(string name, StartAt start, int[] effects, params float[] delays)
    {
        var go = new GameObject(name);
        var p = go.AddComponent<SkillParameter>();
        p.Cast = new SkillParameter.StSkillParameter { anim = "Attack", effect = effects };
        p.StartAt = start;
        go.AddComponent<ProjectileBooster>()._bullets = delays.Select(d => new SkillLogic.StLogicBullet(Shot, Vector3.Zero, 0, d, 0, 0, null)).ToArray();
        return go;
    }

    static SkillWorld World() => new(Skills, bulletRows: Bullets, templates: new (int, string, Func<GameObject>)[]
    {
        (TimedEntity, "Skill_Timed", () => Booster("Skill_Timed", StartAt.Self, Array.Empty<int>(), 0, 0.2f, 0.5f)),
        (OnTargetEntity, "Skill_OnTarget", () => Booster("Skill_OnTarget", StartAt.Target, Array.Empty<int>(), 0, 0.5f)),
        (ShiningEntity, "Skill_Shining", () => Booster("Skill_Shining", StartAt.Self, new[] { 500706 })),
    });

    /// <summary>
    /// Asks the world afresh on each call and counts only bullets still available, so a hidden shot
    /// drops out. A bullet without data fails the owner comparison first, and its type is then not
    /// read.
    /// </summary>
    static List<Bullet> Shots(SkillWorld w, Role owner) =>
        w.W.All<Bullet>().Where(b => b.Available && b.Data?.OwnerId == owner.Id && b.Data.TypeId == Shot).ToList();

    /// <summary>
    /// Timed has entries at 0, 0.2 and 0.5 seconds. The first is out within three frames, the abort
    /// comes once the second has flown, and the third must never appear.
    /// </summary>
    [Fact]
    public void A_list_fires_its_undelayed_entry_at_once_and_an_abort_cancels_what_has_not_flown()
    {
        using var w = World();
        var zombie = w.ShowZombie(Vector3.Zero);
        zombie.LockAi = true;
        var skill = w.Equip(zombie, Timed);
        zombie.Skills!.UseSkill(Timed);
        w.Frames(3);
        Assert.Single(Shots(w, zombie));
        Assert.True(w.W.S.Host.StepUntil(() => Shots(w, zombie).Count == 2, 20));
        // Three entries less two flown leaves one. Without this check the zero after the abort
        // could also mean that nothing was left to cancel.
        Assert.Equal(1, skill.Logic[0].PendingBullets);
        skill.AbortSkill();
        w.Frames(30);
        Assert.Equal(2, Shots(w, zombie).Count);
        Assert.Equal(0, skill.Logic[0].PendingBullets);
    }

    [Fact]
    public void A_delayed_projectile_starts_where_its_target_is_when_it_flies_or_where_it_was_once_it_is_gone()
    {
        using var w = World();
        var zombie = w.ShowZombie(Vector3.Zero);
        zombie.LockAi = true;
        var hero = w.ShowHero(new Vector3(3, 0, 0));
        zombie.Target = hero;
        w.Equip(zombie, OnTarget);
        zombie.Skills!.UseSkill(OnTarget);
        // The shot lands on its target at once: it is looked at in the frame it appears.
        Assert.True(w.W.S.Host.StepUntil(() => Shots(w, zombie).Count == 1, 10));
        Assert.Equal(3, Shots(w, zombie).Single().Data!.ShootPos.X, 2);
        // Moved between the two shots: the first started at x = 3, so a start at x = 5 shows that
        // the delayed entry reads the target's position when it flies and not at the cast.
        hero.CachedTransform.position = new Vector3(5, 0, 0);
        Assert.True(w.W.S.Host.StepUntil(() => Shots(w, zombie).Count == 2, 40));
        // Both shots are in the list here and their order is not relied on, so it is enough that
        // one of them started at 5.
        Assert.Contains(Shots(w, zombie), b => MathF.Abs(b.Data!.ShootPos.X - 5) < 0.01f);

        // Without a target nothing is fired from it at all.
        zombie.Target = null;
        var skill = zombie.Skills.GetSkillByID(OnTarget)!;
        // Clears pending entries and live shots of the earlier cast, which would otherwise be
        // counted in the empty check at the end.
        skill.AbortSkill();
        foreach (var b in Shots(w, zombie)) AimTools.HideEntity(b.Id);
        w.Frames(2);
        zombie.Skills.UseSkill(OnTarget);
        // As many frames as the delayed shot was allowed above, so a late entry would show up too.
        w.Frames(40);
        Assert.Empty(Shots(w, zombie));
    }

    [Fact]
    public void The_skill_state_and_its_mass_are_taken_once_and_given_back_once_and_the_attack_follows_the_row()
    {
        using var w = World();
        var zombie = w.ShowZombie(Vector3.Zero);
        zombie.LockAi = true;
        var skill = w.Equip(zombie, Heavy);
        var body = zombie.GetComponent<Rigidbody>()!;
        // Read before the cast, as the base for both comparisons below.
        float mass = body.mass;
        var logic = skill.Logic[0];
        zombie.Skills!.UseSkill(Heavy);
        Steps(zombie, 1);
        // The cast may have taken the state already. Whichever comes first, the row's mass of 3 is
        // added once: mass + 3, not mass + 6.
        logic.SetMassAndState(true);
        Assert.Equal((RoleStateType.Skill, mass + 3), (zombie.CurStateType, body.mass));
        // Walker's attack of 20, times one and a half, with the coefficients at one.
        Assert.Equal(30, logic.GetRoleAtk());
        logic.SetMassAndState(false);
        // The repeated release must change nothing; taking 3 off again would leave the body
        // lighter than it began.
        logic.SetMassAndState(false);
        Assert.Equal((RoleStateType.Idle, mass), (zombie.CurStateType, body.mass));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_abort_hides_the_cast_effects_and_a_normal_end_leaves_them_to_their_time(bool abort)
    {
        using var w = World();
        var zombie = w.ShowZombie(Vector3.Zero);
        zombie.LockAi = true;
        var skill = w.Equip(zombie, Shining);
        zombie.Skills!.UseSkill(Shining);
        w.Frames(3);
        bool Shown() => w.W.All<Effect>().Any(e => e.Available && e.Visible && e.Data?.OwnerId == zombie.Id);
        Assert.True(Shown());
        if (abort) skill.AbortSkill();
        else Assert.True(w.W.S.Host.StepUntil(() => skill.State == SkillState.Finish, 20));
        w.Frames(2);
        Assert.Equal(!abort, Shown());
    }

    [Fact]
    public void The_aim_marker_leaves_a_lasting_copy_of_its_marker_at_each_aimed_point()
    {
        const int Marker = 950701;
        // The row has no cooldown and ClearCD follows each cast, so the second cast is not held
        // back by the first.
        using var w = new SkillWorld(skillRows: new[] { SkillRow(Marker, entity: 79001, cool: 0) });
        var hero = w.ShowHero();
        var skill = w.Equip(hero, Marker);
        Assert.IsType<SkillLogicDebug>(skill.Logic[0]);
        var aimed = new[] { new Vector3(4, 0, 2), new Vector3(-3, 0, 5) };
        foreach (var at in aimed)
        {
            // Where the player's aim put it.
            skill.InputData.TargetPos = at;
            hero.Skills!.UseSkill(Marker);
            w.Frames(30);
            skill.ClearCD();
        }
        // Instantiate appends "(Clone)" to the name, which tells the copies from the marker they
        // were made from. The search runs after both casts, so the first copy must have outlasted
        // the second cast.
        var copies = EngineObject.FindObjectsOfType<MeshRenderer>()
            .Where(r => r.gameObject.activeInHierarchy && r.gameObject.name == "DebugCircle(Clone)")
            .Select(r => r.transform.position).ToList();
        Assert.Equal(2, copies.Count);
        foreach (var p in aimed) Assert.Contains(copies, c => Vector3.Distance(c, p) < 1e-3f);
        Assert.False(w.W.Warned);
    }

    [Fact]
    public void An_aim_marker_without_its_marker_object_warns_once_and_leaves_nothing()
    {
        const int Marker = 950702;
        using var w = new SkillWorld(skillRows: new[] { SkillRow(Marker, entity: 950703, cool: 0) },
            templates: new (int, string, Func<GameObject>)[] { (950703, "Skill_BareMarker", () =>
            {
                var go = new GameObject("Skill_BareMarker");
                var p = go.AddComponent<SkillParameter>();
                p.Cast = new SkillParameter.StSkillParameter { anim = "", effect = Array.Empty<int>() };
                p.EndOn = FinishOn.CastFinish;
                // The component is added with none of its fields set and the body has no child
                // objects, so there is no marker to copy.
                go.AddComponent<SkillLogicDebug>();
                return go;
            }) });
        var hero = w.ShowHero();
        var skill = w.Equip(hero, Marker);
        // Two casts are needed to tell one warning in all from one warning per cast.
        for (int i = 0; i < 2; i++)
        {
            hero.Skills!.UseSkill(Marker);
            w.Frames(30);
            skill.ClearCD();
        }
        Assert.Single(w.W.S.LogLines, l => l.Text.Contains("no marker object"));
    }
}
