using Ashveil.Framework;

namespace Ashveil;

// An enemy whose body cannot be shown (a missing or damaged template) never comes and never dies: it leaves
// the count at once, or the pass could never be won and its exit never open.
public sealed partial class WaveController
{
    readonly HashSet<int> m_Showing = new();
    EventHandler<GameEventArgs>? m_OnShowFailure;
    bool m_ListensShowFailure;

    /// <summary>An enemy of this controller handed to the entity component, until it dies or fails to show.</summary>
    void Showing(int entityId) => m_Showing.Add(entityId);

    void ShowResolved(int entityId) => m_Showing.Remove(entityId);

    void ListenShowFailures(bool on)
    {
        if (on == m_ListensShowFailure || Game.Event == null) return;
        m_OnShowFailure ??= OnShowFailure;
        if (on) Game.Event.Subscribe(ShowEntityFailureEventArgs.EventId, m_OnShowFailure);
        else AimTools.SafeUnsubscribe(ShowEntityFailureEventArgs.EventId, m_OnShowFailure);
        m_ListensShowFailure = on;
        if (!on) m_Showing.Clear();
    }

    void OnShowFailure(object? sender, GameEventArgs e)
    {
        if (e is not ShowEntityFailureEventArgs failed || !m_Showing.Remove(failed.EntityId)) return;
        int waveId = failed.UserData is RoleData data ? data.WaveId : 0;
        Log.Warning("PassId={0}: enemy {1} of wave {2} could not be shown ({3}); it no longer counts.", PassId, failed.EntityId, waveId, failed.ErrorMessage);
        if (m_WaveData.TryGetValue(waveId, out var record)) record.EnemyCurCount--;
        m_DaySet.Remove(failed.EntityId);
        Drop(1);
    }
}
