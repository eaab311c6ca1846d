/*
 * Pins down when behaviour hooks run and in what order, through creation, activation, reparenting,
 * destruction and faults. Probe components write "name:Hook" entries to one static journal; a test
 * changes objects, steps the headless host and compares the journal with an exact sequence. Take
 * reads and empties that journal, so a comparison covers only what happened since the previous
 * Take. Some hooks run inside the call that causes them and others wait for a frame, which is why
 * many assertions sit before a Step.
 */
namespace Ashveil.Engine.Tests.Scene;

public class LifecycleTests
{
    /// <summary>
    /// One step is 0.02 s of game time, which the delayed destroy test counts on.
    /// </summary>
    readonly HeadlessHost m_Host = new(0.02f);

    /// <summary>
    /// xUnit builds a new instance for each test, but the journal is static, so entries left by an
    /// earlier test have to be dropped here.
    /// </summary>
    public LifecycleTests() => Probe.Clear();

    static string[] Take()
    {
        // The copy has to be made before Clear, which would otherwise empty what the caller is
        // about to compare.
        var a = Probe.Journal.ToArray();
        Probe.Clear();
        return a;
    }

    [Fact]
    public void Hooks_run_in_order_for_one_behaviour()
    {
        var go = new GameObject("p");
        go.AddComponent<Probe>();
        // Awake and OnEnable run inside AddComponent on an active object, before any frame.
        Assert.Equal(new[] { "p:Awake", "p:OnEnable" }, Take());
        m_Host.Step();
        // Start waits for the first frame and comes ahead of that frame's FixedUpdate; the next
        // step shows that it runs once.
        Assert.Equal(new[] { "p:Start", "p:FixedUpdate", "p:Update", "p:LateUpdate" }, Take());
        m_Host.Step();
        Assert.Equal(new[] { "p:FixedUpdate", "p:Update", "p:LateUpdate" }, Take());
        go.SetActive(false);
        Assert.Equal(new[] { "p:OnDisable" }, Take());
        m_Host.Step();
        Assert.Empty(Take());
        // Reactivation runs OnEnable again, but neither Awake nor Start, which this object has
        // already had.
        go.SetActive(true);
        m_Host.Step();
        Assert.Equal(new[] { "p:OnEnable", "p:FixedUpdate", "p:Update", "p:LateUpdate" }, Take());
        // Destroy only queues the object: it still gets a full frame of hooks, and OnDisable and
        // OnDestroy follow LateUpdate.
        EngineObject.Destroy(go);
        m_Host.Step();
        Assert.Equal(new[] { "p:FixedUpdate", "p:Update", "p:LateUpdate", "p:OnDisable", "p:OnDestroy" }, Take());
        m_Host.Step();
        Assert.Empty(Take());
    }

    [Fact]
    public void An_object_created_inactive_wakes_only_when_activated()
    {
        var go = new GameObject("p");
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        // Frames alone must not wake it; activation is what triggers Awake.
        m_Host.Step(3);
        Assert.Empty(Take());
        Assert.False(p.isActiveAndEnabled);
        go.SetActive(true);
        Assert.Equal(new[] { "p:Awake", "p:OnEnable" }, Take());
        m_Host.Step();
        Assert.Equal("p:Start", Take()[0]);
    }

    [Fact]
    public void SetActive_cascades_but_an_inactive_child_stays_inactive()
    {
        var root = new GameObject("root");
        var on = new GameObject("on"); on.transform.SetParent(root.transform);
        var off = new GameObject("off"); off.transform.SetParent(root.transform);
        off.SetActive(false);
        root.SetActive(false);
        // The probes are added while the tree is switched off, so their Awake is still owed when
        // root is activated.
        root.AddComponent<Probe>(); on.AddComponent<Probe>(); off.AddComponent<Probe>();
        Assert.Empty(Take());

        root.SetActive(true);
        // The parent wakes before its child, and each object gets Awake and OnEnable together
        // before the next one. The child "off" is passed over because its own switch is off.
        Assert.Equal(new[] { "root:Awake", "root:OnEnable", "on:Awake", "on:OnEnable" }, Take());
        Assert.True(on.activeInHierarchy);
        Assert.False(off.activeInHierarchy);
        Assert.False(off.activeSelf);

        root.SetActive(false);
        Assert.Equal(new[] { "root:OnDisable", "on:OnDisable" }, Take());
        Assert.False(on.activeInHierarchy);
        Assert.True(on.activeSelf);

        // This sets only the object's own switch; activeInHierarchy also needs the parent to be
        // active.
        off.SetActive(true); // parent still inactive
        Assert.Empty(Take());
        Assert.False(off.activeInHierarchy);
        root.SetActive(true);
        // Its overdue Awake comes now. Contains is used because root and "on" journal their
        // OnEnable in the same batch.
        Assert.Contains("off:Awake", Take());
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_deactivates()
    {
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child");
        child.AddComponent<Probe>();
        Take();
        // The hook runs inside SetParent, with no frame needed. The child's own switch stays on,
        // so taking it out again is enough to enable it.
        child.transform.SetParent(parent.transform);
        Assert.False(child.activeInHierarchy);
        Assert.Equal(new[] { "child:OnDisable" }, Take());
        child.transform.SetParent(null);
        Assert.True(child.activeInHierarchy);
        Assert.Equal(new[] { "child:OnEnable" }, Take());
    }

    [Fact]
    public void Enabled_toggles_OnEnable_and_OnDisable_and_the_frame_hooks()
    {
        var p = new GameObject("p").AddComponent<Probe>();
        m_Host.Step();
        Take();
        p.enabled = false;
        // Setting the value it already has must not run OnDisable a second time.
        p.enabled = false;
        Assert.Equal(new[] { "p:OnDisable" }, Take());
        m_Host.Step(2);
        Assert.Empty(Take());
        p.enabled = true;
        Assert.Equal(new[] { "p:OnEnable" }, Take());
        m_Host.Step();
        Assert.Equal(new[] { "p:FixedUpdate", "p:Update", "p:LateUpdate" }, Take());
    }

    [Fact]
    public void Disabled_before_its_first_frame_starts_only_when_enabled()
    {
        var p = new GameObject("p").AddComponent<Probe>();
        p.enabled = false;
        // Two frames pass while it is disabled, and Start stays pending instead of being run or
        // lost.
        m_Host.Step(2);
        Assert.Equal(new[] { "p:Awake", "p:OnEnable", "p:OnDisable" }, Take());
        p.enabled = true;
        m_Host.Step();
        Assert.Equal(new[] { "p:OnEnable", "p:Start", "p:FixedUpdate", "p:Update", "p:LateUpdate" }, Take());
    }

    [Fact]
    public void A_behaviour_added_during_Update_starts_next_frame()
    {
        var host = new GameObject("host").AddComponent<Probe>();
        Take();
        host.OnUpdate = self =>
        {
            // Clears the callback first, so only one "late" object is made however many frames
            // follow.
            self.OnUpdate = null;
            var go = new GameObject("late");
            go.AddComponent<Probe>();
        };
        m_Host.Step();
        // The new object wakes in the middle of the Update pass but joins no pass of this frame,
        // not even the LateUpdate still to come.
        Assert.Equal(new[] { "host:Start", "host:FixedUpdate", "host:Update", "late:Awake", "late:OnEnable", "host:LateUpdate" }, Take());
        m_Host.Step();
        // Each hook is run over both behaviours before the next hook begins, and the pending Start
        // comes before them.
        Assert.Equal(new[] { "late:Start", "host:FixedUpdate", "late:FixedUpdate", "host:Update", "late:Update", "host:LateUpdate", "late:LateUpdate" }, Take());
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        var go = new GameObject("p");
        var p = go.AddComponent<Probe>();
        var child = new GameObject("c");
        child.transform.SetParent(go.transform);
        child.AddComponent<Probe>();
        bool seenAlive = false;
        p.OnUpdate = self =>
        {
            EngineObject.Destroy(self.gameObject);
            // Read right after Destroy in the same callback: the object, its component link and
            // its child must all still be intact.
            seenAlive = self != null && self.gameObject != null && self.transform.childCount == 1;
        };
        var marker = "Test.DestroyCheck";
        bool? aliveInLate = null;
        // Looks again from a system in the LateUpdate phase; ??= keeps the first answer.
        EngineLoop.AddSystem(FramePhase.LateUpdate, 0, marker, () => aliveInLate ??= go != null);
        // The system is registered on the static loop, so it must be removed even if the step
        // throws, or it would run on in other tests.
        try { m_Host.Step(); }
        finally { EngineLoop.RemoveSystem(marker); }

        Assert.True(seenAlive);
        Assert.True(aliveInLate);
        // The C# reference is still set; the engine's == operator reports a destroyed object as
        // null. The bool conversion and Equals must agree with it.
        Assert.True(go == null);
        Assert.True(p == null);
        Assert.True(child == null);
        Assert.False(go);
        Assert.True(go!.Equals(null));
        Assert.DoesNotContain(go, SceneManager.GetActiveScene().GetRootGameObjects());
        var j = Take();
        // The parent is disabled before the child. OnDestroy is only counted, so its order is left
        // open.
        Assert.Equal(new[] { "p:OnDisable", "c:OnDisable" }, j.Where(x => x.EndsWith("OnDisable")));
        Assert.Equal(2, j.Count(x => x.EndsWith("OnDestroy")));
    }

    [Fact]
    public void Hooks_that_change_the_hierarchy_while_it_is_torn_down()
    {
        var go = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(go.transform);
        var stray = new GameObject("stray");
        // Runs during the teardown of "p" and makes it grow: one more component, and a live root
        // pulled in as a child.
        go.AddComponent<Probe>().OnDisabled = self =>
        {
            self.gameObject.AddComponent<Host>();
            stray.transform.SetParent(self.transform);
        };
        child.AddComponent<Probe>().OnDisabled = self => self.transform.SetParent(null);
        EngineObject.DestroyImmediate(go);
        Assert.True(go == null);
        // It joined while the teardown was under way, so it has to go down with its new parent.
        Assert.True(stray == null);
        Assert.True(child != null);   // it left before the teardown reached it
        Assert.Null(child.transform.parent);
    }

    [Fact]
    public void Destroying_a_component_keeps_the_object()
    {
        var go = new GameObject("p");
        var p = go.AddComponent<Probe>();
        EngineObject.Destroy(p);
        // The component can still be found until the frame ends.
        Assert.Same(p, go.GetComponent<Probe>());
        m_Host.Step();
        Assert.Null(go.GetComponent<Probe>());
        Assert.True(p == null);
        Assert.True(go != null);
        Assert.EndsWith("OnDestroy", Take().Last());
    }

    [Fact]
    public void DestroyImmediate_and_delayed_destroy()
    {
        var go = new GameObject("p");
        go.AddComponent<Probe>();
        Take();
        EngineObject.DestroyImmediate(go);
        Assert.True(go == null);
        Assert.Equal(new[] { "p:OnDisable", "p:OnDestroy" }, Take());
        EngineObject.DestroyImmediate(go); // twice is harmless
        EngineObject.Destroy(go);
        Assert.Empty(Take());

        var later = new GameObject("later");
        // At 0.02 s a step, 20 steps make 0.4 s, short of the delay, and 30 make 0.6 s, past it.
        EngineObject.Destroy(later, 0.5f);
        m_Host.Step(20);
        Assert.True(later != null);
        m_Host.Step(10);
        Assert.True(later == null);
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_frame_goes_on()
    {
        using var log = new LogCapture();
        var bad = new GameObject("bad").AddComponent<Probe>();
        bad.ThrowIn = "Update";
        new GameObject("good").AddComponent<Probe>();
        var awakeThrows = new GameObject("aw");
        // Switched off first so that ThrowIn is set before Awake runs; on an active object
        // AddComponent would already have run it.
        awakeThrows.SetActive(false);
        awakeThrows.AddComponent<Probe>().ThrowIn = "Awake";
        awakeThrows.SetActive(true);
        m_Host.Step(2);
        Assert.Equal(2, Probe.Journal.Count(x => x == "good:Update"));
        Assert.Equal(2, Probe.Journal.Count(x => x == "bad:LateUpdate"));
        // A fault in Awake does not take the behaviour out of the frame passes.
        Assert.Equal(2, Probe.Journal.Count(x => x == "aw:Update"));
        // One fault from Awake at activation and one from Update in each of two frames make three;
        // index 1 is therefore the first Update fault.
        Assert.Equal(3, log.Lines.Count);
        Assert.Contains("Probe.Update on 'bad'", log.Lines[1]);
    }
    [Theory]
    [InlineData("FixedUpdate", "Update")]
    [InlineData("Update", "LateUpdate")]
    [InlineData("LateUpdate", "FixedUpdate")]
    public void A_frame_hook_that_throws_is_named_and_the_rest_of_its_pass_runs(string hook, string other)
    {
        using var log = new LogCapture();
        // The thrower sits between two others in every pass, so a pass that stopped at it would miss the last.
        new GameObject("first").AddComponent<Probe>();
        new GameObject("bad").AddComponent<Probe>().ThrowIn = hook;
        new GameObject("last").AddComponent<Probe>();
        m_Host.Step(3);
        // The number of fixed steps is measured on an undisturbed probe instead of being assumed
        // equal to the number of frames.
        int steps = Probe.Journal.Count(x => x == "first:FixedUpdate");
        Assert.True(steps > 0);
        int Expected(string h) => h == "FixedUpdate" ? steps : 3;
        Assert.Equal(Expected(hook), Probe.Journal.Count(x => x == "last:" + hook));
        // The probe journals a hook before throwing from it, so the thrower's own count shows that
        // it is called again after a fault.
        Assert.Equal(Expected(hook), Probe.Journal.Count(x => x == "bad:" + hook));
        Assert.Equal(Expected(other), Probe.Journal.Count(x => x == "bad:" + other));
        Assert.Equal(Expected(hook), log.Lines.Count(l => l.Contains("Probe." + hook + " on 'bad'")));
    }
}
