/*
 * Supplies what the asset tests share: component and data types to load into, a log recorder, and
 * a base class that gives a test its own engine and asset folder. A test class derives from
 * AssetTestBase, writes files with WriteAsset, loads them through the engine and then inspects
 * Probe fields or the captured log lines. Dispose undoes the changes to global engine state, which
 * matters because the engine's root folder, log event and the Awakes counter are static.
 */
using System.Numerics;

namespace Ashveil.Engine.Tests.Assets;

/// <summary>
/// The numbers matter as well as the names: documents may say "Angry" or 2, which is Scared, while
/// 7 has no member and is rejected.
/// </summary>
public enum Mood { Calm, Angry, Scared }

/// <summary>
/// A plain data class, not a component, so documents write it inline as a nested object, alone or
/// in a list.
/// </summary>
[Serializable]
public class Loot
{
    public string item = "";
    public int count;
    public Vector3 offset;
}

/// <summary>A behaviour with a field of every kind documents carry.</summary>
public sealed class Probe : Behaviour
{
    /// <summary>
    /// Shared by all probes and reset in the AssetTestBase constructor; a test that counts wake-ups
    /// relies on that reset.
    /// </summary>
    public static int Awakes;

    public int count;
    public float speed;
    public double big;
    public long serial;
    public string label = "";
    public bool armed;
    public Mood mood;
    public Mood mood2;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion q = Quaternion.Identity;
    public Color tint;
    public int[]? numbers;
    public List<string>? names;
    public Loot? loot;
    public List<Loot>? loots;
    public GameObject? other;
    public Transform? otherTransform;
    public Probe? peer;
    public Component? anyComponent;
    public Texture2D? icon;
    [SerializeField] int m_Secret = 0; // filled by the document loader
    /// <summary>
    /// Kept per instance, next to the static total, so a test can tell which probe woke: the copy
    /// or its template.
    /// </summary>
    [NonSerialized] public bool awoken;

    /// <summary>
    /// Lets tests read the private field, which a document sets under the key "Secret", without the
    /// m_ prefix.
    /// </summary>
    public int Secret => m_Secret;

    protected internal override void Awake()
    {
        Awakes++;
        awoken = true;
    }
}

public sealed class Marker : Component
{
    public string note = "";
}

/// <summary>Collects log lines while alive.</summary>
public sealed class LogCapture : IDisposable
{
    public readonly List<(LogLevel level, string text)> Lines = new();
    readonly bool m_Console;

    /// <summary>
    /// Remembers the console setting and silences it, so that errors provoked on purpose do not
    /// fill the test output. Dispose restores it.
    /// </summary>
    public LogCapture()
    {
        m_Console = Log.ToConsole;
        Log.ToConsole = false;
        Log.Written += OnWritten;
    }

    void OnWritten(LogLevel level, string text) => Lines.Add((level, text));

    /// <summary>
    /// All fragments must occur in one and the same line, at the given level or above; matches
    /// spread over several lines do not count.
    /// </summary>
    public bool Has(LogLevel atLeast, params string[] fragments) =>
        Lines.Exists(l => l.level >= atLeast && fragments.All(f => l.text.Contains(f, StringComparison.Ordinal)));

    public string All => string.Join("\n", Lines.Select(l => $"[{l.level}] {l.text}"));

    public void Dispose()
    {
        // Log.Written is static, so a capture left subscribed would go on collecting the lines of
        // later tests.
        Log.Written -= OnWritten;
        Log.ToConsole = m_Console;
    }
}

/// <summary>A fresh engine and a temporary Assets folder per test.</summary>
public abstract class AssetTestBase : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly string AssetRoot;
    /// <summary>
    /// A field initialiser runs before the constructor body, so lines logged while the host starts
    /// are captured too.
    /// </summary>
    protected readonly LogCapture Logs = new();

    protected AssetTestBase()
    {
        Host = new HeadlessHost();
        Probe.Awakes = 0;
        AssetRoot = Path.Combine(Path.GetTempPath(), "embertide-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(AssetRoot);
        ResourceLoader.Root = AssetRoot;
    }

    protected string WriteAsset(string relPath, string text) => WriteAsset(relPath, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// The file goes directly under AssetRoot, while the returned path carries the "Assets/" prefix
    /// that the engine uses: "Res/A.png" comes back as "Assets/Res/A.png".
    /// </summary>
    protected string WriteAsset(string relPath, byte[] bytes)
    {
        var full = Path.Combine(AssetRoot, relPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return "Assets/" + relPath;
    }

    /// <summary>
    /// Builds only the start of a PNG: the signature and a header chunk, with width at byte 16 and
    /// height at byte 20, both big-endian. There is no pixel data, so it suits tests that need just
    /// the dimensions.
    /// </summary>
    protected static byte[] Png(int width, int height)
    {
        var b = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), height);
        return b;
    }

    public virtual void Dispose()
    {
        // The engine is reset while its asset root is still set, and the folder goes last. An
        // IOException during the delete is swallowed, so a leftover temporary folder does not fail
        // a test.
        EngineLoop.Reset();
        ResourceLoader.Root = null!;
        Logs.Dispose();
        try { Directory.Delete(AssetRoot, true); } catch (IOException) { }
    }
}
