/*
 * Turns asset paths into loaded objects: a path is normalized, matched to a kind, looked up in the
 * cache, and otherwise found on disk, read, decoded and cached. Load does this at once. LoadAsset
 * queues a job instead, and a pump registered with the engine loop runs it in a later frame
 * through the same TryLoadNow. The cache, the queue and the set of templates being built are
 * static collections used without locks, so calls belong on one thread. An engine reset empties
 * them and stops a pump that is under way.
 */
using System.Text;

namespace Ashveil.Engine.Assets;

using Ashveil.Engine.Audio;

/// <summary>
/// The path handed back is the one the requester passed, not the normalized one, so it can be
/// compared with the request.
/// </summary>
public delegate void LoadAssetSuccessCallback(string assetPath, object asset, object? userData);
public delegate void LoadAssetFailureCallback(string assetPath, string errorMessage, object? userData);

/// <summary>
/// Loads assets from the Assets folder next to the executable. Asynchronous loads answer on the main thread
/// in a later frame, higher priority first, then in request order; callbacks run even when the requester is
/// gone, so a requester passes userData and checks it. Loaded assets are cached by path until unloaded.
/// Kinds: byte[], string, <see cref="Template"/>, <see cref="Texture2D"/>, <see cref="AudioClip"/>, <see cref="Font"/>.
/// </summary>
public static class ResourceLoader
{
    public const string SystemName = "ResourceLoader";

    /// <summary>
    /// Part of the cache key, and its numeric values index s_Extensions, so both must keep the same
    /// order.
    /// </summary>
    enum Kind { Bytes, Text, Template, Texture, Audio, Font }

    /// <summary>
    /// The unit of work in the queue. Enqueue fills in Sequence and Frame; Pump calls Run, and
    /// calls Fail when Run throws, so a subclass has to set Answered before it calls back.
    /// </summary>
    internal abstract class Job
    {
        public int Priority;
        public long Sequence;
        public int Frame;
        /// <summary>Set when a callback has been called, so a job is never answered twice.</summary>
        public bool Answered;
        public abstract void Run();
        /// <summary>Answers, with a failure, a job whose <see cref="Run"/> threw before it answered.</summary>
        public abstract void Fail(string error);
    }

    sealed class AssetJob : Job
    {
        public required string AssetPath;
        public Type? AssetType;
        public LoadAssetSuccessCallback? OnSuccess;
        public LoadAssetFailureCallback? OnFailure;
        public object? UserData;

        public override void Run()
        {
            if (TryLoadNow(AssetPath, AssetType, out var asset, out var error))
            {
                // Set before the callback runs, so nothing that goes wrong from here on can lead
                // to a failure answer after the success answer.
                Answered = true;
                try { OnSuccess?.Invoke(AssetPath, asset!, UserData); }
                catch (Exception e) { Log.Error("Load callback for '{0}' threw: {1}", AssetPath, e); }
            }
            else Fail(error!);
        }

        public override void Fail(string error)
        {
            if (Answered) return;
            Answered = true;
            try { OnFailure?.Invoke(AssetPath, error, UserData); }
            catch (Exception e) { Log.Error("Load failure callback for '{0}' threw: {1}", AssetPath, e); }
        }
    }

    static string? s_Root;
    /// <summary>
    /// The kind is in the key because one file can be cached in several forms, for instance as
    /// bytes and as text. The path is the normalized request, so "Res/X" and "Res/X.prefab" are
    /// separate entries.
    /// </summary>
    static readonly Dictionary<(string path, Kind kind), object> s_Cache = new();
    static readonly List<Job> s_Pending = new();
    /// <summary>
    /// The requests being answered in this pump, held apart from s_Pending so that callbacks can
    /// queue new ones during the loop.
    /// </summary>
    static readonly List<Job> s_Due = new();
    /// <summary>
    /// Canonical paths of the templates being decoded at this moment; meeting one again means a
    /// template contains itself.
    /// </summary>
    static readonly HashSet<string> s_Building = new(StringComparer.Ordinal);
    static readonly Action s_Pump = Pump;
    static long s_Sequence;
    /// <summary>
    /// Raised by each reset. Pump compares it with the value it started with to notice a reset made
    /// from inside a callback.
    /// </summary>
    static int s_Generation;

    /// <summary>
    /// Field initializers run before this body, so the collections exist by the time a reset can
    /// arrive. The subscription is made when the class is first used.
    /// </summary>
    static ResourceLoader() => EngineLoop.Resetting += OnReset;

    /// <summary>The folder game paths resolve under; set null to go back to "Assets" next to the executable.</summary>
    public static string Root
    {
        get => s_Root ??= Path.Combine(AppContext.BaseDirectory, "Assets");
        // Stored as an absolute path because TryNormalize compares it, as text, with the full path
        // of the asset.
        set => s_Root = value == null ? null : Path.GetFullPath(value);
    }

    /// <summary>Raised when an asset leaves the cache, so backends can free what they keep in its NativeHandle.</summary>
    public static event Action<string, object>? AssetUnloaded;

    /// <summary>Requests waiting for their frame.</summary>
    public static int PendingCount => s_Pending.Count;

    /// <summary>Loads asynchronously; the kind follows <paramref name="assetType"/>, or the extension when it is null.</summary>
    public static void LoadAsset(string assetPath, Type? assetType, int priority,
        LoadAssetSuccessCallback? onSuccess, LoadAssetFailureCallback? onFailure = null, object? userData = null)
    {
        // A null path is turned into an empty one, which TryNormalize refuses. The requester then
        // hears of it through the failure callback in a later frame, not through an exception
        // here.
        Enqueue(new AssetJob
        {
            AssetPath = assetPath ?? string.Empty,
            AssetType = assetType,
            Priority = priority,
            OnSuccess = onSuccess,
            OnFailure = onFailure,
            UserData = userData,
        });
    }

    public static void LoadAsset(string assetPath, int priority,
        LoadAssetSuccessCallback? onSuccess, LoadAssetFailureCallback? onFailure = null, object? userData = null) =>
        LoadAsset(assetPath, null, priority, onSuccess, onFailure, userData);

    /// <summary>Loads now, on the calling thread; null (logged) when it fails.</summary>
    public static T? Load<T>(string assetPath) where T : class => Load(assetPath, typeof(T)) as T;

    public static object? Load(string assetPath, Type? assetType = null) =>
        TryLoadNow(assetPath, assetType, out var asset, out _) ? asset : null;

    /// <summary>Whether a file exists for the path (with any extension the kinds accept when it has none).</summary>
    public static bool Exists(string assetPath)
    {
        if (!TryNormalize(assetPath, out var rel, out _)) return false;
        // With no kind given, all are tried: "Res/hero" exists when there is a Res/hero.png or a
        // Res/hero.wav. The cache is not consulted.
        foreach (Kind k in Enum.GetValues<Kind>())
            if (Resolve(rel, k) != null) return true;
        return false;
    }

    public static bool IsCached(string assetPath)
    {
        if (!TryNormalize(assetPath, out var rel, out _)) return false;
        foreach (var key in s_Cache.Keys) if (key.path == rel) return true;
        return false;
    }

    /// <summary>Drops the cached asset(s) of that path; a template's prototype is destroyed. Instances stay.</summary>
    public static bool Unload(string assetPath)
    {
        if (!TryNormalize(assetPath, out var rel, out _)) return false;
        bool any = false;
        // The path may be cached under more than one kind, so each key is tried. Entries are
        // removed before Release, so an AssetUnloaded handler no longer finds them in the cache.
        foreach (Kind k in Enum.GetValues<Kind>())
            if (s_Cache.Remove((rel, k), out var asset)) { Release(rel, asset); any = true; }
        return any;
    }

    /// <summary>
    /// An argument typed as string picks the overload that takes a path. To unload a text asset by
    /// reference, cast it to object.
    /// </summary>
    public static bool Unload(object asset)
    {
        if (asset == null) return false;
        foreach (var pair in s_Cache)
        {
            if (!ReferenceEquals(pair.Value, asset)) continue;
            // Changing the dictionary inside its own loop works here because the method returns
            // before the enumeration goes on.
            s_Cache.Remove(pair.Key);
            Release(pair.Key.path, asset);
            return true;
        }
        return false;
    }

    static void Release(string rel, object asset)
    {
        if (asset is Template t) t.Release();
        try { AssetUnloaded?.Invoke("Assets/" + rel, asset); }
        catch (Exception e) { Log.Error("AssetUnloaded handler for '{0}' threw: {1}", rel, e); }
    }

    // ---- queue ----

    internal static void Enqueue(Job job)
    {
        // Checked on each request, so the pump is registered on first use and again whenever the
        // loop no longer has it.
        if (!EngineLoop.HasSystem(SystemName)) EngineLoop.AddSystem(FramePhase.Input, 1000, SystemName, s_Pump);
        job.Sequence = ++s_Sequence;
        job.Frame = Time.frameCount;
        // Kept sorted: higher priority first, request order within a priority.
        int i = s_Pending.Count;
        while (i > 0 && s_Pending[i - 1].Priority < job.Priority) i--;
        // With waiting priorities 5, 3, 3, 1, a new 3 moves past the 1 and stops at the equal 3,
        // so it goes in at index 3, behind the earlier requests of its priority.
        s_Pending.Insert(i, job);
    }

    /// <summary>Answers every request made before this frame.</summary>
    static void Pump()
    {
        if (s_Pending.Count == 0) return;
        int now = Time.frameCount;
        int keep = 0;
        for (int i = 0; i < s_Pending.Count; i++)
        {
            var j = s_Pending[i];
            // Requests from the current frame are moved to the front of the list in their order
            // and stay. A request made by a callback below also carries this frame's number, so it
            // waits for a later one.
            if (j.Frame < now) s_Due.Add(j);
            else s_Pending[keep++] = j;
        }
        s_Pending.RemoveRange(keep, s_Pending.Count - keep);
        int generation = s_Generation;
        // If a callback resets the engine, the loop ends and the remaining due requests are
        // dropped without an answer, like the pending ones that OnReset clears.
        for (int i = 0; i < s_Due.Count && generation == s_Generation; i++)
        {
            var job = s_Due[i];
            try { job.Run(); }
            catch (Exception e)
            {
                // Whatever went wrong, the requester hears of it: a scene change must never wait forever.
                Log.Error("Loading failed: {0}", e);
                try { job.Fail($"loading failed ({e.GetType().Name}: {e.Message})"); }
                catch (Exception again) { Log.Error("Answering a failed load threw: {0}", again); }
            }
        }
        s_Due.Clear();
    }

    static void OnReset()
    {
        s_Generation++;
        s_Pending.Clear();
        s_Building.Clear();
        // The cache is copied and emptied before anything is released, so handlers that call back
        // into the loader do not disturb the loop.
        var cached = s_Cache.ToArray();
        s_Cache.Clear();
        foreach (var pair in cached) Release(pair.Key.path, pair.Value);
    }

    // ---- loading ----

    /// <summary>Loads an asset a document names (a placed template or an asset field); the reason on failure.</summary>
    internal static object? LoadForDocument(string assetPath, Type type, out string? error)
    {
        if (TryLoadNow(assetPath, type, out var asset, out error))
        {
            // Needed when the type is as broad as Asset, where the extension picks the kind:
            // "notes.txt" decodes to a string, which is not an Asset, and is refused.
            if (type.IsInstanceOfType(asset)) return asset;
            error = $"'{assetPath}' is a {asset!.GetType().Name}, not a {type.Name}";
        }
        return null;
    }

    static bool TryLoadNow(string assetPath, Type? type, out object? asset, out string? error)
    {
        asset = null;
        if (!TryNormalize(assetPath, out var rel, out error) || !TryKind(type, rel, out var kind, out error))
        {
            Log.Error("Cannot load '{0}': {1}", assetPath, error);
            return false;
        }
        // A hit never touches the disk, so a changed file is seen only after Unload or a reset.
        // The error is null here, since both checks above cleared it.
        if (s_Cache.TryGetValue((rel, kind), out asset)) return true;
        var full = Resolve(rel, kind);
        if (full == null)
        {
            error = $"asset '{assetPath}' not found";
            Log.Warning("Cannot load '{0}': not found under '{1}'.", assetPath, Root);
            return false;
        }
        // Built from the file found, so it includes an extension the request left out:
        // "Builtin/Click" may become "Assets/Builtin/Click.wav". This is the path given to the
        // decoders.
        string canonical = "Assets/" + Path.GetRelativePath(Root, full).Replace('\\', '/');
        byte[] bytes;
        try { bytes = File.ReadAllBytes(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot read '{assetPath}' ({e.Message})";
            Log.Warning("Cannot load '{0}': {1}", assetPath, error);
            return false;
        }
        // An exception from a decoder is treated like a null result: it is logged and returned as
        // an error. Failures are not cached, so the next request reads the file again.
        try { asset = Decode(canonical, kind, bytes, out error); }
        catch (Exception e)
        {
            asset = null;
            error = $"cannot decode '{assetPath}' ({e.GetType().Name}: {e.Message})";
        }
        if (asset == null)
        {
            Log.Error("Cannot load '{0}': {1}", assetPath, error);
            return false;
        }
        s_Cache[(rel, kind)] = asset;
        return true;
    }

    static object? Decode(string canonical, Kind kind, byte[] bytes, out string? error)
    {
        error = null;
        switch (kind)
        {
            // The cached array itself is handed out, so callers loading the same path share it and
            // must not change it.
            case Kind.Bytes: return bytes;
            case Kind.Text: return Text(bytes);
            case Kind.Texture: return Texture2D.FromPng(canonical, bytes, out error);
            case Kind.Audio: return AudioClip.FromBytes(canonical, bytes, out error);
            case Kind.Font: return Font.FromBytes(canonical, bytes, out error);
            default:
                if (!TryDocumentText(bytes, out var text, out error)) return null;
                // If A places B and B places A, the second attempt to add A fails and ends the
                // recursion. This return lies outside the try, so the finally does not remove the
                // entry that the outer load of A still needs.
                if (!s_Building.Add(canonical)) { error = "the template places itself (directly or through another template)"; return null; }
                try { return DocumentLoader.LoadTemplate(text, canonical, out error); }
                finally { s_Building.Remove(canonical); }
        }
    }

    internal static string Text(byte[] bytes)
    {
        // Skips a UTF-8 byte order mark, which would otherwise stay in the string as an invisible
        // first character. Invalid bytes are replaced here, while TryDocumentText rejects them.
        int skip = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, skip, bytes.Length - skip);
    }

    static readonly UTF8Encoding s_StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>A document's text; a broken character is damage, not something to replace silently.</summary>
    internal static bool TryDocumentText(byte[] bytes, out string text, out string? error)
    {
        int skip = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        try
        {
            text = s_StrictUtf8.GetString(bytes, skip, bytes.Length - skip);
            error = null;
            return true;
        }
        catch (DecoderFallbackException e)
        {
            text = string.Empty;
            // The index counts from where decoding began, so the skipped mark is added back: index
            // 10 after a 3-byte mark is byte 13 of the file.
            error = $"the document is not valid UTF-8 (byte {e.Index + skip})";
            return false;
        }
    }

    /// <summary>Reads a document under the root (scene documents, which are not cached).</summary>
    internal static bool TryReadText(string assetPath, out string text, out string canonical, out string? error)
    {
        text = canonical = string.Empty;
        if (!TryNormalize(assetPath, out var rel, out error)) return false;
        // The text kind tries only .txt, .json and .xml for a path without an extension, so a
        // .scene file must be named in full.
        var full = Resolve(rel, Kind.Text);
        if (full == null) { error = $"asset '{assetPath}' not found"; return false; }
        canonical = "Assets/" + Path.GetRelativePath(Root, full).Replace('\\', '/');
        try { return TryDocumentText(File.ReadAllBytes(full), out text, out error); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot read '{assetPath}' ({e.Message})";
            return false;
        }
    }

    static bool TryKind(Type? type, string rel, out Kind kind, out string? error)
    {
        error = null;
        kind = Kind.Bytes;
        // These types say nothing about the kind, so the extension decides, in any letter case,
        // and an unknown one means raw bytes. With a specific type the extension is ignored:
        // asking for a string reads any file as text.
        if (type == null || type == typeof(object) || type == typeof(Asset))
        {
            kind = Path.GetExtension(rel).ToLowerInvariant() switch
            {
                ".prefab" => Kind.Template,
                ".png" => Kind.Texture,
                ".wav" or ".mp3" or ".ogg" => Kind.Audio,
                ".ttf" or ".otf" or ".ttc" => Kind.Font,
                ".txt" or ".json" or ".xml" or ".scene" or ".csv" or ".tsv" => Kind.Text,
                _ => Kind.Bytes,
            };
            return true;
        }
        if (type == typeof(byte[])) kind = Kind.Bytes;
        else if (type == typeof(string)) kind = Kind.Text;
        else if (type == typeof(Template)) kind = Kind.Template;
        else if (type == typeof(Texture2D)) kind = Kind.Texture;
        else if (type == typeof(AudioClip)) kind = Kind.Audio;
        else if (type == typeof(Font)) kind = Kind.Font;
        else { error = $"{type.Name} is not an asset kind"; return false; }
        return true;
    }

    /// <summary>
    /// One row per Kind, in the order of the enum. Within a row the order is the precedence: with
    /// both Click.wav and Click.mp3 present, "Click" loads the .wav.
    /// </summary>
    static readonly string[][] s_Extensions =
    {
        new[] { ".bytes" },
        new[] { ".txt", ".json", ".xml" },
        new[] { ".prefab" },
        new[] { ".png" },
        new[] { ".wav", ".mp3", ".ogg" },
        new[] { ".ttf", ".otf", ".ttc" },
    };

    /// <summary>The file for a relative path; a path without extension tries the kind's usual ones ("Builtin/{0}").</summary>
    static string? Resolve(string rel, Kind kind)
    {
        var full = Path.Combine(Root, rel);
        if (File.Exists(full)) return Contained(full);
        // Anything after a dot in the last segment counts as an extension, so "Res/Hero.v2" is not
        // tried as "Res/Hero.v2.png".
        if (Path.HasExtension(rel)) return null;
        foreach (var ext in s_Extensions[(int)kind])
            if (File.Exists(full + ext)) return Contained(full + ext);
        return null;
    }

    /// <summary>The file, unless a symbolic link on its way leads out of the root.</summary>
    static string? Contained(string full)
    {
        if (AssetPaths.StaysInside(Root, full)) return full;
        Log.Error("'{0}' leads out of the Assets folder through a symbolic link; it is not read.", full);
        return null;
    }

    /// <summary>"Assets/Res/X.prefab" or "Res/X.prefab" → "Res/X.prefab"; paths that leave the root are refused.</summary>
    internal static bool TryNormalize(string? assetPath, out string rel, out string? error)
    {
        // Works on the text of the path alone; the file need not exist. Different spellings end in
        // one cache key: "Assets\Res//./X.prefab" becomes "Res/X.prefab". Letter case is kept.
        rel = string.Empty;
        error = null;
        if (string.IsNullOrWhiteSpace(assetPath)) { error = "the asset path is empty"; return false; }
        var badCharacter = AssetPaths.BadCharacter(assetPath);
        if (badCharacter != null) { error = $"the asset path '{assetPath.Replace('\0', '?')}' {badCharacter}"; return false; }
        var p = assetPath.Replace('\\', '/');
        // The drive-letter test stands on its own because IsPathRooted does not see "C:" as rooted
        // outside Windows.
        if (p.StartsWith('/') || Path.IsPathRooted(p) || (p.Length >= 2 && p[1] == ':'))
        {
            error = $"the asset path '{assetPath}' is absolute; asset paths are relative to the Assets folder";
            return false;
        }
        if (p.StartsWith("Assets/", StringComparison.Ordinal)) p = p.Substring("Assets/".Length);
        var parts = new List<string>();
        foreach (var seg in p.Split('/'))
        {
            if (seg.Length == 0 || seg == ".") continue;
            // Refused wherever it stands, even in "Res/../X", which would end up inside the
            // folder.
            if (seg == "..") { error = $"the asset path '{assetPath}' leaves the Assets folder"; return false; }
            parts.Add(seg);
        }
        if (parts.Count == 0) { error = "the asset path is empty"; return false; }
        rel = string.Join('/', parts);
        var root = Root;
        string full;
        try { full = Path.GetFullPath(Path.Combine(root, rel)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"the asset path '{assetPath}' is not a valid path ({e.Message})";
            return false;
        }
        // The separator is added before comparing so that a sibling folder such as "AssetsOld"
        // does not pass as lying under "Assets".
        if (!full.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            error = $"the asset path '{assetPath}' leaves the Assets folder";
            return false;
        }
        return true;
    }
}
