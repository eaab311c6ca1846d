using System.Numerics;

namespace Ashveil.Engine.Rendering;

/// <summary>A camera-facing strip through a list of points, with width and colour from start to end.</summary>
public sealed class LineRenderer : Renderer
{
    [SerializeField] Vector3[] m_Positions = Array.Empty<Vector3>();
    [SerializeField] int m_Count;
    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    public Color startColor = Color.white;
    public Color endColor = Color.white;
    /// <summary>Points are world positions; otherwise they are local to the object.</summary>
    public bool useWorldSpace = true;

    public int positionCount
    {
        get => m_Count;
        set
        {
            value = Math.Max(0, value);
            if (value > m_Positions.Length) Array.Resize(ref m_Positions, Math.Max(value, m_Positions.Length * 2));
            m_Count = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)m_Count) { Log.Error("Line point {0} is out of range 0..{1} on '{2}'.", index, m_Count - 1, name); return; }
        m_Positions[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)m_Count ? m_Positions[index] : Vector3.Zero;

    public void SetPositions(Vector3[] positions)
    {
        positionCount = positions.Length;
        Array.Copy(positions, m_Positions, positions.Length);
    }

    /// <summary>The i-th point in world space.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return useWorldSpace ? p : transform.TransformPoint(p);
    }

    public Color color { set { startColor = value; endColor = value; } }
    public float width { set { startWidth = value; endWidth = value; } }
}
