namespace Ashveil.Engine.BehaviourTree;

/// <summary>Result of ticking a behaviour tree or one of its nodes.</summary>
public enum BTStatus
{
    Invalid = 0,
    Success = 1,
    Failure = 2,
    Running = 3,
}
