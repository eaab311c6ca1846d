using Ashveil.Engine;

namespace Ashveil.RoomBuilder;

/// <summary>
/// Writes the random pass's room templates into Assets/Res/Rooms/ and its scene Assets/Scene/Zombie_FightSceneRooms.scene:
/// the camera rig and light of the first pass fight's scene, and a "Root" with the room-chain driver listing
/// the templates and the stories that offer the talent choice. Usage: RoomBuilder [checkout folder]; by default the checkout above the current folder.
/// </summary>
public static class Program
{
    public const string SceneName = "Zombie_FightSceneRooms";
    const string RigSceneName = "Zombie_FightScene1001";
    static readonly string[] s_RigObjects = { "Main Camera", "Directional Light", "Lighting", "VirtualCamera", "CameraController", "StoryMovieTarget" };

    public static int Main(string[] args)
    {
        string? root = Ashveil.ContentTools.Checkout.FromArgs(args);
        if (root == null) return 1;
        string rigPath = Path.Combine(root, "Assets", "Scene", RigSceneName + ".scene");
        if (!File.Exists(rigPath))
        {
            Console.Error.WriteLine($"No scene to take the camera rig from at {rigPath}.");
            return 1;
        }
        new HeadlessHost();
        const string ringAsset = "Assets/Res/Entity/Effect/SearchRing.prefab";
        string ringPath = Path.Combine(root, ringAsset);
        RoomTemplate.SearchRing = File.Exists(ringPath) ? DocumentLoader.LoadTemplate(File.ReadAllText(ringPath), ringAsset) : null;
        if (RoomTemplate.SearchRing == null) Console.Error.WriteLine($"No search ring at {ringPath}; the store's cupboard shows none.");
        string outDir = Path.Combine(root, "Assets", "Res", "Rooms");
        Directory.CreateDirectory(outDir);
        var templates = new List<Ashveil.Engine.Assets.Template>();
        foreach (var layout in RoomLayout.All)
        {
            var go = RoomTemplate.Build(layout);
            // Documents carry colours; the materials made in code when the renderers woke are not written.
            foreach (var renderer in go.GetComponentsInChildren<MeshRenderer>(true)) renderer.sharedMaterials = Array.Empty<Material?>();
            string json = DocumentWriter.Write(go) + "\n";
            EngineObject.DestroyImmediate(go);
            string asset = "Assets/Res/Rooms/" + layout.Name + ".prefab";
            var template = DocumentLoader.LoadTemplate(json, asset);
            if (template == null)
            {
                Console.Error.WriteLine($"The template written for {layout.Name} does not load back.");
                return 1;
            }
            templates.Add(template);
            string path = Path.Combine(outDir, layout.Name + ".prefab");
            File.WriteAllText(path, json);
            Console.WriteLine(path);
        }

        var rig = SceneManager.CreateScene(RigSceneName);
        if (!DocumentLoader.LoadInto(rig, File.ReadAllText(rigPath), "Assets/Scene/" + RigSceneName + ".scene")) return 1;
        var roots = new List<GameObject>();
        foreach (var name in s_RigObjects)
        {
            var go = rig.GetRootGameObjects().FirstOrDefault(g => g.name == name);
            if (go == null)
            {
                Console.Error.WriteLine($"{RigSceneName} has no '{name}' to copy.");
                return 1;
            }
            roots.Add(go);
        }
        // Built when the chain is laid, over the rooms it laid.
        roots.Add(new GameObject("LocalNavMeshBuilder"));
        roots[^1].AddComponent<LocalNavMeshBuilder>();
        var chainRoot = new GameObject("Root") { tag = "Root" };
        chainRoot.AddComponent<MapRandomCtrl>().Rooms = templates;
        // The start room has no zombies, the three rooms after it and the goal two each (a wave comes at its two
        // points): a talent is offered once the first of them is cleared, and again once only the goal's are left.
        Ashveil.ContentTools.TalentStory.Build(chainRoot.transform, 6, 2);
        roots.Add(chainRoot);
        string scenePath = Path.Combine(root, "Assets", "Scene", SceneName + ".scene");
        File.WriteAllText(scenePath, DocumentWriter.Write(roots) + "\n");
        Console.WriteLine(scenePath);
        return 0;
    }
}
