using Ashveil.Engine;

namespace Ashveil.Framework;

// Components the game holds but never uses. They are small but real, so the launch scene can carry them
// and a later feature can grow them without changing the entry component.

/// <summary>Typed key-value configuration read from text.</summary>
public sealed class ConfigComponent : GameFrameworkComponent
{
    readonly Dictionary<string, string> m_Values = new(StringComparer.Ordinal);
    public int Count => m_Values.Count;
    public bool HasConfig(string name) => m_Values.ContainsKey(name);
    public void AddConfig(string name, string value) => m_Values[name] = value;
    public bool RemoveConfig(string name) => m_Values.Remove(name);
    public string GetString(string name, string defaultValue = "") => m_Values.TryGetValue(name, out var v) ? v : defaultValue;
    public int GetInt(string name, int defaultValue = 0) => m_Values.TryGetValue(name, out var v) && int.TryParse(v, out var i) ? i : defaultValue;
    public float GetFloat(string name, float defaultValue = 0) => m_Values.TryGetValue(name, out var v) && float.TryParse(v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f) ? f : defaultValue;
    public bool GetBool(string name, bool defaultValue = false) => m_Values.TryGetValue(name, out var v) && bool.TryParse(v, out var b) ? b : defaultValue;
    public void RemoveAllConfigs() => m_Values.Clear();
}

/// <summary>A tree of named data nodes addressed by "a.b.c" paths.</summary>
public sealed class DataNodeComponent : GameFrameworkComponent
{
    readonly Dictionary<string, object?> m_Nodes = new(StringComparer.Ordinal);
    public void SetData(string path, object? data) => m_Nodes[path] = data;
    public T? GetData<T>(string path) => m_Nodes.TryGetValue(path, out var v) && v is T t ? t : default;
    public bool RemoveNode(string path) => m_Nodes.Remove(path);
    public void Clear() => m_Nodes.Clear();
}

/// <summary>The debug window switch; the desktop build has no debug window.</summary>
public sealed class DebuggerComponent : GameFrameworkComponent
{
    [SerializeField] bool m_ActiveWindow;
    public bool ActiveWindow { get => m_ActiveWindow; set => m_ActiveWindow = value; }
}

/// <summary>Downloads are never made: the game ships all its content.</summary>
public sealed class DownloadComponent : GameFrameworkComponent
{
    public int TotalAgentCount => 0;
    public int WaitingTaskCount => 0;
}

/// <summary>Keeps general state machines by name.</summary>
public sealed class FsmComponent : GameFrameworkComponent
{
    readonly Dictionary<string, object> m_Fsms = new(StringComparer.Ordinal);
    public int Count => m_Fsms.Count;

    public Fsm<T> CreateFsm<T>(string name, T owner, params FsmState<T>[] states) where T : class
    {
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

/// <summary>Network channels; the game is single-player and opens none.</summary>
public sealed class NetworkComponent : GameFrameworkComponent
{
    public int NetworkChannelCount => 0;
}

/// <summary>
/// Web requests. The game sends none (its version check only initialises resources); a request made anyway
/// fails in a later frame with a failure event, since this build has no network.
/// </summary>
public sealed class WebRequestComponent : GameFrameworkComponent
{
    int m_Serial;

    public int AddWebRequest(string uri, object? userData = null)
    {
        int serial = ++m_Serial;
        StartCoroutine(FailLater(serial, uri, userData));
        return serial;
    }

    System.Collections.IEnumerator FailLater(int serial, string uri, object? userData)
    {
        yield return null;
        FrameworkEvents.Fire(this, WebRequestFailureEventArgs.Create(serial, uri, "Web requests are not available.", userData));
    }
}
