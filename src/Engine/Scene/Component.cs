/*
 * Ties a component to the GameObject that holds it and forwards tag, transform and component
 * lookups there. GameObject sets the link through Attach while adding the component; until then
 * the forwarding members throw. The empty internal virtual methods are hooks for subclasses to
 * override.
 */
using System.Numerics;

namespace Ashveil.Engine.Scene;

/// <summary>A part of a <see cref="GameObject"/>.</summary>
public abstract class Component : EngineObject
{
    GameObject? m_GameObject;

    /// <summary>
    /// AddComponent builds the instance before attaching it, so a component constructor that reads
    /// this, or a member that forwards through it, throws.
    /// </summary>
    public GameObject gameObject => m_GameObject ?? throw new InvalidOperationException($"Component {GetType().Name} has no GameObject.");
    public Transform transform => gameObject.transform;

    /// <summary>
    /// Renaming through an attached component renames the GameObject, and so shows on its other
    /// components too. Before Attach the base name is used.
    /// </summary>
    public override string name { get => m_GameObject?.name ?? base.name; set { if (m_GameObject != null) m_GameObject.name = value; else base.name = value; } }

    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool CompareTag(string t) => gameObject.CompareTag(t);

    /// <summary>
    /// Sets only the back reference; the caller must also put the component in the object's list.
    /// </summary>
    internal void Attach(GameObject go) => m_GameObject = go;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type t) => gameObject.GetComponent(t);
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public void GetComponents<T>(List<T> results) where T : class => gameObject.GetComponents(results);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class => gameObject.GetComponentsInChildren(includeInactive, results);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInParent<T>(includeInactive);

    /// <summary>Called by the engine when the component is destroyed, after any OnDestroy hook.</summary>
    internal virtual void OnRemovedInternal() { }

    /// <summary>Called on the clone after Instantiate copied its serialized fields.</summary>
    internal virtual void CopyFrom(Component source) { }

    internal virtual void OnActiveInHierarchyChangedInternal(bool active) { }
}
