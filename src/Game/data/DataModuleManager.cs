using System.Text.Json;
using Ashveil.Engine;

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
    public const long DefaultTime = 57600;

    [Serializable]
    public sealed class SaveData
    {
        public Data1 DataNormal = new();
    }

    [Serializable]
    public sealed class Data1
    {
        public long Time;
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
    public static event Action? Saved;

    public SaveData Record => _cacheGameData;

    public void RegistDataModule<T>() where T : BaseDataModule, new()
    {
        var key = new TypeNamePair(typeof(T));
        foreach (var kv in m_DataModule) if (kv.Key == key) return;
        var module = new T();
        Fill(key, module);
        m_DataModule.Add(new KeyValuePair<TypeNamePair, BaseDataModule>(key, module));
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
        try { module.SetDataJson(text); }
        catch (Exception e)
        {
            // One damaged module text must not take the rest of the save down with it.
            Log.Error("Save module {0} could not be read ({1}); it starts from its defaults.", key.Type.Name, e.Message);
            module.InitDefault();
        }
    }

    /// <summary>Reads the record from "Saved"; a missing, empty or damaged record gives a new one.</summary>
    public void LoadGameData()
    {
        var text = PlayerPrefs.GetString(SaveKey, string.Empty);
        var parsed = Parse(text);
        if (parsed == null) InitDefault();
        else _cacheGameData = parsed;
    }

    SaveData? Parse(string text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            var data = SaveJson.Deserialize<SaveData>(text);
            if (data?.DataNormal != null) return Normalise(data);
            throw new JsonException("no DataNormal record");
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            Log.Error("The saved record could not be read ({0}). It is kept under '{1}' and the game starts from a new record.", e.Message, DamagedSaveKey);
            PlayerPrefs.SetString(DamagedSaveKey, text);
            PlayerPrefs.Save();
            return null;
        }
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
            var parsed = Parse(PlayerPrefs.GetString(SaveKey, string.Empty));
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
        var n = _cacheGameData.DataNormal;
        n.Time = GameServices.Clock.CurrentTime;
        n.ProcedureData = Text("ProcedureDataModule", n.ProcedureData);
        n.PlayerData = Text("PlayerDataModule", n.PlayerData);
        n.InventoryData = Text("InventoryDataModule", n.InventoryData);
        n.CampData = Text("CampDataModule", n.CampData);
        n.MissionData = Text("MissionDataModule", n.MissionData);
        n.OpenUIData = Text("OpenUIData", n.OpenUIData);
        PlayerPrefs.SetString(SaveKey, SaveJson.Serialize(_cacheGameData));
        if (!PlayerPrefs.Save())
        {
            Log.Error("Save Data Failed: the preferences file could not be written.");
            return false;
        }
        Log.Info("Save Data Finished");
        Saved?.Invoke();
        return true;
    }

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
                return current;
            }
        }
        return current;
    }
}
