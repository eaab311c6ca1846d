using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Ashveil.Engine;
using Ashveil.Engine.Core;
using Ashveil.Engine.Storage;

namespace Ashveil;

/// <summary>
/// Owns the saved record: the game clock and one JSON text per save module, kept in the preferences store
/// under "Saved". Modules are filled from the record when registered and copied back by <see cref="Save"/>.
/// </summary>
public sealed class DataModuleManager
{
    public const string SaveKey = "Saved";
    /// <summary>Where a "Saved" text that could not be read is kept, so a damaged save is never silently lost.</summary>
    public const string DamagedSaveKey = "Saved.damaged";
    /// <summary>
    /// Beside "Saved": the SHA-256 of its text, written with it, so a record changed by anything but a save (damage,
    /// an edit) is told apart from play. It is no secret and guards nothing.
    /// </summary>
    public const string ChecksumKey = "Saved.sha256";
    public const long DefaultTime = 57600;

    /// <summary>
    /// The version of the record this build writes, saved with it as "Version", which says the members its texts
    /// hold. 1: every record written before the version was (none carries the number); 2: the camp's tower parts and
    /// level. A member a build adds is marked <see cref="SaveSinceAttribute"/> with the next version, and this rises to it.
    /// </summary>
    public const int RecordVersion = 2;

    /// <summary>
    /// The longest record text read, in characters. A long played save (full bag and depository, a hundred stored
    /// pieces, two hundred camp people, eleven heroes) is about 57,000; the longest the field checks let through,
    /// every list at its most, about 904,000. Past this the text is no save, and reading it would cost hundreds of
    /// megabytes, so it is refused unread.
    /// </summary>
    public const int MaxRecordChars = 2 << 20;
    /// <summary>The longest module text read, in characters: about 14,000 in a long played save, 302,000 at the checks' most.</summary>
    public const int MaxModuleChars = 1 << 20;
    /// <summary>A text kept aside longer than this goes to a file of its own rather than into the store.</summary>
    public const int KeptInStoreChars = 256 << 10;

    [Serializable]
    public sealed class SaveData
    {
        public Data1 DataNormal = new();
    }

    [Serializable]
    public sealed class Data1
    {
        /// <summary>The build's <see cref="RecordVersion"/> that wrote the record; a record without one is of version 1.</summary>
        [SaveSince(2), SaveRange(1, 1e6)] public int Version = RecordVersion;
        /// <summary>Game-clock seconds.</summary>
        [SaveRange(0, 1e10)] public long Time = DefaultTime;
        public string ProcedureData = string.Empty;
        public string PlayerData = string.Empty;
        public string InventoryData = string.Empty;
        public string CampData = string.Empty;
        public string MissionData = string.Empty;
        public string OpenUIData = string.Empty;
    }

    readonly List<KeyValuePair<TypeNamePair, BaseDataModule>> m_DataModule = new();
    SaveData _cacheGameData = new();

    /// <summary>
    /// Raised after a save reached the disk, never after a failed one: the fight HUD shows its saving
    /// indicator from here.
    /// </summary>
    public event Action? Saved;

    public SaveData Record => _cacheGameData;

    public void RegistDataModule<T>() where T : BaseDataModule, new()
    {
        var key = new TypeNamePair(typeof(T));
        foreach (var kv in m_DataModule) if (kv.Key == key) return;
        var module = new T();
        Fill(key, module);
        m_DataModule.Add(new KeyValuePair<TypeNamePair, BaseDataModule>(key, module));
    }

    /// <summary>Reads the save and registers the game's six modules in the order the save is written in.</summary>
    public void LoadAndRegisterGameModules()
    {
        LoadGameData();
        RegistDataModule<ProcedureDataModule>();
        RegistDataModule<PlayerDataModule>();
        RegistDataModule<InventoryDataModule>();
        RegistDataModule<MissionDataModule>();
        RegistDataModule<CampDataModule>();
        RegistDataModule<OpenUIData>();
    }

    public T? GetDataModule<T>() where T : BaseDataModule
    {
        var key = new TypeNamePair(typeof(T));
        foreach (var kv in m_DataModule) if (kv.Key == key) return (T)kv.Value;
        return null;
    }

    public bool HasDataModule<T>() where T : BaseDataModule => GetDataModule<T>() != null;

    public void UnRegister<T>() where T : BaseDataModule
    {
        var key = new TypeNamePair(typeof(T));
        m_DataModule.RemoveAll(kv => kv.Key == key);
    }

    void Fill(TypeNamePair key, BaseDataModule module)
    {
        var text = GetDataJson(key);
        if (string.IsNullOrEmpty(text)) { module.InitDefault(); return; }
        if (text.Length > MaxModuleChars)
        {
            module.InitDefault();
            var kept = Keep(DamagedSaveKey + "." + MemberOf(key.Type.Name), text);
            PlayerPrefs.Save();
            Log.Error("Save module {0} ({1}) is {2} characters, more than any save holds ({3} at most); it is not read and starts from its defaults. Its text is kept {4}.",
                key.Type.Name, MemberOf(key.Type.Name), text.Length, MaxModuleChars, kept);
            return;
        }
        int faults = SaveJson.Faults;
        try
        {
            using (SaveJson.ReadAs(_cacheGameData.DataNormal.Version)) module.SetDataJson(text);
            if (SaveJson.Faults != faults)
            {
                // Read, but parts of it were not as the game writes them: what loaded plays on, the text as it was is kept.
                var kept = Keep(DamagedSaveKey + "." + MemberOf(key.Type.Name), text);
                PlayerPrefs.Save();
                Log.Warning("Save module {0} ({1}) was read with the faults above; its text as it was is kept {2}.", key.Type.Name, MemberOf(key.Type.Name), kept);
            }
        }
        catch (Exception e)
        {
            // One damaged module text must not take the rest of the save down with it, nor be lost at the next save.
            module.InitDefault();
            var kept = Keep(DamagedSaveKey + "." + MemberOf(key.Type.Name), text);
            PlayerPrefs.Save();
            Log.Error("Save module {0} could not be read ({1}); it starts from its defaults and its text is kept {2}.", key.Type.Name, e.Message, kept);
        }
    }

    /// <summary>The record's member that holds a module's text ("PlayerDataModule" → "PlayerData").</summary>
    static string MemberOf(string moduleTypeName)
    {
        foreach (var (type, member) in s_Members) if (type == moduleTypeName) return member;
        return moduleTypeName;
    }

    static readonly (string Type, string Member)[] s_Members =
    {
        ("ProcedureDataModule", "ProcedureData"), ("PlayerDataModule", "PlayerData"), ("InventoryDataModule", "InventoryData"),
        ("CampDataModule", "CampData"), ("MissionDataModule", "MissionData"), ("OpenUIData", "OpenUIData"),
    };

    /// <summary>Reads the record from "Saved"; a missing, empty or damaged record gives a new one.</summary>
    public void LoadGameData()
    {
        var parsed = ReadStored();
        if (parsed == null) InitDefault();
        else _cacheGameData = parsed;
    }

    /// <summary>
    /// The stored record, or null when there is none or it is damaged. A damaged "Saved" of any kind is kept
    /// under "Saved.damaged" and taken out of "Saved", so the next start does not meet it again; the next save
    /// writes a new one.
    /// </summary>
    SaveData? ReadStored()
    {
        var store = PlayerPrefs.Store;
        if (!store.TryGetString(SaveKey, out var text))
        {
            string? other = store.GetRefused(SaveKey) ?? (store.HasKey(SaveKey) ? OtherKind(store) : null);
            if (other != null) SetDamagedAside(other, "it is not text");
            else KeepFileWhenTheRecordIsLost(store);
            return null;
        }
        if (text.Length == 0)
        {
            // No save writes an empty record, so one found is damage, kept aside like any other, and taken out of
            // "Saved" either way: the new game's first save then takes its place, and the next start meets it no more.
            if (!KeepFileWhenTheRecordIsLost(store))
            {
                var kept = Keep(DamagedSaveKey, text);
                Log.Warning("The saved record \"{0}\" is empty; it is kept {1} and a new game starts.", SaveKey, kept);
            }
            PlayerPrefs.DeleteKey(SaveKey);
            PlayerPrefs.DeleteKey(ChecksumKey);
            PlayerPrefs.Save();
            return null;
        }
        if (text.Length > MaxRecordChars)
        {
            // Refused unread: a text this long is no save, and reading it would cost far more than the game itself.
            var kept = Keep(DamagedSaveKey, text);
            PlayerPrefs.DeleteKey(SaveKey);
            PlayerPrefs.DeleteKey(ChecksumKey);
            PlayerPrefs.Save();
            Log.Error("The saved record is {0} characters, more than any save holds ({1} at most); it is not read. It is kept {2} and the game starts from a new record.",
                text.Length, MaxRecordChars, kept);
            return null;
        }
        bool changed = ChecksumDiffers(store, text);
        int faults = SaveJson.Faults;
        var data = Parse(text, out var problem, out var missing);
        if (data == null)
        {
            SetDamagedAside(text, problem!);
            return null;
        }
        if (changed)
        {
            // Loaded as it reads: the player may have meant the change. The text as found is kept all the same.
            var kept = Keep(DamagedSaveKey, text);
            PlayerPrefs.Save();
            Log.Error("The saved record does not match its checksum: it was changed outside the game, or damaged. It loads as it reads; the record as it was found is kept {0}.", kept);
        }
        if (missing != null)
        {
            // Most of the record is there: what is, loads; the whole text is kept aside for what is not.
            var kept = Keep(DamagedSaveKey, text);
            PlayerPrefs.Save();
            Log.Error("The saved record has no or an empty {0}; those start from their defaults. The whole record is kept {1}.", missing, kept);
        }
        else if (SaveJson.Faults != faults)
        {
            var kept = Keep(DamagedSaveKey, text);
            PlayerPrefs.Save();
            Log.Warning("The saved record was read with the faults above; the whole record is kept {0}.", kept);
        }
        return data;
    }

    bool m_ToldNoChecksum;

    /// <summary>Whether "Saved.sha256" names another text than <paramref name="text"/>; a save of an older build has none.</summary>
    bool ChecksumDiffers(PreferenceStore store, string text)
    {
        if (store.TryGetString(ChecksumKey, out var sum)) return !string.Equals(sum, Checksum(text), StringComparison.OrdinalIgnoreCase);
        if (store.HasKey(ChecksumKey) || store.GetRefused(ChecksumKey) != null) return true; // the checksum itself damaged
        if (!m_ToldNoChecksum)
        {
            m_ToldNoChecksum = true;
            Log.Info("The saved record has no checksum beside it (written by an older build); it loads as it reads and gains one at the next save.");
        }
        return false;
    }

    /// <summary>The SHA-256 of a record's text in UTF-8, in lower-case hex.</summary>
    public static string Checksum(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>
    /// A store that holds no usable record but signs of one (a section this game does not write, a key a letter
    /// from "Saved", a record under another key, a checksum without its record) is kept whole as the file was read,
    /// before a new game's save replaces it. True when such signs were found.
    /// </summary>
    static bool KeepFileWhenTheRecordIsLost(PreferenceStore store)
    {
        var sign = SignOfALostRecord(store);
        if (sign == null) return false;
        var copy = store.KeepFileAsRead();
        Log.Error("The saved record \"{0}\" could not be found in '{1}' ({2}). {3} and a new game starts.", SaveKey, store.FilePath, sign,
            copy != null ? $"The whole file is kept as '{copy}'" : "No copy of the file as read could be kept; the unknown parts stay in it");
        return true;
    }

    static string? SignOfALostRecord(PreferenceStore store)
    {
        foreach (var section in store.UnknownSections) return $"the file has a section '{section}' this game does not write";
        if (store.HasKey(ChecksumKey)) return store.HasKey(SaveKey) ? "it is empty, with a checksum beside it" : "its checksum is there without it";
        foreach (var key in store.Keys)
        {
            if (key == SaveKey || key.StartsWith(SaveKey + ".", StringComparison.Ordinal)) continue;
            if (OneLetterFrom(key, SaveKey)) return $"the key '{key}' is a letter from \"{SaveKey}\"";
            if (store.TryGetString(key, out var value) && value.Contains("\"DataNormal\"", StringComparison.OrdinalIgnoreCase))
                return $"the key '{key}' holds a saved record";
        }
        return null;
    }

    /// <summary>Another case, one letter changed, or one letter more or less.</summary>
    static bool OneLetterFrom(string a, string b)
    {
        if (a == b) return false;
        if (string.Equals(a, b, StringComparison.OrdinalIgnoreCase)) return true;
        if (a.Length == b.Length)
        {
            int differ = 0;
            for (int i = 0; i < a.Length; i++) if (a[i] != b[i]) differ++;
            return differ == 1;
        }
        if (Math.Abs(a.Length - b.Length) != 1) return false;
        var (longer, shorter) = a.Length > b.Length ? (a, b) : (b, a);
        int at = 0;
        while (at < shorter.Length && longer[at] == shorter[at]) at++;
        return string.CompareOrdinal(longer, at + 1, shorter, at, shorter.Length - at) == 0;
    }

    /// <summary>
    /// Keeps a text that could not be taken as it is: under the key in the store (see <see cref="KeepAside"/>), or,
    /// longer than a save's own text runs, in a file of its own beside the preferences, so the store stays the size
    /// of a save (and under the key after all when that file cannot be written). Says where, for the log line.
    /// </summary>
    static string Keep(string key, string text)
    {
        if (text.Length > KeptInStoreChars && PlayerPrefs.Store.KeepTextBeside(key, text) is { } path) return $"as '{path}'";
        return $"under '{KeepAside(key, text)}'";
    }

    static string OtherKind(PreferenceStore store)
    {
        const int none = int.MinValue;
        int i = store.GetInt(SaveKey, none);
        if (i != none) return i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return store.GetFloat(SaveKey, float.NaN).ToString("R", System.Globalization.CultureInfo.InvariantCulture);
    }

    void SetDamagedAside(string text, string problem)
    {
        var kept = Keep(DamagedSaveKey, text);
        PlayerPrefs.DeleteKey(SaveKey);
        PlayerPrefs.DeleteKey(ChecksumKey);
        bool written = PlayerPrefs.Save();
        Log.Error("The saved record could not be read ({0}). It is kept {1}{2} and the game starts from a new record.",
            problem, kept, written ? string.Empty : " (in memory only: the preferences file could not be written)");
    }

    /// <summary>Stores a damaged text under the key, or the next free "key.N" when the key already holds another one.</summary>
    static string KeepAside(string key, string text)
    {
        var store = PlayerPrefs.Store;
        string at = key;
        for (int n = 2; store.TryGetString(at, out var held) && held != text; n++)
            at = key + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        store.SetString(at, text);
        return at;
    }

    static readonly string[] s_RecordMembers = { "Time", "ProcedureData", "PlayerData", "InventoryData", "CampData", "MissionData", "OpenUIData" };

    /// <summary>
    /// The record of a text, or null with the reason. A record must carry "DataNormal" with its members; those that
    /// are absent are named in <paramref name="missing"/> (a record missing them all is damaged).
    /// </summary>
    static SaveData? Parse(string text, out string? problem, out string? missing)
    {
        problem = missing = null;
        try
        {
            using (var doc = JsonDocument.Parse(text))
            {
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object) { problem = "it is not a JSON object"; return null; }
                JsonElement normal = default;
                bool hasNormal = false;
                foreach (var p in root.EnumerateObject())
                    if (string.Equals(p.Name, nameof(SaveData.DataNormal), StringComparison.OrdinalIgnoreCase)) { normal = p.Value; hasNormal = true; }
                if (!hasNormal) { problem = "no DataNormal record"; return null; }
                if (normal.ValueKind != JsonValueKind.Object) { problem = "DataNormal is not a record"; return null; }
                var absent = new List<string>();
                foreach (var member in s_RecordMembers)
                {
                    bool present = false;
                    foreach (var p in normal.EnumerateObject())
                        if (string.Equals(p.Name, member, StringComparison.OrdinalIgnoreCase) && p.Value.ValueKind != JsonValueKind.Null
                            && !(p.Value.ValueKind == JsonValueKind.String && p.Value.GetString()!.Length == 0)) { present = true; break; }
                    if (!present) absent.Add(member);
                }
                if (absent.Count == s_RecordMembers.Length) { problem = "DataNormal holds none of its members"; return null; }
                if (absent.Count > 0) missing = string.Join(", ", absent);
                int version = VersionOf(normal);
                SaveData data;
                using (SaveJson.ReadAs(version)) data = SaveJson.Deserialize<SaveData>(text);
                if (data.DataNormal == null) { problem = "no DataNormal record"; return null; }
                data.DataNormal.Version = version;
                if (absent.Contains("Time")) data.DataNormal.Time = DefaultTime;
                return Normalise(data);
            }
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>
    /// The version a record's texts are read as: 1 without a number (the builds before it was written), the number
    /// when it is a whole one from 1 on, and this build's when it is damaged, so that nothing is excused by it.
    /// </summary>
    static int VersionOf(JsonElement normal)
    {
        foreach (var p in normal.EnumerateObject())
        {
            if (!string.Equals(p.Name, nameof(Data1.Version), StringComparison.OrdinalIgnoreCase)) continue;
            return p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v) && v >= 1 ? v : RecordVersion;
        }
        return 1;
    }

    static SaveData Normalise(SaveData d)
    {
        var n = d.DataNormal;
        n.ProcedureData ??= string.Empty; n.PlayerData ??= string.Empty; n.InventoryData ??= string.Empty;
        n.CampData ??= string.Empty; n.MissionData ??= string.Empty; n.OpenUIData ??= string.Empty;
        return d;
    }

    public void InitDefault()
    {
        _cacheGameData = new SaveData { DataNormal = new Data1 { Time = DefaultTime } };
    }

    /// <summary>The record's text for a module key; only the key's type matters.</summary>
    public string GetDataJson(TypeNamePair key)
    {
        var n = _cacheGameData.DataNormal;
        return key.Type.Name switch
        {
            "ProcedureDataModule" => n.ProcedureData,
            "PlayerDataModule" => n.PlayerData,
            "InventoryDataModule" => n.InventoryData,
            "CampDataModule" => n.CampData,
            "MissionDataModule" => n.MissionData,
            "OpenUIData" => n.OpenUIData,
            _ => string.Empty,
        };
    }

    public long GetTime() => _cacheGameData.DataNormal.Time;

    /// <summary>Re-applies a record to the clock and the modules; -1 reads "Saved" again first.</summary>
    public void LoadDateFormTime(long time)
    {
        if (time == -1)
        {
            var parsed = ReadStored();
            if (parsed != null) _cacheGameData = parsed;
            else InitDefault();
        }
        GameServices.Clock.CurrentTime = _cacheGameData.DataNormal.Time;
        foreach (var kv in m_DataModule) Fill(kv.Key, kv.Value);
    }

    /// <summary>Starts a new game in memory; the stored preference is untouched until the next save.</summary>
    public void ResetData()
    {
        InitDefault();
        GameServices.Clock.CurrentTime = DefaultTime;
        foreach (var kv in m_DataModule) kv.Value.InitDefault();
    }

    /// <summary>Writes every module and the clock to "Saved". Returns whether the write reached the disk.</summary>
    public bool Save()
    {
        if (!SetRecord()) return false;
        if (!PlayerPrefs.Save())
        {
            Log.Error("Save Data Failed: the preferences file could not be written.");
            return false;
        }
        Log.Info("Save Data Finished");
        Saved?.Invoke();
        return true;
    }

    /// <summary>
    /// Takes every module and the clock into "Saved" now, as <see cref="Save"/> does, and leaves the writing of the
    /// file to a worker: a write with its disk flushes held a frame up for milliseconds. <see cref="Saved"/> is
    /// raised at the end of the frame in which the write is known to have landed; a failed write is logged then
    /// and written again at the quit. False when the record could not be taken.
    /// </summary>
    public bool SaveInBackground()
    {
        if (!SetRecord()) return false;
        var store = PlayerPrefs.Store;
        if (!store.SaveInBackground()) return false;
        m_WritingStore = store;
        m_OnWritten ??= OnWritten;
        m_PollWrites ??= PollWrites;
        // Named once for the whole game: a manager of a later boot takes the poll over from the one before.
        EngineLoop.AddSystem(FramePhase.EndOfFrame, 0, WritesSystem, m_PollWrites);
        return true;
    }

    /// <summary>Waits for a write begun by <see cref="SaveInBackground"/> and reports it; true when the file holds the latest save.</summary>
    public bool WaitForWrites()
    {
        var store = m_WritingStore;
        if (store == null) return true;
        bool ok = store.Flush();
        PollWrites();
        return ok;
    }

    const string WritesSystem = "SaveWrites";
    PreferenceStore? m_WritingStore;
    Action<bool>? m_OnWritten;
    Action? m_PollWrites;

    void PollWrites() => m_WritingStore?.PollWrites(m_OnWritten);

    void OnWritten(bool ok)
    {
        if (!ok)
        {
            Log.Error("Save Data Failed: the preferences file could not be written; it is written again at the next save or the quit.");
            return;
        }
        Log.Info("Save Data Finished");
        Saved?.Invoke();
    }

    /// <summary>The modules and the clock into the record, and the record's text into the store.</summary>
    bool SetRecord()
    {
        var n = _cacheGameData.DataNormal;
        n.Time = GameServices.Clock.CurrentTime;
        m_KeptEarlierText = false;
        n.ProcedureData = Text("ProcedureDataModule", n.ProcedureData);
        n.PlayerData = Text("PlayerDataModule", n.PlayerData);
        n.InventoryData = Text("InventoryDataModule", n.InventoryData);
        n.CampData = Text("CampDataModule", n.CampData);
        n.MissionData = Text("MissionDataModule", n.MissionData);
        n.OpenUIData = Text("OpenUIData", n.OpenUIData);
        // A text kept from the record read is of that record's version; this build's texts hold all of its members too.
        n.Version = m_KeptEarlierText ? Math.Min(n.Version, RecordVersion) : RecordVersion;
        try
        {
            var text = SaveJson.Serialize(_cacheGameData);
            PlayerPrefs.SetString(SaveKey, text);
            PlayerPrefs.SetString(ChecksumKey, Checksum(text));
            return true;
        }
        catch (Exception e)
        {
            Log.Error("Save Data Failed: {0}", e.Message);
            return false;
        }
    }

    bool m_KeptEarlierText;

    /// <summary>A module's text for the save; a module that cannot write itself keeps its last saved text.</summary>
    string Text(string typeName, string current)
    {
        foreach (var kv in m_DataModule)
        {
            if (kv.Key.Type.Name != typeName) continue;
            try { return kv.Value.GetDataJson() ?? string.Empty; }
            catch (Exception e)
            {
                Log.Error("Save module {0} could not be written ({1}); its last saved text is kept.", typeName, e.Message);
                m_KeptEarlierText = true;
                return current;
            }
        }
        return current;
    }
}
