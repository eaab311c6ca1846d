namespace Ashveil.IconBuilder;

/// <summary>
/// Writes a generated icon (a kind's glyph on the name's hue, items framed in their quality's colour) into Assets/Res/UIForms/ICONS/&lt;folder&gt;/ for every icon name of
/// content/tables. Existing files are kept, so a drawn icon is never overwritten by a generated one.
/// Usage: IconBuilder [checkout folder] [--force]; --force rewrites every generated icon.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        bool force = args.Contains("--force");
        string? root = Ashveil.ContentTools.Checkout.FromArgs(args.Where(a => a != "--force").ToArray());
        if (root == null) return 1;
        var errors = new List<string>();
        var names = IconNames.Collect(Path.Combine(root, "content", "tables"), errors);
        foreach (string e in errors) Console.Error.WriteLine(e);
        if (errors.Count > 0) return 1;

        string icons = Path.Combine(root, "Assets", "Res", "UIForms", "ICONS");
        int written = 0;
        foreach (var icon in names)
        {
            string dir = Path.Combine(icons, icon.Folder);
            string path = Path.Combine(dir, icon.Name + ".png");
            if (!force && File.Exists(path)) continue;
            Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, IconArt.Build(icon));
            written++;
        }
        // The map icons are drawn, not placeholders: always written.
        string map = Path.Combine(icons, "Map");
        Directory.CreateDirectory(map);
        foreach (var (name, draw) in MapIcons.All(Path.Combine(root, "content", "tables")))
            File.WriteAllBytes(Path.Combine(map, name + ".png"), draw());
        Console.WriteLine($"{written} icons written, {names.Count - written} kept, under {icons}");
        return 0;
    }
}
