/*
 * Runs a beam attack as a timeline of five timers set in Use: a tick at each step, the halt, the
 * beams, the turn and the end. The handlers mostly flip flags, and OnTick acts on them, turning
 * the caster while m_Turning is set and shooting the rays while m_Used is set. Update separately
 * fits the warnings to the surroundings while _warning is set. OnEnd closes the timeline by
 * itself, while OnEnded tears down whatever stage has been reached; both must cancel the repeating
 * tick.
 */
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// A zombie's telegraphed cross of beams: warnings along the four arms first, then the beams, which sweep
/// round as the caster turns, and everything gone after lock + delay + duration.
/// </summary>
public class RayBoosterEnemy : RayBooster
{
    /// <summary>
    /// Degrees per second, with the sign giving the direction; 0 leaves the beams still.
    /// m_AngleSpeed holds the size alone.
    /// </summary>
    public int AngleSpeed;
    public float Lock = 0.2f;
    public float Delay = 0.5f;
    public float RotateDelay = 0.5f;
    public float Duration = 1f;
    public Vector3 StartOffset;

    protected bool m_Used;
    protected int m_AngleSpeed;
    protected bool _warning;
    /// <summary>
    /// Ids of the timers of the current use, kept together so that CancelTimers can drop them at
    /// any stage.
    /// </summary>
    protected readonly List<int> _timers = new(8);
    bool m_Turning;
    float m_TurnTo;
    Vector3 m_WarningScale = Vector3.One;
    bool m_ScaleTaken;
    readonly TimerMgr.TimerFunc m_OnTick, m_OnLock, m_OnBeams, m_OnTurn, m_OnEnd;

    // Handlers made with the body: one made at its first use would be made in the middle of a fight.
    public RayBoosterEnemy()
    {
        m_OnTick = OnTick;
        m_OnLock = (_, _) => Caster?.m_MoveObject.SetSpeedX(0);
        m_OnBeams = OnBeams;
        m_OnTurn = OnTurn;
        m_OnEnd = OnEnd;
    }
    /// <summary>
    /// Scratch space shared by all instances: its contents count only until the next raycast, so
    /// Update reads them at once.
    /// </summary>
    static readonly RaycastHit[] s_Hits = new RaycastHit[8];

    public bool Beaming => m_Used;
    public bool Warning => _warning;
    public bool Turning => m_Turning;
    public float TurnTo => m_TurnTo;

    public override void Initialize(Skill skill)
    {
        base.Initialize(skill);
        m_RayMask = LayerMask.GetMask("Ground", "Obtacles", "Hero");
        if (WarningObj != null && !m_ScaleTaken)
        {
            // Read only once; Update keeps its X and Y as the thickness of a warning and replaces
            // Z with the measured length.
            m_WarningScale = WarningObj.transform.localScale;
            m_ScaleTaken = true;
        }
        if (UseWarning) ShowWarnings(false);
    }

    public override void Use()
    {
        LogicFinished = false;
        m_Used = false;
        m_Turning = false;
        PlayEffect(_skill.CastParameter);
        m_AngleSpeed = Math.Abs(AngleSpeed);
        if (UseWarning) ShowWarnings(true);
        var caster = Caster;
        if (caster == null) return;
        // Without this a second use would leave the earlier repeating tick running beside the new
        // one.
        CancelTimers();
        _timers.Add(caster.m_Timer.AddTimer(-1, 0, m_OnTick));
        _timers.Add(caster.m_Timer.AddTimer(1, Lock, m_OnLock));
        _timers.Add(caster.m_Timer.AddTimer(1, Lock + Delay, m_OnBeams));
        _timers.Add(caster.m_Timer.AddTimer(1, Lock + Delay + RotateDelay, m_OnTurn));
        // With the default values the caster halts at 0.2 s, the beams start at 0.7 s, the turn at
        // 1.2 s, and all ends at 1.7 s.
        _timers.Add(caster.m_Timer.AddTimer(1, Lock + Delay + Duration, m_OnEnd));
    }

    void OnTick(float dt, int guid)
    {
        var caster = Caster;
        if (caster == null) return;
        m_StepTime = dt;
        // The turn comes before the rays, so they are shot along this step's facing and not the
        // last one's.
        if (m_Turning) TurnToward(caster, dt);
        if (!m_Used) return;
        var start = caster.CachedTransform.position + StartOffset;
        var right = AimTools.RotationVector3(Vector3.UnitX, caster.FaceAngle);
        // Each ray lies a quarter turn from the one before: four rays take 0, -90, -180 and -270
        // degrees from the caster's facing.
        for (int i = 0; i < _Rays.Length; i++)
            ShootRayDir(i, start, AimTools.RotationVector3(right, -i * 90) + StartOffset);
        caster.m_MoveObject.SetSpeedX(0);
    }

    // The skill holds its caster's facing lock against the weapon's own turning, so the sweep turns the body itself.
    void TurnToward(Role caster, float dt)
    {
        float delta = WeaponMgr.WrapSigned(m_TurnTo - caster.FaceAngle);
        float most = m_AngleSpeed * dt;
        // The last step lands on the goal instead of passing it: at 90 degrees per second and a
        // step of 0.02 s the limit is 1.8, so a remaining 1.2 is closed at once and the turn ends.
        if (MathF.Abs(delta) <= most)
        {
            caster.SetDir(Role.WrapAngle(m_TurnTo), true);
            m_Turning = false;
            return;
        }
        caster.SetDir(Role.WrapAngle(caster.FaceAngle + MathF.Sign(delta) * most), true);
    }

    void OnBeams(float dt, int guid)
    {
        if (UseWarning) ShowWarnings(false);
        m_Used = true;
        Caster?.m_MoveObject.SetSpeedX(0);
    }

    void OnTurn(float dt, int guid)
    {
        var caster = Caster;
        if (caster == null) return;
        float sweep = Duration * m_AngleSpeed;
        // The goal is measured from the facing at this moment: with facing 30, Duration 1 and
        // speed 90 it is 120, or -60 when AngleSpeed is negative. OnEnd stops the turn even if the
        // goal has not been reached.
        m_TurnTo = AngleSpeed < 0 ? caster.FaceAngle - sweep : caster.FaceAngle + sweep;
        m_Turning = m_AngleSpeed > 0;
    }

    void OnEnd(float dt, int guid)
    {
        m_Used = false;
        HideAll();
        EndTurning();
        CancelTimers();
        LogicFinished = true;
    }

    void EndTurning()
    {
        m_Turning = false;
        var caster = Caster;
        if (caster == null) return;
        caster.m_Weapon.ClearSpeed();
        caster.m_Weapon.ResetAngleSpeed();
    }

    void CancelTimers()
    {
        var caster = Caster;
        if (caster != null)
            foreach (int id in _timers) caster.m_Timer.DelTimer(id);
        _timers.Clear();
    }

    void ShowWarnings(bool b)
    {
        _warning = b;
        foreach (var w in _Warnings) w?.SetActive(b);
    }

    protected override void Update()
    {
        var caster = Caster;
        if (!_warning || !UseWarning || caster == null || !caster.Available) return;
        var origin = caster.CachedTransform.position + 0.5f * Vector3.UnitY;
        var right = AimTools.RotationVector3(Vector3.UnitX, caster.FaceAngle);
        for (int i = 0; i < _Warnings.Length; i++)
        {
            var w = _Warnings[i];
            if (w == null) continue;
            var dir = AimTools.RotationVector3(right, -i * 90);
            float length = 100;
            int n = Physics.RaycastNonAlloc(origin, dir, s_Hits, 100, m_WarningRayMask);
            // The nearest hit sets the length, whatever order the hits come in; with no hit the
            // warning keeps the full 100.
            for (int k = 0; k < n; k++) if (s_Hits[k].distance < length) length = s_Hits[k].distance;
            w.transform.position = origin;
            w.transform.rotation = Rotation.LookRotation(dir, Vector3.UnitY);
            w.transform.localScale = new Vector3(m_WarningScale.X, m_WarningScale.Y, length);
        }
    }

    protected override void OnEnded()
    {
        base.OnEnded();
        EndAll();
    }

    void EndAll()
    {
        EndTurning();
        // Needed when the skill ends before OnBeams has hidden the warnings; the timed OnEnd comes
        // after that and does not touch them.
        if (UseWarning) ShowWarnings(false);
        CancelTimers();
        m_Used = false;
        LogicFinished = true;
    }
}
