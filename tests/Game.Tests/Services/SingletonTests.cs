/*
 * Covers the two kinds of singleton and how they live across scenes and runs. A MonoSingleton is a
 * component: Instance finds a placed one or makes one, and later duplicates destroy themselves. An
 * ISingleton is a plain object built on first use. Each test except the last runs in its own
 * Services world, whose disposal resets the engine.
 */
using Ashveil.Engine;

namespace Ashveil.Tests.Services;

public sealed class TestClock : MonoSingleton<TestClock>
{
    public int Wakes;
    protected override void Awake() { base.Awake(); Wakes++; }
}

public sealed class CountedSingleton : ISingleton<CountedSingleton>
{
    /// <summary>
    /// Static and never reset, so the expected count of 1 holds for the whole test process.
    /// </summary>
    public static int Made;
    /// <summary>
    /// The pause keeps the constructor running long enough for other threads to ask for the
    /// instance meanwhile.
    /// </summary>
    public CountedSingleton() { Interlocked.Increment(ref Made); Thread.Sleep(5); }
}

public class SingletonTests
{
    [Fact]
    public void A_missing_instance_is_made_under_the_root_and_kept_across_scene_loads()
    {
        using var s = new Services();
        // The root must exist before the first use of Instance, which places the new object
        // beneath it.
        var root = new GameObject(TestClock.RootName);

        var a = TestClock.Instance;

        Assert.NotNull(a);
        Assert.Equal("TestClock", a.gameObject.name);
        Assert.Same(root.transform, a.transform.parent);
        Assert.Equal(SceneManager.DontDestroyScene, a.gameObject.scene);
        Assert.Same(a, TestClock.Instance);
        Assert.True(TestClock.HaveInstance);
    }

    [Fact]
    public void A_stop_hold_left_by_one_run_does_not_keep_the_next_one_still()
    {
        // This world is disposed with its stop hold still taken. If the hold survived, the resume
        // below would leave a count of 1 and the clock at 0.
        using (new Services()) Chaptercontroller.Instance.StopTime();
        using var s = new Services();
        Chaptercontroller.Instance.StopTime();
        Chaptercontroller.Instance.ResumeTime();
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0, Chaptercontroller.Instance.StopHolds);
    }

    [Fact]
    public void The_day_clock_placed_in_a_scene_is_the_clock_and_a_second_one_removes_itself()
    {
        using var s = new Services();
        var placed = new GameObject("Level clock").AddComponent<GlobalTime>();
        placed.CurrentTime = 90000;
        Assert.Same(placed, GlobalTime.Instance);

        var dup = new GameObject("Second clock");
        dup.AddComponent<GlobalTime>();
        // The duplicate is gone once a frame has run, so the check has to wait for it.
        s.Host.Step();

        // The engine's equality treats a destroyed object as null although the variable still
        // refers to one, so a plain reference check would not do.
        Assert.True(dup == null);
        Assert.Same(placed, GlobalTime.Instance);
        // 90000 reads as day 1, which also shows that the duplicate did not disturb the placed
        // clock's time.
        Assert.Equal(1, GlobalTime.Instance.CurentTimeDay);
        Assert.Equal(SceneManager.DontDestroyScene, placed.gameObject.scene);
    }

    [Fact]
    public void One_placed_in_the_scene_is_found_and_a_later_duplicate_removes_itself()
    {
        using var s = new Services();
        var placed = new GameObject("Placed").AddComponent<TestClock>();
        Assert.Same(placed, TestClock.Instance);

        var dup = new GameObject("Duplicate");
        dup.AddComponent<TestClock>();
        s.Host.Step();

        Assert.True(dup == null);
        Assert.Same(placed, TestClock.Instance);
    }

    [Fact]
    public void After_DestroyInstance_the_type_gives_no_instance_for_the_rest_of_the_run()
    {
        using var s = new Services();
        var first = TestClock.Instance!;
        TestClock.DestroyInstance();
        s.Host.Step();

        Assert.True(first == null);
        // Instance must not make a replacement after an explicit destroy, so callers have to be
        // ready for null.
        Assert.Null(TestClock.Instance);
        Assert.False(TestClock.HaveInstance);
    }

    [Fact]
    public void Concurrent_first_calls_make_exactly_one_plain_singleton()
    {
        var seen = new CountedSingleton[8];
        // Eight iterations ask for the first instance together, and each stores what it got so the
        // results can be compared.
        Parallel.For(0, seen.Length, i => seen[i] = CountedSingleton.Instance);

        Assert.Equal(1, CountedSingleton.Made);
        Assert.All(seen, x => Assert.Same(seen[0], x));
    }
}
