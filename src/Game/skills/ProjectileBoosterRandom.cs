using System.Numerics;
using Ashveil.Engine;
using Ashveil.Engine.Rendering;

namespace Ashveil;

/// <summary>
/// A rain of projectiles sweeping across an area ahead of the caster toward its enemy: the drops fall one by
/// one at sorted points from one side to the other. Once it has begun it runs to its end.
/// </summary>
public class ProjectileBoosterRandom : SkillLogic
{
    public Vector3 _initOffset;
    public float _bulletBeginTime;
    public int _bulletId;
    public int _count;
    public int _range;
    public float _frequency;
    public int _effectId;

    protected readonly List<int> _rangePos = new();
    protected int _posIdx;
    protected int _ur;
    protected Camera? _camera;
    protected int _beginTimerId;
    protected Vector3 _startPos;
    protected Vector3 _offset;
    readonly TimerMgr.TimerFunc m_OnBegin, m_OnDrop;

    // Handlers made with the body: one made at its first use would be made in the middle of a fight.
    public ProjectileBoosterRandom()
    {
        m_OnBegin = OnBegin;
        m_OnDrop = OnDrop;
    }

    public IReadOnlyList<int> Points => _rangePos;
    public int Fallen => _posIdx;

    public override void Initialize(Skill skill)
    {
        _camera = GameObject.FindWithTag(Camera.MainCameraTag)?.GetComponent<Camera>();
        _ur = _range * 100;
        base.Initialize(skill);
        DelTimer(ref _beginTimerId);
    }

    public override void Use()
    {
        base.Use();
        var caster = Caster;
        if (caster == null) return;
        _offset = AimTools.RotationVector3(_initOffset, caster.EnemyAngle());
        _posIdx = 0;
        _rangePos.Clear();
        for (int i = 0; i < _count; i++) _rangePos.Add(Ashveil.Engine.Core.Random.Range(-_ur, _ur));
        _rangePos.Sort();
        _startPos = caster.CachedTransform.position;
        DelTimer(ref _beginTimerId);
        _beginTimerId = caster.m_Timer.AddTimer(1, _bulletBeginTime, m_OnBegin);
        PlayEffect(_skill.CastParameter);
        if (_effectId >= 1) ShowAreaEffect(caster);
    }

    // The area mark goes under the middle of the view, on the ground.
    void ShowAreaEffect(Role caster)
    {
        var entities = Game.Entity;
        if (entities == null) return;
        var at = caster.CachedTransform.position;
        if (_camera != null) at = _camera.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, _camera.nearClipPlane));
        at.Y = 0;
        var data = EffectData.Take(entities.GenerateSerialId(), _effectId, caster.Id);
        data.Position = at + _offset;
        entities.ShowEffect<Effect>(data);
    }

    void OnBegin(float dt, int guid)
    {
        _beginTimerId = 0;
        if (_count > 0) Caster?.m_Timer.AddTimer(_count, _frequency, m_OnDrop);
    }

    void OnDrop(float dt, int guid)
    {
        if (_posIdx >= _rangePos.Count) return;
        int z = Ashveil.Engine.Core.Random.Range(-_ur, _ur);
        var pos = new Vector3(_startPos.X + _rangePos[_posIdx] / 100f + _offset.X, _startPos.Y + 0.3f + _offset.Y, _startPos.Z + _offset.Z + z / 100f);
        ShowSkillBullet(_bulletId, pos);
        _posIdx++;
    }

    public override void Stop()
    {
        base.Stop();
        EndUse();
    }

    public override void Aborted()
    {
        base.Aborted();
        EndUse();
    }

    void EndUse()
    {
        StopEffect();
        DelTimer(ref _beginTimerId);
        var caster = Caster;
        if (caster != null && caster.Available) caster.PlayUpAnim("Normal", 0, 1);
    }
}
