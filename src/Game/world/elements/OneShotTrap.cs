using System.Collections;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// A trap that springs once, on the first zombie to step in: its motion plays, and a moment later it does what it
/// is for and is gone.
/// </summary>
public abstract class OneShotTrap : TempElement
{
    public bool _triggered;

    /// <summary>The motion played as it springs.</summary>
    protected abstract string SpringAnim { get; }

    /// <summary>Seconds from springing to its end.</summary>
    protected abstract float EndDelay { get; }

    public override void Init()
    {
        base.Init();
        _triggered = false;
    }

    public override void OnRoleEnter(Role role)
    {
        if (_triggered) return;
        _triggered = true;
        if (m_Anim != null) m_Anim.Play(SpringAnim);
        OnSprung();
        StartCoroutine(EndLater());
    }

    /// <summary>Whatever else it does as it springs.</summary>
    protected virtual void OnSprung() { }

    /// <summary>What it does at its end, just before it goes.</summary>
    protected abstract void OnEnd();

    IEnumerator EndLater()
    {
        yield return new WaitForSeconds(EndDelay);
        OnEnd();
        IsDead = true;
        Destroy(gameObject);
    }
}
