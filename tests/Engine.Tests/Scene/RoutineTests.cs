/*
 * Checks when coroutines resume, in what order, and what stops them. Most tests start the Steps
 * generator on a shared owner, step the host and compare a log in which each resume is written
 * with its frame number. Starting a routine runs it to its first yield at once, so "begin" appears
 * before any step. The host advances 0.1 s a frame, which turns the waits in seconds into the
 * frame numbers expected here.
 */
using System.Collections;

namespace Ashveil.Engine.Tests.Scene;

public class RoutineTests
{
    /// <summary>
    /// Field initialisers run in the order written, so the host must stay above m_Owner, which
    /// makes a GameObject.
    /// </summary>
    readonly HeadlessHost m_Host = new(0.1f);
    readonly List<string> m_Log = new();
    readonly Host m_Owner = new GameObject("owner").AddComponent<Host>();

    /// <summary>
    /// Yields the same wait object count times and logs after each resume, so the log shows both
    /// how often and in which frame the routine went on.
    /// </summary>
    IEnumerator Steps(object? wait, int count = 1)
    {
        m_Log.Add("begin");
        for (int i = 0; i < count; i++)
        {
            yield return wait;
            m_Log.Add("after@" + Time.frameCount);
        }
    }

    [Fact]
    public void Null_waits_one_frame_and_the_start_runs_at_once()
    {
        m_Owner.StartCoroutine(Steps(null, 2));
        Assert.Equal(new[] { "begin" }, m_Log);
        m_Host.Step(3);
        Assert.Equal(new[] { "begin", "after@1", "after@2" }, m_Log);
        // The second resume ends the routine, so the third step adds nothing and the running count
        // is back to zero.
        Assert.Equal(0, Routines.Count);
    }

    [Fact]
    public void WaitForSeconds_uses_scaled_time_and_freezes_at_scale_zero()
    {
        var r = m_Owner.StartCoroutine(Steps(new WaitForSeconds(0.5f)))!;
        // Four steps make 0.4 s of the 0.5 s. The 20 frames at scale zero add nothing, so the wait
        // ends one step after the scale returns: 4 + 20 + 1 = 25.
        m_Host.Step(4);
        Assert.Single(m_Log);
        Time.timeScale = 0;
        m_Host.Step(20);
        Assert.Single(m_Log);
        Time.timeScale = 1;
        m_Host.Step(2);
        Assert.Equal("after@25", m_Log.Last());
        Assert.True(r.IsDone);
    }

    [Fact]
    public void WaitForSecondsRealtime_runs_at_scale_zero()
    {
        Time.timeScale = 0;
        m_Owner.StartCoroutine(Steps(new WaitForSecondsRealtime(0.5f)));
        m_Host.Step(4);
        Assert.Single(m_Log);
        m_Host.Step(2);
        // Real time goes on at scale zero, so 0.5 s is reached in frame 5.
        Assert.Equal("after@5", m_Log.Last());

        // a stalled frame counts in full, though the frame delta is capped
        m_Owner.StartCoroutine(Steps(new WaitForSecondsRealtime(0.9f)));
        // Six frames have run, so this is frame 7, and its single second covers the whole 0.9 s
        // wait.
        EngineLoop.Frame(1f);
        Assert.Equal("after@7", m_Log.Last());
    }

    sealed class Late : Behaviour
    {
        public List<string> Log = null!;
        /// <summary>
        /// Writes to the same list as the routine, so the order of the two within a frame can be
        /// compared.
        /// </summary>
        protected internal override void LateUpdate() => Log.Add("LateUpdate");
    }

    [Fact]
    public void WaitForEndOfFrame_runs_after_LateUpdate_in_the_same_frame()
    {
        m_Owner.gameObject.AddComponent<Late>().Log = m_Log;
        // Uses up frame 1 and its entry, which is why the first resume below is logged in frame 2.
        m_Host.Step();
        m_Log.Clear();
        m_Owner.StartCoroutine(Steps(WaitForEndOfFrame.Instance, 2));
        m_Host.Step();
        Assert.Equal(new[] { "begin", "LateUpdate", "after@2", }, m_Log);
        m_Host.Step();
        Assert.Equal(new[] { "begin", "LateUpdate", "after@2", "LateUpdate", "after@3" }, m_Log);
    }

    [Fact]
    public void WaitUntil_resumes_in_the_frame_the_condition_holds()
    {
        bool go = false;
        m_Owner.StartCoroutine(Steps(new WaitUntil(() => go)));
        m_Host.Step(3);
        Assert.Single(m_Log);
        go = true;
        m_Host.Step();
        Assert.Equal("after@4", m_Log.Last());
    }

    IEnumerator Outer()
    {
        m_Log.Add("outer");
        // The bare enumerator is yielded without being started as a routine of its own.
        yield return Steps(null, 2);
        m_Log.Add("outer@" + Time.frameCount);
    }

    [Fact]
    public void A_nested_enumerator_runs_to_its_end_before_the_outer_goes_on()
    {
        m_Owner.StartCoroutine(Outer());
        Assert.Equal(new[] { "outer", "begin" }, m_Log);
        m_Host.Step(3);
        // The outer routine goes on in the same frame the inner one ends; the return costs no
        // extra frame.
        Assert.Equal(new[] { "outer", "begin", "after@1", "after@2", "outer@2" }, m_Log);
    }

    IEnumerator WaitOn(Routine? other)
    {
        yield return other;
        m_Log.Add("joined@" + Time.frameCount);
    }

    [Fact]
    public void A_routine_can_wait_on_another()
    {
        var inner = m_Owner.StartCoroutine(Steps(new WaitForSeconds(0.3f)));
        m_Owner.StartCoroutine(WaitOn(inner));
        m_Host.Step(5);
        int after = m_Log.IndexOf("after@3");
        int joined = m_Log.FindIndex(x => x.StartsWith("joined@"));
        Assert.True(after >= 0 && joined > after, string.Join(",", m_Log));
        // The wait of 0.3 s ends in frame 3; the joiner may go on in that frame or the next.
        // Substring(7) skips "joined@".
        Assert.InRange(int.Parse(m_Log[joined].Substring(7)), 3, 4);
    }

    [Fact]
    public void Stopping_by_handle_or_all_at_once()
    {
        var a = m_Owner.StartCoroutine(Steps(null, 10));
        var b = m_Owner.StartCoroutine(Steps(null, 10));
        m_Host.Step();
        m_Owner.StopCoroutine(a);
        m_Host.Step();
        Assert.True(a!.IsDone);
        Assert.False(b!.IsDone);
        // Two resumes in the first frame and only b's in the second make three.
        Assert.Equal(3, m_Log.Count(x => x.StartsWith("after")));
        m_Owner.StopAllCoroutines();
        m_Host.Step(2);
        Assert.True(b.IsDone);
        Assert.Equal(3, m_Log.Count(x => x.StartsWith("after")));
        Assert.Equal(0, Routines.Count);
    }

    [Fact]
    public void Deactivating_or_destroying_the_owner_stops_its_routines()
    {
        var a = m_Owner.StartCoroutine(Steps(null, 10))!;
        var other = new GameObject("other").AddComponent<Host>();
        var b = other.StartCoroutine(Steps(null, 10))!;
        m_Owner.gameObject.SetActive(false);
        EngineObject.Destroy(other.gameObject);
        m_Host.Step(3);
        Assert.True(a.IsDone);
        Assert.True(b.IsDone);
        Assert.Equal(1, m_Log.Count(x => x.StartsWith("after"))); // b ran once in the frame it was destroyed
        // Reactivating the owner does not revive a routine that its deactivation stopped.
        m_Owner.gameObject.SetActive(true);
        m_Host.Step();
        Assert.Equal(1, m_Log.Count(x => x.StartsWith("after")));

        using var log = new LogCapture();
        m_Owner.gameObject.SetActive(false);
        // An inactive owner refuses the routine: null comes back and one line is logged.
        Assert.Null(m_Owner.StartCoroutine(Steps(null)));
        Assert.Single(log.Lines);
    }

    IEnumerator Throws()
    {
        yield return null;
        throw new InvalidOperationException("routine fault");
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_stopped()
    {
        using var log = new LogCapture();
        var bad = m_Owner.StartCoroutine(Throws())!;
        var good = m_Owner.StartCoroutine(Steps(null, 3))!;
        bool flag = false;
        // The condition throws from frame 2 on, so the fault arises while the wait is being
        // checked and not in the routine's body. It must still end only this routine.
        var badWait = m_Owner.StartCoroutine(Steps(new WaitUntil(() => flag ? throw new InvalidOperationException("cond") : false)))!;
        m_Host.Step();
        flag = true;
        m_Host.Step(3);
        Assert.True(bad.IsDone);
        Assert.True(badWait.IsDone);
        Assert.True(good.IsDone);
        Assert.Equal(2, log.Lines.Count);
        // Throws faults in frame 1, before the flag is set, so its line comes first.
        Assert.Contains("routine fault", log.Lines[0]);
    }

    [Fact]
    public void Unowned_routines_stop_by_handle()
    {
        // Started without an owner, so the handle is what this test stops it with.
        var r = Routines.Run(Steps(null, 5));
        m_Host.Step(2);
        r.Stop();
        m_Host.Step(2);
        Assert.Equal(2, m_Log.Count(x => x.StartsWith("after")));
    }
}
