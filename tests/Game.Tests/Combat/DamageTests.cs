/*
 * Plays out single hits and deaths in a CombatWorld: a test shows the roles, fires a bullet or
 * lowers hit points by hand, steps the frames, then reads the role's state and the events that
 * came. ShootAt sends a shot along +z, where the targets stand, and a Recorder notes hits and
 * deaths in the order they arrive. Where the way of dying matters, the test calls SetHp,
 * ForceDeath or DropDeath itself, so no bullet is involved. Steps last 0.02 s, so 30 frames are
 * 0.6 s. A Recorder is declared after its world, so it is disposed first and can still
 * unsubscribe.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.Combat;

/// <summary>A bullet against a body: dodge, damage and critical hits, what a hit reports, and the ways a role dies.</summary>
public class DamageTests
{
    const int MainHero = 999;           // Atk 50
    const int Target = 29001;           // a walker with Def 20, no dodge, exactly 120 hit points, drop 1
    const int Dodger = 29002;           // the same, dodging 99 in 100
    const int Straight1001 = 900003, Straight1002 = 900004;

    /// <summary>
    /// The two rows differ only in their id and in the 1001 or 1002 near the end; the knock-back
    /// test needs the 1002 one. Ids must lie within 900001 to 900009, because CombatWorld gives an
    /// entity row, and so a template, to just those.
    /// </summary>
    static readonly string[] Bullets =
    {
        "900003\t1\t1\t0\t0\t0\t1\t0\t[10]\t1\t0\t0\t\t\t1001\t",
        "900004\t1\t1\t0\t0\t0\t1\t0\t[10]\t1\t0\t0\t\t\t1002\t",
    };

    /// <summary>
    /// Each row copies the walker's row 20001 and replaces the named columns. HpMin and HpMax of 1
    /// leave the hit points no spread, which is what lets the tests expect exact remainders such as
    /// 120 - 30 = 90. A column name missing from the header gives index -1 and throws.
    /// </summary>
    static readonly string[] Roles =
    {
        CombatWorld.RoleRow(Target, ("Def", "20"), ("HpMin", "1"), ("HpMax", "1"), ("Dropwhendie", "1")),
        CombatWorld.RoleRow(Dodger, ("Def", "20"), ("Dodge", "0.99"), ("HpMin", "1"), ("HpMax", "1")),
    };

    /// <summary>
    /// Damage and BulletIds grow together, one entry per hit, while Seen holds hits and deaths
    /// mixed; so an index into Seen does not fit the other two lists.
    /// </summary>
    sealed class Recorder : IDisposable
    {
        public readonly List<string> Seen = new();
        public readonly List<int> Damage = new();
        public readonly List<int> BulletIds = new();
        /// <summary>
        /// Kept in a field because unsubscribing needs the very delegate that was subscribed.
        /// </summary>
        readonly EventHandler<GameEventArgs> m_Handler;

        public Recorder()
        {
            // One handler serves the three event ids and tells them apart by the type of the
            // arguments.
            m_Handler = (_, e) =>
            {
                switch (e)
                {
                    case RoleOnHittedEventArgs h: Seen.Add("hit"); Damage.Add(h.Damage); BulletIds.Add(h.BulletId); break;
                    case RoleDeathEventArgs: Seen.Add("death"); break;
                    case EnemyDeadEventArgs: Seen.Add("enemy dead"); break;
                }
            };
            foreach (var id in new[] { RoleOnHittedEventArgs.EventId, RoleDeathEventArgs.EventId, EnemyDeadEventArgs.EventId })
                Game_.Event.Subscribe(id, m_Handler);
        }

        public void Dispose()
        {
            foreach (var id in new[] { RoleOnHittedEventArgs.EventId, RoleDeathEventArgs.EventId, EnemyDeadEventArgs.EventId })
                Game_.Event.Unsubscribe(id, m_Handler);
        }
    }

    /// <summary>
    /// Angle 90 points along +z and angle 0 along +x. The start is lifted by 1 so that the shot
    /// meets the 1.8 high capsule rather than the ground. The caller's fill runs last and can
    /// therefore override the angle, the position, the attack or the critical chance.
    /// </summary>
    static Bullet ShootAt(CombatWorld w, Role shooter, int bulletId, Action<BulletData>? fill = null)
        => w.Fire(bulletId, shooter, d =>
        {
            d.InitAngle = 90;
            d.ShootPos = shooter.CachedTransform.position + new Vector3(0, 1, 0);
            fill?.Invoke(d);
        })!;

    /// <summary>
    /// Worked through: 50 - 20 = 30, and a bonus of 0.1 makes it 30 * 1.1 = 33. Attack equal to
    /// defence gives 0, but attack below defence gives 1, so the floor of one holds only for a
    /// negative difference.
    /// </summary>
    [Theory]
    [InlineData(0f, 50, 20, 30)]
    [InlineData(0.1f, 50, 20, 33)]
    [InlineData(0f, 20, 20, 0)]
    [InlineData(0f, 10, 20, 1)]
    public void Damage_is_attack_past_defence_scaled_by_the_bonus_and_a_short_blow_takes_one(float atkAdd, int atk, int def, int damage)
    {
        using var w = new CombatWorld(Bullets, new[] { CombatWorld.RoleRow(29009, ("Def", def.ToString())) });
        var role = w.Show(29009, CampType.Zombie);
        Assert.Equal(damage, role.GetDamage(atkAdd, atk));
    }

    /// <summary>
    /// A damage of -1 stands for a dodge: no hit event is expected and the 120 hit points stay
    /// whole. With m_Crit at 99 the 30 doubles to 60, leaving 60.
    /// </summary>
    [Theory]
    [InlineData(Target, 0, 30, 90)]
    [InlineData(Target, 99, 60, 60)]
    [InlineData(Dodger, 0, -1, 120)]
    public void A_shot_that_reaches_a_zombie_is_dodged_or_takes_its_damage_twice_over_when_critical(int target, int crit, int damage, int hpAfter)
    {
        using var w = new CombatWorld(Bullets, Roles);
        using var rec = new Recorder();
        var hero = w.Show(MainHero, CampType.Hero);
        var zombie = w.Show(target, CampType.Zombie, at: new Vector3(0, 0, 3));
        // The id is taken at once, since the bullet is gone by the time the recorded events are
        // compared.
        int shot = ShootAt(w, hero, Straight1001, d => d.m_Crit = crit).Id;
        w.Frames(30);
        Assert.Equal(damage < 0 ? Array.Empty<int>() : new[] { damage }, rec.Damage);
        // The shot is spent by the hit it reports, yet listeners still learn which shot it was.
        Assert.Equal(damage < 0 ? Array.Empty<int>() : new[] { shot }, rec.BulletIds);
        Assert.Equal(hpAfter, zombie.RoleData!.Hp);
    }

    [Fact]
    public void A_knock_back_freezes_both_then_a_lethal_shot_reports_the_hit_before_the_death_and_hides_the_walker_a_second_later()
    {
        using var w = new CombatWorld(Bullets, Roles);
        using var rec = new Recorder();
        var hero = w.Show(MainHero, CampType.Hero);
        var walker = w.Show(Target, CampType.Zombie, at: new Vector3(0, 0, 3));
        w.Frames(5);
        ShootAt(w, hero, Straight1002);
        // Stops at the first recorded event, so the checks below see the role in the step of the
        // hit, while the hit stop and the stagger still hold.
        Assert.True(w.S.Host.StepUntil(() => rec.Seen.Count > 0, 30));
        Assert.Equal(90, walker.RoleData!.Hp);
        Assert.Same(hero, walker.ZombieTargetCollection!.GetTarget(TargetType.Attacker));
        Assert.True(hero.m_TimeLine.RequestCount > 0, "the shooter shares the hit stop");
        Assert.True(walker.m_TimeLine.RequestCount > 0);
        Assert.Equal(HittedEffectType.Hitted, walker.m_HittedEffectType);
        Assert.Equal(RoleStateType.Hitted, walker.CurStateType);
        w.Frames(30);
        Assert.True(walker.CachedTransform.position.Z > 3.3f, "knocked back along the shot");

        // 1000 - 20 = 980 is far more than the 90 points left, so this shot kills with or without
        // a critical hit. The walker was pushed straight along z and still stands in the line of
        // fire.
        ShootAt(w, hero, Straight1002, d => d.m_Atk = 1000);
        Assert.True(w.S.Host.StepUntil(() => walker.IsDeath, 30));
        w.Frames(2);
        Assert.Equal(new[] { "hit", "hit", "death" }, rec.Seen);
        Assert.Equal("Death", walker.m_Anim);
        Assert.Contains(w.All<Effect>(), e => e.Data?.TypeId == 50103);
        // Together with the two frames above, the walker is still there about 0.89 s after its
        // death and gone by about 1.09 s, which brackets the hide at one second. The "enemy dead"
        // event is missing from the list before that and is the last entry after it.
        w.S.Host.StepSeconds(0.85f);
        Assert.True(walker.Available);
        w.S.Host.StepSeconds(0.2f);
        Assert.False(walker.Available);
        Assert.Equal("enemy dead", rec.Seen[^1]);
    }

    /// <summary>
    /// Type 0 plays the animation, 1 shows the puff and hides at once, 2 does both and hides later,
    /// 3 hides at once with neither. The unknown type 9 behaves like 0.
    /// </summary>
    [Theory]
    [InlineData(0, true, false, false)]
    [InlineData(1, false, true, true)]
    [InlineData(2, true, true, false)]
    [InlineData(3, false, false, true)]
    [InlineData(9, true, false, false)]
    public void Each_death_type_ends_the_zombie_its_own_way(int deathType, bool deathAnim, bool puff, bool hiddenAtOnce)
    {
        using var w = new CombatWorld(Bullets, Roles);
        using var rec = new Recorder();
        var walker = w.Show(Target, CampType.Zombie);
        w.Frames(10);
        var row = w.S.TablesComponent.GetDataTable<DataTable_HitEffect>()!.GetDataRow(1001);
        // Setting the hit points directly brings neither a "hit" nor a "death" entry; the list at
        // the end holds just "enemy dead", whatever the type. The hiding is checked before another
        // frame runs, because types 1 and 3 must hide inside this call.
        walker.SetHp(0, deathType, row, 0);
        Assert.Equal(hiddenAtOnce, !walker.Available);
        w.Frames(3);
        Assert.Equal(deathAnim, walker.m_Anim == "Death");
        Assert.Equal(puff, w.All<Effect>().Any(e => e.Data?.TypeId == 50103));
        w.S.Host.StepSeconds(1.1f);
        Assert.False(walker.Available);
        Assert.Equal(new[] { "enemy dead" }, rec.Seen);
    }

    [Fact]
    public void A_death_drops_the_row_loot_once_and_a_forced_one_none()
    {
        using var w = new CombatWorld(Bullets, Roles);
        var pickups = new List<PickupRequest>();
        using var scope = GameServices.Override(pickups: new PickupRecorder(pickups));
        var dropping = w.Show(Target, CampType.Zombie);
        var forced = w.Show(Target, CampType.Zombie, at: new Vector3(4, 0, 0));
        // Seeded just before the death that rolls the loot, so the roll is the same in each run
        // and the check for at least one pickup does not hang on luck.
        Ashveil.Engine.Core.Random.InitState(3);
        dropping.SetHp(0, 0, null, 0);
        // Counted between the two deaths: if the total is unchanged afterwards, the forced death
        // added nothing.
        int dropped = pickups.Count;
        forced.ForceDeath();
        Assert.True(dropped > 0);
        Assert.Equal(dropped, pickups.Count);
    }

    /// <summary>
    /// Takes the place of the pickup factory while the override scope is open, and keeps the
    /// requests in the test's list instead of building pickups.
    /// </summary>
    sealed class PickupRecorder : IPickupFactory
    {
        readonly List<PickupRequest> m_Into;
        public PickupRecorder(List<PickupRequest> into) => m_Into = into;
        public void Create(in PickupRequest request) => m_Into.Add(request);
    }

    [Fact]
    public void A_saved_teammate_at_zero_is_knocked_out_not_killed()
    {
        using var w = new CombatWorld(Bullets, Roles);
        var player = w.S.Save.GetDataModule<PlayerDataModule>()!;
        var mate = w.Show(10001, CampType.Hero, fill: d => d.m_NeedRestoreHP = true);
        // The saved value starts at 400, so the 0 read at the end shows that the knock-out was
        // written to the player's data.
        player.heros.Datas.Add(new HeroData { Id = 10001, CurHp = 400 });
        mate.SetHp(0, 0, null, 0);
        Assert.False(mate.IsDeath);
        Assert.False(mate.Visible);
        Assert.Equal(0, player.GetHeroHp(10001));
    }

    [Fact]
    public void A_controlled_teammate_at_zero_hands_control_back_to_the_main_hero_without_dying_in_view()
    {
        using var w = new CombatWorld(Bullets, Roles);
        var chapter = Chaptercontroller.Instance;
        chapter.InitHeros();
        // The heroes' templates load over the following frames, as in CombatWorld.Show, so the
        // heroes are fetched after these steps.
        w.Frames(3);
        var main = (Role)chapter.GetDefaultHero()!;
        var mate = (Role)chapter.GetHero(10001)!;
        chapter.HeroInCtrl = mate;
        Assert.True(mate.IsHero);
        mate.SetHp(0, 0, null, 0);
        Assert.Same(main, chapter.HeroInCtrl);
        Assert.True(main.IsHero);
        Assert.False(mate.IsHero);
        Assert.NotEqual("Death", mate.m_Anim);
        Assert.True(mate.Available);
    }

    [Fact]
    public void The_main_heros_fall_counts_a_death_without_writing_the_save_and_leaves_it_lying_in_view()
    {
        using var w = new CombatWorld(Bullets, Roles);
        int deaths = 0, saves = 0;
        // Both handlers are held in locals so that the same delegates can be taken off again
        // below.
        Action onSaved = () => saves++;
        w.S.Save.Saved += onSaved;
        EventHandler<GameEventArgs> onDeath = (_, _) => deaths++;
        Game_.Event.Subscribe(HeroDeathEventArgs.EventId, onDeath);
        var player = w.S.Save.GetDataModule<PlayerDataModule>()!;
        int before = player.heros.DieCount;
        // Bare-handed: this world ships no weapon templates.
        if (player.GetHeroData(Chaptercontroller.MainHeroId) is { } saved) saved.Weapon1 = saved.Weapon2 = saved.Weapon3 = null;
        // The fall opens the death form: this world serves the shipped one.
        string form = Path.Combine(Ashveil.Tests.DataTables.RepoPaths.Root, "Assets", "Res", "UIForms", "FightEndForm.prefab");
        w.S.Resources.Add(AssetUtility.FormPath("FightEndForm"), DocumentLoader.LoadTemplate(File.ReadAllText(form), form)!.Instantiate());
        var hero = w.Show(MainHero, CampType.Hero, inCtrl: true);
        hero.SetHp(0, 0, null, 0);
        w.Frames(80);
        Game_.Event.Unsubscribe(HeroDeathEventArgs.EventId, onDeath);
        w.S.Save.Saved -= onSaved;
        Assert.IsType<FightEndForm>(Game_.UI.GetUIForm(UIFormId.FightEndForm));
        Assert.Equal(before + 1, player.heros.DieCount);
        // The last save point stays what "New story" reloads.
        Assert.Equal(0, saves);
        Assert.Equal(1, deaths);
        Assert.Equal(RoleStateType.Death, hero.CurStateType);
        Assert.True(hero.Available);
        // Compared as texts against an empty list, so that a failure prints the warnings
        // themselves.
        Assert.Equal(Array.Empty<string>(), w.S.LogLines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Text));
    }

    [Fact]
    public void A_pit_slide_ends_its_own_life_only()
    {
        using var w = new CombatWorld(Bullets, Roles);
        using var rec = new Recorder();
        var walker = w.Show(Target, CampType.Zombie);
        var start = walker.CachedTransform.position;
        walker.DropDeath();
        // Half way through the slide, which takes at most 1.1 s as the last part shows. Hiding the
        // walker here leaves the slide unfinished when the body goes back to the pool.
        w.S.Host.StepSeconds(0.5f);
        Assert.True(walker.CachedTransform.position.Y < start.Y - 0.2f, "sliding down");
        Game_.Entity.HideEntity(walker.Entity);
        var next = w.Show(Target, CampType.Zombie);
        // The test depends on the pool handing back the same object. With a fresh one, nothing of
        // the old slide could carry over and the checks below would prove nothing.
        Assert.Same(walker, next);
        // By now more than 1.5 s have passed since the first DropDeath, so a slide left running
        // would already have hidden the new life or sunk it.
        w.S.Host.StepSeconds(1f);
        Assert.True(next.Available);
        Assert.True(MathF.Abs(next.CachedTransform.position.Y) < 0.1f, "the new life stands where it was shown");

        next.DropDeath();
        w.S.Host.StepSeconds(1.1f);
        Assert.False(next.Available);
        // One entry for two lives: the first was hidden by the test and reported no death; the
        // second finished its slide.
        Assert.Equal(new[] { "enemy dead" }, rec.Seen);
    }
}
