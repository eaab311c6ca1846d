namespace Ashveil.Engine.Animation;

/// <summary>
/// Clip and controller documents by asset path (".anim", ".controller", ".overrideController"), read as text
/// through the resource loader and parsed once. Controllers built in code can be registered under a name, which
/// an override document's "controller" may give instead of a path.
/// </summary>
public static class AnimationAssets
{
    static readonly Dictionary<string, object> s_Cache = new(StringComparer.Ordinal);
    static readonly Dictionary<string, RuntimeAnimatorController> s_Named = new(StringComparer.Ordinal);
    static readonly HashSet<string> s_Loading = new(StringComparer.Ordinal);
    static bool s_Hooked;

    static void Hook()
    {
        if (s_Hooked) return;
        s_Hooked = true;
        EngineLoop.Resetting += static () => s_Cache.Clear();
    }

    /// <summary>Makes a controller findable by name (kept across resets: code-built controllers are not files).</summary>
    public static void RegisterController(string name, RuntimeAnimatorController controller)
    {
        if (string.IsNullOrEmpty(name) || controller == null) return;
        s_Named[name] = controller;
    }

    /// <summary>A registered controller, or the controller document at that path.</summary>
    public static RuntimeAnimatorController? FindController(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        if (s_Named.TryGetValue(nameOrPath, out var c)) return c;
        return nameOrPath.EndsWith(".overrideController", StringComparison.OrdinalIgnoreCase)
            ? LoadOverrideController(nameOrPath)
            : LoadController(nameOrPath);
    }

    public static AnimationClip? LoadClip(string assetPath)
        => Load(assetPath, static (text, path) => AnimationDocuments.ReadClip(text, path));

    public static AnimatorController? LoadController(string assetPath)
        => Load(assetPath, static (text, path) => AnimationDocuments.ReadController(text, ResolveClip, path));

    public static AnimatorOverrideController? LoadOverrideController(string assetPath)
        => Load(assetPath, static (text, path) => AnimationDocuments.ReadOverrideController(text, FindController, ResolveClip, path));

    /// <summary>A controller or override controller by the path's extension.</summary>
    public static RuntimeAnimatorController? LoadAnyController(string assetPath) => FindController(assetPath);

    /// <summary>
    /// Loads a controller or override controller through the resource loader's queue (answered in a later frame),
    /// then parses it; failures reach <paramref name="onFailure"/> with the reason.
    /// </summary>
    public static void LoadControllerAsync(string assetPath, int priority, Action<string, RuntimeAnimatorController> onSuccess, Action<string, string>? onFailure = null)
    {
        ResourceLoader.LoadAsset(assetPath, typeof(string), priority,
            (path, asset, _) =>
            {
                var c = FindController(assetPath);
                if (c != null) onSuccess(path, c);
                else onFailure?.Invoke(path, $"'{assetPath}' is not a readable animator controller");
            },
            (path, error, _) => onFailure?.Invoke(path, error));
    }

    /// <summary>Clip names inside controller documents that are not in their own "clips" list are looked up as clip paths.</summary>
    static AnimationClip? ResolveClip(string nameOrPath)
        => nameOrPath.EndsWith(".anim", StringComparison.OrdinalIgnoreCase) ? LoadClip(nameOrPath) : null;

    static T? Load<T>(string assetPath, Func<string, string, T?> parse) where T : class
    {
        Hook();
        if (string.IsNullOrEmpty(assetPath)) return null;
        if (s_Cache.TryGetValue(assetPath, out var cached)) return cached as T;
        if (!s_Loading.Add(assetPath))
        {
            Log.Error("Animation document '{0}' refers to itself.", assetPath);
            return null;
        }
        try
        {
            var text = ResourceLoader.Load<string>(assetPath);
            if (text == null) return null; // the loader has said why
            var result = parse(text, assetPath);
            if (result != null) s_Cache[assetPath] = result;
            return result;
        }
        finally { s_Loading.Remove(assetPath); }
    }
}
