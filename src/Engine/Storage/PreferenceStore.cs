using System.Globalization;
using System.Text.Json;

namespace Ashveil.Engine.Storage;

/// <summary>
/// Text, integer and float preferences in one JSON file, written only by <see cref="Save"/>:
/// <c>{ "strings": { "Saved": "..." }, "ints": { "first_active": 1 }, "floats": { "Setting.Skill.CtrlCoefficient1": 1 } }</c>.
/// A key holds one kind at a time; setting another kind replaces it. A save goes to a temporary file that then
/// replaces the old one, so a crash leaves either the old file or the new one. A file that cannot be read is
/// moved aside to "&lt;name&gt;.damaged-&lt;yyyyMMddHHmmss&gt;.json" and the store starts empty.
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

    public string FilePath { get; }

    /// <summary>Where the last damaged file was set aside, or null.</summary>
    public string? DamagedCopyPath { get; private set; }

    /// <summary>Opens the store over <paramref name="filePath"/>, reading it when it exists.</summary>
    public PreferenceStore(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        Reload();
    }

    public int Count => m_Values.Count;

    public bool HasKey(string key) => key != null && m_Values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (key != null) m_Values.Remove(key);
    }

    public void DeleteAll() => m_Values.Clear();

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
    }

    public void SetInt(string key, int value)
    {
        if (CheckKey(key)) m_Values[key] = new Value(value);
    }

    public void SetFloat(string key, float value)
    {
        if (!CheckKey(key)) return;
        if (!float.IsFinite(value)) { Log.Warning("Preference '{0}': {1} cannot be stored, kept the old value.", key, value); return; }
        m_Values[key] = new Value(value);
    }

    static bool CheckKey(string key)
    {
        if (!string.IsNullOrEmpty(key)) return true;
        Log.Warning("A preference needs a key; the value was not stored.");
        return false;
    }

    /// <summary>Writes every preference; true only when the new file is in place.</summary>
    public bool Save()
    {
        string temp = FilePath + ".tmp";
        try
        {
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    w.WriteStartObject();
                    WriteSection(w, "strings", Kind.String);
                    WriteSection(w, "ints", Kind.Int);
                    WriteSection(w, "floats", Kind.Float);
                    w.WriteEndObject();
                }
                stream.Flush(true);
            }
            File.Move(temp, FilePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            Log.Error("Cannot save preferences to '{0}': {1}", FilePath, e.Message);
            try { if (File.Exists(temp)) File.Delete(temp); } catch (Exception) { /* the old file is still intact */ }
            return false;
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
                default: w.WriteNumber(pair.Key, pair.Value.Float); break;
            }
        }
        w.WriteEndObject();
    }

    /// <summary>Drops unsaved changes and reads the file again.</summary>
    public void Reload()
    {
        m_Values.Clear();
        if (!File.Exists(FilePath)) return;
        string? problem;
        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            problem = Parse(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable rather than damaged: leave the file alone, a later save may still succeed.
            Log.Error("Cannot read preferences '{0}' ({1}); starting from defaults.", FilePath, e.Message);
            return;
        }
        if (problem == null) return;
        m_Values.Clear();
        SetAside(problem);
    }

    string? Parse(byte[] bytes)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes); }
        catch (JsonException e) { return $"bad JSON ({e.Message})"; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "the file is not a JSON object";
            foreach (var section in root.EnumerateObject())
            {
                Kind kind;
                switch (section.Name)
                {
                    case "strings": kind = Kind.String; break;
                    case "ints": kind = Kind.Int; break;
                    case "floats": kind = Kind.Float; break;
                    default: Log.Warning("Preferences '{0}': unknown section '{1}', ignored.", FilePath, section.Name); continue;
                }
                if (section.Value.ValueKind != JsonValueKind.Object) return $"\"{section.Name}\" is not an object";
                foreach (var p in section.Value.EnumerateObject())
                {
                    var v = p.Value;
                    if (kind == Kind.String && v.ValueKind == JsonValueKind.String) m_Values[p.Name] = new Value(v.GetString()!);
                    else if (kind == Kind.Int && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) m_Values[p.Name] = new Value(i);
                    else if (kind == Kind.Float && v.ValueKind == JsonValueKind.Number) m_Values[p.Name] = new Value((float)v.GetDouble());
                    else Log.Warning("Preferences '{0}': '{1}' in \"{2}\" has the wrong kind of value, ignored.", FilePath, p.Name, section.Name);
                }
            }
        }
        return null;
    }

    void SetAside(string problem)
    {
        var dir = Path.GetDirectoryName(FilePath) ?? ".";
        var stem = Path.GetFileNameWithoutExtension(FilePath);
        var stamp = DateTime.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var copy = Path.Combine(dir, $"{stem}.damaged-{stamp}.json");
        for (int n = 2; File.Exists(copy); n++) copy = Path.Combine(dir, $"{stem}.damaged-{stamp}-{n}.json");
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
