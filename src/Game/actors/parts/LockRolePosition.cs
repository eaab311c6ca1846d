using Ashveil.Engine;

namespace Ashveil;

/// <summary>Marks a role that stays where it is placed: nothing moves, pushes or drops it.</summary>
public sealed class LockRolePosition : Behaviour
{
}
