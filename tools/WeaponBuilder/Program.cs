using Ashveil.Engine;

namespace Ashveil.WeaponBuilder;

/// <summary>
/// Writes one weapon template per Weapon row with an Entity row (content/tables/Weapon.tsv, Entity.tsv) into
/// Assets/Res/Entity/Weapon/, and one animator override per weapon family and weapon-carrying role into
/// Assets/Res/Entity/Animator/{role}/{family}.overrideController (roles that may hold one, content/tables/Role.tsv). Usage: WeaponBuilder [checkout folder].
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? root = Ashveil.ContentTools.Checkout.FromArgs(args);
        if (root == null) return 1;
        var weapons = WeaponRows.Read(Path.Combine(root, "content", "tables"), out var error);
        if (weapons == null)
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        string outDir = Path.Combine(root, "Assets", "Res", "Entity", "Weapon");
        Directory.CreateDirectory(outDir);
        new HeadlessHost();
        foreach (var weapon in weapons)
        {
            var go = WeaponTemplate.Build(weapon);
            WeaponTemplate.NameShapes(go);
            string path = Path.Combine(outDir, weapon.Asset + ".prefab");
            File.WriteAllText(path, DocumentWriter.Write(go) + "\n");
            EngineObject.DestroyImmediate(go);
            Console.WriteLine(path);
        }
        Write(Path.Combine(root, "Assets", "Res", "Entity", "Effect"), "Effect_500101", WeaponTemplate.BuildFlash("Effect_500101"));
        // Every role that may hold a weapon takes its family's poses from one of these.
        var armed = WeaponRows.ArmedRoles(Path.Combine(root, "content", "tables"), out error);
        if (armed == null)
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        foreach (int roleId in armed)
        {
            string dir = Path.Combine(root, "Assets", "Res", "Entity", "Animator", roleId.ToString());
            Directory.CreateDirectory(dir);
            foreach (int family in weapons.Select(w => w.Family).Distinct())
            {
                string path = Path.Combine(dir, family + ".overrideController");
                File.WriteAllText(path, WeaponTemplate.OverrideDocument(roleId, family));
                Console.WriteLine(path);
            }
        }
        return 0;
    }

    static void Write(string dir, string asset, GameObject go)
    {
        Directory.CreateDirectory(dir);
        WeaponTemplate.NameShapes(go);
        string path = Path.Combine(dir, asset + ".prefab");
        File.WriteAllText(path, DocumentWriter.Write(go) + "\n");
        EngineObject.DestroyImmediate(go);
        Console.WriteLine(path);
    }
}
