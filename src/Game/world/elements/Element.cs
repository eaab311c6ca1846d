using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// A structure or trap standing in a level, authored or placed from the bag. Zombies fight it through a hidden
/// proxy role; when that proxy dies the element gives its grid cell back.
/// </summary>
public class Element : Behaviour
{
    public const int ProxyRoleId = 10000;

    public bool Active = true;
    public int ItemID;
    /// <summary>Set when placed from the bag: the placing time, so two placed elements never share it.</summary>
    public string InstanceId = string.Empty;
    public bool IsDead;
    public static readonly List<Element> m_All = new();
    public int HP;
    public int Atk;
    public BoxCollider? VirtualCollider;
    public BoxCollider? RealCollider;
    public IntVector2 GridPos;
    public int RoadId;
    /// <summary>Set by placing when it occupied <see cref="GridPos"/>: only such an element gives a cell back.</summary>
    public bool HoldsCell;

    bool m_CellFreed;
    protected bool m_Released;

    public virtual void Init() { }
    public virtual void Release() { }
    public virtual void OnRoleEnter(Role role) { }
    public virtual void OnRoleExit(Role role) { }
    protected virtual void OnRoleStay(Role role) { }

    protected override void Awake() => ElementAnimations.EnsureRegistered();

    protected override void OnEnable() => m_All.Add(this);
    protected override void OnDisable() => m_All.Remove(this);

    /// <summary>Gives the cell back, once in the element's life, and only a cell placing took.</summary>
    protected void FreeCell()
    {
        if (m_CellFreed || !HoldsCell) return;
        m_CellFreed = true;
        GameEvents.Fire(this, ElementEventArgs.Create(GridPos, RoadId));
    }

    public bool CellFreed => m_CellFreed;

    protected static Role? RoleOf(Collider other)
    {
        if (other.gameObject.layer != Layers.Enemy) return null;
        var role = other.GetComponent<Role>();
        return role != null && !role.IsHero ? role : null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var role = RoleOf(other);
        if (role != null) OnRoleEnter(role);
    }

    protected override void OnTriggerStay(Collider other)
    {
        var role = RoleOf(other);
        if (role != null) OnRoleStay(role);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var role = RoleOf(other);
        if (role != null) OnRoleExit(role);
    }

    /// <summary>Puts a shown proxy where a collider of the element is, keeping the proxy's own parent.</summary>
    protected static void PlaceAt(Role proxy, Collider? at, Transform fallback)
    {
        var parent = proxy.transform.parent;
        var target = at != null ? at.transform : fallback;
        proxy.transform.SetParent(target, false);
        proxy.transform.localPosition = System.Numerics.Vector3.Zero;
        proxy.transform.SetParent(parent, true);
    }
}
