/*
 * Checks component, name, path, tag and type lookups against one small tree that the constructor
 * builds anew for each test. The inactive branch "off" repeats the Host component and the Player
 * tag of active objects, so a lookup that wrongly includes inactive objects gives a wrong count or
 * a wrong object. Expected counts follow from that tree, so a component added there changes them.
 */
namespace Ashveil.Engine.Tests.Scene;

public class LookupTests
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists before the first
    /// GameObject is made.
    /// </summary>
    readonly HeadlessHost m_Host = new();
    readonly GameObject m_Root, m_Mid, m_Leaf, m_Off;

    public LookupTests()
    {
        // root(Host) / mid(Probe) / leaf(Probe, tag Player) ; root / off(inactive, Host, tag Player)
        m_Root = new GameObject("root");
        m_Mid = new GameObject("mid"); m_Mid.transform.SetParent(m_Root.transform);
        m_Leaf = new GameObject("leaf"); m_Leaf.transform.SetParent(m_Mid.transform);
        m_Off = new GameObject("off"); m_Off.transform.SetParent(m_Root.transform);
        m_Root.AddComponent<Host>();
        m_Mid.AddComponent<Probe>();
        m_Leaf.AddComponent<Probe>();
        m_Leaf.tag = "Player";
        m_Off.AddComponent<Host>();
        m_Off.tag = "Player";
        m_Off.SetActive(false);
        Probe.Clear();
    }

    [Fact]
    public void Components_in_children_and_parents()
    {
        // The root has no Probe, so the search goes down and meets mid before leaf.
        Assert.Same(m_Mid.GetComponent<Probe>(), m_Root.GetComponentInChildren<Probe>());
        Assert.Same(m_Root.GetComponent<Host>(), m_Root.GetComponentInChildren<Host>());
        // Without the flag even the starting object is skipped when it is inactive.
        Assert.Null(m_Off.GetComponentInChildren<Host>());
        Assert.Same(m_Off.GetComponent<Host>(), m_Off.GetComponentInChildren<Host>(true));
        Assert.Single(m_Root.GetComponentsInChildren<Host>());
        Assert.Equal(2, m_Root.GetComponentsInChildren<Host>(true).Length);
        Assert.Equal(2, m_Root.GetComponentsInChildren<Probe>().Length);
        // The stale entry shows that the list is emptied first: two Hosts and two Probes give 4,
        // where appending would give 5. Transforms are not counted as Behaviours.
        var list = new List<Behaviour> { null! };
        m_Root.GetComponentsInChildren(true, list);
        Assert.Equal(4, list.Count);

        Assert.Same(m_Leaf.GetComponent<Probe>(), m_Leaf.GetComponentInParent<Probe>());
        Assert.Same(m_Root.GetComponent<Host>(), m_Leaf.GetComponentInParent<Host>());
        Assert.Same(m_Root.GetComponent<Host>(), m_Off.GetComponentInParent<Host>()); // skips its own, inactive
        Assert.Same(m_Off.GetComponent<Host>(), m_Off.GetComponentInParent<Host>(true));
        // The search starts at the object itself, so leaf and mid both count.
        Assert.Equal(2, m_Leaf.GetComponentsInParent<Probe>().Length);
        Assert.Same(m_Leaf.transform, m_Leaf.GetComponent<Transform>());
        Assert.NotNull(m_Leaf.GetComponent<Behaviour>());
        Assert.True(m_Leaf.TryGetComponent<Probe>(out _));
        Assert.False(m_Leaf.TryGetComponent<Host>(out _));
    }

    [Fact]
    public void Find_by_name_and_path_only_sees_active_objects()
    {
        Assert.Same(m_Leaf, GameObject.Find("leaf"));
        Assert.Same(m_Leaf, GameObject.Find("root/mid/leaf"));
        // Without a leading slash a path may start at any depth; with one, its first name must be
        // a root, so "/mid/leaf" finds nothing.
        Assert.Same(m_Leaf, GameObject.Find("mid/leaf"));
        Assert.Same(m_Leaf, GameObject.Find("/root/mid/leaf"));
        Assert.Same(m_Root, GameObject.Find("/root"));
        Assert.Null(GameObject.Find("/mid/leaf"));
        Assert.Null(GameObject.Find("off"));
        Assert.Null(GameObject.Find("root/off"));
        Assert.Null(GameObject.Find("root/nothing"));
        Assert.Null(GameObject.Find(""));
        // The leaf's own switch stays on; an inactive parent is enough to hide it.
        m_Mid.SetActive(false);
        Assert.Null(GameObject.Find("leaf"));
    }

    [Fact]
    public void Find_by_tag_and_all_of_a_type()
    {
        Assert.Same(m_Leaf, GameObject.FindWithTag("Player"));
        Assert.Single(GameObject.FindGameObjectsWithTag("Player"));
        Assert.Null(GameObject.FindWithTag("Enemy"));

        var other = SceneManager.CreateScene("Other");
        // New objects go into the active scene, so "there" lies in a different scene from the
        // constructor's tree.
        SceneManager.SetActiveScene(other);
        new GameObject("there").AddComponent<Probe>();
        var kept = new GameObject("kept");
        kept.AddComponent<Host>();
        EngineObject.DontDestroyOnLoad(kept);

        // The search spans scenes: mid, leaf and "there" have Probes; root and "kept" have active
        // Hosts, and the flag adds "off".
        Assert.Equal(3, EngineObject.FindObjectsOfType<Probe>().Count);
        Assert.Equal(2, EngineObject.FindObjectsOfType<Host>().Count);
        Assert.Equal(3, EngineObject.FindObjectsOfType<Host>(true).Count);
        Assert.NotNull(EngineObject.FindObjectOfType<Host>());
        Assert.Null(EngineObject.FindObjectOfType<Collider>());

        EngineObject.Destroy(m_Leaf);
        m_Host.Step();
        // "off" still carries the tag but is inactive, so with the leaf gone no match remains.
        Assert.Null(GameObject.FindWithTag("Player"));
        Assert.Equal(2, EngineObject.FindObjectsOfType<Probe>().Count);
    }
}
