using Ashveil.Engine;

namespace Ashveil.Framework.Config;

// Held by the entry component but unused by the game; kept small and real so the launch scene can carry it.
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
