using System.Numerics;

namespace Ashveil.Engine.Tweening;

/// <summary>
/// A Catmull-Rom curve through a list of points, walked at constant speed. Each segment is sampled
/// <c>resolution</c> times to build an arc-length table; positions are then taken on the true curve, so
/// the walk passes exactly through every point. Kept and reused by the pooled path tweens.
/// </summary>
internal sealed class CatmullRomPath
{
    readonly List<Vector3> m_Points = new();
    readonly List<float> m_Lengths = new();
    int m_Resolution = 10;

    public int PointCount => m_Points.Count;
    public float Length => m_Lengths.Count > 0 ? m_Lengths[^1] : 0f;

    public void Clear() { m_Points.Clear(); m_Lengths.Clear(); }

    public void AddPoint(Vector3 p)
    {
        // A repeated point makes a zero-length segment that only stalls the walk.
        if (m_Points.Count > 0 && Vector3.DistanceSquared(m_Points[^1], p) < 1e-12f) return;
        m_Points.Add(p);
    }

    public void Build(int resolution)
    {
        m_Resolution = Math.Max(1, resolution);
        m_Lengths.Clear();
        m_Lengths.Add(0f);
        if (m_Points.Count < 2) return;
        float total = 0f;
        var prev = m_Points[0];
        for (int s = 0; s < m_Points.Count - 1; s++)
            for (int k = 1; k <= m_Resolution; k++)
            {
                var p = Segment(s, k / (float)m_Resolution);
                total += Vector3.Distance(prev, p);
                m_Lengths.Add(total);
                prev = p;
            }
    }

    /// <summary>Point at a fraction <paramref name="t"/> of the path's length.</summary>
    public Vector3 Evaluate(float t)
    {
        if (m_Points.Count == 0) return Vector3.Zero;
        if (m_Points.Count == 1 || Length <= 0f) return m_Points[^1];
        t = Mathf.Clamp01(t);
        if (t >= 1f) return m_Points[^1];
        float target = t * Length;
        int lo = 0, hi = m_Lengths.Count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (m_Lengths[mid] <= target) lo = mid; else hi = mid;
        }
        float span = m_Lengths[hi] - m_Lengths[lo];
        float f = span > 0f ? (target - m_Lengths[lo]) / span : 0f;
        int segment = lo / m_Resolution;
        float u = (lo % m_Resolution + f) / m_Resolution;
        return Segment(segment, u);
    }

    Vector3 Segment(int s, float u)
    {
        var p1 = m_Points[s];
        var p2 = m_Points[s + 1];
        // Mirror the end points to make the missing neighbours of the first and last segments.
        var p0 = s > 0 ? m_Points[s - 1] : 2f * p1 - p2;
        var p3 = s + 2 < m_Points.Count ? m_Points[s + 2] : 2f * p2 - p1;
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }
}
