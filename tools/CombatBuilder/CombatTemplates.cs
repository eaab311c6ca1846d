using System.Numerics;
using Ashveil.Engine;
using Ashveil.Engine.Rendering;

namespace Ashveil.CombatBuilder;

/// <summary>The bullet, effect and skill templates of the fight, each named by its Entity row's asset.</summary>
public static class CombatTemplates
{
    /// <summary>A short-lived bite reach in front of the biter: a trigger sphere, nothing drawn.</summary>
    public static string Bullet(string name, float radius)
    {
        using var t = new TemplateWriter();
        t.BeginObject(1, null, name, Vector3.Zero, Vector3.Zero, Vector3.One);
        t.BeginComponent(typeof(SphereCollider));
        t.Json.WriteNumber("m_Radius", radius);
        t.Json.WriteBoolean("m_IsTrigger", true);
        t.EndComponent();
        t.BeginComponent(typeof(BulletExtension));
        t.EndComponent();
        t.EndObject();
        return t.Finish();
    }

    /// <summary>How one effect looks: a single burst (or a steady stream) of flat-coloured particles.</summary>
    public readonly record struct Puff(string Name, string Start, string End, int Burst, float Rate, float Lifetime,
        float Speed, float Size, float SizeEnd, float Gravity, ParticleShape Shape, float Cone, float Duration);

    public static readonly Puff[] Effects =
    {
        // Green motes rising round a healed body.
        new("Effect_Heal", "#6BE07AFF", "#6BE07A00", 0, 24, 0.8f, 1.2f, 0.12f, 0.4f, -0.2f, ParticleShape.Cone, 15, 1f),
        // A hit's yellow sparks, gone at once.
        new("Effect_Spark", "#FFE066FF", "#FF8A1A00", 14, 0, 0.25f, 5f, 0.08f, 0.3f, 0.6f, ParticleShape.Sphere, 0, 0.3f),
        // Dark red drops that fall.
        new("Effect_Blood", "#9E1B1BFF", "#5A0A0A00", 18, 0, 0.5f, 2.5f, 0.1f, 0.6f, 1.5f, ParticleShape.Cone, 45, 0.6f),
        // A grey puff where a body fell.
        new("Effect_DeathPuff", "#8A8578CC", "#8A857800", 24, 0, 1.1f, 1.4f, 0.35f, 2.5f, -0.05f, ParticleShape.Sphere, 0, 1.2f),
        // Flames licking up a burning body, for as long as it burns.
        new("Effect_Burn", "#FF9A2EFF", "#E0301000", 0, 40, 0.6f, 1.6f, 0.25f, 0.05f, -0.6f, ParticleShape.Cone, 20, 1f),
        // Pale blue frost flakes hanging round a frozen body.
        new("Effect_Frost", "#BFE8FFFF", "#6FB8FF00", 0, 30, 0.9f, 0.4f, 0.18f, 0.1f, 0, ParticleShape.Sphere, 0, 1f),
        // A slow shimmer of white-gold round a body nothing can hurt.
        new("Effect_Shield", "#FFF2B3CC", "#FFD24D00", 0, 36, 0.7f, 0.2f, 0.5f, 0.7f, 0, ParticleShape.Sphere, 0, 1f),
        // Violet motes drifting outwards around a slowing aura.
        new("Effect_Aura", "#A070FFAA", "#5030C000", 0, 30, 1.5f, 3f, 0.2f, 0.1f, 0, ParticleShape.Sphere, 0, 1f),
        // Yellow stars over a stunned head.
        new("Effect_Stun", "#FFF066FF", "#FFC02000", 0, 12, 0.6f, 0.6f, 0.15f, 0.15f, -0.3f, ParticleShape.Cone, 60, 1f),
        // A puff of grey smoke at the muzzle as a rifle round leaves.
        new("Effect_500102", "#B8B4A8CC", "#B8B4A800", 10, 0, 0.5f, 1.2f, 0.15f, 2.2f, -0.1f, ParticleShape.Cone, 20, 0.6f),
        // Orange sparks dripping from the weapon while it reloads.
        new("Effect_500103", "#FFB040FF", "#FF600000", 0, 30, 0.35f, 1.5f, 0.05f, 0.2f, 1.2f, ParticleShape.Cone, 40, 1f),
        // A white glint on the weapon while it takes aim.
        new("Effect_500104", "#FFFFFFFF", "#FFFFE000", 0, 10, 0.25f, 0.1f, 0.2f, 0.05f, 0, ParticleShape.Sphere, 0, 1f),
        // The explosion: a fiery burst with a dark cloud over it.
        new("Effect_500301", "#FFB030FF", "#40302000", 40, 0, 0.9f, 6f, 0.6f, 3f, -0.3f, ParticleShape.Sphere, 0, 1.2f),
        // Where a dash leaves from: pale streaks.
        new("Effect_50071", "#C8E0FFFF", "#C8E0FF00", 16, 0, 0.3f, 3f, 0.15f, 0.2f, 0, ParticleShape.Sphere, 0, 0.5f),
        // Where a dash lands: a ring of dust.
        new("Effect_50072", "#A89A80CC", "#A89A8000", 20, 0, 0.6f, 2.5f, 0.3f, 1.8f, 0.2f, ParticleShape.Sphere, 0, 0.8f),
    };

    public static string Effect(Puff p)
    {
        using var t = new TemplateWriter();
        t.BeginObject(1, null, p.Name, Vector3.Zero, Vector3.Zero, Vector3.One);
        t.BeginComponent(typeof(EffectExtension));
        t.Json.WriteStartArray("m_ParticleSystems");
        t.Ref(2, typeof(ParticleSystem));
        t.Json.WriteEndArray();
        t.EndComponent();
        t.EndObject();

        // Cones point along +y: the particles go up.
        t.BeginObject(2, 1, "Particles", Vector3.Zero, new Vector3(-90, 0, 0), Vector3.One);
        t.BeginComponent(typeof(ParticleSystem));
        var w = t.Json;
        w.WriteNumber("duration", p.Duration);
        w.WriteBoolean("loop", p.Burst == 0);
        w.WriteNumber("startLifetime", p.Lifetime);
        w.WriteNumber("startSpeed", p.Speed);
        w.WriteNumber("startSize", p.Size);
        w.WriteString("startColor", p.Start);
        w.WriteNumber("endSizeMultiplier", p.SizeEnd);
        w.WriteString("endColor", p.End);
        w.WriteNumber("gravityModifier", p.Gravity);
        w.WriteNumber("rateOverTime", p.Rate);
        w.WriteStartArray("bursts");
        if (p.Burst > 0)
        {
            w.WriteStartObject();
            w.WriteNumber("time", 0);
            w.WriteNumber("count", p.Burst);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteString("shape", p.Shape.ToString());
        w.WriteNumber("coneAngle", p.Cone);
        w.WriteNumber("shapeRadius", 0.1);
        w.WriteNumber("maxParticles", 64);
        t.EndComponent();
        t.EndObject();
        return t.Finish();
    }

    /// <summary>The bite: a full-body "Attack" with its sound, then one bite reach 0.9 m ahead at chest height.</summary>
    public static string Bite()
    {
        using var t = new TemplateWriter();
        t.BeginObject(1, null, "Skill_Bite", Vector3.Zero, Vector3.Zero, Vector3.One);
        var w = t.Json;
        t.BeginComponent(typeof(SkillParameter));
        w.WriteStartObject(nameof(SkillParameter.Cast));
        w.WriteString("anim", "Attack");
        w.WriteStartArray("effect");
        w.WriteEndArray();
        w.WriteNumber("soundID", 311);
        w.WriteBoolean("fullBody", true);
        w.WriteEndObject();
        w.WriteString(nameof(SkillParameter.StartAt), nameof(StartAt.Self));
        w.WriteString(nameof(SkillParameter.EndOn), nameof(FinishOn.CastFinish));
        t.EndComponent();
        t.BeginComponent(typeof(ProjectileBooster));
        w.WriteStartArray(nameof(ProjectileBooster._bullets));
        w.WriteStartObject();
        w.WriteNumber("bulletId", 400101);
        t.Vec("posOffset", new Vector3(0.9f, 1, 0));
        w.WriteEndObject();
        w.WriteEndArray();
        t.EndComponent();
        t.EndObject();
        return t.Finish();
    }
}
