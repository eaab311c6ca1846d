/*
 * Loads the real bite skill, its bullet and four effects from the repository's Assets folder and
 * checks the values and components that combat uses. Load turns a path into a live instance
 * through ResourceLoader, whose Root must be set first.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Engine.Rendering;
using Ashveil.Tests.DataTables;

namespace Ashveil.Tests.Combat;

/// <summary>The committed bullet, effect and skill templates load with the parts the fight reads from them.</summary>
public class CombatTemplateTests
{
    static GameObject Load(Services.Services s, string path)
    {
        var template = ResourceLoader.Load<Template>(path);
        // The failure message carries the log, because a null result alone does not say why
        // loading failed.
        Assert.True(template != null, $"{path} did not load: " + string.Join("; ", s.LogLines.Select(l => l.Text)));
        return template!.Instantiate();
    }

    [Fact]
    public void The_bite_and_its_bullet_load_with_the_cast_the_sound_and_the_reach_in_front()
    {
        using var host = new Services.Services(0.02f);
        ResourceLoader.Root = Path.Combine(RepoPaths.Root, "Assets");
        try
        {
            var skill = Load(host, "Assets/Res/Entity/Skill/Skill_Bite.prefab");
            var p = skill.GetComponent<SkillParameter>()!;
            Assert.Equal(("Attack", 311, true), (p.Cast.anim, p.Cast.soundID, p.Cast.fullBody));
            Assert.Equal((StartAt.Self, FinishOn.CastFinish), (p.StartAt, p.EndOn));
            var entry = Assert.Single(skill.GetComponent<ProjectileBooster>()!._bullets);
            // With the 0.6 m radius checked below, a centre 0.9 m ahead covers 0.3 to 1.5 m in
            // front of the biter at that height.
            Assert.Equal((400101, new Vector3(0.9f, 1, 0)), (entry.bulletId, entry.posOffset));

            var bullet = Load(host, "Assets/Res/Entity/Bullet/Bullet_Bite.prefab");
            var sphere = bullet.GetComponent<SphereCollider>()!;
            Assert.True(sphere.isTrigger);
            Assert.Equal(0.6f, sphere.radius);
            Assert.NotNull(bullet.GetComponent<BulletExtension>());

            foreach (var name in new[] { "Effect_Heal", "Effect_Spark", "Effect_Blood", "Effect_DeathPuff" })
            {
                var effect = Load(host, $"Assets/Res/Entity/Effect/{name}.prefab");
                var ps = Assert.Single(effect.GetComponent<EffectExtension>()!.m_ParticleSystems);
                // The listed particle system must be the one in this instance, not one belonging
                // to the template it was copied from.
                Assert.Same(effect.GetComponentInChildren<ParticleSystem>(), ps);
            }
        }
        finally
        {
            // Root is static, so it is cleared even after a failure and does not carry over into
            // other tests.
            ResourceLoader.Root = null!;
        }
    }
}
