using System.Numerics;

namespace Ashveil.Engine.Navigation;

/// <summary>Queries over the registered navigation data: sampling, paths, and whether a point stands on it.</summary>
public static class NavMesh
{
    static readonly List<NavMeshData> s_Data = new();
    static bool s_Hooked;

    /// <summary>The one agent's build settings (radius, height, slope, step, cell size) that run-time builds use.</summary>
    public static NavMeshBuildSettings settings { get; set; } = NavMeshBuildSettings.Default;

    /// <summary>Settings of an agent type: there is one, so every index gives <see cref="settings"/>.</summary>
    public static NavMeshBuildSettings GetSettingsByIndex(int index) => settings;

    /// <summary>Most cells one path search may expand; past it the search returns a partial path.</summary>
    public static int MaxSearchNodes { get; set; } = 65536;

    /// <summary>A cut-off target is looked for by searching the start's whole region only when it has at most this many cells.</summary>
    internal static int WholeRegionLimit = 16384;

    public static NavMeshDataInstance AddNavMeshData(NavMeshData data)
    {
        Hook();
        if (data == null) { Log.Error("Cannot register missing navigation data."); return default; }
        if (!s_Data.Contains(data)) s_Data.Add(data);
        return new NavMeshDataInstance { m_Data = data };
    }

    public static void RemoveNavMeshData(NavMeshDataInstance instance)
    {
        if (instance.m_Data != null) s_Data.Remove(instance.m_Data);
    }

    public static void RemoveAllNavMeshData() => s_Data.Clear();

    internal static bool IsRegistered(NavMeshData data) => s_Data.Contains(data);

    public static int registeredCount => s_Data.Count;

    static void Hook()
    {
        if (s_Hooked) return;
        s_Hooked = true;
        EngineLoop.Resetting += static () => s_Data.Clear();
    }

    /// <summary>The grid of the latest registered data whose box holds the point horizontally.</summary>
    internal static NavGrid? GridAt(Vector3 p)
    {
        for (int i = s_Data.Count - 1; i >= 0; i--)
        {
            var g = s_Data[i].Grid;
            if (g != null && g.InGrid(g.CellX(p.X), g.CellZ(p.Z))) return g;
        }
        return null;
    }

    /// <summary>The nearest point of the walkable area within <paramref name="maxDistance"/> of <paramref name="sourcePosition"/>.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance)
    {
        hit = default;
        float best = float.PositiveInfinity;
        for (int i = s_Data.Count - 1; i >= 0; i--)
        {
            var g = s_Data[i].Grid;
            if (g == null) continue;
            if (g.Sample(sourcePosition, MathF.Min(maxDistance, best), out var p, out float d) && d < best)
            {
                best = d;
                hit = new NavMeshHit { position = p, normal = Vector3.UnitY, distance = d, hit = true };
            }
        }
        return hit.hit;
    }

    /// <summary>Distance within which a point counts as standing on the walkable area.</summary>
    internal static float OnMeshTolerance(NavGrid g) => g.Settings.agentRadius + g.CellSize;

    /// <summary>Whether the point stands on walkable area: its own cell, or one within the agent radius, at a standing height.</summary>
    public static bool IsOnNavMesh(Vector3 position) => Project(position, out _, out _);

    internal static bool Project(Vector3 p, out NavGrid? grid, out Vector3 onMesh)
    {
        grid = null; onMesh = default;
        for (int i = s_Data.Count - 1; i >= 0; i--)
        {
            var g = s_Data[i].Grid;
            if (g == null) continue;
            int cx = g.CellX(p.X), cz = g.CellZ(p.Z);
            if (g.TryGetHeight(cx, cz, out float h) && g.VerticallyOn(p.Y, h))
            {
                grid = g; onMesh = new Vector3(p.X, h, p.Z);
                return true;
            }
            // Measured across the ground only: the height window decides whether it stands there.
            if (SampleFlat(g, p, OnMeshTolerance(g), out var q))
            {
                grid = g; onMesh = q;
                return true;
            }
        }
        return false;
    }

    static bool SampleFlat(NavGrid g, Vector3 p, float radius, out Vector3 q)
    {
        q = default;
        int r = (int)MathF.Ceiling(radius / g.CellSize);
        int cx = g.CellX(p.X), cz = g.CellZ(p.Z);
        float best = radius;
        bool found = false;
        for (int dz = -r; dz <= r; dz++)
            for (int dx = -r; dx <= r; dx++)
            {
                int ix = cx + dx, iz = cz + dz;
                if (!g.TryGetHeight(ix, iz, out float h) || !g.VerticallyOn(p.Y, h)) continue;
                var xz = g.NearestInCell(ix, iz, p);
                float x = xz.X, z = xz.Y;
                float d = MathF.Sqrt((x - p.X) * (x - p.X) + (z - p.Z) * (z - p.Z));
                if (d <= best) { best = d; q = new Vector3(x, h, z); found = true; }
            }
        return found;
    }

    /// <summary>
    /// Computes a path between two points. Returns false (status <see cref="NavMeshPathStatus.PathInvalid"/>, no corners)
    /// when the start is not on the walkable area. A target that cannot be reached, or lies off the area, gives a
    /// partial path ending at the reached point closest to it.
    /// </summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, NavMeshPath path)
    {
        if (path == null) { Log.Error("CalculatePath needs a path object."); return false; }
        path.ClearCorners();
        if (!PrepareSearch(sourcePosition, targetPosition, out var search)) return false;
        var s = NavSearch.Immediate;
        s.Begin(search.Grid, search.Start, search.Goal, search.GoalOnMesh, MaxSearchNodes);
        s.Step(int.MaxValue);
        FinishSearch(s, search, path);
        return true;
    }

    /// <summary>Where a path search goes: from the start on the grid to the goal, and whether reaching it completes the path.</summary>
    internal struct SearchPlan
    {
        public NavGrid Grid;
        public Vector3 Start, Goal;
        public bool GoalOnMesh, Completes;
    }

    /// <summary>False when the start is not on the walkable area (no search, an invalid path).</summary>
    internal static bool PrepareSearch(Vector3 sourcePosition, Vector3 targetPosition, out SearchPlan plan)
    {
        plan = default;
        if (!Project(sourcePosition, out var g, out var start) || g == null) return false;
        plan.Grid = g;
        plan.Start = start;
        int startRegion = g.RegionOf(g.CellX(start.X), g.CellZ(start.Z));
        if (Project(targetPosition, out var tg, out var t) && tg == g && g.RegionOf(g.CellX(t.X), g.CellZ(t.Z)) == startRegion)
        {
            plan.Goal = t; plan.GoalOnMesh = true; plan.Completes = true;
        }
        else if (g.RegionSize(startRegion) <= Math.Min(WholeRegionLimit, MaxSearchNodes))
        {
            // Cut off: a small region is searched whole for the point closest to the target.
            plan.Goal = targetPosition;
        }
        else if (g.NearestInRegion(targetPosition, startRegion, MaxSearchNodes, out int bx, out int bz))
        {
            // Cut off in a large region: walk to its cell nearest the target.
            g.TryGetHeight(bx, bz, out float h);
            var xz = g.PointXZ(bx, bz);
            plan.Goal = new Vector3(xz.X, h, xz.Y); plan.GoalOnMesh = true;
        }
        else plan.Goal = targetPosition;
        return true;
    }

    /// <summary>Writes an ended search into the path.</summary>
    internal static void FinishSearch(NavSearch s, in SearchPlan plan, NavMeshPath path)
    {
        bool reached = s.Finish(path.m_Corners);
        path.status = reached && plan.Completes ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
        path.Changed();
    }

    /// <summary>Whether a grid is still the one some registered data holds (a rebuild hands over a new one).</summary>
    internal static bool IsCurrent(NavGrid g)
    {
        for (int i = 0; i < s_Data.Count; i++) if (ReferenceEquals(s_Data[i].Grid, g)) return true;
        return false;
    }

    /// <summary>Whether the straight segment between two points stays on walkable area.</summary>
    public static bool LineClear(Vector3 from, Vector3 to)
    {
        if (!Project(from, out var g, out var a) || g == null) return false;
        if (!Project(to, out var g2, out var b) || g2 != g) return false;
        return NavSearch.LineWalkable(g, a, b);
    }

    /// <summary>Height of the walkable cell under a point, if any.</summary>
    internal static bool TryGetHeight(Vector3 p, out float h)
    {
        h = 0;
        var g = GridAt(p);
        return g != null && g.TryGetHeight(g.CellX(p.X), g.CellZ(p.Z), out h);
    }
}
