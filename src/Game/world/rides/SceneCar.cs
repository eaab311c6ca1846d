using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// A ride: the rider sits at <see cref="m_CarShow"/> while the stick moves the aim point over the ground in
/// the middle 90 % of the view; the rider aims along <see cref="m_Angle"/>, the gun turns to the aim point and
/// the rider's animations play on <see cref="m_RoleAnimator"/>. While enabled the cameras follow the car;
/// disabling gives the camera back its earlier target and the hero.
/// </summary>
public class SceneCar : Behaviour
{
    public const float ViewMin = 0.05f, ViewMax = 0.95f, RayLength = 99f;
    public const string IdleAnim = "Idle", FireAnim = "Fire";

    public Animator? m_RoleAnimator;
    public Transform? m_CarShow;
    public Transform? Gun;
    public Transform? GunPos;
    public Transform? m_Target;
    public float m_TargetSpeed = 10f;
    public int m_Mask = 1 << Layers.Ground;

    [NonSerialized] public float m_Angle;
    [NonSerialized] public Vector3 m_TargetPos;
    [NonSerialized] public Role? m_Role;
    [NonSerialized] public Camera? m_Camera;
    Transform? m_PreviousTarget;
    bool m_TookCamera;

    protected override void Awake() => TurretAnimations.EnsureRegistered();

    protected override void OnEnable()
    {
        if (m_Target != null) m_Target.gameObject.SetActive(true);
        m_Camera = Camera.main;
        var controller = CameraController.Instance;
        if (controller == null) return;
        m_PreviousTarget = controller.m_StoryMovieTarget;
        controller.m_StoryMovieTarget = transform;
        controller.FollowNone();
        m_TookCamera = true;
    }

    protected override void OnDisable()
    {
        // The aim ring shows only while somebody rides.
        if (m_Target != null) m_Target.gameObject.SetActive(false);
        if (!m_TookCamera) return;
        m_TookCamera = false;
        var controller = CameraController.Instance;
        if (controller == null) return;
        if (ReferenceEquals(controller.m_StoryMovieTarget, transform)) controller.m_StoryMovieTarget = m_PreviousTarget;
        m_PreviousTarget = null;
        controller.FollowHero();
    }

    public void SetDir(float angle) { }

    protected override void Update()
    {
        var rider = m_Role;
        if (rider == null) return;
        if (m_CarShow != null) rider.CachedTransform.position = m_CarShow.position;
        if (m_Target == null) return;
        float a = rider.m_MoveAngle;
        if (a >= 0f) MoveAim(a, Time.deltaTime);
        m_TargetPos = m_Target.position;
        var seat = m_CarShow != null ? m_CarShow.position : transform.position;
        m_Angle = AimTools.GetFromToPosAngle(seat, m_TargetPos);
        if (Gun != null) Gun.LookAt(new Vector3(m_TargetPos.X, Gun.position.Y, m_TargetPos.Z));
    }

    // The rider's own step may have moved him since Update: he is put back on the seat before drawing.
    protected override void LateUpdate()
    {
        if (m_Role != null && m_CarShow != null) m_Role.CachedTransform.position = m_CarShow.position;
    }

    /// <summary>The aim point moves with the stick, held in the middle of the view and laid on the ground.</summary>
    public void MoveAim(float angle, float dt)
    {
        if (m_Target == null) return;
        var before = m_Target.position;
        float r = angle * Mathf.Deg2Rad;
        m_Target.localPosition += new Vector3(MathF.Cos(r), 0f, MathF.Sin(r)) * (m_TargetSpeed * dt);
        var camera = m_Camera ?? Camera.main;
        if (camera == null) return;
        var view = camera.WorldToViewportPoint(m_Target.position);
        view.X = Math.Clamp(view.X, ViewMin, ViewMax);
        view.Y = Math.Clamp(view.Y, ViewMin, ViewMax);
        // A ray that finds no ground leaves the aim where it lay before the move, the ride's first frame too (no
        // aim has been taken yet then, and none is the world's origin).
        if (Physics.Raycast(camera.ViewportPointToRay(view), out var hit, RayLength, m_Mask)) m_Target.position = hit.point;
        else m_Target.position = before;
    }

    /// <summary>The rider's animation on the car's rider animator: a shot fires, everything else idles.</summary>
    public void PlayRiderAnim(string state, int layer, float normalizedTime)
    {
        if (m_RoleAnimator == null) return;
        string played = state == FireAnim ? FireAnim : IdleAnim;
        if (state != FireAnim && layer != Role.BaseLayer) return;
        if (normalizedTime >= 0) m_RoleAnimator.Play(played, 0, normalizedTime);
        else m_RoleAnimator.Play(played, 0);
    }
}
