using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The player's marker. Pinned to the point it stands on until it walks: then it moves along the canvas
/// positions of the walk at a steady pace, resting one frame on each point, and reports its progress.
/// </summary>
public class MapItemSelf : MapItem
{
    /// <summary>Canvas units walked in a sixtieth of a real second.</summary>
    public const float Speed = 4.95f;
    const float Arrived = 0.1f;

    public int Current;
    public List<Vector2> WayPoints = new();
    [NonSerialized] public Action? OnMoveFinish;
    [NonSerialized] public Action<float>? OnMoving;

    int m_Index;
    bool m_Walking;
    float m_Total;
    float m_Walked;
    Vector2 m_Last;

    public bool Walking => m_Walking;
    public int NextIndex => m_Index;

    protected override bool FollowsPoint => !m_Walking;

    /// <summary>Starts walking along <see cref="WayPoints"/> from where the marker stands.</summary>
    public void Go()
    {
        m_Total = 0f;
        for (int i = 1; i < WayPoints.Count; i++) m_Total += Vector2.Distance(WayPoints[i - 1], WayPoints[i]);
        m_Walked = 0f;
        m_Index = 0;
        var p = transform.localPosition;
        m_Last = new Vector2(p.X, p.Y);
        m_Walking = true;
    }

    public void Stop() => m_Walking = false;

    /// <summary>Walking, the arrow is on its road, not on its point; the form moves the road with the screen.</summary>
    public override void OnResolutionChanged(ResolutionType type)
    {
        if (!m_Walking) Place();
    }

    /// <summary>
    /// The same road at new canvas positions (the screen changed mid-walk): the arrow keeps its place along the
    /// leg it is on, and the walk's lengths are those of the new positions.
    /// </summary>
    public void Reroute(IReadOnlyList<Vector2> points)
    {
        if (!m_Walking || points.Count != WayPoints.Count || m_Index >= WayPoints.Count)
        {
            WayPoints.Clear();
            for (int i = 0; i < points.Count; i++) WayPoints.Add(points[i]);
            return;
        }
        float along = 0f;
        if (m_Index > 0)
        {
            var a = WayPoints[m_Index - 1];
            float leg = Vector2.Distance(a, WayPoints[m_Index]);
            var p = transform.localPosition;
            along = leg > 0f ? Math.Clamp(Vector2.Distance(a, new Vector2(p.X, p.Y)) / leg, 0f, 1f) : 1f;
        }
        m_Total = 0f;
        m_Walked = 0f;
        for (int i = 1; i < points.Count; i++)
        {
            float leg = Vector2.Distance(points[i - 1], points[i]);
            m_Total += leg;
            if (i < m_Index) m_Walked += leg;
            else if (i == m_Index) m_Walked += leg * along;
        }
        var at = m_Index > 0 ? Vector2.Lerp(points[m_Index - 1], points[m_Index], along) : points[0];
        for (int i = 0; i < points.Count; i++) WayPoints[i] = points[i];
        var z = transform.localPosition.Z;
        transform.localPosition = new Vector3(at.X, at.Y, z);
        m_Last = at;
    }

    protected override void Update()
    {
        base.Update();
        if (m_Walking) Step(Time.unscaledDeltaTime);
    }

    /// <summary>One frame of the walk, <paramref name="dt"/> real seconds long.</summary>
    public void Step(float dt)
    {
        if (!m_Walking) return;
        if (m_Index >= WayPoints.Count)
        {
            Finish();
            return;
        }
        var next = WayPoints[m_Index];
        var p = transform.localPosition;
        var current = new Vector2(p.X, p.Y);
        var away = current - next;
        if (away.LengthSquared() > 1e-8f)
            transform.localRotation = Rotation.AngleAxis(MathF.Atan2(away.Y, away.X) * Mathf.Rad2Deg, Vector3.UnitZ);
        float d = away.Length();
        float step = Speed * dt * 60f;
        var moved = d > step ? Vector2.Lerp(current, next, step / d) : next;
        transform.localPosition = new Vector3(moved.X, moved.Y, p.Z);
        m_Walked += Vector2.Distance(moved, m_Last);
        m_Last = moved;
        OnMoving?.Invoke(m_Total > 0f ? Math.Min(1f, m_Walked / m_Total) : 1f);
        if (d < Arrived) m_Index++;
        if (m_Index >= WayPoints.Count) Finish();
    }

    void Finish()
    {
        m_Walking = false;
        OnMoving?.Invoke(1f);
        OnMoveFinish?.Invoke();
    }
}
