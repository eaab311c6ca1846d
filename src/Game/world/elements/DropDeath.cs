using Ashveil.Engine;

namespace Ashveil;

/// <summary>A fall-out floor: anyone but the controlled hero landing on it drops dead; the hero just stands there.</summary>
public class DropDeath : Behaviour
{
    protected override void OnCollisionEnter(Collision collision)
    {
        var role = collision.gameObject.GetComponent<Role>();
        if (role != null) Touch(role);
    }

    public static void Touch(Role role)
    {
        if (role.IsInCtrl || role.IsDeath) return;
        role.DropDeath();
    }
}
