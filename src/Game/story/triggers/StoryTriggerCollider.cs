using Ashveil.Engine;

namespace Ashveil;

/// <summary>Arms when the controlled role walks into the object's trigger zone; entering and leaving are told to the story.</summary>
public class StoryTriggerCollider : StoryTrigger
{
    protected override void Awake()
    {
        gameObject.layer = Layers.HeroZone;
        // The zone's record made with it: the hero first walking in is in the middle of a fight.
        ReferencePool.Add<RoleHitColliderEventArgs>(1);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var role = other.GetComponentInParent<Role>();
        if (role == null || !role.IsHero) return;
        GameEvents.Fire(gameObject, RoleHitColliderEventArgs.Create(true));
        if (m_Day && !string.IsNullOrEmpty(m_NightInfo) && GlobalTime.Instance.InNight())
            GameEvents.Fire(this, ToastEventArgs.CreateNotice(m_NightInfo));
        Trigger();
    }

    protected override void OnTriggerExit(Collider other)
    {
        var role = other.GetComponentInParent<Role>();
        if (role == null || !role.IsHero) return;
        GameEvents.Fire(gameObject, RoleHitColliderEventArgs.Create(false));
    }
}
