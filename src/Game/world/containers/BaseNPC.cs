using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// A character the hero activates by standing still beside it: it turns to face him while he is near, fills its
/// activation while he keeps still, and turns back when he leaves.
/// </summary>
public class BaseNPC : Behaviour
{
    public float ActiveTime = 2;
    public Role? _hero;
    public Quaternion defaultRotation;
    public bool _activing;
    public bool _actived;
    public float _elapsedActiveTime;

    protected override void Start() => defaultRotation = transform.rotation;

    protected override void OnTriggerEnter(Collider other)
    {
        var role = other.GetComponent<Role>();
        if (role != null && role.IsInCtrl) _hero = role;
    }

    protected override void OnTriggerStay(Collider other) => Step(Time.fixedDeltaTime);

    protected override void OnTriggerExit(Collider other) => Leave();

    /// <summary>One physics step with someone in the trigger.</summary>
    public void Step(float dt)
    {
        var hero = _hero;
        if (hero == null) return;
        var d = hero.CachedTransform.position - transform.position;
        d.Y = 0;
        if (d.LengthSquared() > 1e-6f) transform.rotation = Rotation.LookRotation(d);
        if (_actived) return;
        // Every moving step says so, so the HUD's ring stays empty until the hero stands.
        if (!hero.m_MoveObject.IsStop)
        {
            Cancel();
            return;
        }
        if (!_activing)
        {
            _activing = true;
            _elapsedActiveTime = 0;
            Fire(0, 0);
            return;
        }
        _elapsedActiveTime += dt;
        if (_elapsedActiveTime < ActiveTime)
        {
            Fire(1, ActiveTime > 0 ? _elapsedActiveTime / ActiveTime : 1);
            return;
        }
        _activing = false;
        _elapsedActiveTime = 0;
        Fire(-1, 0);
        OnHeroInteractive(hero);
    }

    public void Leave()
    {
        if (_hero == null) return;
        _hero = null;
        transform.rotation = defaultRotation;
        if (_activing) Cancel();
        _actived = false;
    }

    void Cancel()
    {
        _activing = false;
        _elapsedActiveTime = 0;
        Fire(-2, 0);
    }

    void Fire(int phase, float progress) => Game.Event?.Fire(this, MainFightFormEventArgs.Create(MainFightFormType.ActiveNPC, phase, progress));

    /// <summary>The activation completed; the base only marks the character activated.</summary>
    public virtual void OnHeroInteractive(Role hero) => _actived = true;
}
