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

    /// <summary>The checkout named by the first argument, else the one above the current folder; null (reported) when neither.</summary>
    public static string? FromArgs(string[] args)
    {
        string? root = args.Length > 0 ? args[0] : FindRoot();
        if (root == null) Console.Error.WriteLine("No checkout folder given and no EmberTide.slnx found above the current folder.");
        return root;
    }
}
