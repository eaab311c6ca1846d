using Ashveil.Engine;

namespace Ashveil.Framework.Procedure;

using Ashveil.Framework.Fsm;

/// <summary>The owner type of the procedure state machine.</summary>
public interface IProcedureManager
{
    ProcedureBase? CurrentProcedure { get; }
}

/// <summary>A phase of the game (launch, preload, menu, fight …).</summary>
public abstract class ProcedureBase : FsmState<IProcedureManager>
{
    /// <summary>The application is quitting (its window closed) while this procedure runs; it is not left first.</summary>
    protected internal virtual void OnApplicationQuit() { }
}

/// <summary>
/// Runs one procedure at a time. The procedure types and the entrance come from the launch scene's data
/// (full type names), so the framework never names the game's types.
/// </summary>
public sealed class ProcedureComponent : GameFrameworkComponent, IProcedureManager
{
    [SerializeField] string[] m_AvailableProcedureTypeNames = Array.Empty<string>();
    [SerializeField] string m_EntranceProcedureTypeName = string.Empty;

    Fsm<IProcedureManager>? m_Fsm;

    public string[] AvailableProcedureTypeNames { get => m_AvailableProcedureTypeNames; set => m_AvailableProcedureTypeNames = value ?? Array.Empty<string>(); }
    public string EntranceProcedureTypeName { get => m_EntranceProcedureTypeName; set => m_EntranceProcedureTypeName = value ?? string.Empty; }

    public Fsm<IProcedureManager>? ProcedureFsm => m_Fsm;
    public ProcedureBase? CurrentProcedure => m_Fsm?.CurrentState as ProcedureBase;
    public float CurrentProcedureTime => m_Fsm?.CurrentStateTime ?? 0f;

    protected override void Start()
    {
        if (m_Fsm != null) return;
        var procedures = new List<ProcedureBase>();
        Type? entrance = null;
        foreach (var name in m_AvailableProcedureTypeNames)
        {
            var t = TypeFinder.Find(name);
            if (t == null || !typeof(ProcedureBase).IsAssignableFrom(t) || t.IsAbstract)
            {
                Log.Error("Can not find procedure type '{0}'.", name);
                continue;
            }
            procedures.Add((ProcedureBase)Activator.CreateInstance(t)!);
            if (name == m_EntranceProcedureTypeName) entrance = t;
        }
        if (entrance == null)
        {
            Log.Error("Entrance procedure '{0}' is invalid.", m_EntranceProcedureTypeName);
            return;
        }
        Initialize(procedures, entrance);
    }

    /// <summary>Builds the machine from instances and enters the entrance procedure (tests and hosts).</summary>
    public void Initialize(IEnumerable<ProcedureBase> procedures, Type entrance)
    {
        m_Fsm?.Shutdown();
        m_Fsm = new Fsm<IProcedureManager>("Procedure", this, procedures);
        m_Fsm.Start(entrance);
    }

    protected override void Update()
    {
        m_Fsm?.Update(Time.deltaTime, Time.unscaledDeltaTime);
    }

    public bool HasProcedure<T>() where T : ProcedureBase => m_Fsm?.HasState(typeof(T)) ?? false;
    public T? GetProcedure<T>() where T : ProcedureBase => m_Fsm?.GetState<T>();

    protected override void OnApplicationQuit() => CurrentProcedure?.OnApplicationQuit();

    protected override void OnDestroy()
    {
        m_Fsm?.Shutdown();
        m_Fsm = null;
        base.OnDestroy();
    }
}

/// <summary>Finds types by full name across the loaded assemblies, once per name.</summary>
public static class TypeFinder
{
    static readonly Dictionary<string, Type?> s_Cache = new(StringComparer.Ordinal);

    public static Type? Find(string fullName)
    {
        if (string.IsNullOrEmpty(fullName)) return null;
        lock (s_Cache)
        {
            if (s_Cache.TryGetValue(fullName, out var t) && t != null) return t;
            t = Type.GetType(fullName);
            if (t == null)
                foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
                {
                    t = a.GetType(fullName);
                    if (t != null) break;
                }
            if (t != null) s_Cache[fullName] = t;
            return t;
        }
    }
}
