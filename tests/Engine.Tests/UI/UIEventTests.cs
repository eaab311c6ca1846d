/*
 * Pins how UIEvent behaves when its listeners change. One test edits the list from inside a
 * running callback and compares the exact call order; the other adds and removes one listener
 * repeatedly and counts both calls and allocated bytes.
 */
namespace Ashveil.Engine.Tests.UI;

public class UIEventTests
{
    [Theory]
    [InlineData(false)]   // a callback that removes itself and adds another: the running call sees the old list
    [InlineData(true)]    // the same from inside a nested invocation of the same event
    public void Callbacks_changed_while_the_event_runs_take_effect_at_the_next_invocation(bool nested)
    {
        var e = new UIEvent<int>();
        var calls = new List<string>();
        Action<int> late = v => calls.Add("late" + v);
        Action<int>? first = null;
        first = v =>
        {
            calls.Add("first" + v);
            if (v != 1) return;
            e.RemoveListener(first!);
            e.AddListener(late);
            // The inner call starts after the edit, so it runs "second2 late2"; the outer one then
            // finishes its old list with "second1".
            if (nested) e.Invoke(2);
        };
        e.AddListener(first);
        e.AddListener(v => calls.Add("second" + v));
        e.Invoke(1);
        e.Invoke(3);
        string expected = nested ? "first1 second2 late2 second1 second3 late3" : "first1 second1 second3 late3";
        Assert.Equal(expected, string.Join(' ', calls));
    }

    [Fact]
    public void A_listener_added_and_removed_again_and_again_is_called_only_while_it_is_on_and_costs_nothing()
    {
        var e = new UIEvent<int>();
        int hits = 0;
        Action<int> on = _ => hits++;
        // Warm-up rounds take the one-time costs, such as compiling methods and growing the list,
        // out of the measurement.
        for (int warm = 0; warm < 2; warm++) { e.AddListener(on); e.Invoke(0); e.RemoveListener(on); e.Invoke(0); }
        hits = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            e.AddListener(on);
            // This call must hit and the one after the removal must not, which gives 100 hits from
            // 200 calls.
            e.Invoke(i);
            e.RemoveListener(on);
            e.Invoke(i);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(100, hits);
        Assert.Equal(0, bytes);
    }
}
