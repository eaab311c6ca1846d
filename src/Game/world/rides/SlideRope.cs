using Ashveil.Engine;

namespace Ashveil;

/// <summary>A zip line: its points in order, the speed a rider starts with, its acceleration, and how far the rider runs out after landing.</summary>
public class SlideRope : Behaviour
{
    public List<Transform> m_Points = new();
    public float m_Speed = 3;
    public float m_AccSpeed = 10;
    public float m_Distance = 3;

    protected override void OnTriggerEnter(Collider other)
    {
        var role = other.GetComponent<Role>();
        if (role != null) Take(role);
    }

    /// <summary>Hands the living controlled hero to the ride; anyone else passes by.</summary>
    public bool Take(Role role)
    {
        // Brushing the trigger again mid-ride must not start the ride over.
        if (!role.IsHero || role.IsDeath || role.CurStateType == RoleStateType.SlideRope) return false;
        role.m_StateMachine.ChangeState(RoleStateType.SlideRope, this);
        return true;
    }
}
