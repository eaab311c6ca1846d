using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Ashveil.Engine.Storage;

/// <summary>
/// Text, integer and float preferences in one JSON file, written only by <see cref="Save"/>:
/// <c>{ "strings": { "Saved": "..." }, "ints": { "first_active": 1 }, "floats": { "Setting.Skill.CtrlCoefficient1": 1 } }</c>.
/// A key holds one kind at a time; setting another kind replaces it. A save goes to a temporary file that then
/// replaces the old one, so a crash leaves either the old file or the new one. A file that cannot be read is
/// moved aside to "&lt;name&gt;.damaged-&lt;yyyyMMddHHmmss&gt;.json" and the store starts empty. Sections this build
/// does not know are written back as they were read, as unknown keys are.
/// </summary>
public sealed class PreferenceStore
{
    enum Kind { String, Int, Float }

    readonly struct Value
    {
        public readonly Kind Kind;
        public readonly string? Text;
        public readonly int Int;
        public readonly float Float;
        public Value(string s) { Kind = Kind.String; Text = s; Int = 0; Float = 0; }
        public Value(int i) { Kind = Kind.Int; Text = null; Int = i; Float = 0; }
        public Value(float f) { Kind = Kind.Float; Text = null; Int = 0; Float = f; }
    }

    readonly Dictionary<string, Value> m_Values = new(StringComparer.Ordinal);
    // Values the file held that could not be taken (wrong kind, not finite), as their JSON text, so a caller
    // that owns the key can keep them aside instead of losing them at the next save.
    readonly Dictionary<string, string> m_Refused = new(StringComparer.Ordinal);
    // Sections of the file this build has no kind for (a newer build's, or a damaged name), as their JSON text.
    readonly List<KeyValuePair<string, string>> m_UnknownSections = new();
    // The file as it was last read, so that a caller finding it holds less than it should can keep it whole even
    // after a save has replaced it.
    byte[]? m_AsRead;
    string? m_AsReadCopy;
    static readonly UTF8Encoding s_StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public string FilePath { get; }

    /// <summary>Where the last damaged file was set aside, or null.</summary>
    public string? DamagedCopyPath { get; private set; }

    /// <summary>Opens the store over <paramref name="filePath"/>, reading it when it exists.</summary>
    public PreferenceStore(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        RemoveLeftoverTemp();
        Reload();
    }

    /// <summary>A save killed before its rename leaves the temporary file behind; it is never the newer truth.</summary>
    void RemoveLeftoverTemp()
    {
        string temp = FilePath + ".tmp";
        try
        {
            if (!File.Exists(temp)) return;
            File.Delete(temp);
            Log.Warning("Removed '{0}', left by a save that did not finish; '{1}' is unchanged.", temp, FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Cannot remove the leftover '{0}' ({1}); the next save replaces it.", temp, e.Message);
        }
    }

    public int Count => m_Values.Count;

    /// <summary>Every key the store holds, of any kind.</summary>
    public IEnumerable<string> Keys => m_Values.Keys;

    /// <summary>The names of the sections the file held that this build has no kind for; they are written back as read.</summary>
    public IEnumerable<string> UnknownSections
    {
        get { foreach (var s in m_UnknownSections) yield return s.Key; }
    }

    public bool HasKey(string key) => key != null && m_Values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (key == null) return;
        m_Values.Remove(key);
        m_Refused.Remove(key);
    }

    public void DeleteAll() { m_Values.Clear(); m_Refused.Clear(); m_UnknownSections.Clear(); }

    /// <summary>The text under the key, or false when the key holds no text.</summary>
    public bool TryGetString(string key, out string value)
    {
        if (key != null && m_Values.TryGetValue(key, out var v) && v.Kind == Kind.String) { value = v.Text!; return true; }
        value = string.Empty;
        return false;
    }

    /// <summary>
    /// The JSON text of a value the file held under the key that could not be taken (the wrong kind, or a number
    /// that is not finite). Null when there is none; it is forgotten when the key is set or deleted.
    /// </summary>
    public string? GetRefused(string key) => key != null && m_Refused.TryGetValue(key, out var raw) ? raw : null;

    public string GetString(string key, string defaultValue = "") =>
        key != null && m_Values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.Text! : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        key != null && m_Values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        key != null && m_Values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? v.Float : defaultValue;

    public void SetString(string key, string value)
    {
        if (!CheckKey(key)) return;
        m_Values[key] = new Value(value ?? string.Empty);
        m_Refused.Remove(key);
    }

    public void SetInt(string key, int value)
    {
        if (!CheckKey(key)) return;
        m_Values[key] = new Value(value);
        m_Refused.Remove(key);
    }

    public void SetFloat(string key, float value)
    {
        if (!CheckKey(key)) return;
        if (!float.IsFinite(value)) { Log.Warning("Preference '{0}': {1} cannot be stored, kept the old value.", key, value); return; }
        m_Values[key] = new Value(value);
        m_Refused.Remove(key);
    }

    static bool CheckKey(string key)
    {
        if (!string.IsNullOrEmpty(key)) return true;
        Log.Warning("A preference needs a key; the value was not stored.");
        return false;
    }

    /// <summary>
    /// Writes every preference; true only when the new file is in place. A write started in the background
    /// before it is finished first, and one still waiting to start is dropped: this one is newer.
    /// </summary>
    public bool Save()
    {
        byte[] bytes;
        try { bytes = Snapshot(); }
        catch (Exception e)
        {
            Log.Error("Cannot save preferences to '{0}': {1}", FilePath, e.Message);
            return false;
        }
        lock (m_Gate) m_Queued = null;
        string? error = WriteFile(bytes);
        if (error == null) return true;
        Log.Error("Cannot save preferences to '{0}': {1}", FilePath, error);
        return false;
    }

    /// <summary>
    /// Takes the preferences as they stand now and writes them to the disk off the calling thread. One write
    /// is in flight at a time; a newer one asked meanwhile replaces any that has not started, so the file
    /// ends with the latest. Each finished write is reported to <see cref="PollWrites"/>; a failed one leaves
    /// the old file whole and is written again by <see cref="Flush"/>. False when the snapshot itself failed.
    /// </summary>
    public bool SaveInBackground()
    {
        byte[] bytes;
        try { bytes = Snapshot(); }
        catch (Exception e)
        {
            Log.Error("Cannot save preferences to '{0}': {1}", FilePath, e.Message);
            return false;
        }
        lock (m_Gate)
        {
            m_Queued = bytes;
            if (m_Writing) return true;
            m_Writing = true;
        }
        Track(this);
        ThreadPool.UnsafeQueueUserWorkItem(static store => store.WriteQueued(), this, preferLocal: false);
        return true;
    }

    /// <summary>Whether a background write is running or waiting.</summary>
    public bool Writing { get { lock (m_Gate) return m_Writing; } }

    /// <summary>
    /// Reports the background writes finished since the last call, oldest first, on the calling thread:
    /// a failure is logged here, and <paramref name="each"/> hears whether each write landed.
    /// </summary>
    public void PollWrites(Action<bool>? each)
    {
        while (true)
        {
            string? error;
            lock (m_Gate)
            {
                if (m_Finished.Count == 0) return;
                error = m_Finished.Dequeue();
            }
            if (error != null) Log.Error("Cannot save preferences to '{0}': {1}", FilePath, error);
            each?.Invoke(error == null);
        }
    }

    /// <summary>
    /// Waits for the background writes to end (at a quit, or before the file is read again). When the last one
    /// failed and nothing was written since, the preferences are written once more here, so nothing asked to be
    /// saved is lost for a write that failed on the way. True when the file holds the latest save asked.
    /// </summary>
    public bool Flush()
    {
        bool failed;
        lock (m_Gate)
        {
            while (m_Writing) Monitor.Wait(m_Gate);
            failed = m_LastFailed;
        }
        // The finished writes stay for the poller to report.
        bool ok = !failed || Save();
        Untrack(this);
        return ok;
    }

    /// <summary>Waits for the background writes of every store (the application is quitting).</summary>
    public static void FlushAll()
    {
        PreferenceStore[] stores;
        lock (s_Tracked) stores = s_Tracked.ToArray();
        foreach (var store in stores) store.Flush();
    }

    readonly object m_Gate = new();       // guards the queue and results below
    readonly object m_FileGate = new();   // one write of the file at a time
    byte[]? m_Queued;
    bool m_Writing, m_LastFailed;
    readonly Queue<string?> m_Finished = new();

    static readonly HashSet<PreferenceStore> s_Tracked = new();
    static bool s_ExitHooked;

    static void Track(PreferenceStore store)
    {
        lock (s_Tracked)
        {
            s_Tracked.Add(store);
            if (s_ExitHooked) return;
            s_ExitHooked = true;
        }
        // A write on its way when the process ends would otherwise be cut off with the thread pool.
        AppDomain.CurrentDomain.ProcessExit += static (_, _) => FlushAll();
    }

    /// <summary>A store with nothing on its way and nothing failed needs no flush at the exit.</summary>
    static void Untrack(PreferenceStore store)
    {
        lock (s_Tracked)
        {
            lock (store.m_Gate)
                if (store.m_Writing || store.m_LastFailed) return;
            s_Tracked.Remove(store);
        }
    }

    /// <summary>The background writer: the queued snapshot, until none is left. Never logs: the log's listeners live on the main thread.</summary>
    void WriteQueued()
    {
        while (true)
        {
            byte[]? bytes;
            lock (m_Gate)
            {
                bytes = m_Queued;
                m_Queued = null;
                if (bytes == null)
                {
                    m_Writing = false;
                    Monitor.PulseAll(m_Gate);
                }
            }
            if (bytes == null)
            {
                Untrack(this);
                return;
            }
            string? error;
            try { error = WriteFile(bytes); }
            catch (Exception e) { error = e.Message; }
            lock (m_Gate) m_Finished.Enqueue(error);
        }
    }

    /// <summary>The store's text as bytes, taken on the caller's thread so that a save is the store as it stood when asked.</summary>
    byte[] Snapshot()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(4096);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            WriteSection(w, "strings", Kind.String);
            WriteSection(w, "ints", Kind.Int);
            WriteSection(w, "floats", Kind.Float);
            foreach (var section in m_UnknownSections)
            {
                w.WritePropertyName(section.Key);
                w.WriteRawValue(section.Value, skipInputValidation: true);
            }
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>The bytes to a temporary file that then replaces the old one; null when done, else why not.</summary>
    string? WriteFile(byte[] bytes)
    {
        lock (m_FileGate)
        {
            string temp = FilePath + ".tmp";
            try
            {
                var dir = Path.GetDirectoryName(FilePath);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    stream.Write(bytes, 0, bytes.Length);
                    stream.Flush(true);
                }
                File.Move(temp, FilePath, overwrite: true);
                FlushFolder(dir);
                lock (m_Gate) m_LastFailed = false;
                return null;
            }
            catch (Exception e)
            {
                // Whatever goes wrong, the old file is still whole: the caller hears "not saved", never an exception.
                try { if (File.Exists(temp)) File.Delete(temp); } catch (Exception) { /* the old file is still intact */ }
                lock (m_Gate) m_LastFailed = true;
                return e.Message;
            }
        }
    }

    void WriteSection(Utf8JsonWriter w, string name, Kind kind)
    {
        w.WriteStartObject(name);
        foreach (var pair in m_Values)
        {
            if (pair.Value.Kind != kind) continue;
            switch (kind)
            {
                case Kind.String: w.WriteString(pair.Key, pair.Value.Text); break;
                case Kind.Int: w.WriteNumber(pair.Key, pair.Value.Int); break;
                // Never reached with a non-finite value (SetFloat and Parse refuse them); kept safe all the same.
                default: w.WriteNumber(pair.Key, float.IsFinite(pair.Value.Float) ? pair.Value.Float : 0f); break;
            }
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// After the rename, the folder's own entry must reach the disk too, or a power loss may bring the old name back.
    /// Windows keeps its folder entries in the file system's journal, so only POSIX systems are flushed here.
    /// </summary>
    static void FlushFolder(string? dir)
    {
        if (string.IsNullOrEmpty(dir) || OperatingSystem.IsWindows()) return;
        try
        {
            int fd = Posix.open(dir, 0 /* O_RDONLY */);
            if (fd < 0) return;
            Posix.fsync(fd);
            Posix.close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to ask: the file itself was flushed, which is all this platform offers.
        }
    }

    static class Posix
    {
        [DllImport("libc", SetLastError = true)] internal static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
        [DllImport("libc", SetLastError = true)] internal static extern int fsync(int fd);
        [DllImport("libc", SetLastError = true)] internal static extern int close(int fd);
    }

    /// <summary>Drops unsaved changes and reads the file again.</summary>
    public void Reload()
    {
        // A write still on its way would land after the read and undo it.
        lock (m_Gate) while (m_Writing) Monitor.Wait(m_Gate);
        m_Values.Clear();
        m_Refused.Clear();
        m_UnknownSections.Clear();
        m_AsRead = null;
        m_AsReadCopy = null;
        if (!File.Exists(FilePath)) return;
        string? problem;
        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            problem = Parse(bytes);
            if (problem == null) m_AsRead = bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable rather than damaged: leave the file alone, a later save may still succeed.
            Log.Error("Cannot read preferences '{0}' ({1}); starting from defaults.", FilePath, e.Message);
            return;
        }
        if (problem == null) return;
        m_Values.Clear();
        m_Refused.Clear();
        m_UnknownSections.Clear();
        SetAside(problem);
    }

    string? Parse(byte[] bytes)
    {
        // Checked up front: a broken character would otherwise surface only when its key or text is read.
        try { s_StrictUtf8.GetCharCount(bytes); }
        catch (DecoderFallbackException e) { return $"invalid UTF-8 at byte {e.Index}"; }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            return Read(doc.RootElement);
        }
        // Besides bad JSON, an escaped lone surrogate ("\uD800") throws InvalidOperationException when read.
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            return $"bad JSON ({e.Message})";
        }
    }

    string? Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) return "the file is not a JSON object";
        foreach (var section in root.EnumerateObject())
        {
            Kind kind;
            switch (section.Name)
            {
                case "strings": kind = Kind.String; break;
                case "ints": kind = Kind.Int; break;
                case "floats": kind = Kind.Float; break;
                default:
                    m_UnknownSections.Add(new KeyValuePair<string, string>(section.Name, section.Value.GetRawText()));
                    Log.Warning("Preferences '{0}': unknown section '{1}', kept as it is.", FilePath, section.Name);
                    continue;
            }
            if (section.Value.ValueKind != JsonValueKind.Object) return $"\"{section.Name}\" is not an object";
            foreach (var p in section.Value.EnumerateObject())
            {
                var v = p.Value;
                m_Refused.Remove(p.Name);
                if (kind == Kind.String && v.ValueKind == JsonValueKind.String) m_Values[p.Name] = new Value(v.GetString()!);
                else if (kind == Kind.Int && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) m_Values[p.Name] = new Value(i);
                else if (kind == Kind.Float && v.ValueKind == JsonValueKind.Number && float.IsFinite((float)v.GetDouble())) m_Values[p.Name] = new Value((float)v.GetDouble());
                else if (kind == Kind.Float && v.ValueKind == JsonValueKind.Number)
                {
                    // A key written twice reads as its last entry, refused or not.
                    m_Values.Remove(p.Name);
                    m_Refused[p.Name] = v.GetRawText();
                    Log.Warning("Preferences '{0}': '{1}' in \"floats\" is {2}, beyond what a float holds; it reads as its default.", FilePath, p.Name, v.GetRawText());
                }
                else
                {
                    m_Values.Remove(p.Name);
                    m_Refused[p.Name] = v.GetRawText();
                    Log.Warning("Preferences '{0}': '{1}' in \"{2}\" has the wrong kind of value, ignored.", FilePath, p.Name, section.Name);
                }
            }
        }
        return null;
    }

    /// <summary>A free name beside the file: "&lt;name&gt;.&lt;label&gt;-&lt;yyyyMMddHHmmss&gt;[-n]&lt;extension&gt;".</summary>
    string FreeNameBeside(string label, string extension)
    {
        var dir = Path.GetDirectoryName(FilePath) ?? ".";
        var stem = Path.GetFileNameWithoutExtension(FilePath);
        var stamp = DateTime.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var copy = Path.Combine(dir, $"{stem}.{label}-{stamp}{extension}");
        for (int n = 2; File.Exists(copy); n++) copy = Path.Combine(dir, $"{stem}.{label}-{stamp}-{n}{extension}");
        return copy;
    }

    /// <summary>
    /// Keeps a copy of the file as it was last read, byte for byte, beside it under the name a damaged file gets,
    /// whatever has been saved since; the store itself is left as it is. Asked again before the next read, it
    /// answers the same copy. Null when there was no file to keep or the copy could not be written (logged).
    /// </summary>
    public string? KeepFileAsRead()
    {
        if (m_AsReadCopy != null && File.Exists(m_AsReadCopy)) return m_AsReadCopy;
        if (m_AsRead == null) return null;
        var copy = FreeNameBeside("damaged", ".json");
        if (!WriteBeside(copy, m_AsRead)) return null;
        m_AsReadCopy = copy;
        return copy;
    }

    /// <summary>
    /// Keeps a text in a file of its own beside the store, for what is too large to be kept as a value:
    /// "&lt;name&gt;.&lt;label&gt;-&lt;the first 16 hex digits of its SHA-256&gt;.txt", in UTF-8, so the same text asked
    /// again (the same damage met at every start) is one file. The path, or null when it could not be written (logged).
    /// </summary>
    public string? KeepTextBeside(string label, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text ?? string.Empty);
        var hash = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes), 0, 8);
        var dir = Path.GetDirectoryName(FilePath) ?? ".";
        var copy = Path.Combine(dir, $"{Path.GetFileNameWithoutExtension(FilePath)}.{label}-{hash}.txt");
        if (File.Exists(copy) && new FileInfo(copy).Length == bytes.Length) return copy;
        return WriteBeside(copy, bytes) ? copy : null;
    }

    bool WriteBeside(string path, byte[] bytes)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(true);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Cannot keep a copy as '{0}': {1}", path, e.Message);
            return false;
        }
    }

    void SetAside(string problem)
    {
        var copy = FreeNameBeside("damaged", ".json");
        try
        {
            // Moved rather than copied, so the next start does not find the same damage again.
            File.Move(FilePath, copy);
            DamagedCopyPath = copy;
            Log.Error("Preferences '{0}' are damaged ({1}); kept them as '{2}' and started from defaults.", FilePath, problem, copy);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DamagedCopyPath = null;
            Log.Error("Preferences '{0}' are damaged ({1}) and no copy could be kept ({2}); started from defaults.", FilePath, problem, e.Message);
        }
    }
}
