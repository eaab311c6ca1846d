using Ashveil.Engine;

namespace Ashveil;

/// <summary>A kill zone that spares the hero: others touching it die, the controlled hero is put back on safe ground.</summary>
public class RoleDeath : Behaviour
{
    public const int DeathType = 3;

    protected override void OnCollisionEnter(Collision collision)
    {
        var role = collision.gameObject.GetComponent<Role>();
        if (role != null) Touch(role);
    }

    public static void Touch(Role role)
    {
        if (role.IsDeath) return;
        if (!role.IsInCtrl)
        {
            role.ForceDeath(DeathType);
            return;
        }
        role.CachedTransform.position = Chaptercontroller.Instance.m_HeroCachePos;
        Physics.Teleported(role.CachedTransform);
        role.m_MoveObject.OnWallPos();
    }
}
