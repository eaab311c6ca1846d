namespace Ashveil.ContentTools;

/// <summary>The content builders write into the checkout they are run from.</summary>
public static class Checkout
{
    /// <summary>The nearest folder at or above the current one holding EmberTide.slnx, or null.</summary>
    public static string? FindRoot()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "EmberTide.slnx"))) return dir.FullName;
        return null;
    }
}
