namespace Ashveil;

/// <summary>Raised with every collision that starts on a role's body; skills listen to it.</summary>
public sealed class OnRoleCollision : UIEvent<Collision>
{
}
