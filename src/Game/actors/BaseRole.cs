using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// The part of a role that listens to the player: the controlled hero turns stick, button and roll input
/// into commands, announces each as an order and hands it to its states. It also keeps a short ring of
/// recent positions that chasing skills aim at.
/// </summary>
public abstract partial class BaseRole : TargetableEntity
{
    public static float RollTimeThreshold = 0.2f;
    public static float RollDisThreshold = 3f;
    public const int RecordSlots = 61;

    public float m_Reverse;
    public float m_MoveAngle = -1;
    public float m_FireAngle = -1;
    public bool m_FireOn;
    public bool m_OutCircle;
    public ResolutionType Resolution = ResolutionType.Portrait;
    public bool m_BlockTouch;
    protected BaseRoleData? m_BaseRoleData;
    static readonly Vector2 m_TouchDir = new(-1, 0);
    public float m_RollAngle = -1;
    public float m_LastRollTime;
    public float m_FireTime;
    public bool m_FireCharge;
    float _CacheMovingTime;
    float _CacheMovingDis;
    bool _Moving;
    readonly Vector3[] m_RecordPos = new Vector3[RecordSlots];
    int m_RecordCount;
    int m_RecordIdx;
    bool m_ListensToInput;
    EventHandler<GameEventArgs>? m_OnInput;

    public float FaceAngle { get; set; }
    public float RollAngle { get => m_RollAngle; set => m_RollAngle = value; }

    /// <summary>The camera's yaw against the stick, added to stick angles.</summary>
    public static float TouchAngleOffset => MoveObject.TouchAngleOffset;

    /// <summary>Whether this role is the one the player steers.</summary>
    public abstract bool IsInCtrl { get; }

    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        m_BaseRoleData = userData as BaseRoleData;
        if (m_BaseRoleData == null) Log.Error("BaseRole data is invalid.");
        // A role shown with a name of its own (every wave's zombie) takes that one at once: formatting the
        // stand-in for it would cost a string at every respawn.
        Name = userData is RoleData { Name.Length: > 0 } named ? named.Name : string.Format("Role ({0})", Id);
        if (m_BaseRoleData?.Table?.Camp == 1)
        {
            m_OnInput ??= OnInputEvent;
            Game.Event?.Subscribe(JoystickEventArgs.EventId, m_OnInput);
            m_ListensToInput = true;
            m_RecordIdx = 0;
            m_RecordCount = 0;
        }
        ClearTouch();
    }

    protected override void OnHide(bool isShutdown, object? userData)
    {
        base.OnHide(isShutdown, userData);
        if (m_ListensToInput && m_OnInput != null) AimTools.SafeUnsubscribe(JoystickEventArgs.EventId, m_OnInput);
        m_ListensToInput = false;
    }

    public void ClearTouch()
    {
        m_FireOn = m_OutCircle = m_FireCharge = _Moving = m_BlockTouch = false;
        m_FireTime = _CacheMovingTime = _CacheMovingDis = m_Reverse = m_LastRollTime = 0;
        m_FireAngle = m_MoveAngle = m_RollAngle = -1;
    }

    void OnInputEvent(object? sender, GameEventArgs e)
    {
        if (e.GetType() != typeof(JoystickEventArgs) || m_BlockTouch || !IsInCtrl) return;
        HandleJoystick((JoystickEventArgs)e);
    }

    /// <summary>One stick or button event of the controlled role.</summary>
    public void HandleJoystick(JoystickEventArgs e)
    {
        switch (e.Type)
        {
            case JoystickType.MoveStart:
                _Moving = true;
                Execute(JoystickType.MoveStart, 0);
                break;
            case JoystickType.Move:
                OnMove(e.Vector);
                Execute(JoystickType.Move, m_MoveAngle);
                break;
            case JoystickType.MoveEnd:
                CheckRoll();
                _Moving = false;
                _CacheMovingTime = _CacheMovingDis = 0;
                m_MoveAngle = -1;
                m_OutCircle = false;
                Execute(JoystickType.MoveEnd, 0);
                break;
            case JoystickType.FireDown: FireDown(); break;
            case JoystickType.FireUp: FireUp(); break;
            case JoystickType.FireMove: break;
            case JoystickType.Roll:
                if (OnRoll()) Execute(JoystickType.Roll, 0);
                break;
            default: Execute(e.Type, 0); break;
        }
    }

    /// <summary>The stick's direction as a move angle: (-1, 0) is 0 before the camera's offset, counter-clockwise.</summary>
    public static float StickAngle(Vector2 v, float reverse)
    {
        float a = 0;
        if (v != Vector2.Zero)
        {
            float cos = Vector2.Dot(m_TouchDir, v) / v.Length();
            a = MathF.Truncate(MathF.Acos(Math.Clamp(cos, -1f, 1f)) * 180f / MathF.PI);
            if (v.Y < 0) a = 360 - a;
        }
        float angle = (reverse + a + TouchAngleOffset) % 360f;
        return angle < 0 ? angle + 360 : angle;
    }

    public void OnMove(Vector2 v)
    {
        _CacheMovingDis += v.Length();
        m_MoveAngle = StickAngle(v, m_Reverse);
    }

    public bool CanRoll() => _CacheMovingTime <= RollTimeThreshold && _CacheMovingDis >= RollDisThreshold;

    public void CheckRoll()
    {
        if (!CanRoll()) return;
        m_RollAngle = m_MoveAngle;
        Game.Event?.Fire(this, JoystickEventArgs.Create(JoystickType.Roll));
    }

    public bool OnRoll() => !((m_BaseRoleData?.Table?.Speed_DG ?? -1) < 0);

    public virtual void FireDown()
    {
        m_FireCharge = false;
        m_FireOn = true;
        m_FireAngle = -1;
        m_FireTime = Time.time;
        Execute(JoystickType.FireEvent_Press, 0);
    }

    public virtual void FireUp()
    {
        m_FireOn = false;
        m_FireAngle = -1;
        if (m_FireCharge) Execute(JoystickType.FireEvent_ChargeRelease, 0);
        else if (Time.time - m_FireTime < 0.3f) Execute(JoystickType.FireEvent_Tick, 0);
        Execute(JoystickType.FireEvent_PressRelease, 0);
        m_FireTime = 0;
        m_OutCircle = false;
    }

    public void FireCharge()
    {
        m_FireCharge = true;
        Execute(JoystickType.FireEvent_Charge, 0);
    }

    public virtual void SearchDown() { }
    public virtual void SearchUp() { }

    public virtual void Execute(JoystickType type, float value)
    {
        Game.Event?.Fire(this, OrderEventArgs.Create(type, value));
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        if (!m_ListensToInput) return;
        m_RecordPos[m_RecordIdx] = CachedTransform.position;
        m_RecordIdx = (m_RecordIdx + 1) % RecordSlots;
        if (m_RecordCount < RecordSlots) m_RecordCount++;
        // Lobbed shots, landing marks and leaps take the controlled hero's height as the floor: roads and
        // buildings stand above 0.
        if (IsInCtrl && FightGameController.Instance != null) Chaptercontroller.Instance.HeroPosY = CachedTransform.position.Y;
        if (IsInCtrl && _Moving) _CacheMovingTime += elapseSeconds;
        if (m_FireTime > 0 && !m_FireCharge && Time.time - m_FireTime > 1f) FireCharge();
    }

    /// <summary>Where the role stood n frames back (0 the latest record), within the ring's 61 frames.</summary>
    public Vector3 GetRecordPosition(int n)
    {
        if (m_RecordCount == 0) return CachedTransform.position;
        n = Math.Clamp(n, 0, m_RecordCount - 1);
        int i = ((m_RecordIdx - n - 1) % RecordSlots + RecordSlots) % RecordSlots;
        return m_RecordPos[i];
    }

    public int GetHpPercent() => m_BaseRoleData?.GetHpPercent() ?? 0;
}
