/*
 * Builds the object trees of the placeable elements in memory. Frame makes the parts they share
 * and returns the root, the typed element component and the transform of "Model"; the caller then
 * sets the element's values and hangs its shapes on the model. The fire wall, wire mesh and
 * electrified wall go through Strip, which itself starts from Frame. Car and Mine also load a
 * sound under s_Root, so SetCheckout has to run before they are built. All yields names with
 * factories, and Program builds and writes them one at a time.
 */
using System.Numerics;
using Ashveil.Engine;
using static Ashveil.WorldBuilder.Parts;

namespace Ashveil.WorldBuilder;

/// <summary>
/// The placeable elements: a trigger on the element-trigger layer (the element's VirtualCollider), a body (its
/// RealCollider, stopping zombies where the element stands in their way), the drawn "Model" its animator moves,
/// and the "Red" and "Green" marks dragging shows on a taken or a free cell.
/// </summary>
public static class ElementTemplates
{
    /// <summary>
    /// Taken from the game's grid, so the sizes written as multiples of Cell follow a change of the
    /// grid; the car, mine and clip have fixed sizes and do not.
    /// </summary>
    public const float Cell = ZGrid.CellSize;

    /// <summary>
    /// The name here becomes the prefab's file name, while the factory gives the root its own name
    /// from a second literal. Keep both the same when renaming an element.
    /// </summary>
    public static IEnumerable<(string Name, Func<GameObject> Make)> All()
    {
        yield return ("Element_Wall", Wall);
        yield return ("Element_Car", Car);
        yield return ("Element_Mine", Mine);
        yield return ("Element_Clip", Clip);
        yield return ("Element_FireWall", FireWall);
        yield return ("Element_WireMesh", WireMesh);
        yield return ("Element_ElectrifiedWall", ElectrifiedWall);
    }

    /// <summary>Root, trigger, body, marks and animator; the model is the caller's.</summary>
    static (GameObject Root, T Element, Transform Model) Frame<T>(string name, Vector3 triggerSize, Vector3 bodySize, bool bodyStops) where T : Element, new()
    {
        var root = Node(name, null, Vector3.Zero, Layers.EnemyTrigger);
        // A box is placed by its centre, so half the height lifts its bottom to the ground: a
        // trigger 1.5 high gets its centre at 0.75 and covers 0 to 1.5.
        var trigger = Box(root, triggerSize, new Vector3(0, triggerSize.Y / 2, 0), true);
        var bodyObject = Node("Body", root.transform, Vector3.Zero, Layers.EnemyWall);
        var body = Box(bodyObject, bodySize, new Vector3(0, bodySize.Y / 2, 0), false);
        // An element that does not block still gets its body, only disabled, so RealCollider is
        // set in either case. Wall and Car pass true; Mine, Clip and the strips pass false.
        body.enabled = bodyStops;
        var model = Node("Model", root.transform, Vector3.Zero, Layers.EnemyTrigger);
        foreach (var (mark, colour) in new[] { ("Red", "#E0403A80"), ("Green", "#46C85A80") })
        {
            // The mark covers 0.9 of the cell, which leaves a margin of 0.05 of a cell on each
            // side. Both marks are stored hidden.
            var m = Shape(mark, root.transform, PrimitiveType.Cube, new Vector3(0, 0.02f, 0), new Vector3(Cell * 0.9f, 0.02f, Cell * 0.9f), Hex(colour), Layers.EnemyTrigger);
            m.SetActive(false);
        }
        // The callers fetch this Animator again with GetComponent to fill m_Anim, so it has to be
        // on the root before Frame returns.
        root.AddComponent<Animator>().controllerPath = ElementAnimations.Controller;
        var element = root.AddComponent<T>();
        element.VirtualCollider = trigger;
        element.RealCollider = body;
        return (root, element, model.transform);
    }

    public static GameObject Wall()
    {
        // The trigger is deeper than the body, 2.2 against 0.5, so it reaches 0.85 past the body
        // at the front and at the back. It is also 1.4 cells wide, while the body fills exactly
        // one.
        var (root, wall, model) = Frame<BreakableObstacle>("Element_Wall", new Vector3(Cell * 1.4f, 1.5f, 2.2f), new Vector3(Cell, 1.2f, 0.5f), true);
        wall.HP = 600;
        wall.m_Anim = root.GetComponent<Animator>();
        wall.m_DamageAnimName = ElementAnimations.BarricadeDamage;
        wall.m_BreakAnimName = ElementAnimations.BarricadeBreak;
        wall.m_BreakAnimDelay = 0.3f;
        Planks(model, Cell);
        return root;
    }

    /// <summary>Three boards nailed across two posts.</summary>
    public static void Planks(Transform model, float width)
    {
        var wood = Hex("#8A6239FF");
        var dark = Hex("#5E4026FF");
        // The boards sit at heights 0.25, 0.63 and 1.01. The middle one tilts by 4 degrees and the
        // outer two by -3, so they do not look parallel.
        for (int i = 0; i < 3; i++)
            Shape($"Plank{i}", model, PrimitiveType.Cube, new Vector3(0, 0.25f + i * 0.38f, 0), new Vector3(width, 0.26f, 0.12f), wood, euler: new Vector3(0, 0, i == 1 ? 4 : -3));
        // Each post stands 0.1 in from an end of the boards: a width of 2 puts them at x -0.9 and
        // 0.9.
        foreach (float x in new[] { -width / 2 + 0.1f, width / 2 - 0.1f })
            Shape("Post", model, PrimitiveType.Cube, new Vector3(x, 0.6f, -0.1f), new Vector3(0.16f, 1.2f, 0.16f), dark);
    }

    public static GameObject Car()
    {
        // The trigger goes 0.1 past the body on each side and at both ends: 1.3 against 1.1 in
        // width, 2 against 1.8 in length.
        var (root, car, model) = Frame<Car>("Element_Car", new Vector3(1.3f, 1f, 2f), new Vector3(1.1f, 0.9f, 1.8f), true);
        car.m_Anim = root.GetComponent<Animator>();
        car.HP = 500;
        Shape("Chassis", model, PrimitiveType.Cube, new Vector3(0, 0.35f, 0), new Vector3(1.1f, 0.4f, 1.8f), Hex("#C23B2EFF"));
        Shape("Cabin", model, PrimitiveType.Cube, new Vector3(0, 0.72f, -0.15f), new Vector3(0.9f, 0.35f, 0.9f), Hex("#E8E2D0FF"));
        // The cylinders are flat along their own axis, and the turn of 90 degrees about z lays
        // that axis across the car, so they stand upright as wheels.
        foreach (var (x, z) in new[] { (-0.55f, 0.6f), (0.55f, 0.6f), (-0.55f, -0.6f), (0.55f, -0.6f) })
            Shape("Wheel", model, PrimitiveType.Cylinder, new Vector3(x, 0.18f, z), new Vector3(0.36f, 0.06f, 0.36f), Hex("#1E1E22FF"), euler: new Vector3(0, 0, 90));
        var engine = root.AddComponent<AudioSource>();
        // Sound may return null; the source is then kept without a clip and the car is still
        // built. With playOnAwake off it stays silent until something plays it.
        engine.clip = Sound("World_Engine");
        engine.loop = true;
        engine.playOnAwake = false;
        engine.spatialBlend = 1f;
        car.m_Audio = engine;
        return root;
    }

    public static GameObject Mine()
    {
        // The disabled body is only 0.6 wide inside a trigger of 1.2, so the trigger reaches 0.3
        // past it on each side.
        var (root, mine, model) = Frame<Mine>("Element_Mine", new Vector3(1.2f, 1f, 1.2f), new Vector3(0.6f, 0.2f, 0.6f), false);
        mine.m_Anim = root.GetComponent<Animator>();
        mine.m_InitBullet = false;
        // Same number as in the projectile template "Bullet_450001", whose trigger radius of 2.5
        // is much wider than the mine's own trigger.
        mine.m_BulletId = 450001;
        mine.m_DelayBoomTime = 0.5f;
        mine.HP = 100;
        mine.Atk = 120;
        Shape("Shell", model, PrimitiveType.Cylinder, new Vector3(0, 0.06f, 0), new Vector3(0.6f, 0.06f, 0.6f), Hex("#3F4A35FF"));
        Shape("Fuse", model, PrimitiveType.Sphere, new Vector3(0, 0.14f, 0), new Vector3(0.14f, 0.14f, 0.14f), Hex("#E23A2AFF"));
        var beep = root.AddComponent<AudioSource>();
        beep.clip = Sound("World_Beep");
        beep.loop = true;
        beep.playOnAwake = false;
        beep.spatialBlend = 1f;
        mine.m_Audio = beep;
        return root;
    }

    public static GameObject Clip()
    {
        var (root, clip, model) = Frame<Clip>("Element_Clip", new Vector3(1.1f, 1f, 1.1f), new Vector3(0.8f, 0.2f, 0.8f), false);
        clip.m_Anim = root.GetComponent<Animator>();
        clip.m_BulletId = 450002;
        clip.DelayHideBulletTime = 1.5f;
        clip.HP = 100;
        clip.Atk = 80;
        var steel = Hex("#9AA0A8FF");
        Shape("Plate", model, PrimitiveType.Cylinder, new Vector3(0, 0.03f, 0), new Vector3(0.7f, 0.03f, 0.7f), Hex("#5A5F66FF"));
        // The jaws mirror each other: x and the tilt about z both change sign, so an edit to one
        // needs the opposite edit to the other.
        Shape("JawL", model, PrimitiveType.Cube, new Vector3(-0.3f, 0.15f, 0), new Vector3(0.06f, 0.24f, 0.7f), steel, euler: new Vector3(0, 0, -35));
        Shape("JawR", model, PrimitiveType.Cube, new Vector3(0.3f, 0.15f, 0), new Vector3(0.06f, 0.24f, 0.7f), steel, euler: new Vector3(0, 0, 35));
        return root;
    }

    /// <summary>
    /// Shared build of the three elements that cover exactly one cell. They differ only in
    /// component type, bullet id, attack and colours; the 400 HP and the shapes are common, so a
    /// change here alters all three.
    /// </summary>
    static GameObject Strip<T>(string name, int bulletId, int atk, string colour, string accent) where T : TempElement, new()
    {
        var (root, element, model) = Frame<T>(name, new Vector3(Cell, 1.2f, Cell), new Vector3(Cell, 0.3f, Cell), false);
        element.m_Anim = root.GetComponent<Animator>();
        element.m_BulletId = bulletId;
        element.HP = 400;
        element.Atk = atk;
        Shape("Base", model, PrimitiveType.Cube, new Vector3(0, 0.05f, 0), new Vector3(Cell * 0.95f, 0.1f, Cell * 0.4f), Hex(colour));
        // The index runs over -1, 0 and 1, which gives Top0, Top1 and Top2 at -0.3, 0 and 0.3 of a
        // cell from the middle.
        for (int i = -1; i <= 1; i++)
            Shape($"Top{i + 1}", model, PrimitiveType.Cube, new Vector3(i * Cell * 0.3f, 0.45f, 0), new Vector3(0.12f, 0.7f, 0.12f), Hex(accent));
        return root;
    }

    public static GameObject FireWall() => Strip<FireWall>("Element_FireWall", 450003, 30, "#4A3A30FF", "#FF7A1EFF");
    public static GameObject WireMesh() => Strip<WireMesh>("Element_WireMesh", 450004, 10, "#55595EFF", "#B8BEC6FF");
    public static GameObject ElectrifiedWall() => Strip<ElectrifiedWall>("Element_ElectrifiedWall", 450005, 40, "#2F3A4AFF", "#7FD8FFFF");

    /// <summary>
    /// This root is separate from the one in EffectTemplates, so Program sets both. Left unset,
    /// sounds are looked for under the current folder.
    /// </summary>
    static string s_Root = ".";
    public static void SetCheckout(string root) => s_Root = root;

    /// <summary>A sound of Assets/Res/Sound by name, carried by path.</summary>
    public static AudioClip? Sound(string name)
    {
        // The relative path goes into the clip and the full one is only used for reading, so the
        // template does not depend on where the checkout lies.
        string rel = $"Assets/Res/Sound/{name}.wav";
        string file = Path.Combine(s_Root, rel);
        if (!File.Exists(file))
        {
            // A missing sound is reported but does not stop the run; callers have to accept null.
            Console.Error.WriteLine($"No sound {file}; the template carries none.");
            return null;
        }
        return AudioClip.FromBytes(rel, File.ReadAllBytes(file), out _);
    }
}
