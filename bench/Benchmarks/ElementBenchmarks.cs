/*
 * Measures one fixed step of a zombie crowd, with or without a barricade and a lure car in it,
 * and, apart from that, the search for free grid cells round a point. ElementBenchmarks.Setup
 * starts the bench world on ElementTemplateBackend, shows the zombies, adds the elements and lets
 * the scene settle. It records the zombies and their positions in two parallel lists, and Step
 * puts each zombie back before running a frame. GridBenchmarks shares nothing with the crowd: it
 * makes its own host and one grid. Both set-ups throw when the scene is not the one meant to be
 * measured.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;
using BenchmarkDotNet.Attributes;

namespace Ashveil.Benchmarks;

/// <summary>Serves the zombie, proxy and hero templates the element benchmark shows, built in code.</summary>
sealed class ElementTemplateBackend : IResourceBackend
{
    /// <summary>
    /// Keyed by the full asset path that Add composes: "Role/Hero" is found only as
    /// "Assets/Res/Entity/Role/Hero.prefab".
    /// </summary>
    readonly Dictionary<string, GameObject> m_Templates = new();

    public ElementTemplateBackend()
    {
        Add("Role/Zombie_Walker", Body("Zombie_Walker", Layers.Enemy));
        Add("Role/Element_Proxy", Body("Element_Proxy", Layers.Hero));
        Add("Role/Hero", Body("Hero", Layers.Hero));
    }

    void Add(string path, GameObject template)
    {
        // A template is a game object like those shown, so it is switched off to keep it out of
        // the crowd's scene.
        template.SetActive(false);
        m_Templates[$"Assets/Res/Entity/{path}.prefab"] = template;
    }

    static GameObject Body(string name, int layer)
    {
        var go = new GameObject(name) { layer = layer };
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.35f;
        capsule.height = 1.8f;
        // Half the height of 1.8, so the capsule's foot is at the object's origin and a zombie
        // placed at y = 0 stands on the ground.
        capsule.center = new Vector3(0, 0.9f, 0);
        go.AddComponent<Rigidbody>();
        go.AddComponent<RoleExtension>();
        return go;
    }

    /// <summary>
    /// Answers through a callback before it returns, with a load time of 0. Repeated requests for a
    /// path get the same template object, and an unknown path goes to the failure callback instead
    /// of throwing.
    /// </summary>
    public void LoadAsset(string assetName, Type? assetType, int priority, Ashveil.Framework.Resource.LoadAssetSuccessCallback success, Ashveil.Framework.Resource.LoadAssetFailureCallback failure, object? userData)
    {
        if (m_Templates.TryGetValue(assetName, out var t)) success(assetName, t, 0f, userData);
        else failure(assetName, "no template", userData);
    }

    public void UnloadAsset(object asset) { }
    public GameObject? Instantiate(object asset, Transform? parent) => asset is GameObject go ? EngineObject.Instantiate(go, parent) : null;
}

/// <summary>
/// A crowd at a barricade, headless: the zombies stand packed in the barricade's trigger, each taking its proxy
/// as its wall target every step, while a decoy car among them lures them every tenth of a second. One call is
/// one 0.02 s frame, that is one fixed step; without elements it is the same crowd on its own.
/// </summary>
[MemoryDiagnoser]
public class ElementBenchmarks
{
    [Params(200, 400)]
    public int Zombies;

    [Params(false, true)]
    public bool WithElements;

    readonly List<Role> m_Crowd = new();
    /// <summary>
    /// m_Homes[i] belongs to m_Crowd[i]; Step relies on both lists keeping the same order and
    /// length.
    /// </summary>
    readonly List<Vector3> m_Homes = new();

    static readonly (string Name, int Capacity)[] s_Groups =
    {
        (EntityExtension.RoleGroup, 1000), (EntityExtension.HeroGroup, 100), (EntityExtension.ElementGroup, 100),
        (EntityExtension.BulletGroup, 100), (EntityExtension.EffectGroup, 100), (EntityExtension.SkillGroup, 100),
    };

    [GlobalSetup]
    public void Setup()
    {
        var entities = BenchWorld.Start(() => new ElementTemplateBackend(), new[] { "Role", "Entity", "Animation", "Sound", "Bullet", "HitEffect", "Effect", "Skill" }, s_Groups);
        var ground = new GameObject("Ground") { layer = Layers.Ground };
        // The box is 2 high and centred at -1, which puts its top face at y = 0.
        ground.transform.position = new Vector3(0, -1, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(80, 2, 80);

        // Side of the smallest square that holds the crowd: 200 zombies give 15 (225 places), 400
        // give exactly 20.
        int side = (int)MathF.Ceiling(MathF.Sqrt(Zombies));
        for (int i = 0; i < Zombies; i++)
        {
            // Column i % side and row i / side, 1.1 apart and roughly centred on the origin. With
            // side 15, zombie 0 stands at (-8.25, -8.25) and zombie 16, in column 1 of row 1, at
            // (-7.15, -7.15).
            var at = new Vector3((i % side - side / 2f) * 1.1f, 0, (i / side - side / 2f) * 1.1f);
            var data = new RoleData(entities.GenerateSerialId(), 20001, CampType.Zombie, false, false) { Position = at };
            entities.ShowRole<Role>(data, CampType.Zombie);
        }
        if (WithElements)
        {
            // Wide enough to hold the whole crowd: side 15 gives a 34 wide trigger, while the
            // zombies' starting places span 15.4.
            var wall = Element<BreakableObstacle>("Barricade", new Vector3(side * 2f + 4f, 2f, side * 2f + 4f));
            wall.HP = 600;
            var car = Element<Car>("Car", new Vector3(1.3f, 1f, 2f));
            // It stays among the crowd, luring it for the whole run.
            car.m_AliveTime = float.MaxValue;
            car.m_Speed = 0f;
            car.m_Range = side * 2f;
            wall.Init();
            car.Init();
        }
        // The crowd is gathered from the loaded entities below, so the zombies need these frames
        // to be shown and to pick up their targets.
        for (int i = 0; i < 120; i++) EngineLoop.Frame(Time.fixedDeltaTime);
        foreach (var e in entities.GetAllLoadedEntities())
            if (e.Logic is Role { IsZombie: true } z) m_Crowd.Add(z);
        // Taken after those frames, so a home is where the zombie has got to, not the grid place
        // it was given.
        foreach (var z in m_Crowd) m_Homes.Add(z.CachedTransform.position);
        if (m_Crowd.Count != Zombies) throw new InvalidOperationException("not every zombie was shown");
        if (WithElements)
        {
            int walled = 0, lured = 0;
            foreach (var z in m_Crowd)
            {
                // Indexed by the target type's number; a null entry means the zombie has no target
                // of that type.
                var t = z.ZombieTargetCollection!.targetDic;
                if (t[(int)TargetType.Wall] != null) walled++;
                if (t[(int)TargetType.Car] != null) lured++;
            }
            // Nine in ten is enough for each count: with 200 zombies, 180 passes and 179 throws.
            if (walled < Zombies * 9 / 10 || lured < Zombies * 9 / 10)
                throw new InvalidOperationException($"only {walled} zombies press on the barricade and {lured} follow the car");
            Console.WriteLine($"// {walled} zombies press on the barricade, {lured} follow the car");
        }
        // Long enough for every pool and timer to settle.
        for (int i = 0; i < 300; i++) Step();
    }

    /// <summary>
    /// Builds the object switched off and turns it on only when both collider fields are set, so
    /// the element does not come alive without them. One trigger box fills both fields.
    /// </summary>
    static T Element<T>(string name, Vector3 trigger) where T : Element, new()
    {
        var go = new GameObject(name) { layer = Layers.EnemyTrigger };
        go.SetActive(false);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = trigger;
        // Half the height, so the trigger rests on the ground: a height of 2 puts the centre at 1.
        box.center = new Vector3(0, trigger.Y / 2, 0);
        var element = go.AddComponent<T>();
        element.VirtualCollider = box;
        element.RealCollider = box;
        go.SetActive(true);
        return element;
    }

    /// <summary>One fixed step of the crowd; the zombies are held where they stand so the scene stays the same.</summary>
    [Benchmark]
    public void Step()
    {
        // Done before the frame, so one step's pushing and chasing never adds up over the run.
        for (int i = 0; i < m_Crowd.Count; i++) m_Crowd[i].CachedTransform.position = m_Homes[i];
        EngineLoop.Frame(Time.fixedDeltaTime);
    }
}

/// <summary>The disc of markers lit around the hero on the yard's 8 × 6 grid.</summary>
[MemoryDiagnoser]
public class GridBenchmarks
{
    /// <summary>
    /// Reused by each call; the grid has 48 cells, so even all of them fit without the list
    /// growing.
    /// </summary>
    readonly List<GridCell> m_Lit = new(64);
    Vector3 m_Centre;

    [GlobalSetup]
    public void Setup()
    {
        new HeadlessHost(1f / 60f);
        Log.ToConsole = false;
        var marker = new GameObject("GridCell");
        marker.AddComponent<GridCell>().cellRenderer = marker.AddComponent<MeshRenderer>();
        marker.SetActive(false);
        var go = new GameObject("Grid") { layer = Layers.Grid };
        // Kept off until the size, forbidden cells and prefab are set; the grid then gets one
        // frame before it is queried.
        go.SetActive(false);
        go.AddComponent<BoxCollider>();
        var grid = go.AddComponent<ZGrid>();
        grid.Dimensions = new IntVector2(8, 6);
        grid.Forbidden = new List<IntVector2> { new(0, 0), new(3, 2), new(7, 5) };
        grid.CellPrefab = marker.GetComponent<GridCell>();
        go.SetActive(true);
        EngineLoop.Frame(1f / 60f);
        m_Centre = grid.GridToWorld(new IntVector2(4, 3), IntVector2.one);
        if (Tools.FindAvailableGridCells(m_Centre, m_Lit).Count < 30) throw new InvalidOperationException("the disc lit too few cells");
    }

    [Benchmark]
    public int FindAvailableGridCells() => Tools.FindAvailableGridCells(m_Centre, m_Lit).Count;
}
