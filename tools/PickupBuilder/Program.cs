namespace Ashveil.PickupBuilder;

/// <summary>
/// Writes one pick-up template per PickupItem name of content/tables/Item.tsv into Assets/Res/Entity/Pickable/.
/// Usage: PickupBuilder [checkout folder]; by default the checkout above the current folder.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? root = Ashveil.ContentTools.Checkout.FromArgs(args);
        if (root == null) return 1;
        string table = Path.Combine(root, "content", "tables", "Item.tsv");
        if (!File.Exists(table))
        {
            Console.Error.WriteLine($"No item table at {table}.");
            return 1;
        }
        var items = ItemRows.Read(File.ReadAllLines(table), out var error);
        if (items == null)
        {
            Console.Error.WriteLine($"{table}: {error}");
            return 1;
        }
        string outDir = Path.Combine(root, "Assets", "Res", "Entity", "Pickable");
        Directory.CreateDirectory(outDir);
        foreach (var item in items)
        {
            string path = Path.Combine(outDir, item.PickupItem + ".prefab");
            File.WriteAllText(path, PickupTemplate.Write(item));
            Console.WriteLine(path);
        }
        return YardContent.Append(Path.Combine(root, "Assets", "Scene", "Zombie_FightScene1001.scene"), items);
    }
}
