/*
 * Gates a static front to one LocalAnalytics object behind Init, which Awake calls when autoInit
 * is set. Init builds the back end, settles the install time, sends the launch events and then
 * fills the A/B variants from the stored ones or new draws. Later calls pass Check, log through
 * LogAction and forward to the back end; time calibration goes straight there instead. Focus
 * changes and quitting feed OnFocus, where _running pairs each start with one end. The state is
 * static, so it outlives the component until ResetForTests clears it.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Ashveil.Engine;

namespace Quellen;

/// <summary>
/// The game's front to analytics: life-cycle events, four common properties on every event, and the
/// player's A/B-test variants kept in the preferences store. Calls made before initialisation are logged
/// and dropped.
/// </summary>
public sealed partial class TGAnalytics : Behaviour
{
    [Serializable]
    public struct AbTest
    {
        /// <summary>
        /// Key of the test in the stored "ab_versions" map, matched by exact case; a renamed test
        /// counts as new and is drawn again.
        /// </summary>
        public string name;
        /// <summary>
        /// Number of variants: a stored variant is kept only from 0 to amount - 1, and a test with
        /// zero or less is skipped.
        /// </summary>
        public int amount;
    }

    /// <summary>
    /// Used both to write and to read back "first_active_time", so a change here leaves already
    /// stored times to the general date parse in Init.
    /// </summary>
    public const string TimeFormat = "yyyy-MM-dd HH:mm:ss.fff";
    const string DefaultAppId = "9d2c4b7e1f6a48c3b5e0a7d1c8f3e2b6";
    const string NotInitialized = "TGA SDK not initialized!";

    public string iOSAppId = DefaultAppId;
    public string androidAppId = DefaultAppId;
    public string debugAppId = DefaultAppId;
    /// <summary>Kept for the configuration's shape; the local back end sends nothing to it.</summary>
    public string serverUrl = "local:analytics";
    public string networkType = "ALL";
    public string mode = "NORMAL";
    /// <summary>
    /// When false, Awake only records the instance, and calls are dropped until other code calls
    /// Init.
    /// </summary>
    public bool autoInit = true;
    public bool enableLog = true;
    public List<AbTest> abTests = new();

    public static string? AppId { get; private set; }
    static TGAnalytics? _instance;
    static LocalAnalytics? _taWrapper;
    /// <summary>
    /// Variants of the currently configured tests only; the stored map may also hold tests no
    /// longer configured.
    /// </summary>
    static Dictionary<string, int> _abVersions = new(StringComparer.Ordinal);
    /// <summary>
    /// UTC, set by Init on either branch before the first event, because Track subtracts it from
    /// the current time.
    /// </summary>
    static DateTime _installTime;
    static bool _initialized;
    /// <summary>
    /// True between the start events and the end events of one focused stretch.
    /// </summary>
    static bool _running;

    /// <summary>Where the local back end writes (tests point it at a temporary folder).</summary>
    public static string? OutputFolder { get; set; }

    /// <summary>
    /// Looks the component up again whenever the cached one tests false. It can still be null, so
    /// callers here fall back to defaults.
    /// </summary>
    public static TGAnalytics? Instance => _instance ? _instance : (_instance = FindObjectOfType<TGAnalytics>());

    public static bool Initialized => _initialized;

    // An engine reset starts a new run: the next launch scene initialises the wrapper again.
    static TGAnalytics() => EngineLoop.Resetting += ResetForTests;
    /// <summary>
    /// Null until Init. Events tracked directly on it skip Check, the action log and the four
    /// common properties.
    /// </summary>
    public static LocalAnalytics? Sdk => _taWrapper;

    protected override void Awake()
    {
        // Set before Init, which reads serverUrl, networkType and abTests through Instance.
        _instance = this;
        if (autoInit) Init(debugAppId);
    }

    public static void Init(string appId)
    {
        // A second call does nothing, even with another app id, until ResetForTests clears the
        // flag.
        if (_initialized) return;
        var self = Instance;
        // OutputFolder is read only here, so it must be set before Init to have effect.
        _taWrapper = new LocalAnalytics(appId, self?.serverUrl ?? string.Empty, OutputFolder) { NetworkType = self?.networkType ?? "ALL" };
        // Must be true before the events below, or Check would drop them.
        _initialized = true;
        AppId = appId;

        if (PlayerPrefs.HasKey("first_active"))
        {
            var text = PlayerPrefs.GetString("first_active_time", string.Empty);
            // Text without a zone is read as UTC and the result stays UTC, matching the
            // DateTime.UtcNow it is later compared with.
            const DateTimeStyles utc = DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal;
            // Our own format first; any other date text is still a date and keeps the install day.
            if (!DateTime.TryParseExact(text, TimeFormat, CultureInfo.InvariantCulture, utc, out _installTime)
                && !DateTime.TryParse(text, CultureInfo.InvariantCulture, utc, out _installTime))
            {
                // Text that neither parse accepts becomes year 1 and is written back, so the next
                // launch reads it at the first attempt; installed_days then counts from year 1.
                _installTime = DateTime.MinValue;
                PlayerPrefs.SetString("first_active_time", _installTime.ToString(TimeFormat, CultureInfo.InvariantCulture));
                PlayerPrefs.Save();
            }
        }
        else
        {
            // The time is set and saved before "first_active" is tracked, so that event reports
            // installed_days 0.
            _installTime = DateTime.UtcNow;
            PlayerPrefs.SetInt("first_active", 1);
            PlayerPrefs.SetString("first_active_time", _installTime.ToString(TimeFormat, CultureInfo.InvariantCulture));
            PlayerPrefs.Save();
            Track("first_active");
        }
        LogAction("Init", string.Empty);
        Track("app_launch");
        TimeEvent("app_quit");
        // Starts the first focused stretch without waiting for the engine's callback; a later
        // focus callback finds _running set and sends nothing twice.
        OnFocus(true);
        // Comes after _initialized is set because it reports the variants through UserSet, which
        // passes Check.
        InitAbTests(false);
    }

    static bool Check()
    {
        if (_initialized) return true;
        Log.Error(NotInitialized);
        return false;
    }

    public static void Track(string eventName, Dictionary<string, object?>? properties = null) => Track(eventName, properties, null);

    public static void Track(string eventName, Dictionary<string, object?>? properties, DateTime? time)
    {
        if (!Check()) return;
        properties ??= new Dictionary<string, object?>();
        // Logged before the common properties are added, so the log shows only what the caller
        // passed.
        LogAction("Track (" + eventName + ")", properties);
        var now = DateTime.UtcNow;
        // Writes into the caller's own dictionary, replacing entries of the same names. The cast
        // drops the part day: installed on the 1st at 10:00, an event on the 3rd at 09:00 is 1.96
        // days and gives 1.
        properties["installed_days"] = (int)(now - _installTime).TotalDays;
        properties["event_time_utc"] = now.ToString(TimeFormat, CultureInfo.InvariantCulture);
        // A fixed eight-hour shift: 23:30 UTC becomes 07:30 the next day. Like event_time_utc it
        // uses the current time, even when the caller passes its own time.
        properties["event_time_beijing"] = now.AddHours(8).ToString(TimeFormat, CultureInfo.InvariantCulture);
        properties["guid"] = Guid.NewGuid().ToString("D");
        _taWrapper!.Track(eventName, properties, time);
    }

    public static void TimeEvent(string eventName)
    {
        if (!Check()) return;
        _taWrapper!.TimeEvent(eventName);
    }

    /// <summary>The player's variant of a configured test; -1 (logged) for a test that is not configured.</summary>
    public static int GetAbVersion(string name)
    {
        // Before Init the answer is also -1, as it is for a configured test that InitAbTests
        // skipped for an empty name or a non-positive amount.
        if (!Check()) return -1;
        if (_abVersions.TryGetValue(name, out var v)) return v;
        Log.Error("AB test `{0}` does not exists", name);
        return -1;
    }

    public static void ResetAbTests()
    {
        if (!Check()) return;
        LogAction("ResetAbTests", string.Empty);
        InitAbTests(true);
    }

    /// <summary>
    /// Fills _abVersions and rewrites the store. Without reset, a stored variant survives while it
    /// is in range: a stored 2 is kept with amount 3, but drawn again once amount is 2. With reset,
    /// each valid configured test is drawn again, possibly to the same value.
    /// </summary>
    static void InitAbTests(bool reset)
    {
        _abVersions = new Dictionary<string, int>(StringComparer.Ordinal);
        var stored = ReadStoredAbVersions();
        var tests = Instance?.abTests ?? new List<AbTest>();
        foreach (var test in tests)
        {
            if (test.amount <= 0 || string.IsNullOrEmpty(test.name)) continue;
            if (stored.ContainsKey(test.name))
            {
                if (reset) stored.Remove(test.name);
                else if (stored[test.name] >= 0 && stored[test.name] < test.amount)
                {
                    _abVersions[test.name] = stored[test.name];
                    continue;
                }
            }
            int draw = Ashveil.Engine.Core.Random.Range(0, test.amount);
            stored[test.name] = draw;
            _abVersions[test.name] = draw;
        }
        // Covers everything stored, including tests no longer configured, whose old variants stay
        // in the store and in the user property. Test "fight" with variant 2 is sent as
        // "fight_{2}".
        if (stored.Count > 0)
        {
            var list = stored.Select(kv => FormatField(kv.Key + "_" + kv.Value)).ToList();
            UserSet("ab_versions", list);
        }
        PlayerPrefs.SetString("ab_versions", JsonSerializer.Serialize(stored));
    }

    static Dictionary<string, int> ReadStoredAbVersions()
    {
        if (!PlayerPrefs.HasKey("ab_versions")) return new Dictionary<string, int>(StringComparer.Ordinal);
        try
        {
            // The JSON text "null" parses to null and is treated like an empty store. The copy
            // restores ordinal key comparison.
            var parsed = JsonSerializer.Deserialize<Dictionary<string, int>>(PlayerPrefs.GetString("ab_versions", "{}"));
            return parsed != null ? new Dictionary<string, int>(parsed, StringComparer.Ordinal) : new Dictionary<string, int>(StringComparer.Ordinal);
        }
        catch (JsonException)
        {
            Log.Warning("TGA: stored ab_versions could not be read; drawing again.");
            return new Dictionary<string, int>(StringComparer.Ordinal);
        }
    }

    [GeneratedRegex("[0-9A-Z]+")] private static partial Regex UpperRuns();
    [GeneratedRegex("[ _]+")] private static partial Regex SpaceRuns();

    /// <summary>"fight_2" → "fight_{2}", "Boss_0" → "{b}oss_{0}".</summary>
    public static string FormatField(string name)
    {
        // Wraps each run of capitals or digits whole: "ABTest 12" becomes "_{abt}est _{12}", then
        // "_{abt}est_{12}" once separators collapse, and the trim leaves "{abt}est_{12}".
        var s = UpperRuns().Replace(name, m => "_{" + m.Value.ToLowerInvariant() + "}");
        s = SpaceRuns().Replace(s, "_");
        return s.TrimStart('_');
    }

    // ---- focus and quit ----

    protected override void OnApplicationFocus(bool focused) => OnFocus(focused);

    /// <summary>
    /// Acts only on a change of state, so repeated callbacks with the same value send nothing. The
    /// end events are given to TimeEvent right after their start events, before they are tracked.
    /// </summary>
    static void OnFocus(bool focused)
    {
        if (!_initialized) return;
        if (focused && !_running)
        {
            _running = true;
            Track("ta_app_start");
            TimeEvent("ta_app_end");
            Track("app_start");
            TimeEvent("app_end");
        }
        else if (!focused && _running)
        {
            _running = false;
            Track("ta_app_end");
            Track("app_end");
        }
    }

    protected override void OnApplicationQuit()
    {
        if (!_initialized) return;
        // Closes a stretch still open; if focus was already lost this sends nothing and only
        // "app_quit" follows.
        OnFocus(false);
        Track("app_quit");
    }

    // ---- forwarding ----

    public static void UserSet(Dictionary<string, object?> properties, DateTime? time = null) => User("UserSet", "user_set", properties, time);
    /// <summary>
    /// The single-property overloads wrap their pair with One and join the dictionary path, so
    /// checking and logging happen once, in User.
    /// </summary>
    public static void UserSet(string property, object? value, DateTime? time = null) => UserSet(One(property, value), time);
    public static void UserSetOnce(Dictionary<string, object?> properties, DateTime? time = null) => User("UserSetOnce", "user_setOnce", properties, time);
    public static void UserSetOnce(string property, object? value, DateTime? time = null) => UserSetOnce(One(property, value), time);
    public static void UserAdd(Dictionary<string, object?> properties, DateTime? time = null) => User("UserAdd", "user_add", properties, time);
    public static void UserAdd(string property, object? value, DateTime? time = null) => UserAdd(One(property, value), time);
    public static void UserAppend(Dictionary<string, object?> properties, DateTime? time = null) => User("UserAppend", "user_append", properties, time);
    public static void UserAppend(string property, object? value, DateTime? time = null) => UserAppend(One(property, value), time);
    public static void UserUnset(string property, DateTime? time = null) => UserUnset(new List<string> { property }, time);
    public static void UserUnset(List<string> properties, DateTime? time = null)
    {
        if (!Check()) return;
        LogAction("UserUnset", properties);
        // The names travel as keys, each with the value 0; a name listed twice is sent once.
        var unset = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var p in properties) unset[p] = 0;
        _taWrapper!.User("user_unset", unset, time);
    }
    public static void UserDelete(DateTime? time = null) { if (!Check()) return; LogAction("UserDelete", string.Empty); _taWrapper!.User("user_del", null, time); }
    public static void SetSuperProperties(Dictionary<string, object?> p) { if (!Check()) return; LogAction("SetSuperProperties", p); _taWrapper!.SetSuperProperties(p); }
    public static void UnsetSuperProperty(string name) { if (!Check()) return; LogAction("UnsetSuperProperty", name); _taWrapper!.UnsetSuperProperty(name); }
    /// <summary>
    /// Returns an empty dictionary rather than null before Init, so callers can enumerate it
    /// unconditionally.
    /// </summary>
    public static Dictionary<string, object?> GetSuperProperties() { if (!Check()) return new(); LogAction("GetSuperProperties", string.Empty); return _taWrapper!.GetSuperProperties(); }
    public static void ClearSuperProperties() { if (!Check()) return; LogAction("ClearSuperProperties", string.Empty); _taWrapper!.ClearSuperProperties(); }
    /// <summary>Properties computed afresh for every event; null stops them.</summary>
    public static void SetDynamicSuperProperties(Func<Dictionary<string, object?>>? provider) { if (!Check()) return; LogAction("SetDynamicSuperProperties", string.Empty); _taWrapper!.DynamicSuperProperties = provider; }
    public static void Identify(string id) { if (!Check()) return; LogAction("Identify", id); _taWrapper!.Identify(id); }
    public static void Login(string account) { if (!Check()) return; LogAction("Login", account); _taWrapper!.Login(account); }
    public static void Logout() { if (!Check()) return; LogAction("Logout", string.Empty); _taWrapper!.Logout(); }
    public static void Flush() { if (!Check()) return; LogAction("Flush", string.Empty); _taWrapper!.Flush(); }
    public static string GetDistinctId() { if (!Check()) return string.Empty; LogAction("GetDistinctId", string.Empty); return _taWrapper!.DistinctId; }
    public static string GetDeviceId() { if (!Check()) return string.Empty; LogAction("GetDeviceId", string.Empty); return _taWrapper!.DeviceId; }
    public static void SetNetworkType(string type) { if (!Check()) return; LogAction("SetNetworkType", type); _taWrapper!.NetworkType = type; }
    public static void OptOutTracking() { if (!Check()) return; LogAction("OptOutTracking", string.Empty); _taWrapper!.OptOutTracking(); }
    public static void OptOutTrackingAndDeleteUser() { if (!Check()) return; LogAction("OptOutTrackingAndDeleteUser", string.Empty); _taWrapper!.OptOutTrackingAndDeleteUser(); }
    public static void OptInTracking() { if (!Check()) return; LogAction("OptInTracking", string.Empty); _taWrapper!.OptInTracking(); }
    public static void EnableTracking(bool enabled) { if (!Check()) return; LogAction("EnableTracking", enabled.ToString()); _taWrapper!.EnableTracking(enabled); }

    // Calibration is the back end's own clock setting, valid before initialisation too.
    /// <summary>Sets the event clock from a trusted time in milliseconds since 1970 (UTC).</summary>
    public static void CalibrateTime(long timestamp) => LocalAnalytics.CalibrateTime(timestamp);
    public static void CalibrateTimeWithNtp(string ntpServer) => LocalAnalytics.CalibrateTimeWithNtp(ntpServer);

    static Dictionary<string, object?> One(string property, object? value) => new(StringComparer.Ordinal) { [property] = value };

    /// <summary>
    /// Takes two names: action is what the log shows, type is what the back end receives, as in
    /// "UserSetOnce" and "user_setOnce".
    /// </summary>
    static void User(string action, string type, Dictionary<string, object?> properties, DateTime? time)
    {
        if (!Check()) return;
        LogAction(action, properties);
        _taWrapper!.User(type, properties, time);
    }

    // Named LogAction rather than Log: inside this class a member Log would hide the engine's Log.
    static void LogAction(string action, string info)
    {
        // Silent only when a component exists with enableLog off; with no component it still logs.
        // Check's error ignores this switch.
        if (Instance is { enableLog: false }) return;
        Log.Debug("TGA: " + action + "\n" + info);
    }

    static void LogAction(string action, object collection)
    {
        string info;
        // An empty collection logs as blank text, and a value of a type the serializer does not
        // support falls back to ToString, so logging it does not stop the call.
        try { info = collection is System.Collections.ICollection { Count: 0 } ? string.Empty : JsonSerializer.Serialize(collection); }
        catch (NotSupportedException) { info = collection.ToString() ?? string.Empty; }
        LogAction(action, info);
    }

    /// <summary>Forgets the wrapper's static state: a fresh start.</summary>
    public static void ResetForTests()
    {
        // Also runs on every engine reset, through the static constructor. Preferences and
        // OutputFolder are left alone, so a following Init still finds the stored install time and
        // variants.
        _instance = null;
        _taWrapper = null;
        _abVersions = new Dictionary<string, int>(StringComparer.Ordinal);
        _initialized = false;
        _running = false;
        AppId = null;
        LocalAnalytics.ClearCalibration();
    }
}
