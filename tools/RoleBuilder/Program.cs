using Ashveil.Engine;

namespace Ashveil.RoleBuilder;

/// <summary>
/// Writes one role template per Entity row that is also a Role row (content/tables/Entity.tsv, Role.tsv) into
/// Assets/Res/Entity/Role/, and the target circle into Assets/Res/Entity/Effect/. Usage: RoleBuilder [checkout folder]; by default the checkout above the current folder.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? root = Ashveil.ContentTools.Checkout.FromArgs(args);
        if (root == null) return 1;
        var roles = RoleRows.Read(Path.Combine(root, "content", "tables"), out var error);
        if (roles == null)
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        string outDir = Path.Combine(root, "Assets", "Res", "Entity", "Role");
        Directory.CreateDirectory(outDir);
        new HeadlessHost();
        foreach (var role in roles)
        {
            var go = RoleTemplate.Build(role);
            RoleTemplate.NameShapes(go);
            string path = Path.Combine(outDir, role.Asset + ".prefab");
            File.WriteAllText(path, DocumentWriter.Write(go) + "\n");
            EngineObject.DestroyImmediate(go);
            Console.WriteLine(path);
        }
        string effectDir = Path.Combine(root, "Assets", "Res", "Entity", "Effect");
        Directory.CreateDirectory(effectDir);
        var circle = RoleTemplate.BuildTargetCircle();
        RoleTemplate.NameShapes(circle);
        string circlePath = Path.Combine(effectDir, Ashveil.Role.TargetCircleAsset + ".prefab");
        File.WriteAllText(circlePath, DocumentWriter.Write(circle) + "\n");
        EngineObject.DestroyImmediate(circle);
        Console.WriteLine(circlePath);
        return 0;
    }
}
