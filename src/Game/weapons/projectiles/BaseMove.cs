using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// Moves a projectile's transform by a world velocity each physics step. Angles are headings: 0 along +x,
/// 90 along +z; turning the transform to a heading a sets its yaw to 90 − a.
/// </summary>
public class BaseMove
{
    protected Transform m_Tsf;
    protected Vector3 m_WorldSpeed;
    protected float m_Angle;
    protected float m_SpeedSize;
    protected float m_SpeedY;
    protected IReadOnlyList<float>? m_Para;
    protected int m_TargetId;

    public BaseMove(Transform transform)
    {
        m_Tsf = transform;
        m_SpeedY = 0;
    }

    public Vector3 WorldSpeed => m_WorldSpeed;
    public virtual Vector3 WarningTargetPos { get; set; }

    /// <summary>The heading the projectile travels along: turned round while the speed is negative.</summary>
    public float Angle
    {
        get => m_SpeedSize >= 0 ? m_Angle : AimTools.ClampAngle(m_Angle + 180);
        set => m_Angle = value;
    }

    public float SpeedSize => m_SpeedSize;

    /// <summary>False when the parameters gave the mover nothing to fly by; such a projectile is not stepped.</summary>
    public virtual bool CanMove => true;

    /// <summary>The heading from one point to another, on the ground plane.</summary>
    protected static float AngleTo(Vector3 from, Vector3 to) => AimTools.GetAngleByVec3(to - from);

    protected static Transform? EntityTransform(int id)
        => id == 0 ? null : (Game.Entity?.GetGameEntity(id) is { } e && e.Available ? e.CachedTransform : null);

    public virtual void Set(float angle, IReadOnlyList<float>? para)
    {
        m_Angle = angle;
        m_Para = para;
    }

    public virtual void SetTargetId(int targetId, int ownerId, Vector3 targetPos) => m_TargetId = targetId;
    public virtual void LogicUpdate(float dt) { }
    public virtual void OnHitRole(int roleId) { }
    public virtual void OnGround() { }
    public virtual void OnHitWall() { }
    public virtual int GetInt() => -1;
    public virtual float GetFloat() => 0;
    public virtual bool IsMoveBack() => false;
    public virtual void SetBoom(bool b) { }

    public virtual void ChangeAngle(float a)
    {
        m_Angle = a;
        TurnTo(a);
    }

    protected void TurnTo(float a) => m_Tsf.localRotation = Rotation.Euler(new Vector3(0, 90 - a, 0));

    protected float Para(int i) => m_Para != null && i < m_Para.Count ? m_Para[i] : 0;

    public void RotationSpeedSize()
    {
        float horizontal = m_SpeedSize;
        if (horizontal == 0)
        {
            m_WorldSpeed = new Vector3(0, m_SpeedY, 0);
            return;
        }
        float rad = m_Angle * MathF.PI / 180f;
        m_WorldSpeed = new Vector3(horizontal * MathF.Cos(rad), m_SpeedY, horizontal * MathF.Sin(rad));
    }

    public void CalcPositionByWorldSpeed(float dt)
    {
        const float still = 1e-6f;
        if (MathF.Abs(m_WorldSpeed.X) < still && MathF.Abs(m_WorldSpeed.Y) < still && MathF.Abs(m_WorldSpeed.Z) < still) return;
        m_Tsf.position += m_WorldSpeed * dt;
    }
}
