using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// A role's mover: its own walk (angle, horizontal and vertical speed) plus three push channels, scaled by a
/// buff slow factor. The velocity is rebuilt in the role's step only when something changed and is integrated
/// every rendered frame, where gravity and the ground height apply.
/// </summary>
public sealed class MoveObject
{
    public const float DefaultGravity = 9.81f;
    const float Tolerance = 1e-5f;
    /// <summary>
    /// Faster than this (a roll, a charge, a dash, any walk sped up), a frame's move is first cast along the way
    /// against the walls the body meets: moved further than about half its girth between two physics steps, a body
    /// has its middle past a thin wall's and the push-out puts it out on the far side. A walk, and a crowd, stay
    /// below it and cost nothing more.
    /// </summary>
    public const float SweepSpeed = 5.5f;
    // The cast spheres are this much thinner than the body, so one touching a wall at the start still sees it ahead.
    const float SweepSkin = 0.05f;
    static readonly int[] s_WallLayers = { Layers.Obtacles, Layers.SpecialWall, Layers.HeroWall, Layers.EnemyWall };

    Vector3 m_Speed;
    float m_Angle = -1;
    readonly Transform m_Tsf;
    bool m_Dirty;
    float m_SpeedSize;
    readonly HittedMove m_HittedMove;
    readonly HittedMove m_HittedPull;
    readonly HittedMove m_HouZuoLi;
    // Whether a push channel may be running: set as one starts, cleared by a step that finds all three stopped.
    // A crowd is pushed now and then, and stepping three stopped channels read three objects a role each step.
    bool m_Pushed;
    Vector3 m_WorldSpeed;
    float m_SpeedY;
    bool m_BlockMove;
    readonly IMoverOwner m_Role;
    Vector3 m_Pos;
    float m_GroundPosY;
    float m_Gravity = DefaultGravity;
    eSceneWalkOnWallDir m_OnWall;
    float m_WallAngle;
    CapsuleCollider? m_Body;
    bool m_BodyLooked;

    public MoveObject(Transform transform, IMoverOwner role)
    {
        m_Tsf = transform;
        m_Role = role;
        m_HittedMove = new HittedMove(this);
        m_HittedPull = new HittedMove(this);
        m_HouZuoLi = new HittedMove(this);
    }

    internal void PushStarted() => m_Pushed = true;

    public float BuffSlowPara { get; set; } = 1;
    public Vector3 WorldSpeed => m_WorldSpeed;
    public float SpeedSize => m_SpeedSize;
    public float SpeedY => m_SpeedY;
    public bool IsStop => !(m_SpeedSize > 0);
    public bool IsBlocked => m_BlockMove;
    public float GroundPosY { get => m_GroundPosY; set => m_GroundPosY = value; }
    public eSceneWalkOnWallDir OnWall { get => m_OnWall; set { m_OnWall = value; m_Dirty = true; } }
    public float WallAngle { get => m_WallAngle; set { m_WallAngle = value; m_Dirty = true; } }
    public HittedMove Knockback => m_HittedMove;
    public HittedMove Pull => m_HittedPull;
    public HittedMove Recoil => m_HouZuoLi;

    /// <summary>The joystick's screen offset of the game's screen shape; the portrait layout turns by 15°.</summary>
    public static float TouchAngleOffset => Game.Resolution == ResolutionType.Portrait ? 15f : 45f;

    public void Reset()
    {
        m_Dirty = true;
        m_Angle = -1;
        m_SpeedSize = 0;
        // The frame moves the body by the last step's velocity: a reset leaves none of the old life's.
        m_SpeedY = 0;
        m_Speed = Vector3.Zero;
        m_WorldSpeed = Vector3.Zero;
        BuffSlowPara = 1;
        m_HittedMove.Reset();
        m_HittedPull.Reset();
        m_HouZuoLi.Reset();
        m_BlockMove = false;
        m_Pos = m_Tsf.position;
        m_WallAngle = 0;
        m_Gravity = DefaultGravity;
        m_OnWall = eSceneWalkOnWallDir.None;
    }

    public float Angle
    {
        get => m_Angle;
        set
        {
            if (MathF.Abs(value - m_Angle) <= Tolerance) return;
            m_Angle = value;
            m_Dirty = true;
        }
    }

    public void SetSpeedX(float x)
    {
        if (x == m_SpeedSize) return;
        m_SpeedSize = x;
        m_Dirty = true;
    }

    public void SetSpeedY(float y)
    {
        m_SpeedY = y;
        m_Dirty = true;
        if (y > 0) m_Role.OnTheGround = false;
    }

    public void SetGravity(float g) => m_Gravity = g;
    public void ResetGravity() => m_Gravity = DefaultGravity;
    public void SetBlcokMove(bool b) => m_BlockMove = b;
    public void OnWallPos() => m_Pos = m_Tsf.position;

    public void OnHitted(DataTable_HitEffect row, float angle, float diff) => m_HittedMove.OnHitted(row, angle, diff);
    public void OnHittedStop() => m_HittedMove.Stop();
    public void OnHittedPull(DataTable_HitEffect row, float angle, float diff) => m_HittedPull.OnHitted(row, angle, diff);
    public void OnHittedPullStop() => m_HittedPull.Stop();

    /// <summary>A weapon's recoil; a zero or negative duration would divide by it, so it starts nothing.</summary>
    public void OnHouZuoLi(float speed, float endSpeed, float time, float angle)
    {
        if (!m_HouZuoLi.OnHouZuoLi(speed, endSpeed, time, angle))
            Log.Warning("Recoil of time {0} is not a push: ignored.", time);
    }

    public void OnBuffSlowSpeed(float factor) => BuffSlowPara = factor;

    public void LogicUpdate(float dt)
    {
        if (m_BlockMove) return;
        if (m_Dirty)
        {
            m_Dirty = false;
            m_Speed = ComputeSpeed();
        }
        m_WorldSpeed = m_Speed;
        if (m_Pushed)
        {
            StepChannel(m_HittedPull, dt);
            StepChannel(m_HittedMove, dt);
            StepChannel(m_HouZuoLi, dt);
            m_Pushed = !m_HittedPull.IsStop || !m_HittedMove.IsStop || !m_HouZuoLi.IsStop;
        }
        m_WorldSpeed *= BuffSlowPara;
    }

    void StepChannel(HittedMove channel, float dt)
    {
        if (channel.IsStop) return;
        channel.LogicUpdate(dt);
        m_WorldSpeed += channel.Speed;
    }

    Vector3 ComputeSpeed()
    {
        float s = m_SpeedSize;
        if (!(s > 0)) return new Vector3(0, m_SpeedY, 0);
        float a = m_Angle * MathF.PI / 180f;
        if (m_OnWall == eSceneWalkOnWallDir.None) return new Vector3(s * MathF.Cos(a), m_SpeedY, s * MathF.Sin(a));
        float ao = (m_Angle - TouchAngleOffset) * MathF.PI / 180f;
        float sinW = MathF.Sin(m_WallAngle * MathF.PI / 180f);
        return m_OnWall == eSceneWalkOnWallDir.Left
            ? new Vector3(0, s * MathF.Sin(ao), -s * MathF.Cos(ao) * sinW)
            : new Vector3(-s * MathF.Cos(ao) * sinW, s * MathF.Sin(ao), 0);
    }

    public void UpdatePosition(float dt)
    {
        if (m_BlockMove)
        {
            m_Tsf.position = m_Pos;
            return;
        }
        bool moves = MathF.Abs(m_WorldSpeed.X) > Tolerance || MathF.Abs(m_WorldSpeed.Y) > Tolerance || MathF.Abs(m_WorldSpeed.Z) > Tolerance;
        if (m_OnWall == eSceneWalkOnWallDir.None && m_Role.OnTheGround)
        {
            // The step and the hold on the ground in one write: each write tells physics of the move down the rig.
            var p = m_Tsf.position;
            if (moves) p += Unblocked(p, m_WorldSpeed * dt);
            m_Pos = new Vector3(p.X, m_GroundPosY, p.Z);
            m_Tsf.position = m_Pos;
            m_SpeedY = 0;
            m_WorldSpeed.Y = 0;
            return;
        }
        if (moves)
        {
            var p = m_Tsf.position;
            m_Tsf.position = p + (m_OnWall == eSceneWalkOnWallDir.None ? Unblocked(p, m_WorldSpeed * dt) : m_WorldSpeed * dt);
        }
        if (m_OnWall == eSceneWalkOnWallDir.None)
        {
            m_SpeedY -= m_Gravity * dt;
            m_Speed.Y -= m_Gravity * dt;
        }
    }

    /// <summary>
    /// The frame's move, cut short where a fast body would meet a wall on its way: up to the wall, then along it for
    /// what is left. Slow moves, and a body switched off (climbing, caught, carried), move as they are.
    /// </summary>
    Vector3 Unblocked(Vector3 from, Vector3 move)
    {
        float vx = m_WorldSpeed.X, vz = m_WorldSpeed.Z;
        if (vx * vx + vz * vz <= SweepSpeed * SweepSpeed) return move;
        if (!m_BodyLooked)
        {
            m_BodyLooked = true;
            m_Body = m_Tsf.gameObject.GetComponent<CapsuleCollider>();
        }
        var body = m_Body;
        if (body == null || !body.enabled || body.isTrigger || !body.gameObject.activeInHierarchy) return move;
        int layer = body.gameObject.layer, mask = 0;
        foreach (int wall in s_WallLayers)
            if (!Physics.GetIgnoreLayerCollision(layer, wall)) mask |= 1 << wall;
        if (mask == 0) return move;
        var scale = m_Tsf.lossyScale;
        float radius = body.radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        float cast = radius - SweepSkin;
        if (!(cast > 0)) return move;
        float half = MathF.Max(0f, body.height * MathF.Abs(scale.Y) / 2 - radius);
        var centre = m_Tsf.TransformPoint(body.center) - from;
        var flat = new Vector3(move.X, 0, move.Z);
        var done = Cast(from + centre, half, cast, mask, flat, out var normal);
        if (done != flat)
        {
            // What is left slides along the wall, cast again from where the body stops.
            var left = flat - done;
            left -= normal * Vector3.Dot(left, normal);
            if (left.LengthSquared() > Tolerance * Tolerance) done += Cast(from + centre + done, half, cast, mask, left, out _);
        }
        return new Vector3(done.X, move.Y, done.Z);
    }

    /// <summary>How far along <paramref name="move"/> the capsule at <paramref name="centre"/> goes before a wall, and the wall's face.</summary>
    static Vector3 Cast(Vector3 centre, float half, float radius, int mask, Vector3 move, out Vector3 normal)
    {
        normal = Vector3.Zero;
        float length = move.Length();
        if (length <= Tolerance) return move;
        var dir = move / length;
        float best = length;
        var up = new Vector3(0, half, 0);
        for (int end = 0, ends = half > 0f ? 2 : 1; end < ends; end++)
        {
            var origin = end == 0 ? centre - up : centre + up;
            if (!Physics.SphereCast(origin, radius, dir, out var hit, best, mask, QueryTriggerInteraction.Ignore) || hit.distance >= best) continue;
            best = hit.distance;
            normal = new Vector3(hit.normal.X, 0, hit.normal.Z);
            float n = normal.Length();
            normal = n > Tolerance ? normal / n : -dir;
        }
        return best >= length ? move : dir * MathF.Max(0f, best - 0.01f);
    }
}
