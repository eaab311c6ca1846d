using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The upper-body weapon model some roles swing on each shot: out by a small angle, a short hold, and back.
/// While it swings, clip planes cut the upper and lower skins at the swing object's height so the two halves
/// never show through each other. Parked out of sight and switched off between swings.
/// </summary>
public sealed class RoleWeaponRotate : Behaviour
{
    public Animator? m_Animator;
    public Renderer? m_SkinUp;
    public Renderer? m_SkinDown;
    public Transform? m_UpBody;
    public Vector3 m_ResetPos = new(999, 999, 999);
    public Vector3 m_ResetAngle = new(0, 90, 0);

    float m_Angle;
    Role? m_Role;
    float m_SpeedBegin, m_TimeBegin, m_SpeedEnd, m_TimeEnd, m_CurTime, m_StopTime;
    int m_State;
    int m_TargetId;
    bool m_BadLogged;

    public float Angle => m_Angle;
    public int State => m_State;

    protected override void Awake()
    {
        m_TargetId = 0;
        Reset();
    }

    public void Set(Role? role) => m_Role = role;

    public void Reset()
    {
        var up = m_SkinUp != null ? m_SkinUp.material : null;
        if (up != null)
        {
            up.SetFloat("_ClipUp", 999);
            up.SetFloat("_ClipDown", -999);
            up.SetFloat("_Clip", 0);
        }
        m_Angle = 0;
        m_State = 0;
        transform.localPosition = m_ResetPos;
        if (m_UpBody != null) m_UpBody.localRotation = Rotation.Euler(m_ResetAngle);
        enabled = false;
    }

    /// <summary>
    /// Swings for one shot at the target (0 for none). cfg: swing range, outward speed, hold time, return speed.
    /// A configuration short of values or with a speed of 0 would swing forever: it does not swing.
    /// </summary>
    public void Rotate(IReadOnlyList<float>? cfg, int targetId)
    {
        if (cfg == null || cfg.Count < 4 || !(cfg[1] != 0) || !(cfg[3] != 0))
        {
            if (!m_BadLogged)
                Log.Warning("Weapon swing of '{0}' needs four values with speeds other than 0, got [{1}]: no swing.", gameObject.name, cfg == null ? string.Empty : string.Join(",", cfg));
            m_BadLogged = true;
            return;
        }
        float r;
        if (targetId == m_TargetId) r = Ashveil.Engine.Core.Random.Range(-cfg[0], cfg[0]);
        else
        {
            m_TargetId = targetId;
            if (m_UpBody != null) m_UpBody.localRotation = Rotation.Euler(m_ResetAngle);
            r = 1;
        }
        float a = r - m_Angle;
        if (a > 0)
        {
            m_SpeedBegin = cfg[1];
            m_SpeedEnd = -cfg[3];
        }
        else if (a < 0)
        {
            m_SpeedBegin = -cfg[1];
            m_SpeedEnd = cfg[3];
            a = -a;
        }
        else return;
        transform.localPosition = Vector3.Zero;
        m_Angle = 0;
        m_TimeBegin = a / MathF.Abs(cfg[1]);
        m_TimeEnd = MathF.Abs(r / cfg[3]);
        m_StopTime = cfg[2];
        m_CurTime = 0;
        m_State = 0;
        enabled = true;
    }

    protected override void Update()
    {
        // The role's own step time, so a slowed or frozen role swings slowly or not at all.
        float dt = m_Role != null ? m_Role.m_TimeLine.CurDt : Time.deltaTime;
        m_CurTime += dt;
        switch (m_State)
        {
            case 0:
                if (m_CurTime < m_TimeBegin)
                {
                    m_Angle += dt * m_SpeedBegin;
                    ApplyClip();
                }
                else
                {
                    m_CurTime = 0;
                    m_State = 1;
                }
                break;
            case 1:
                if (m_CurTime > m_StopTime)
                {
                    m_CurTime = 0;
                    m_State = 2;
                }
                break;
            default:
                if (m_CurTime < m_TimeEnd)
                {
                    m_Angle += dt * m_SpeedEnd;
                    ApplyClip();
                }
                else Reset();
                break;
        }
    }

    void ApplyClip()
    {
        float y = transform.parent != null ? transform.parent.position.Y : transform.position.Y;
        var up = m_SkinUp != null ? m_SkinUp.material : null;
        if (up != null)
        {
            up.SetFloat("_ClipMin", y + 1);
            up.SetFloat("_ClipMax", y + 2);
            up.SetFloat("_Clip", 1);
        }
        var down = m_SkinDown != null ? m_SkinDown.material : null;
        if (down != null)
        {
            down.SetFloat("_ClipMin", y);
            down.SetFloat("_ClipMax", y + 1);
            down.SetFloat("_Clip", 1);
        }
        if (m_UpBody != null) m_UpBody.localRotation = Rotation.Euler(new Vector3(0, m_Angle + 90, 0));
    }

    public void PlayAnim(string state, int layer, float normalizedTime)
    {
        if (m_Animator == null) return;
        if (normalizedTime >= 0) m_Animator.Play(state, layer, normalizedTime);
        else m_Animator.Play(state, layer);
    }
}
