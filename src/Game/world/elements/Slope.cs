using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// Sloped ground: the top of its box says nothing about where a role stands on it, so a role landing here keeps
/// its own height, and a role walking on it stands at the height where it touches.
/// </summary>
public sealed class Slope : Behaviour
{
    protected override void OnCollisionStay(Collision collision) => Touch(collision);

    public static void Touch(Collision collision)
    {
        var role = collision.gameObject.GetComponent<Role>();
        // A contact reported without points says nothing about the height.
        if (role == null || role.m_MoveObject.IsStop || collision.contactCount == 0) return;
        role.m_MoveObject.GroundPosY = collision.GetContact(collision.contactCount - 1).point.Y;
    }
}
