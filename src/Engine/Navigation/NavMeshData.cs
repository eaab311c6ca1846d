using System.Numerics;

namespace Ashveil.Engine.Navigation;

/// <summary>One built navigation data set. Rebuilding replaces its contents; registering it makes queries see it.</summary>
public sealed class NavMeshData
{
    internal NavGrid? Grid;

    public NavMeshData() { }

    /// <summary>The box the data was last built in (zero before the first build).</summary>
    public Bounds sourceBounds => Grid?.Bounds ?? default;

    /// <summary>Whether a build has produced any walkable cell.</summary>
    public bool hasWalkableArea => Grid != null && Grid.WalkableChunkCount > 0;

    public NavMeshBuildSettings buildSettings => Grid?.Settings ?? NavMeshBuildSettings.Default;

    /// <summary>Centre of the build box.</summary>
    public Vector3 position => Grid?.Bounds.center ?? Vector3.Zero;
}

/// <summary>The registration of a data set with the navigation queries; <see cref="Remove"/> takes it out again.</summary>
public struct NavMeshDataInstance
{
    internal NavMeshData? m_Data;

    public bool valid => m_Data != null && NavMesh.IsRegistered(m_Data);

    public void Remove()
    {
        if (m_Data != null) NavMesh.RemoveNavMeshData(this);
        m_Data = null;
    }
}

/// <summary>Result of a navigation sample: the point found on the walkable area.</summary>
public struct NavMeshHit
{
    public Vector3 position;
    public Vector3 normal;
    public float distance;
    public bool hit;
}

public enum NavMeshPathStatus
{
    /// <summary>The path ends at the target.</summary>
    PathComplete = 0,
    /// <summary>The target cannot be reached; the path ends at the reachable point closest to it.</summary>
    PathPartial = 1,
    /// <summary>No path: the start is not on the walkable area (or there is no navigation data).</summary>
    PathInvalid = 2,
}

/// <summary>A computed path: its corners, the start first, and how it ended.</summary>
public sealed class NavMeshPath
{
    // Room for the corners of most paths, so a role's longer path than before does not grow it mid-fight.
    internal readonly List<Vector3> m_Corners = new(16);
    Vector3[]? m_Array;

    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>True while a request for this path waits in <see cref="NavMeshPathQueue"/>.</summary>
    public bool pending { get; internal set; }
    internal long m_QueueSeq = -1;

    /// <summary>The corners; the array is rebuilt only when the path changes.</summary>
    public Vector3[] corners => m_Array ??= m_Corners.ToArray();

    public int cornerCount => m_Corners.Count;

    public Vector3 GetCorner(int i) => m_Corners[i];

    /// <summary>Copies up to results.Length corners; returns how many were copied.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(results.Length, m_Corners.Count);
        for (int i = 0; i < n; i++) results[i] = m_Corners[i];
        return n;
    }

    public void ClearCorners()
    {
        m_Corners.Clear();
        m_Array = null;
        status = NavMeshPathStatus.PathInvalid;
    }

    internal void Changed() => m_Array = null;

    /// <summary>Length along the corners.</summary>
    public float length
    {
        get
        {
            float l = 0;
            for (int i = 1; i < m_Corners.Count; i++) l += Vector3.Distance(m_Corners[i - 1], m_Corners[i]);
            return l;
        }
    }
}
