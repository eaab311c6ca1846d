/*
 * Walks the template tables in a fixed order, builds each form's object tree, writes it to a
 * .prefab file named after its table entry, and destroys the tree before the next is built.
 * Without an output folder the run ends with exit code 1 before anything is written.
 */
using Ashveil.Engine;

namespace Ashveil.FormBuilder;

/// <summary>
/// Writes the form templates built in <see cref="Forms"/> as documents into Assets/Res/UIForms/.
/// Usage: FormBuilder [output folder]; by default the checkout's Assets/Res/UIForms.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? outDir = args.Length > 0 ? args[0] : DefaultOutput();
        if (outDir == null)
        {
            Console.Error.WriteLine("No output folder given and no EmberTide.slnx found above the current folder.");
            return 1;
        }
        Directory.CreateDirectory(outDir);
        // The instance is not kept: it is made for what its constructor does, ahead of the first
        // build.
        new HeadlessHost();
        foreach (var (name, build) in Forms.All.Concat(SceneForms.All).Concat(CampForms.All).Concat(BarForms.All).Concat(FightForms.All).Concat(BagForms.All).Concat(MapForms.All).Concat(StoryForms.All).Concat(GuideForms.All).Concat(CampPeopleForms.All).Concat(CampMakingForms.All).Concat(CampNightForms.All).Concat(CampDefenseForms.All))
        {
            var root = build();
            string path = Path.Combine(outDir, name + ".prefab");
            // Replaces an existing file, so of two entries with the same name the later one wins.
            File.WriteAllText(path, DocumentWriter.Write(root.gameObject) + "\n");
            EngineObject.DestroyImmediate(root.gameObject);
            Console.WriteLine(path);
        }
        return 0;
    }

    static string? DefaultOutput()
    {
        string? root = Ashveil.ContentTools.Checkout.FindRoot();
        return root == null ? null : Path.Combine(root, "Assets", "Res", "UIForms");
    }
}
