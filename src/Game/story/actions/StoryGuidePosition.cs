/*
 * Keeps an arrow on the hero, turned towards a destination collider, until a hit event reports the
 * entry. OnEnable subscribes to that event and OnDisable unsubscribes. Play shows the arrow, and
 * Update moves it while it is shown. OnHit ignores events before Play, then completes the action
 * on entry.
 */
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// An arrow at the hero's feet pointing to a destination zone, until the hero walks in. The zone's own trigger
/// tells when the hero enters and leaves; only the destination's object counts.
/// </summary>
public class StoryGuidePosition : BaseStory
{
    public Transform? m_GuideUI;
    public Collider? m_DestCollider;

    Role? m_Hero;
    bool m_Play;
    bool m_IsIn;
    bool m_Subscribe;
    /// <summary>
    /// Kept in a field so that unsubscribing passes the same delegate that was subscribed.
    /// </summary>
    EventHandler<GameEventArgs>? m_Handler;

    public bool ArrowShown => m_GuideUI != null && m_GuideUI.gameObject.activeSelf;

    protected override void OnEnable()
    {
        // m_Subscribe keeps the calls paired; without an event component it stays false, and a
        // later OnEnable tries again.
        if (m_Subscribe || Game.Event == null) return;
        m_Handler ??= OnHit;
        Game.Event.Subscribe(RoleHitColliderEventArgs.EventId, m_Handler);
        m_Subscribe = true;
    }

    protected override void OnDisable()
    {
        if (!m_Subscribe) return;
        ShowArrow(false);
        if (m_Handler != null) AimTools.SafeUnsubscribe(RoleHitColliderEventArgs.EventId, m_Handler);
        m_Subscribe = false;
    }

    public override void Play()
    {
        m_Play = true;
        if (m_DestCollider != null) m_DestCollider.isTrigger = true;
        else Log.Warning("Story guide {0} has no destination; its arrow has nowhere to point.", gameObject.name);
        if (!m_IsIn)
        {
            ShowArrow(true);
            Place();
        }
    }

    protected override void Update()
    {
        m_Hero = Chaptercontroller.Instance.HeroInCtrl;
        if (ArrowShown) Place();
    }

    void Place()
    {
        // Play can come before the first Update has filled m_Hero, so the hero is looked up here
        // too.
        var hero = m_Hero ?? Chaptercontroller.Instance.HeroInCtrl;
        if (m_GuideUI == null || hero == null || m_DestCollider == null) return;
        var at = hero.CachedTransform.position;
        m_GuideUI.position = at;
        float angle = AimTools.GetFromToPosAngle(at, m_DestCollider.transform.position);
        m_GuideUI.rotation = Rotation.Euler(0f, -angle, 0f);
    }

    void OnHit(object? sender, GameEventArgs e)
    {
        if (!m_Play || e is not RoleHitColliderEventArgs hit || m_DestCollider == null) return;
        // The sender is compared by reference, so hits on other zones are ignored.
        if (!ReferenceEquals(sender, m_DestCollider.gameObject)) return;
        if (hit.IsIn)
        {
            m_IsIn = true;
            ShowArrow(false);
            OnComplete();
        }
        else
        {
            m_IsIn = false;
            // Once the action is done, leaving the zone does not bring the arrow back.
            if (!m_Done) ShowArrow(true);
        }
    }

    void ShowArrow(bool on)
    {
        if (m_GuideUI != null) m_GuideUI.gameObject.SetActive(on);
    }

    public override void Aborted()
    {
        // Called directly to drop the subscription even if the component stays enabled. It returns
        // early when nothing was subscribed, so the arrow is hidden separately below.
        OnDisable();
        ShowArrow(false);
    }
}
