using System.Numerics;

namespace Ashveil.Engine;

/// <summary>Base of all colliders. The physics module gives it shapes, contacts and queries.</summary>
public abstract partial class Collider : Component
{
    [SerializeField] bool m_Enabled = true;
    [SerializeField] bool m_IsTrigger;

    public bool enabled
    {
        get => m_Enabled;
        set { if (m_Enabled == value) return; m_Enabled = value; OnEnabledChanged(); }
    }

    public bool isTrigger
    {
        get => m_IsTrigger;
        set { if (m_IsTrigger == value) return; m_IsTrigger = value; OnTriggerFlagChanged(); }
    }

    protected virtual void OnEnabledChanged() { }
    protected virtual void OnTriggerFlagChanged() { }
}

/// <summary>One point of a collision contact.</summary>
public struct ContactPoint
{
    public Vector3 point;
    public Vector3 normal;
    public float separation;
    public Collider? thisCollider;
    public Collider? otherCollider;
}

/// <summary>What a collision callback receives: the other side and the contact points.</summary>
public class Collision
{
    public Collider collider = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Vector3 relativeVelocity;
    public readonly List<ContactPoint> contacts = new();
    public int contactCount => contacts.Count;
    public ContactPoint GetContact(int i) => contacts[i];
}
