using System.Numerics;
using Ashveil.Engine;
using static Ashveil.WorldBuilder.Parts;

namespace Ashveil.WorldBuilder;

/// <summary>
/// The camp's night layout for its defence, "Root/Defense_Node", hidden until a defence pass shows it in place of
/// "Camp_Node": the sign tower zombies go for, three spawn points inside the fence facing in, the warning area
/// over the inner camp, moonlight and a night ambient, and the navigation built when the node shows. The
/// origin, where the pass puts the hero, stays free.
/// </summary>
public static class CampDefense
{
    public const int TowerHp = 1200;
    public static readonly Vector3 TowerAt = CampNightStations.TowerPlace;
    public const float SpawnRadius = 18f;
    public static readonly (string Name, float Angle)[] Spawns = { ("Def1", 90f), ("Def2", 210f), ("Def3", 330f) };

    /// <summary>Adds the node under the camp's "Root", making the root (tagged "Root", over "Camp_Node") when the camp has none.</summary>
    public static void Build(List<GameObject> roots)
    {
        var root = roots.Find(g => g.name == "Root") ?? MakeRoot(roots);
        var node = Node("Defense_Node", root.transform, Vector3.Zero);
        var t = node.transform;
        Tower(t);
        var spawns = Node("EnemySpawn", t, Vector3.Zero);
        foreach (var (name, angle) in Spawns)
        {
            float rad = angle * MathF.PI / 180f;
            var at = new Vector3(SpawnRadius * MathF.Cos(rad), 0, SpawnRadius * MathF.Sin(rad));
            // Facing the camp's middle: the yaw that turns +z toward the origin.
            float yaw = MathF.Atan2(-at.X, -at.Z) * 180f / MathF.PI;
            var point = Node(name, spawns.transform, at, euler: new Vector3(0, yaw, 0));
            var spawn = point.AddComponent<EnemySpawnPoint>();
            spawn.X = 4;
            spawn.Z = 2;
            spawn.m_FindPath = true;
        }
        var warn = YardHazards.WarnintArea();
        warn.transform.SetParent(t, false);
        var area = warn.GetComponent<BoxCollider>()!;
        area.size = new Vector3(30, 3, 30);
        area.center = new Vector3(0, 1.5f, 0);

        var light = Node("NightLight", t, Vector3.Zero, euler: new Vector3(55, 200, 0));
        var moon = light.AddComponent<Light>();
        moon.color = Hex("#7F95D0FF");
        moon.intensity = 0.5f;
        var settings = Node("NightLighting", t, Vector3.Zero).AddComponent<SceneRenderSettings>();
        settings.ambientSkyColor = Hex("#202840FF");
        settings.ambientEquatorColor = Hex("#1A1C26FF");
        settings.fog = true;
        settings.fogColor = Hex("#141A2AFF");
        settings.fogStartDistance = 14;
        settings.fogEndDistance = 50;

        var nav = Node("LocalNavMeshBuilder", t, Vector3.Zero);
        var source = nav.AddComponent<Ashveil.Engine.Navigation.NavMeshSource>();
        source.m_Center = new Vector3(0, -0.1f, 0);
        source.m_Size = new Vector3(2 * CampScene.FenceRadius, 0.2f, 2 * CampScene.FenceRadius);
        source.m_Kind = Ashveil.Engine.Navigation.NavMeshSourceKind.Walkable;
        var builder = nav.AddComponent<LocalNavMeshBuilder>();
        builder.m_Size = new Vector3(2 * CampScene.FenceRadius + 6, 3f, 2 * CampScene.FenceRadius + 6);
        builder.m_BuildOnStart = true;
        node.SetActive(false);
    }

    /// <summary>
    /// The camp's day content goes under a new "Root": its light and ambient with it, so they go out by night,
    /// while the ground, tents, workshop and fence stand under the root itself for both layouts.
    /// </summary>
    static GameObject MakeRoot(List<GameObject> roots)
    {
        var root = Node("Root", null, Vector3.Zero);
        root.tag = SceneController.RootTag;
        var camp = roots.Find(g => g.name == "Camp_Node");
        if (camp != null)
        {
            camp.transform.SetParent(root.transform, false);
            roots.Remove(camp);
            var shared = new List<Transform>();
            foreach (Transform child in camp.transform)
                if (child.name == "Ground" || child.name.StartsWith("Tent", StringComparison.Ordinal) || child.name == "Workshop"
                    || child.name.StartsWith("Fence", StringComparison.Ordinal)) shared.Add(child);
            foreach (var child in shared) child.SetParent(root.transform, false);
            foreach (var name in new[] { "Directional Light", "Lighting" })
            {
                var day = roots.Find(g => g.name == name);
                if (day == null) continue;
                day.transform.SetParent(camp.transform, false);
                roots.Remove(day);
            }
        }
        roots.Add(root);
        return root;
    }

    static void Tower(Transform t)
    {
        var root = Node("SignTower", t, TowerAt, Layers.EnemyTrigger);
        var trigger = Box(root, new Vector3(5, 3, 5), new Vector3(0, 1.5f, 0), true);
        var bodyObject = Node("Body", root.transform, Vector3.Zero, Layers.EnemyWall);
        var body = Box(bodyObject, new Vector3(2, 6, 2), new Vector3(0, 3, 0), false);
        var capsuleObject = Node("TowerCollider", root.transform, Vector3.Zero, Layers.Obtacles);
        var capsule = capsuleObject.AddComponent<CapsuleCollider>();
        capsule.radius = 1.2f;
        capsule.height = 6f;
        capsule.center = new Vector3(0, 3, 0);
        root.AddComponent<Animator>().controllerPath = ElementAnimations.Controller;
        var tower = root.AddComponent<BreakableObstacle>();
        tower.SingTower = true;
        tower.HP = TowerHp;
        tower.VirtualCollider = trigger;
        tower.RealCollider = body;
        tower.TowerCollider = capsule;
        tower.m_Anim = root.GetComponent<Animator>();
        tower.m_DamageAnimName = ElementAnimations.BarricadeDamage;
        // The model hides while it stands between the camera and the hero; its box sits on a layer that walls,
        // aims and shots do not ask about.
        var model = Node("Model", root.transform, Vector3.Zero);
        model.tag = CameraController.RoofTag;
        Box(model, new Vector3(2.2f, 6.8f, 2.2f), new Vector3(0, 3.4f, 0), true);
        Shape("Mast", model.transform, PrimitiveType.Cylinder, new Vector3(0, 3, 0), new Vector3(1, 6, 1), Hex("#6C6C70FF"));
        Shape("Platform", model.transform, PrimitiveType.Cube, new Vector3(0, 5.6f, 0), new Vector3(2.2f, 0.3f, 2.2f), Hex("#4E4A44FF"));
        Shape("Beacon", model.transform, PrimitiveType.Sphere, new Vector3(0, 6.3f, 0), new Vector3(0.9f, 0.9f, 0.9f), Hex("#FFE08AFF"));
    }
}
