using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// An on-screen aim marker for a ride: the stick moves it in screen pixels inside its rectangle and the middle
/// 90 % of the view, and the controlled role's car aims at the world point under it.
/// </summary>
public class CarTarget : Behaviour
{
    public float m_TargetSpeed = 500f;
    public Vector2 m_CarTargetPosMin;
    public Vector2 m_CarTargetPosMax = new(1125f, 2436f);
    [NonSerialized] public Role? m_Role;
    [NonSerialized] public Camera? m_Camera;
    [NonSerialized] public Vector2 m_ScreenPos;

    protected override void OnEnable()
    {
        m_Role = Chaptercontroller.Instance.HeroInCtrl;
        m_Camera = Camera.main;
        var p = transform.position;
        m_ScreenPos = new Vector2(p.X, p.Y);
    }

    protected override void Update()
    {
        var role = m_Role;
        if (role == null || m_Camera == null) return;
        Step(role.m_MoveAngle, Time.deltaTime);
        transform.position = new Vector3(m_ScreenPos.X, m_ScreenPos.Y, 0f);
    }

    /// <summary>One frame: move, limit, and aim the car; with no car nothing is aimed.</summary>
    public void Step(float angle, float dt)
    {
        var camera = m_Camera;
        if (camera == null) return;
        if (angle >= 0f)
        {
            float r = angle * Mathf.Deg2Rad;
            m_ScreenPos += new Vector2(MathF.Cos(r), MathF.Sin(r)) * (m_TargetSpeed * dt);
            m_ScreenPos = Vector2.Clamp(m_ScreenPos, m_CarTargetPosMin, m_CarTargetPosMax);
            float w = camera.pixelWidth, h = camera.pixelHeight;
            m_ScreenPos.X = Math.Clamp(m_ScreenPos.X, w * SceneCar.ViewMin, w * SceneCar.ViewMax);
            m_ScreenPos.Y = Math.Clamp(m_ScreenPos.Y, h * SceneCar.ViewMin, h * SceneCar.ViewMax);
        }
        var car = m_Role?.m_Car;
        if (car == null) return;
        car.m_TargetPos = camera.ScreenToWorldPoint(new Vector3(m_ScreenPos.X, m_ScreenPos.Y, camera.transform.position.Y + 2f));
    }
}
