namespace Ashveil.Engine.Assets;

/// <summary>
/// Checks that a path taken from content (a table name, a document's asset field) stays inside the folder it
/// is meant for, with every symbolic link on the way followed, and holds no character a path cannot carry.
/// </summary>
public static class AssetPaths
{
    const int MaxLinks = 32;

    /// <summary>Why the path cannot be used at all (a NUL character), or null.</summary>
    public static string? BadCharacter(string path) =>
        path.Contains('\0') ? "has a NUL character" : null;

    /// <summary>
    /// Whether <paramref name="path"/> lies inside <paramref name="folder"/> once links are resolved in both; false
    /// for a path the platform cannot resolve.
    /// </summary>
    public static bool StaysInside(string folder, string path)
    {
        try
        {
            var realFolder = Path.TrimEndingDirectorySeparator(Real(Path.GetFullPath(folder), 0));
            var realPath = Real(Path.GetFullPath(path), 0);
            return realPath.StartsWith(realFolder + Path.DirectorySeparatorChar, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>The path with every link along it replaced by what it points at (parts that do not exist stay as written).</summary>
    static string Real(string full, int depth)
    {
        if (depth > MaxLinks) throw new IOException("too many symbolic links");
        var root = Path.GetPathRoot(full) ?? string.Empty;
        string current = root;
        var parts = full.Substring(root.Length).Split(new[] { Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar }, StringSplitOptions.RemoveEmptyEntries);
        foreach (var part in parts)
        {
            current = Path.Combine(current, part);
            var target = new FileInfo(current).LinkTarget;
            if (target == null) continue;
            var parent = Path.GetDirectoryName(current) ?? root;
            current = Real(Path.GetFullPath(Path.IsPathRooted(target) ? target : Path.Combine(parent, target)), depth + 1);
        }
        return current;
    }
}
