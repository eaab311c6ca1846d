using System.Numerics;
using Ashveil.Engine;
using Random = Ashveil.Engine.Core.Random;

namespace Ashveil;

/// <summary>
/// Vanishes (the invisibility buff), reappears beside the target and strikes: in a triangle that widens
/// from the target toward a line in front of it, or behind it when something blocks the front.
/// </summary>
public class TeleportAttack : EnemySkillLogic
{
    public const int VanishBuffId = 1001;
    static readonly RaycastHit[] s_Hits = new RaycastHit[8];

    public GameObject? WarningObj;
    public int RayLayerMask;
    public string TeleportStartAnimName = string.Empty;
    public string AttackAnimName = string.Empty;
    public float TargetCenterForwardOffset;
    public float TargetAreaRadius;
    public float TeleportBeginTime;
    public Vector2 AttackBeginTime;
    public float AttackDuration;
    public StLogicBullet[] _bullets = Array.Empty<StLogicBullet>();
    public int EffectID;

    protected Animator? _roleAnimator;
    protected int _effectEid;
    protected bool _warning;
    // The stack of the vanish buff this use still holds, so a break removes it and no more.
    bool m_Vanished;
    readonly TimerMgr.TimerFunc m_OnVanish, m_OnAppear, m_OnDone;

    // Handlers made with the body: one made at its first use would be made in the middle of a fight.
    public TeleportAttack()
    {
        m_OnVanish = OnVanish;
        m_OnAppear = OnAppear;
        m_OnDone = (_, _) => LogicFinished = true;
    }

    public bool Vanished => m_Vanished;
    public Vector3 LastLanding { get; private set; }

    public override void Initialize(Skill skill)
    {
        base.Initialize(skill);
        _roleAnimator = Caster?.m_Extension?.m_Animator;
        _warning = false;
        m_Vanished = false;
    }

    public override void Use()
    {
        base.Use();
        ClearTimer();
        var caster = Caster;
        if (caster == null) return;
        if (caster.Target == null)
        {
            Aborted();
            return;
        }
        _roleAnimator?.Play(TeleportStartAnimName, 0, 0);
        AddTimer(1, TeleportBeginTime, m_OnVanish);
        AddTimer(1, TeleportBeginTime + Random.Range(AttackBeginTime.X, AttackBeginTime.Y), m_OnAppear);
    }

    void OnVanish(float dt, int guid)
    {
        var caster = Caster;
        if (caster == null) return;
        AddBuff(VanishBuffId);
        m_Vanished = caster.Buff.InvisibleCount > 0;
    }

    void OnAppear(float dt, int guid)
    {
        var caster = Caster;
        if (caster == null) return;
        if (m_Vanished)
        {
            caster.RemoveBuffRefCnt(VanishBuffId);
            m_Vanished = false;
        }
        Attack();
    }

    void Attack()
    {
        var caster = Caster;
        if (caster == null) return;
        PlayEffect(_skill.CastParameter);
        _roleAnimator?.Play(AttackAnimName, 0, 0);
        if (!FindTargetPos(out var landing))
        {
            Aborted();
            return;
        }
        LastLanding = landing;
        caster.CachedTransform.position = landing;
        caster.m_MoveObject.OnWallPos();
        var target = caster.Target;
        if (target != null) FaceCasterTo(target.CachedTransform.position);
        CreateBullets(_bullets);
        AddTimer(1, AttackDuration, m_OnDone);
    }

    /// <summary>A random point of the landing triangle at the caster's target; false when the target is gone or dead.</summary>
    public bool FindTargetPos(out Vector3 landing)
    {
        landing = default;
        var target = Caster?.Target;
        if (target == null || !target.Available || target.IsDeath) return false;
        var t = target.CachedTransform;
        var right = t.right;
        right.Y = 0;
        right = right.LengthSquared() > 1e-8f ? Vector3.Normalize(right) : Vector3.UnitX;
        var forward = t.forward;
        forward.Y = 0;
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        float s = Blocked(t.position + 0.2f * Vector3.UnitY, right, TargetCenterForwardOffset, RayLayerMask) ? -1 : 1;
        var centre = t.position + s * TargetCenterForwardOffset * right;
        var b = centre + TargetAreaRadius * forward;
        var c = centre - TargetAreaRadius * forward;
        landing = RandomInTriangle(t.position, b, c);
        var origin = t.position + 0.5f * Vector3.UnitY;
        if (!ClearTo(origin, landing, RayLayerMask, out var shortOf))
        {
            // A side wall: the same spot across the line the target faces along, else short of the wall.
            var mirrored = landing - 2 * Vector3.Dot(landing - t.position, forward) * forward;
            landing = ClearTo(origin, mirrored, RayLayerMask, out _) ? mirrored : shortOf;
        }
        return true;
    }

    // Room for the caster's body between where it lands and a wall.
    const float WallMargin = 0.4f;

    /// <summary>Whether the caster's body fits all the way from the target to the point; otherwise where it meets the nearest wall.</summary>
    static bool ClearTo(Vector3 origin, Vector3 to, int mask, out Vector3 shortOf)
    {
        shortOf = to;
        var way = to - origin;
        way.Y = 0;
        float length = way.Length();
        if (length < 1e-4f) return true;
        var dir = way / length;
        if (!Physics.SphereCast(origin, WallMargin, dir, out var hit, length, mask)) return true;
        shortOf = new Vector3(origin.X, to.Y, origin.Z) + MathF.Max(0, hit.distance) * dir;
        return false;
    }

    static bool Blocked(Vector3 origin, Vector3 dir, float length, int mask)
        => length > 0 && Physics.RaycastNonAlloc(origin, dir, s_Hits, length, mask) > 0;

    public static Vector3 RandomInTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        float q = MathF.Sqrt(Random.Range(0f, 1f));
        float r2 = Random.Range(0f, 1f);
        return (1 - q) * a + q * (1 - r2) * b + q * r2 * c;
    }

    protected override void OnEnded() => EndAll();

    void EndAll()
    {
        var caster = Caster;
        ClearTimer();
        if (caster != null)
        {
            if (m_Vanished) caster.RemoveBuffRefCnt(VanishBuffId);
            caster.gameObject.SetActive(true);
            caster.m_Extension?.HideHpUi(false);
        }
        m_Vanished = false;
        _warning = false;
        LogicFinished = true;
    }
}
