/*
 * Records analytics calls as JSON lines, appended to a file and kept as a short recent list in
 * memory. Track merges shared properties with the event's own, while User passes its properties
 * through as given; both end in Write, which adds the time and identity. The opt-out and enabled
 * switches are checked in Track and User, not in Write. Identity, timers and switches belong to
 * the instance, but the clock offset is shared by all instances.
 */
using System.Text.Json;
using Ashveil.Engine;

namespace Quellen;

/// <summary>
/// The analytics back end of this build: every call is written as one JSON line to a local file in the user
/// data folder. Nothing is sent anywhere.
/// </summary>
public sealed class LocalAnalytics
{
    /// <summary>
    /// Held over both the list update and the file append, so the two keep the same line order.
    /// </summary>
    readonly object m_Lock = new();
    readonly string? m_Path;
    readonly Dictionary<string, object?> m_SuperProperties = new(StringComparer.Ordinal);
    readonly Dictionary<string, DateTime> m_Timed = new(StringComparer.Ordinal);
    /// <summary>
    /// A fresh id for each instance until Identify replaces it; Logout clears only the account.
    /// </summary>
    string m_DistinctId = Guid.NewGuid().ToString();
    string? m_AccountId;
    bool m_OptedOut;
    bool m_Enabled = true;

    public string AppId { get; }
    public string ServerUrl { get; }
    public string NetworkType { get; set; } = "ALL";

    const int KeptLines = 512;

    /// <summary>The latest lines written in this run, oldest first (the file has them all).</summary>
    public List<string> Lines { get; } = new();

    public LocalAnalytics(string appId, string serverUrl, string? folder = null)
    {
        AppId = appId;
        ServerUrl = serverUrl;
        try
        {
            folder ??= UserData.Folder;
            Directory.CreateDirectory(folder);
            m_Path = Path.Combine(folder, "analytics.jsonl");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Analytics log file is not available: {0}", e.Message);
            // Without a path, Write still keeps its lines in memory.
            m_Path = null;
        }
    }

    public string DeviceId { get; } = Environment.MachineName;
    public string DistinctId => m_DistinctId;

    /// <summary>Properties computed afresh for every event, over the fixed super properties.</summary>
    public Func<Dictionary<string, object?>>? DynamicSuperProperties { get; set; }

    // Milliseconds added to the local clock after a calibration; shared like the SDK's own setting.
    static long s_ClockOffsetMs;

    /// <summary>
    /// The offset is measured against the raw clock, so a new calibration replaces the last one: a
    /// timestamp of 10000 taken when the clock reads 7000 gives 3000.
    /// </summary>
    static DateTime Now => DateTime.UtcNow.AddMilliseconds(s_ClockOffsetMs);

    /// <summary>Takes a trusted time in milliseconds since 1970 (UTC) as the event clock.</summary>
    public static void CalibrateTime(long timestamp)
        => s_ClockOffsetMs = timestamp - DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    internal static void ClearCalibration() => s_ClockOffsetMs = 0;

    /// <summary>This back end sends nothing over the network, so it keeps its clock as it is.</summary>
    public static void CalibrateTimeWithNtp(string ntpServer)
        => Log.Info("Analytics: no network time in this build; '{0}' is not asked.", ntpServer);

    public void Track(string eventName, IDictionary<string, object?> properties, DateTime? time = null)
    {
        // Returns before the timer is touched, so a blocked event leaves its TimeEvent start in
        // place for a later call.
        if (m_OptedOut || !m_Enabled) return;
        // On equal keys the later write wins: super properties, then dynamic ones, then the
        // event's own, and last the duration. Working on a copy keeps m_SuperProperties unchanged.
        var merged = new Dictionary<string, object?>(m_SuperProperties, StringComparer.Ordinal);
        var dynamic = DynamicSuperProperties?.Invoke();
        if (dynamic != null) foreach (var kv in dynamic) merged[kv.Key] = kv.Value;
        foreach (var kv in properties) merged[kv.Key] = kv.Value;
        // Removing the entry makes a timer good for one event. The span runs to the present, even
        // when the caller passes its own time.
        if (m_Timed.Remove(eventName, out var started)) merged["#duration"] = (Now - started).TotalSeconds;
        Write("track", eventName, merged, time);
    }

    public void TimeEvent(string eventName) => m_Timed[eventName] = Now;

    public void User(string action, IDictionary<string, object?>? properties, DateTime? time = null)
    {
        if (m_OptedOut || !m_Enabled) return;
        Write(action, null, properties, time);
    }

    public void SetSuperProperties(IDictionary<string, object?> p) { foreach (var kv in p) m_SuperProperties[kv.Key] = kv.Value; }
    public void UnsetSuperProperty(string name) => m_SuperProperties.Remove(name);
    public Dictionary<string, object?> GetSuperProperties() => new(m_SuperProperties);
    public void ClearSuperProperties() => m_SuperProperties.Clear();
    public void Identify(string id) => m_DistinctId = id;
    public void Login(string account) => m_AccountId = account;
    public void Logout() => m_AccountId = null;
    public void OptOutTracking() => m_OptedOut = true;
    public void OptOutTrackingAndDeleteUser()
    {
        // Has to come before the switch is set, because User writes nothing once opted out.
        User("user_del", null);
        m_OptedOut = true;
    }
    public void OptInTracking() => m_OptedOut = false;
    public void EnableTracking(bool enabled) => m_Enabled = enabled;
    public void Flush() { }

    void Write(string type, string? eventName, IDictionary<string, object?>? properties, DateTime? time)
    {
        // A time given by the caller is formatted as it is, without the clock offset or a zone
        // conversion.
        var record = new Dictionary<string, object?>
        {
            ["type"] = type,
            ["event"] = eventName,
            ["time"] = (time ?? Now).ToString("yyyy-MM-dd HH:mm:ss.fff"),
            ["distinct_id"] = m_DistinctId,
            ["account_id"] = m_AccountId,
            ["properties"] = properties,
        };
        string line;
        // Serialised before anything is stored, so a value that cannot be written drops the event
        // from both list and file.
        try { line = JsonSerializer.Serialize(record); }
        catch (Exception e) when (e is NotSupportedException or JsonException or InvalidOperationException)
        {
            Log.Warning("Analytics event '{0}' could not be written: {1}", eventName, e.Message);
            return;
        }
        lock (m_Lock)
        {
            // At 512 lines the oldest 256 go at once, leaving 257 after the add.
            if (Lines.Count >= KeptLines) Lines.RemoveRange(0, KeptLines / 2);
            Lines.Add(line);
            if (m_Path == null) return;
            try { File.AppendAllText(m_Path, line + "\n"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("Analytics line not written: {0}", e.Message); }
        }
    }
}
