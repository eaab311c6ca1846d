/*
 * Runs one active state at a time for an owner object. The constructor registers the states and
 * initialises them, Start enters the first, Update drives the current one, and Shutdown leaves it
 * and destroys them all. States switch through their protected ChangeState helpers, which forward
 * to the machine's internal method. Named variables live beside the states and last across changes
 * until removed or shut down.
 */
using Ashveil.Engine;

namespace Ashveil.Framework.Fsm;

/// <summary>A state of a <see cref="Fsm{TOwner}"/>. Hooks run on the main thread.</summary>
public abstract class FsmState<TOwner> where TOwner : class
{
    protected internal virtual void OnInit(Fsm<TOwner> fsm) { }
    protected internal virtual void OnEnter(Fsm<TOwner> fsm) { }
    protected internal virtual void OnUpdate(Fsm<TOwner> fsm, float elapseSeconds, float realElapseSeconds) { }
    protected internal virtual void OnLeave(Fsm<TOwner> fsm, bool isShutdown) { }
    protected internal virtual void OnDestroy(Fsm<TOwner> fsm) { }

    protected void ChangeState<TState>(Fsm<TOwner> fsm) where TState : FsmState<TOwner> => fsm.ChangeState(typeof(TState));
    protected void ChangeState(Fsm<TOwner> fsm, Type stateType) => fsm.ChangeState(stateType);
}

/// <summary>
/// A state machine over a fixed set of state instances, with named variables. A state change leaves the
/// current state and enters the next one at once, inside the call.
/// </summary>
public sealed class Fsm<TOwner> where TOwner : class
{
    readonly Dictionary<Type, FsmState<TOwner>> m_States = new();
    readonly Dictionary<string, Variable> m_Data = new(StringComparer.Ordinal);

    public string Name { get; }
    public TOwner Owner { get; }
    public FsmState<TOwner>? CurrentState { get; private set; }
    public float CurrentStateTime { get; private set; }
    public bool IsRunning => CurrentState != null;
    public bool IsDestroyed { get; private set; }
    public int StateCount => m_States.Count;

    public Fsm(string name, TOwner owner, IEnumerable<FsmState<TOwner>> states)
    {
        Name = name;
        Owner = owner;
        foreach (var s in states)
        {
            if (s == null) throw new ArgumentException("FSM states is invalid.");
            var t = s.GetType();
            // States are keyed by exact runtime type, so two instances of one class cannot
            // coexist, and lookup by a base type finds nothing.
            if (m_States.ContainsKey(t)) throw new ArgumentException($"FSM '{name}' state '{t.FullName}' is already exist.");
            m_States.Add(t, s);
        }
        // Runs only after all states are registered, so OnInit can fetch any sibling with
        // GetState. No state is current yet, so ChangeState would throw here.
        foreach (var s in m_States.Values) s.OnInit(this);
    }

    public void Start<TState>() where TState : FsmState<TOwner> => Start(typeof(TState));

    public void Start(Type stateType)
    {
        // After Shutdown this check passes, but the state table is empty, so the lookup below
        // throws instead.
        if (IsRunning) throw new InvalidOperationException("FSM is running, can not start again.");
        if (!m_States.TryGetValue(stateType, out var state))
            throw new InvalidOperationException($"FSM '{Name}' can not start state '{stateType.FullName}' which is not exist.");
        CurrentStateTime = 0f;
        CurrentState = state;
        state.OnEnter(this);
    }

    public bool HasState(Type t) => m_States.ContainsKey(t);
    public TState? GetState<TState>() where TState : FsmState<TOwner> => m_States.TryGetValue(typeof(TState), out var s) ? (TState)s : null;
    public FsmState<TOwner>? GetState(Type t) => m_States.TryGetValue(t, out var s) ? s : null;
    public FsmState<TOwner>[] GetAllStates() => m_States.Values.ToArray();

    /// <summary>
    /// Without a current state this throws, while an unknown target is only logged and the current
    /// state stays. Changing to the current type is allowed and leaves and re-enters it.
    /// </summary>
    internal void ChangeState(Type stateType)
    {
        if (CurrentState == null) throw new InvalidOperationException("Current state is invalid.");
        if (!m_States.TryGetValue(stateType, out var state))
        {
            Log.Error("FSM '{0}' can not change state to '{1}' which is not exist.", Name, stateType.FullName);
            return;
        }
        // During OnLeave, CurrentState and CurrentStateTime still describe the old state. The new
        // state is set before OnEnter, so OnEnter may change again: if A goes to B and B's OnEnter
        // asks for C, the order is A leave, B enter, B leave, C enter.
        CurrentState.OnLeave(this, false);
        CurrentStateTime = 0f;
        CurrentState = state;
        CurrentState.OnEnter(this);
    }

    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        if (CurrentState == null) return;
        // Added before OnUpdate, so a first update of 0.5 shows the state 0.5, not 0. A state
        // entered during OnUpdate starts at 0 and gets its own update on the next call.
        CurrentStateTime += elapseSeconds;
        CurrentState.OnUpdate(this, elapseSeconds, realElapseSeconds);
    }

    public bool HasData(string name) => m_Data.ContainsKey(name);

    /// <summary>
    /// Null means either that the name is missing or that the value has another type; HasData tells
    /// these apart.
    /// </summary>
    public TData? GetData<TData>(string name) where TData : Variable => m_Data.TryGetValue(name, out var v) ? v as TData : null;
    public Variable? GetData(string name) => m_Data.TryGetValue(name, out var v) ? v : null;

    public void SetData<TData>(string name, TData data) where TData : Variable
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("Data name is invalid.");
        m_Data[name] = data;
    }

    public bool RemoveData(string name) => m_Data.Remove(name);

    /// <summary>
    /// Leaves before destroying, and clears the data last, so both hooks can still read variables.
    /// Repeated calls return early once IsDestroyed is set.
    /// </summary>
    public void Shutdown()
    {
        if (IsDestroyed) return;
        if (CurrentState != null)
        {
            CurrentState.OnLeave(this, true);
            CurrentState = null;
        }
        foreach (var s in m_States.Values) s.OnDestroy(this);
        m_States.Clear();
        m_Data.Clear();
        IsDestroyed = true;
    }
}
