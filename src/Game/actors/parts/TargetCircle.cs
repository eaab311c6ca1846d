using Ashveil.Engine;

namespace Ashveil;

/// <summary>A mark that follows a role around, shown only while it has one.</summary>
public class TargetCircle : Behaviour
{
    public GameObject? circle;
    Role? _target;

    public Role? Target
    {
        get => _target;
        set
        {
            _target = value;
            if (circle != null) circle.SetActive(value != null);
        }
    }

    public void SetActive(bool b)
    {
        if (_target != null && circle != null) circle.SetActive(b);
    }

    protected override void Update()
    {
        if (_target != null && _target.isActiveAndEnabled && !_target.m_Death) transform.position = _target.CachedTransform.position;
    }
}
