using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// Lobbed at a point: the flight time grows with the distance between a near and a far bound, and the body's
/// gravity brings it down there at the end of that time.
/// </summary>
public sealed class ParabolaMove : BaseMove
{
    const float HalfGravity = 4.905f;
    bool m_Boom;
    float m_Time, m_FlyTime;
    Vector3 m_Landing;

    public ParabolaMove(Transform transform) : base(transform)
    {
        var body = transform.GetComponent<Rigidbody>();
        if (body == null) return;
        body.useGravity = true;
        body.constraints = RigidbodyConstraints.FreezeRotation;
    }

    public override void SetBoom(bool b) => m_Boom = b;

    public override void SetTargetId(int targetId, int ownerId, Vector3 targetPos)
    {
        base.SetTargetId(targetId, ownerId, targetPos);
        m_Time = 0;
        float near = Para(2), far = Para(3);
        float t = Para(0);
        var q = EntityTransform(targetId)?.position ?? targetPos;
        var start = m_Tsf.position;
        ChangeAngle(AngleTo(start, q));
        float d = Vector3.Distance(new Vector3(start.X, targetPos.Y, start.Z), q);
        if (d <= near) { d = near; t = Para(0); }
        else if (d >= far) { d = far; t = Para(1); }
        else t = Para(0) + (Para(1) - Para(0)) * (d - near) / (far - near);
        m_FlyTime = t;
        if (t > 0)
        {
            m_SpeedSize = d / t;
            float h = m_Boom ? start.Y - q.Y : start.Y - Chaptercontroller.Instance.HeroPosY;
            m_SpeedY = HalfGravity * t - h / t;
        }
        else
        {
            m_SpeedSize = 0;
            m_SpeedY = -1;
        }
        RotationSpeedSize();
        // The body carries the vertical part so that gravity bends it.
        var body = m_Tsf.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.velocity = new Vector3(0, m_SpeedY, 0);
            m_WorldSpeed.Y = 0;
        }
        WarningTargetPos = q;
        m_Landing = q;
    }

    public float FlyTime => m_FlyTime;

    public override void LogicUpdate(float dt)
    {
        m_Time += dt;
        if (m_Time >= m_FlyTime)
        {
            OnGround();
            return;
        }
        CalcPositionByWorldSpeed(dt);
    }

    public override void OnGround()
    {
        if (m_Boom) return;
        // Below the floor, so that the ground contact that ends the flight follows at once.
        var p = m_Tsf.position;
        m_Tsf.position = new Vector3(p.X, Chaptercontroller.Instance.HeroPosY - 1, p.Z);
    }

    public override int GetInt() => m_Time >= m_FlyTime ? 1 : 0;
}
