namespace Ashveil.Engine.Navigation;

/// <summary>How navigation data is built: the grid's resolution and the agent it is built for.</summary>
[Serializable]
public struct NavMeshBuildSettings
{
    /// <summary>Edge of one grid cell in metres.</summary>
    public float cellSize;
    /// <summary>Obstacles are grown by this much so the agent's centre can use every walkable cell.</summary>
    public float agentRadius;
    /// <summary>Headroom the agent needs; an obstacle above this does not block.</summary>
    public float agentHeight;
    /// <summary>Steepest walkable surface, degrees.</summary>
    public float agentSlope;
    /// <summary>Highest ledge the agent steps up or down between neighbouring cells.</summary>
    public float agentClimb;

    public static NavMeshBuildSettings Default => new()
    {
        cellSize = 0.5f,
        agentRadius = 0.5f,
        agentHeight = 2f,
        agentSlope = 45f,
        agentClimb = 0.4f,
    };

    /// <summary>A copy with every value in a usable range (a damaged record must not break the build).</summary>
    public NavMeshBuildSettings Validated()
    {
        var s = this;
        if (!(s.cellSize >= 0.05f)) s.cellSize = s.cellSize > 0 ? 0.05f : 0.5f;
        if (s.cellSize > 4f) s.cellSize = 4f;
        if (!(s.agentRadius >= 0)) s.agentRadius = 0;
        if (!(s.agentHeight > 0)) s.agentHeight = 2f;
        if (!(s.agentSlope >= 0)) s.agentSlope = 0;
        if (s.agentSlope > 89f) s.agentSlope = 89f;
        if (!(s.agentClimb >= 0)) s.agentClimb = 0;
        return s;
    }
}
