/*
 * Checks that equipping a skill prepares what its first cast needs: copies of its bullets or cast
 * effect, and its sound clip. The first test records the objects under an entity group, casts, and
 * requires that what appears was already among them. The second never casts and looks only at the
 * loaded clip and the resource requests. Both equip two zombies in turn, to cover a second caster
 * of the same skill.
 */
using System.Numerics;
using Ashveil.Engine;
using static Ashveil.Tests.Skills.SkillWorld;

namespace Ashveil.Tests.Skills;

/// <summary>A skill body built in a fight has copies of what it fires and shows ready before its first cast.</summary>
public class SkillStockTests
{
    const int Volley = 993101, Shining = 993104;
    const int VolleyEntity = 993911, ShiningEntity = 993914;
    const int Shot = 900001;
    static readonly string[] Bullets = { Shot + "\t1\t5\t0\t0\t0\t0\t0\t\t1\t1\t0\t\t\t1001\t" };

    /// <summary>
    /// Each delay becomes one bullet entry; Shining passes none and has only its effect to show.
    /// </summary>
    static GameObject Booster(string name, int[] effects, params float[] delays)
    {
        var go = new GameObject(name);
        var p = go.AddComponent<SkillParameter>();
        p.Cast = new SkillParameter.StSkillParameter { anim = "Attack", effect = effects };
        p.StartAt = StartAt.Self;
        go.AddComponent<ProjectileBooster>()._bullets = delays.Select(d => new SkillLogic.StLogicBullet(Shot, Vector3.Zero, 0, d, 0, 0, null)).ToArray();
        return go;
    }

    static SkillWorld World() => new(
        new[] { SkillRow(Volley, cast: 1, entity: VolleyEntity), SkillRow(Shining, cast: 0.1f, entity: ShiningEntity) },
        bulletRows: Bullets,
        templates: new (int, string, Func<GameObject>)[]
        {
            (VolleyEntity, "Skill_StockVolley", () => Booster("Skill_StockVolley", Array.Empty<int>(), 0, 0.2f)),
            (ShiningEntity, "Skill_StockShining", () => Booster("Skill_StockShining", new[] { 500706 })),
        });

    /// <summary>
    /// The group says under which root the copies are looked for, so it has to match the kind of
    /// entity the skill shows.
    /// </summary>
    [Theory]
    [InlineData(Volley, EntityExtension.BulletGroup)]     // its shots
    [InlineData(Shining, EntityExtension.EffectGroup)]    // its cast effect
    public void A_first_cast_shows_copies_built_before_it(int skillId, string group)
    {
        using var w = World();
        var root = Ashveil.Game.Entity!.GetEntityGroup(group)!.Root;
        var hero = w.ShowHero(new Vector3(0, 0, 6));
        for (int i = 0; i < 2; i++)
        {
            // A second caster of the same skill finds copies for itself too.
            var zombie = w.ShowZombie(new Vector3(4 * i, 0, 0));
            zombie.LockAi = true;
            zombie.Target = hero;
            w.Equip(zombie, skillId);
            // Gives the stock time to be built; the snapshot that follows must come before
            // UseSkill, or copies made by the cast itself would count as ready.
            w.Frames(3);
            // Passing true includes inactive objects, so copies that wait switched off are found
            // as well.
            var before = root.GetComponentsInChildren<Transform>(true).Select(t => t.gameObject).ToHashSet();
            zombie.Skills!.UseSkill(skillId);
            var shown = new List<GameObject>();
            Assert.True(w.W.S.Host.StepUntil(() =>
            {
                // The condition runs again on each step, so the list is emptied first and holds
                // only what is visible in the step that ends the wait.
                shown.Clear();
                if (skillId == Volley)
                    shown.AddRange(w.W.All<Bullet>().Where(b => b.Available && b.Data?.OwnerId == zombie.Id && b.Data.TypeId == Shot).Select(b => b.gameObject));
                else
                    shown.AddRange(w.W.All<Effect>().Where(e => e.Available && e.Visible && e.Data?.OwnerId == zombie.Id).Select(e => e.gameObject));
                return shown.Count > 0;
            }, 90));
            // Compares the objects themselves: one created during the cast is missing from the
            // snapshot and fails the test.
            Assert.All(shown, go => Assert.Contains(go, before));
        }
    }

    /// <summary>A skill body's sounds are loaded with it, once, so its first cast in a fight plays its clip at once.</summary>
    [Fact]
    public void A_skills_cast_sound_is_loaded_with_its_body_once()
    {
        const int Groan = 301;
        const string Clip = "Assets/Res/Sound/Zombie_Groan1.wav";
        using var w = new SkillWorld(
            new[] { SkillRow(Volley, cast: 1, entity: VolleyEntity) },
            bulletRows: Bullets,
            templates: new (int, string, Func<GameObject>)[]
            {
                (VolleyEntity, "Skill_StockVolley", () =>
                {
                    var go = Booster("Skill_StockVolley", Array.Empty<int>(), 0);
                    var p = go.GetComponent<SkillParameter>()!;
                    // Set in the template before anything is equipped, so each body made from it
                    // carries the sound id.
                    p.Cast.soundID = Groan;
                    return go;
                }),
            });
        // The table has to be loaded before the zombies equip the skill, since the body names its
        // sound only by id.
        w.W.S.LoadTable("Sound");
        var hero = w.ShowHero(new Vector3(0, 0, 6));
        for (int i = 0; i < 2; i++)
        {
            var zombie = w.ShowZombie(new Vector3(4 * i, 0, 0));
            zombie.LockAi = true;
            zombie.Target = hero;
            w.Equip(zombie, Volley);
        }
        // No UseSkill comes before this, so a loaded clip can only be due to equipping.
        w.Frames(3);
        Assert.True(Ashveil.Tests.Services.Game_.Sound.HasClip(Clip));
        // Two zombies carry the skill, yet the clip may be requested only once.
        Assert.Single(w.W.S.Resources.Requests, r => r.Asset == Clip);
    }
}
