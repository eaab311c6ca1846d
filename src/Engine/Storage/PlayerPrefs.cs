namespace Ashveil.Engine.Storage;

/// <summary>The game's preferences: one <see cref="PreferenceStore"/> over "Preferences.json" in the user data folder.</summary>
public static class PlayerPrefs
{
    public const string FileName = "Preferences.json";

    static PreferenceStore? s_Store;

    /// <summary>The store over the current user data folder (a changed folder opens its own store).</summary>
    public static PreferenceStore Store
    {
        get
        {
            var path = Path.GetFullPath(Path.Combine(UserData.Folder, FileName));
            if (s_Store == null || s_Store.FilePath != path) s_Store = new PreferenceStore(path);
            return s_Store;
        }
    }

    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    /// <summary>Writes the store; true only when the file was written.</summary>
    public static bool Save() => Store.Save();
}
