/*
 * Creates, finds and shuts down machines of differing owner types, stored as plain objects under a
 * combined key; this class does not call their Update.
 */
using Ashveil.Engine;

namespace Ashveil.Framework.Fsm;

/// <summary>Keeps general state machines by name.</summary>
public sealed class FsmComponent : GameFrameworkComponent
{
    readonly Dictionary<string, object> m_Fsms = new(StringComparer.Ordinal);
    public int Count => m_Fsms.Count;

    public Fsm<T> CreateFsm<T>(string name, T owner, params FsmState<T>[] states) where T : class
    {
        // Owner type plus name, so CreateFsm<Game.Hero>("ai") is kept under "Game.Hero.ai" and
        // another owner type can reuse "ai". This also makes the cast in DestroyFsm match.
        var key = typeof(T).FullName + "." + name;
        if (m_Fsms.ContainsKey(key)) throw new InvalidOperationException($"Already exist FSM '{key}'.");
        var fsm = new Fsm<T>(name, owner, states);
        m_Fsms[key] = fsm;
        return fsm;
    }

    public bool HasFsm<T>(string name) where T : class => m_Fsms.ContainsKey(typeof(T).FullName + "." + name);

    public bool DestroyFsm<T>(string name) where T : class
    {
        var key = typeof(T).FullName + "." + name;
        if (!m_Fsms.TryGetValue(key, out var f)) return false;
        ((Fsm<T>)f).Shutdown();
        return m_Fsms.Remove(key);
    }
}
