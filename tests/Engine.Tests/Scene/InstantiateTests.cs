/*
 * Clones a small weapon hierarchy and checks what is copied, what is redirected to the clone and
 * what starts afresh. Template builds the source objects, with the Gun component holding saved and
 * unsaved fields and recording its own Awake and OnEnable calls. Later tests cover the pose and
 * parent given to a clone, input that is destroyed or null, and objects kept when their scene is
 * unloaded.
 */
using System.Numerics;

namespace Ashveil.Engine.Tests.Scene;

/// <summary>
/// A nested class held by Gun: the clone needs its own instance and its own Ammo list, with Muzzle
/// redirected to the cloned transform.
/// </summary>
[Serializable]
public class Loadout
{
    public string Name = "";
    public List<int> Ammo = new();
    public Transform? Muzzle;
}

/// <summary>
/// The struct counterpart of Loadout: copying the value alone would leave Anchor pointing into the
/// template.
/// </summary>
[Serializable]
public struct Slot
{
    public int Count;
    public Transform? Anchor;
}

public class Gun : Behaviour
{
    public int Damage = 1;
    [SerializeField] float m_Spread = 0.5f;
    /// <summary>
    /// Private and without SerializeField, so a clone keeps this initial 0.25 whatever the template
    /// holds.
    /// </summary>
    float m_NotSaved = 0.25f;
    public List<int> Levels = new();
    public int[] Costs = Array.Empty<int>();
    public Transform? Muzzle;
    public Gun? Partner;
    public GameObject? Target;
    public Transform[] Points = Array.Empty<Transform>();
    public Loadout Kit = new();
    public Slot Holster;
    public Dictionary<string, int> Cache = new();
    public Action? Fired;
    /// <summary>
    /// Starts empty in a clone, so it lists that instance's own calls and none of the template's.
    /// </summary>
    public readonly List<string> Seen = new();
    /// <summary>
    /// Records the position at the moment of Awake, which tells a pose set beforehand from one
    /// applied afterwards.
    /// </summary>
    public Vector3 PositionInAwake;

    public float Spread { get => m_Spread; set => m_Spread = value; }
    public float NotSaved { get => m_NotSaved; set => m_NotSaved = value; }

    protected internal override void Awake()
    {
        Seen.Add("Awake");
        PositionInAwake = transform.position;
    }
    protected internal override void OnEnable() => Seen.Add("OnEnable");
}

public class InstantiateTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test gets its own host.
    /// </summary>
    readonly HeadlessHost m_Host = new();

    /// <summary>
    /// Builds gun &gt; muzzle &gt; off, with a Gun on each, plus a separate object outside the
    /// hierarchy. The values differ from the field initializers, so a field that was not copied
    /// shows up.
    /// </summary>
    static (GameObject root, Gun gun, Gun childGun, GameObject outside) Template()
    {
        var outside = new GameObject("outside");
        var root = new GameObject("gun");
        root.tag = "Weapon";
        root.layer = 9;
        root.transform.position = new Vector3(1, 2, 3);
        var muzzle = new GameObject("muzzle");
        muzzle.transform.SetParent(root.transform, false);
        muzzle.transform.localPosition = new Vector3(0, 0, 1);
        var off = new GameObject("off");
        off.transform.SetParent(muzzle.transform, false);
        // Switched off before its Gun is added, so that component has not woken when the template
        // is cloned.
        off.SetActive(false);
        var childGun = muzzle.AddComponent<Gun>();
        off.AddComponent<Gun>();
        var gun = root.AddComponent<Gun>();
        gun.Damage = 7;
        gun.Spread = 2f;
        gun.NotSaved = 9f;
        gun.Levels.AddRange(new[] { 1, 2 });
        gun.Costs = new[] { 5, 6 };
        gun.Muzzle = muzzle.transform;
        gun.Partner = childGun;
        gun.Target = outside;
        // Mixes one transform from inside the hierarchy with one from outside, so elements must be
        // redirected one by one.
        gun.Points = new[] { muzzle.transform, outside.transform };
        gun.Kit = new Loadout { Name = "kit", Ammo = { 3 }, Muzzle = muzzle.transform };
        gun.Holster = new Slot { Count = 2, Anchor = muzzle.transform };
        gun.Cache["k"] = 1;
        gun.Fired = () => { };
        gun.enabled = false;
        // Closes a reference cycle between the two guns, which the copy must follow without
        // looping and rebuild among the clones.
        childGun.Partner = gun;
        return (root, gun, childGun, outside);
    }

    [Fact]
    public void Clones_the_hierarchy_and_its_saved_fields()
    {
        var (root, gun, _, outside) = Template();
        var clone = EngineObject.Instantiate(root);

        Assert.NotSame(root, clone);
        Assert.Equal("gun(Clone)", clone.name);
        Assert.Equal("Weapon", clone.tag);
        Assert.Equal(9, clone.layer);
        V.Near(new Vector3(1, 2, 3), clone.transform.position);
        var cMuzzle = clone.transform.Find("muzzle")!;
        var cOff = clone.transform.Find("muzzle/off")!;
        // The root at (1, 2, 3) plus the local offset (0, 0, 1).
        V.Near(new Vector3(1, 2, 4), cMuzzle.position);
        Assert.False(cOff.gameObject.activeSelf);
        Assert.True(cMuzzle.gameObject.activeInHierarchy);

        var g = clone.GetComponent<Gun>()!;
        Assert.Equal(7, g.Damage);
        Assert.Equal(2f, g.Spread);
        // The template holds 9; the clone shows the initializer's value.
        Assert.Equal(0.25f, g.NotSaved);
        Assert.False(g.enabled);
        Assert.Equal(new[] { 1, 2 }, g.Levels);
        Assert.NotSame(gun.Levels, g.Levels);
        Assert.Equal(new[] { 5, 6 }, g.Costs);
        Assert.NotSame(gun.Costs, g.Costs);

        // references inside the hierarchy follow the clone, outside ones stay
        Assert.Same(cMuzzle, g.Muzzle);
        Assert.Same(cMuzzle.GetComponent<Gun>(), g.Partner);
        Assert.Same(g, g.Partner!.Partner);
        Assert.Same(outside, g.Target);
        Assert.Same(cMuzzle, g.Points[0]);
        Assert.Same(outside.transform, g.Points[1]);
        Assert.NotSame(gun.Kit, g.Kit);
        Assert.Equal("kit", g.Kit.Name);
        Assert.NotSame(gun.Kit.Ammo, g.Kit.Ammo);
        Assert.Same(cMuzzle, g.Kit.Muzzle);
        Assert.Equal(2, g.Holster.Count);
        Assert.Same(cMuzzle, g.Holster.Anchor);

        // run-time state is not shared with the template
        Assert.NotSame(gun.Cache, g.Cache);
        // The template's entry "k" is not carried over; the clone has the empty dictionary from
        // its own initializer.
        Assert.Empty(g.Cache);
        Assert.Null(g.Fired);

        // the template is untouched
        Assert.Same(root.transform.Find("muzzle"), gun.Muzzle);
        // Root, muzzle and the inactive off make three; a larger count here would mean that cloned
        // parts had ended up under the template.
        Assert.Equal(3, root.GetComponentsInChildren<Gun>(true).Length);
        Assert.Equal(3, clone.GetComponentsInChildren<Gun>(true).Length);
    }

    [Fact]
    public void The_clone_wakes_its_active_parts_only()
    {
        var (root, _, _, _) = Template();
        var clone = EngineObject.Instantiate(root);
        var g = clone.GetComponent<Gun>()!;
        var child = clone.transform.Find("muzzle")!.GetComponent<Gun>()!;
        var off = clone.transform.Find("muzzle/off")!.GetComponent<Gun>()!;
        Assert.Equal(new[] { "Awake" }, g.Seen);          // disabled: no OnEnable
        Assert.Equal(new[] { "Awake", "OnEnable" }, child.Seen);
        Assert.Empty(off.Seen);
        // Waking was postponed, not skipped: activation now runs Awake and then OnEnable.
        off.gameObject.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, off.Seen);

        root.SetActive(false);
        var sleeping = EngineObject.Instantiate(root);
        Assert.False(sleeping.activeSelf);
        // The muzzle is active itself, but its inactive root keeps it from waking.
        Assert.Empty(sleeping.transform.Find("muzzle")!.GetComponent<Gun>()!.Seen);
    }

    [Fact]
    public void Instantiate_under_a_parent_and_at_a_pose()
    {
        var (root, gun, _, _) = Template();
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(10, 0, 0);

        var local = EngineObject.Instantiate(root, parent);
        Assert.Same(parent, local.transform.parent);
        // Without the flag the template's position is taken as local: (10, 0, 0) + (1, 2, 3).
        V.Near(new Vector3(11, 2, 3), local.transform.position);

        // Passing true keeps the world position instead, so the parent's offset does not show.
        var kept = EngineObject.Instantiate(root, parent, true);
        V.Near(new Vector3(1, 2, 3), kept.transform.position);

        // Given a component, Instantiate clones the whole object and returns the matching
        // component of the clone.
        var placed = EngineObject.Instantiate(gun, new Vector3(0, 5, 0), Rotation.Euler(0, 90, 0));
        Assert.IsType<Gun>(placed);
        Assert.NotSame(gun, placed);
        // The pose must be in place before Awake runs, or Awake would have seen the template's
        // position.
        V.Near(new Vector3(0, 5, 0), placed.PositionInAwake);
        // A yaw of 90 turns the muzzle's offset (0, 0, 1) into (1, 0, 0), added to (0, 5, 0).
        V.Near(new Vector3(1, 5, 0), placed.transform.Find("muzzle")!.position);

        var inactiveParent = new GameObject("sleep");
        inactiveParent.SetActive(false);
        var under = EngineObject.Instantiate(root, inactiveParent.transform);
        Assert.False(under.activeInHierarchy);
        Assert.Empty(under.GetComponent<Gun>()!.Seen);
    }

    [Fact]
    public void A_child_template_is_copied_at_its_world_pose_unless_placed_locally()
    {
        var (root, _, childGun, _) = Template();
        root.transform.rotation = Rotation.Euler(0, 90, 0);
        var muzzle = childGun.gameObject;
        var world = muzzle.transform.position;
        // The turned root moves the muzzle from (1, 2, 4) to (2, 2, 3), so its world pose and its
        // local (0, 0, 1) cannot be confused.
        V.Near(new Vector3(2, 2, 3), world);

        var free = EngineObject.Instantiate(muzzle);
        Assert.Null(free.transform.parent);
        V.Near(world, free.transform.position);
        V.Near(muzzle.transform.rotation, free.transform.rotation);

        var holder = new GameObject("holder").transform;
        holder.position = new Vector3(0, 10, 0);
        var local = EngineObject.Instantiate(muzzle, holder);
        // Under a holder the local offset counts: (0, 10, 0) + (0, 0, 1), without the old root's
        // turn.
        V.Near(new Vector3(0, 10, 1), local.transform.position);
        var kept = EngineObject.Instantiate(muzzle, holder, true);
        V.Near(world, kept.transform.position);
    }

    [Fact]
    public void Instantiating_nothing_is_logged()
    {
        using var log = new LogCapture();
        var go = new GameObject("gone");
        EngineObject.DestroyImmediate(go);
        // The destroyed object is still a non-null C# reference, yet it is handled like null: one
        // log line and a null result.
        Assert.Null(EngineObject.Instantiate(go));
        Assert.Null(EngineObject.Instantiate<GameObject>(null!));
        Assert.Equal(2, log.Lines.Count);
    }

    [Fact]
    public void DontDestroyOnLoad_survives_unloading_the_scene()
    {
        var level = SceneManager.CreateScene("Level");
        // New objects go into the active scene, so this must come before they are created for the
        // unload to affect them.
        SceneManager.SetActiveScene(level);
        var keep = new GameObject("keep");
        var child = new GameObject("keepChild");
        child.transform.SetParent(keep.transform);
        var drop = new GameObject("drop");
        EngineObject.DontDestroyOnLoad(child); // moves its root
        Assert.Same(SceneManager.DontDestroyScene, keep.scene);
        Assert.Same(SceneManager.DontDestroyScene, child.scene);
        SceneManager.UnloadScene(level);
        // Drop shows that the unload really destroyed the scene's objects, which gives the
        // survival of keep its meaning.
        Assert.True(drop == null);
        Assert.True(keep != null);
        Assert.Same(keep, GameObject.Find("keep"));
        // The path lookup shows that the child is still attached to its parent after the move.
        Assert.Same(child, GameObject.Find("keep/keepChild"));
    }
}
