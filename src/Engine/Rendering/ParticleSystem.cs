using System.Numerics;

namespace Ashveil.Engine.Rendering;

public enum ParticleShape
{
    /// <summary>Directions spread inside a cone around the object's forward.</summary>
    Cone,
    /// <summary>Directions anywhere on the sphere.</summary>
    Sphere,
}

/// <summary>A burst of emission at a time of the cycle.</summary>
[Serializable]
public struct ParticleBurst
{
    public float time;
    public int count;
    public ParticleBurst(float time, int count) { this.time = time; this.count = count; }
}

/// <summary>
/// A small particle emitter: bursts and a rate, simulated in world space by an engine system after
/// LateUpdate. Particles are drawn as camera-facing squares whose size and colour run from start to end
/// over their life. One cycle lasts <see cref="duration"/>; with <see cref="loop"/> it starts again.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    public float duration = 1f;
    public bool loop = true;
    public bool playOnAwake = true;
    public float startLifetime = 1f;
    public float startSpeed = 2f;
    public float startSize = 0.3f;
    public Color startColor = Color.white;
    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public float endSizeMultiplier = 1f;
    public Color endColor = new(1, 1, 1, 0);
    /// <summary>Multiplies 9.81 m/s² pulling down.</summary>
    public float gravityModifier;
    /// <summary>Particles emitted per second while playing.</summary>
    public float rateOverTime = 10f;
    public ParticleBurst[] bursts = Array.Empty<ParticleBurst>();
    public ParticleShape shape = ParticleShape.Cone;
    public float coneAngle = 25f;
    /// <summary>Particles start anywhere within this distance of the object.</summary>
    public float shapeRadius;
    public int maxParticles = 500;
    /// <summary>Time multiplier of the simulation (effects slow down with the game).</summary>
    public float simulationSpeed = 1f;

    public struct Particle
    {
        public Vector3 position;
        public Vector3 velocity;
        public float age;
        public float lifetime;
    }

    Particle[] m_Particles = Array.Empty<Particle>();
    int m_Count;
    bool m_Playing, m_Emitting;
    float m_Time, m_RateAccumulator;
    int m_NextBurst;
    System.Random m_Rng = new(0x5EED);

    static new readonly List<ParticleSystem> s_Live = new(256);
    const string SystemName = "ParticleSystems";

    static ParticleSystem()
    {
        EngineLoop.Resetting += () => s_Live.Clear();
    }

    static bool s_SystemAdded;

    static void EnsureSystem()
    {
        if (s_SystemAdded) return;
        EngineLoop.AddSystem(FramePhase.LateUpdate, 500, SystemName, SimulateAll);
        s_SystemAdded = true;
    }

    static void SimulateAll()
    {
        float dt = Time.deltaTime;
        for (int i = 0; i < s_Live.Count; i++) s_Live[i].Simulate(dt * s_Live[i].simulationSpeed);
    }

    public bool isPlaying => m_Playing;
    public bool isEmitting => m_Playing && m_Emitting;
    public int particleCount => m_Count;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => m_Time;

    /// <summary>The live particles (first <see cref="particleCount"/> entries). Do not keep the span.</summary>
    public ReadOnlySpan<Particle> particles => m_Particles.AsSpan(0, m_Count);

    protected internal override void Awake() => EnsureSystem();

    /// <summary>The most particles the settings keep alive at once: the rate over a lifetime and the bursts of every cycle still alive.</summary>
    internal int PeakParticles()
    {
        float life = MathF.Max(startLifetime, 1e-3f);
        int bursts = 0;
        var list = this.bursts ?? Array.Empty<ParticleBurst>();
        for (int i = 0; i < list.Length; i++) bursts += Math.Max(0, list[i].count);
        int cycles = loop && duration > 0 ? (int)MathF.Ceiling(life / duration) + 1 : 1;
        // A tenth more for the particles of the step in which the oldest die, and the rate's carried fraction.
        double peak = ((double)Math.Max(0, rateOverTime) * life + (double)bursts * cycles) * 1.1 + 2;
        return (int)Math.Clamp(peak, 1, Math.Max(1, maxParticles));
    }


    /// <summary>Pooled effects are shown by activating them, so each activation starts them afresh.</summary>
    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (!s_Live.Contains(this)) s_Live.Add(this);
        if (playOnAwake) { Clear(); m_Emitting = false; Play(); }
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        s_Live.Remove(this);
        Stop(clear: true);
    }

    public void Play()
    {
        EnsureSystem();
        // Room for as many particles as the settings keep alive at once, made at the first play (the settings are
        // read by then), so a pooled effect's later plays never grow it.
        if (m_Particles.Length == 0) m_Particles = new Particle[PeakParticles()];
        if (m_Playing && m_Emitting) return;
        m_Playing = true;
        m_Emitting = true;
        m_Time = 0;
        m_RateAccumulator = 0;
        m_NextBurst = 0;
    }

    /// <summary>Stops emitting; live particles finish their lives. With <paramref name="clear"/> they go at once.</summary>
    public void Stop(bool clear = false)
    {
        m_Emitting = false;
        if (clear) Clear();
        if (m_Count == 0) m_Playing = false;
    }

    public void Clear() => m_Count = 0;

    /// <summary>Emits particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn();
    }

    void Simulate(float dt)
    {
        if (!m_Playing || dt <= 0) return;
        var gravity = new Vector3(0, -9.81f * gravityModifier * dt, 0);
        for (int i = m_Count - 1; i >= 0; i--)
        {
            ref var p = ref m_Particles[i];
            p.age += dt;
            if (p.age >= p.lifetime) { m_Particles[i] = m_Particles[--m_Count]; continue; }
            p.velocity += gravity;
            p.position += p.velocity * dt;
        }
        if (m_Emitting) EmitOver(dt);
        if (!m_Emitting && m_Count == 0) m_Playing = false;
    }

    void EmitOver(float dt)
    {
        float remaining = dt;
        float cycle = MathF.Max(duration, 0.01f);
        while (remaining > 0 && m_Emitting)
        {
            float cycleLeft = cycle - m_Time;
            float step = MathF.Min(remaining, MathF.Max(cycleLeft, 0));
            float end = m_Time + step;
            for (; m_NextBurst < bursts.Length && bursts[m_NextBurst].time <= end; m_NextBurst++)
                if (bursts[m_NextBurst].time >= 0) Emit(bursts[m_NextBurst].count);
            m_RateAccumulator += rateOverTime * step;
            int n = (int)m_RateAccumulator;
            m_RateAccumulator -= n;
            Emit(n);
            m_Time = end;
            remaining -= step;
            if (m_Time >= cycle - 1e-6f)
            {
                if (loop) { m_Time = 0; m_NextBurst = 0; }
                else { m_Emitting = false; }
            }
        }
    }

    void Spawn()
    {
        if (m_Count >= maxParticles) return;
        if (m_Count == m_Particles.Length) Array.Resize(ref m_Particles, Math.Min(maxParticles, Math.Max(16, m_Particles.Length * 2)));
        var t = transform;
        Vector3 dir;
        if (shape == ParticleShape.Sphere) dir = RandomUnit();
        else
        {
            // Uniform over the cone's cap around local +z.
            float cosMax = MathF.Cos(Math.Clamp(coneAngle, 0f, 180f) * Mathf.Deg2Rad);
            float z = 1f - (float)m_Rng.NextDouble() * (1f - cosMax);
            float a = (float)m_Rng.NextDouble() * MathF.PI * 2f;
            float r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
            dir = t.TransformDirection(new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z));
        }
        var pos = t.position;
        if (shapeRadius > 0) pos += RandomUnit() * shapeRadius * MathF.Cbrt((float)m_Rng.NextDouble());
        m_Particles[m_Count++] = new Particle { position = pos, velocity = dir * startSpeed, age = 0, lifetime = MathF.Max(startLifetime, 1e-3f) };
        m_Playing = true;
    }

    Vector3 RandomUnit()
    {
        float z = (float)m_Rng.NextDouble() * 2f - 1f;
        float a = (float)m_Rng.NextDouble() * MathF.PI * 2f;
        float r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    /// <summary>Size of a particle at its age.</summary>
    public float SizeOf(in Particle p) => startSize * Mathf.Lerp(1f, endSizeMultiplier, p.age / p.lifetime);
    public Color ColorOf(in Particle p) => Color.Lerp(startColor, endColor, p.age / p.lifetime);

    internal override void CopyFrom(Component source)
    {
        base.CopyFrom(source);
        m_Particles = Array.Empty<Particle>();
        m_Count = 0;
        m_Playing = m_Emitting = false;
        m_Rng = new System.Random(GetInstanceID());
    }
}
