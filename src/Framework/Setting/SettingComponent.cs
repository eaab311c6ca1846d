using Ashveil.Engine;

namespace Ashveil.Framework.Setting;

/// <summary>The settings store: typed keys over one preferences file of its own, saved explicitly.</summary>
public sealed class SettingComponent : GameFrameworkComponent
{
    public const string FileName = "Settings.json";
    static PreferenceStore? s_Store;

    /// <summary>The store behind the settings (opened on first use in the user data folder).</summary>
    public static PreferenceStore Store
    {
        get => s_Store ??= new PreferenceStore(Path.Combine(UserData.Folder, FileName));
        set => s_Store = value;
    }

    public int Count => Store.Count;
    public bool HasSetting(string name) => Store.HasKey(name);
    public void RemoveSetting(string name) => Store.DeleteKey(name);
    public void RemoveAllSettings() => Store.DeleteAll();

    public bool GetBool(string name, bool defaultValue = false) => Store.HasKey(name) ? Store.GetInt(name, defaultValue ? 1 : 0) != 0 : defaultValue;
    public void SetBool(string name, bool value) => Store.SetInt(name, value ? 1 : 0);
    public int GetInt(string name, int defaultValue = 0) => Store.GetInt(name, defaultValue);
    public void SetInt(string name, int value) => Store.SetInt(name, value);
    public float GetFloat(string name, float defaultValue = 0f) => Store.GetFloat(name, defaultValue);
    public void SetFloat(string name, float value) => Store.SetFloat(name, value);
    public string GetString(string name, string defaultValue = "") => Store.GetString(name, defaultValue);
    public void SetString(string name, string value) => Store.SetString(name, value);

    /// <summary>Writes the settings file; false when the write failed.</summary>
    public bool Save() => Store.Save();

    protected override void OnDestroy()
    {
        Save();
        base.OnDestroy();
    }

    internal static void Reset() => s_Store = null;

    static SettingComponent() => EngineLoop.Resetting += Reset;
}
