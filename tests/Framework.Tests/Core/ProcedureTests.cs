/*
 * Runs ProcedureComponent with two small procedures that log their callbacks to a shared static
 * list, and with an entrance name that cannot be resolved. ProA stores a value on the owner and
 * switches to ProB in its first update; ProB reads the value back as it enters.
 */
using Ashveil.Engine;
using Ashveil.Framework;
using ProcedureOwner = Ashveil.Framework.Fsm.Fsm<Ashveil.Framework.Procedure.IProcedureManager>;

namespace Ashveil.Framework.Tests.Core;

public class ProcedureTests
{
    /// <summary>
    /// Static because the component is given type names, not instances, so a test has no object to
    /// hand a list to. It must be cleared before a run.
    /// </summary>
    public static readonly List<string> Trace = new();

    public sealed class ProA : ProcedureBase
    {
        protected override void OnEnter(ProcedureOwner o) { base.OnEnter(o); Trace.Add("A.enter"); o.SetData("X", (VarInt32)5); }
        protected override void OnUpdate(ProcedureOwner o, float e, float r) { base.OnUpdate(o, e, r); Trace.Add("A.update"); ChangeState<ProB>(o); }
        protected override void OnLeave(ProcedureOwner o, bool shutdown) { Trace.Add("A.leave"); base.OnLeave(o, shutdown); }
    }

    public sealed class ProB : ProcedureBase
    {
        protected override void OnEnter(ProcedureOwner o) { base.OnEnter(o); Trace.Add("B.enter:" + o.GetData<VarInt32>("X")!.Value); }
        protected override void OnLeave(ProcedureOwner o, bool shutdown) { Trace.Add("B.leave:" + shutdown); base.OnLeave(o, shutdown); }
    }

    [Fact]
    public void The_entrance_runs_first_and_a_change_inside_update_leaves_and_enters_at_once()
    {
        var host = new HeadlessHost();
        Trace.Clear();
        var go = new GameObject("Procedure");
        var pc = go.AddComponent<ProcedureComponent>();
        // FullName writes a nested type with a "+" between outer and inner name, so the strings
        // are taken from typeof rather than typed by hand.
        pc.AvailableProcedureTypeNames = new[] { typeof(ProA).FullName!, typeof(ProB).FullName! };
        pc.EntranceProcedureTypeName = typeof(ProA).FullName!;
        host.Step();
        Assert.IsType<ProB>(pc.CurrentProcedure);
        Assert.Equal(new[] { "A.enter", "A.update", "A.leave", "B.enter:5" }, Trace);
        // Destroying the object makes the running procedure leave with shutdown set to true,
        // unlike the ordinary change from A to B.
        EngineObject.DestroyImmediate(go);
        Assert.Equal("B.leave:True", Trace[^1]);
    }

    [Fact]
    public void A_missing_entrance_is_logged_and_no_procedure_runs()
    {
        var host = new HeadlessHost();
        var errors = new List<string>();
        // A named local function lets the finally block remove the same handler from the static
        // event, so later tests do not write into this list.
        void OnLog(LogLevel l, string t) { if (l == LogLevel.Error) errors.Add(t); }
        Log.Written += OnLog;
        try
        {
            var pc = new GameObject("Procedure").AddComponent<ProcedureComponent>();
            pc.AvailableProcedureTypeNames = new[] { "No.Such.Type" };
            pc.EntranceProcedureTypeName = "No.Such.Type";
            host.Step();
            Assert.Null(pc.CurrentProcedure);
            Assert.Contains(errors, e => e.Contains("No.Such.Type"));
        }
        finally { Log.Written -= OnLog; }
    }
}
