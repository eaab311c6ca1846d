using System.Numerics;

namespace Ashveil.Engine.Rendering;

/// <summary>
/// A strip left behind a moving object: its position is recorded in LateUpdate, and points older than
/// <see cref="time"/> seconds fall off the tail. Width and colour run from the head (start) to the tail (end).
/// </summary>
public sealed class TrailRenderer : Renderer
{
    public float time = 0.5f;
    public float startWidth = 0.2f;
    public float endWidth = 0f;
    public Color startColor = Color.white;
    public Color endColor = new(1, 1, 1, 0);
    /// <summary>A new point is recorded once the head has moved this far from the last one.</summary>
    public float minVertexDistance = 0.1f;
    public bool emitting = true;

    // Ring buffer of recorded points, oldest at m_Head.
    Vector3[] m_Points = new Vector3[32];
    float[] m_Times = new float[32];
    int m_Head, m_Count;

    /// <summary>Number of points in the trail, the live head included.</summary>
    public int positionCount => m_Count;

    /// <summary>Point i from the oldest (0) to the newest.</summary>
    public Vector3 GetPosition(int index) => (uint)index < (uint)m_Count ? m_Points[(m_Head + index) % m_Points.Length] : Vector3.Zero;

    /// <summary>Age in seconds of point i.</summary>
    public float GetAge(int index) => (uint)index < (uint)m_Count ? Time.time - m_Times[(m_Head + index) % m_Points.Length] : 0f;

    public void Clear() { m_Head = 0; m_Count = 0; }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Clear();
    }

    protected internal override void LateUpdate()
    {
        float now = Time.time;
        while (m_Count > 0 && now - m_Times[m_Head] > time)
        {
            m_Head = (m_Head + 1) % m_Points.Length;
            m_Count--;
        }
        if (!emitting) return;
        var p = transform.position;
        if (m_Count >= 2)
        {
            // The newest point follows the object until it is far enough from the one before to stay.
            int last = (m_Head + m_Count - 1) % m_Points.Length;
            int prev = (m_Head + m_Count - 2) % m_Points.Length;
            if (Vector3.DistanceSquared(m_Points[prev], m_Points[last]) < minVertexDistance * minVertexDistance)
            {
                m_Points[last] = p;
                m_Times[last] = now;
                return;
            }
        }
        if (m_Count > 0 && Vector3.DistanceSquared(m_Points[(m_Head + m_Count - 1) % m_Points.Length], p) < 1e-10f)
        {
            m_Times[(m_Head + m_Count - 1) % m_Points.Length] = now;
            return;
        }
        Push(p, now);
    }

    void Push(Vector3 p, float t)
    {
        if (m_Count == m_Points.Length)
        {
            var np = new Vector3[m_Points.Length * 2];
            var nt = new float[np.Length];
            for (int i = 0; i < m_Count; i++)
            {
                np[i] = m_Points[(m_Head + i) % m_Points.Length];
                nt[i] = m_Times[(m_Head + i) % m_Points.Length];
            }
            m_Points = np; m_Times = nt; m_Head = 0;
        }
        int at = (m_Head + m_Count) % m_Points.Length;
        m_Points[at] = p;
        m_Times[at] = t;
        m_Count++;
    }

    internal override void CopyFrom(Component source)
    {
        base.CopyFrom(source);
        m_Points = new Vector3[32];
        m_Times = new float[32];
        Clear();
    }
}
