namespace Ashveil;

/// <summary>When a skill's kinds act (read by the kinds, not by the cast cycle).</summary>
public enum ExecuteOn
{
    Collision = 0,
    MinimalDistanceToTarget = 1,
    Instantly = 2,
    Channeled = 3,
}
