using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>Loads and keeps the world map's template for the whole run; the map form makes instances of it.</summary>
public sealed class MapController
{
    public const string MapName = "MapData_01";
    const int LoadPriority = 50;

    static MapController? s_Instance;
    public static MapController Instance => s_Instance ??= new MapController();

    object? m_Template;
    bool m_Loading;

    /// <summary>Called when the template arrives (or fails); the map form opened early builds then.</summary>
    public event Action<bool>? Loaded;

    public bool IsLoaded => m_Template != null;
    public bool IsLoading => m_Loading;
    public string CurrentPath { get; private set; } = AssetUtility.GetMapData(MapName);

    static MapController() => EngineLoop.Resetting += () => s_Instance = null;

    public void Init() => LoadMapData(MapName);

    public void LoadMapData(string name)
    {
        if (m_Loading) return;
        string path = AssetUtility.GetMapData(name);
        CurrentPath = path;
        m_Loading = true;
        ResourceComponent.Backend.LoadAsset(path, null, LoadPriority,
            (_, asset, _, _) =>
            {
                m_Loading = false;
                m_Template = asset is Template or GameObject ? asset : null;
                if (m_Template == null) Log.Error("The world map {0} is not a scene object.", path);
                Loaded?.Invoke(m_Template != null);
            },
            (_, error, _) =>
            {
                m_Loading = false;
                m_Template = null;
                Log.Error("The world map {0} could not be loaded: {1}", path, error);
                Loaded?.Invoke(false);
            },
            null);
    }

    /// <summary>A new instance of the kept template, or null when none is loaded.</summary>
    public GameObject? GetCurrentMapObject(Transform? parent)
        => m_Template != null ? ResourceComponent.Backend.Instantiate(m_Template, parent) : null;

    public void GetCurrentMapInfo() { }
}
