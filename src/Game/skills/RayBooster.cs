using System.Numerics;
using Ashveil.Engine;
using Ashveil.Engine.Rendering;

namespace Ashveil;

/// <summary>
/// Beams from a body node toward the caster's target, or straight ahead without one. A beam stops at the
/// first wall or role; while it touches a role one damaging projectile of its own waits at its end.
/// </summary>
public class RayBooster : SkillLogic
{
    public int BulletId;
    public int Count = 1;
    public new GameObject? Start;
    public GameObject? End;
    public GameObject? Ray;
    public bool UseWarning;
    public GameObject? WarningObj;
    public LayerMask m_WarningRayMask;
    public float MainTextureLength = 0.25f;
    public float NoiseTextureLength = 0.3f;

    protected GameObject?[] _Starts = Array.Empty<GameObject?>();
    protected GameObject?[] _Ends = Array.Empty<GameObject?>();
    protected GameObject?[] _Rays = Array.Empty<GameObject?>();
    protected LineRenderer?[] _Lines = Array.Empty<LineRenderer?>();
    protected float[] _Lengths = { 1, 1, 1, 1 };
    protected GameObject?[] _Warnings = Array.Empty<GameObject?>();
    protected int timer;
    protected int[] _BulletEntityIds = Array.Empty<int>();
    protected LayerMask m_RayMask;
    protected float m_CurLerp;
    protected float m_StepTime;
    readonly TimerMgr.TimerFunc m_OnAim;

    // Handlers made with the body: one made at its first use would be made in the middle of a fight.
    public RayBooster()
    {
        m_OnAim = OnAim;
    }
    bool m_Built;

    /// <summary>How far a beam reaches when nothing stops it.</summary>
    public const float Reach = 100;

    public int BeamBulletId(int i) => (uint)i < (uint)_BulletEntityIds.Length ? _BulletEntityIds[i] : 0;
    public LineRenderer? Line(int i) => (uint)i < (uint)_Lines.Length ? _Lines[i] : null;
    public bool Aiming => timer != 0;

    public override void Initialize(Skill skill)
    {
        m_RayMask = LayerMask.GetMask("Ground", "Obtacles", "Enemy");
        base.Initialize(skill);
        // The copies are made once per entity: a pooled skill shown again keeps them.
        if (!m_Built) Build();
        for (int i = 0; i < _BulletEntityIds.Length; i++) _BulletEntityIds[i] = 0;
        for (int i = 0; i < _Lengths.Length; i++) _Lengths[i] = 1;
        timer = 0;
        m_CurLerp = 0;
        Show(false);
    }

    void Build()
    {
        m_Built = true;
        int n = Math.Max(0, Count);
        Start?.SetActive(false);
        End?.SetActive(false);
        Ray?.SetActive(false);
        WarningObj?.SetActive(false);
        _Starts = new GameObject?[n];
        _Ends = new GameObject?[n];
        _Rays = new GameObject?[n];
        _Lines = new LineRenderer?[n];
        _Warnings = new GameObject?[UseWarning ? n : 0];
        _BulletEntityIds = new int[n];
        for (int i = 0; i < n; i++)
        {
            _Starts[i] = Copy(Start);
            _Ends[i] = Copy(End);
            _Rays[i] = Copy(Ray);
            var line = _Rays[i]?.GetComponentInChildren<LineRenderer>(true);
            if (line != null)
            {
                line.useWorldSpace = true;
                if (line.positionCount < 2) line.positionCount = 2;
            }
            _Lines[i] = line;
            if (UseWarning) _Warnings[i] = Copy(WarningObj);
        }
    }

    GameObject? Copy(GameObject? template)
    {
        if (template == null) return null;
        var copy = EngineObject.Instantiate(template, transform);
        copy.SetActive(false);
        return copy;
    }

    public override void Use()
    {
        PlayEffect(_skill.CastParameter);
        var caster = Caster;
        if (timer != 0 || caster == null) return;
        timer = caster.m_Timer.AddTimer(-1, 0, m_OnAim);
    }

    protected override void OnEnded() => HideAll();

    public void Show(bool b)
    {
        for (int i = 0; i < _Rays.Length; i++)
        {
            _Starts[i]?.SetActive(b);
            _Ends[i]?.SetActive(b);
            _Rays[i]?.SetActive(b);
        }
    }

    public void HideAll()
    {
        Show(false);
        // Every beam forgets its projectile, gone or not, so the next cast makes new ones.
        for (int i = 0; i < _BulletEntityIds.Length; i++)
        {
            if (_BulletEntityIds[i] != 0 && Game.Entity?.GetGameEntity(_BulletEntityIds[i]) != null) AimTools.HideEntity(_BulletEntityIds[i]);
            _BulletEntityIds[i] = 0;
        }
        StopEffect();
        var caster = Caster;
        if (caster != null)
        {
            if (timer != 0) caster.m_Timer.DelTimer(timer);
            if (caster.Available)
            {
                caster.PlayBodyAnim(Role.DefaultIdleAnim, -1);
                caster.PlayUpAnim("Normal", 0, 1);
            }
        }
        timer = 0;
        m_CurLerp = 0;
    }

    void OnAim(float dt, int guid)
    {
        m_StepTime = dt;
        Aim();
    }

    /// <summary>One tick of the beams: from the skill's body node toward the target, or along the node.</summary>
    protected virtual void Aim()
    {
        var caster = Caster;
        if (caster == null) return;
        var node = BodyNode(caster);
        var from = node.position;
        var target = caster.Target;
        var dir = target != null ? target.CachedTransform.position - from : node.forward;
        for (int i = 0; i < _Rays.Length; i++) ShootRayDir(i, from, dir);
    }

    protected Transform BodyNode(Role caster) => caster.m_Extension != null ? caster.m_Extension.GetBodyNode(_skill.BodyNode) : caster.CachedTransform;

    /// <summary>One beam from <paramref name="start"/> along the flat part of <paramref name="direction"/>.</summary>
    public void ShootRayDir(int i, Vector3 start, Vector3 direction)
    {
        if ((uint)i >= (uint)_Rays.Length) return;
        Show(true);
        var line = _Lines[i];
        line?.SetPosition(0, start);
        if (_Starts[i] != null) _Starts[i]!.transform.position = start;

        var flat = new Vector3(direction.X, 0, direction.Z);
        flat = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        Vector3 end;
        if (Physics.Raycast(start, flat, out var hit, Reach, m_RayMask))
        {
            end = new Vector3(hit.point.X, start.Y, hit.point.Z);
            if (_BulletEntityIds[i] == 0 && hit.collider.GetComponentInParent<Role>() != null)
                _BulletEntityIds[i] = ShowSkillBullet(BulletId, end);
        }
        else end = new Vector3(start.X + Reach * flat.X, start.Y, start.Z + Reach * flat.Z);

        var ray = _Rays[i];
        if (ray != null)
        {
            float length = Vector3.Distance(ray.transform.position, end);
            var mat = ray.GetComponentInChildren<Renderer>(true)?.material;
            mat?.SetTextureScale("_MainTex", new Vector2(length * MainTextureLength, 1));
            mat?.SetTextureScale("_Noise", new Vector2(length * NoiseTextureLength, 1));
        }
        if (_BulletEntityIds[i] != 0 && WeaponPieces.Find(_BulletEntityIds[i]) is Bullet b) b.CachedTransform.position = end;

        // The beam grows out to its end over a fifth of a second.
        m_CurLerp += 5 * m_StepTime;
        if (m_CurLerp < 1) end = start + (end - start) * m_CurLerp;
        if (_Ends[i] != null) _Ends[i]!.transform.position = end;
        line?.SetPosition(1, end);
    }
}
