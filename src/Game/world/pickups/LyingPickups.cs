using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// Landed pick-ups stay in the level until taken, however far the road has gone on, and a live trigger is
/// gathered and tested by every physics step. Only the controlled hero can take one, so a pick-up's trigger is
/// switched off while the hero is far from it and on again as the hero comes near; the check runs just before
/// the physics step, so even a hero put down on top of it is met by the same step as before.
/// </summary>
internal static class LyingPickups
{
    const string SystemName = "Lying pick-ups";
    // Just before the physics step (100).
    const int StepOrder = 90;
    // Beyond the trigger's own reach: room for the hero's body and a fast step, and a wider band to switch off
    // so a hero standing at the edge does not switch it every step.
    const float WakeMargin = 6f, SleepMargin = 8f;

    static readonly List<Pickable> s_Lying = new();
    static readonly Action<float> s_Step = Step;

    static LyingPickups() => EngineLoop.Resetting += s_Lying.Clear;

    internal static int Count => s_Lying.Count;

    internal static void Add(Pickable pickup, Collider trigger)
    {
        if (pickup.m_LyingIndex >= 0) return;
        if (!EngineLoop.HasSystem(SystemName)) EngineLoop.AddFixedSystem(StepOrder, SystemName, s_Step);
        var box = trigger.bounds;
        var at = pickup.transform.position;
        float reach = box.extents.Length() + Vector3.Distance(box.center, at);
        pickup.m_Trigger = trigger;
        pickup.m_WakeRange = reach + WakeMargin;
        pickup.m_SleepRange = reach + SleepMargin;
        pickup.m_Asleep = false;
        pickup.m_LyingIndex = s_Lying.Count;
        s_Lying.Add(pickup);
    }

    /// <summary>Taken, hidden or gone: out of the list, its trigger on again as its template has it.</summary>
    internal static void Remove(Pickable pickup)
    {
        int i = pickup.m_LyingIndex;
        if (i < 0) return;
        pickup.m_LyingIndex = -1;
        if (i < s_Lying.Count && ReferenceEquals(s_Lying[i], pickup))
        {
            int last = s_Lying.Count - 1;
            var moved = s_Lying[last];
            s_Lying[i] = moved;
            moved.m_LyingIndex = i;
            s_Lying.RemoveAt(last);
        }
        Wake(pickup);
        pickup.m_Trigger = null;
    }

    static void Wake(Pickable pickup)
    {
        if (!pickup.m_Asleep) return;
        pickup.m_Asleep = false;
        var trigger = pickup.m_Trigger;
        if (trigger != null) trigger.enabled = true;
    }

    static void Step(float _)
    {
        PickupIcons.FollowCamera(s_Lying);
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        // No controlled hero to tell near from far: every trigger stays on.
        bool sleep = hero != null;
        var at = sleep ? hero!.CachedTransform.position : default;
        for (int i = s_Lying.Count - 1; i >= 0; i--)
        {
            var p = s_Lying[i];
            if (p == null) { DropAt(i); continue; }
            if (!sleep) { Wake(p); continue; }
            float d2 = Vector3.DistanceSquared(p.transform.position, at);
            if (p.m_Asleep)
            {
                if (d2 <= p.m_WakeRange * p.m_WakeRange) Wake(p);
            }
            else if (d2 > p.m_SleepRange * p.m_SleepRange && p.m_Trigger != null)
            {
                p.m_Asleep = true;
                p.m_Trigger.enabled = false;
            }
        }
    }

    // A pick-up destroyed without being told (its level went at once).
    static void DropAt(int i)
    {
        int last = s_Lying.Count - 1;
        var moved = s_Lying[last];
        s_Lying[i] = moved;
        if (moved != null) moved.m_LyingIndex = i;
        s_Lying.RemoveAt(last);
    }
}
