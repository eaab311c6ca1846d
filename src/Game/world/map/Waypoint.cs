using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>One outgoing link of a map point with its weight in percent.</summary>
[Serializable]
public class WaypointPercent
{
    public int probability;
    public Waypoint? waypoint;
}

/// <summary>A named group of map points.</summary>
[Serializable]
public class WaypointCluster
{
    public List<Waypoint> waypoints = new();
    public string cluster = string.Empty;
    public uint currentID;
}

/// <summary>
/// A point of the world map's graph: its id, its outgoing links in authoring order (the path search follows
/// them in that order) and the points that link to it.
/// </summary>
public class Waypoint : Behaviour
{
    public WaypointCluster? parent;
    public int WayPointId;
    public List<WaypointPercent> outs = new();
    public List<Waypoint> ins = new();
    public Color color = Color.white;

    protected override void OnDestroy()
    {
        parent?.waypoints.Remove(this);
    }

    public void SetParent(WaypointCluster? cluster) => parent = cluster;
    public WaypointCluster? GetParent() => parent;
    public void SetColor(Color c) => color = c;

    bool LinksTo(Waypoint w)
    {
        for (int i = 0; i < outs.Count; i++) if (ReferenceEquals(outs[i].waypoint, w)) return true;
        return false;
    }

    /// <summary>Links both ways (the map's roads are two-way) and evens the weights of this point.</summary>
    public void LinkTo(Waypoint w)
    {
        if (ReferenceEquals(w, this))
        {
            Log.Error("A waypoint cannot be linked to itself");
            return;
        }
        if (LinksTo(w) || w.ins.Contains(this)) return;
        outs.Add(new WaypointPercent { waypoint = w });
        w.ins.Add(this);
        if (!ins.Contains(w))
        {
            w.outs.Add(new WaypointPercent { waypoint = this });
            ins.Add(w);
        }
        SetSame();
    }

    /// <summary>Weights that sum to 100: the first links take the remainder one each.</summary>
    public void SetSame()
    {
        int n = outs.Count;
        if (n == 0) return;
        int each = 100 / n, extra = 100 - n * each;
        for (int i = 0; i < n; i++) outs[i].probability = each + (i < extra ? 1 : 0);
    }

    public void UnlinkFrom(Waypoint w)
    {
        outs.RemoveAll(o => ReferenceEquals(o.waypoint, w));
        w.ins.Remove(this);
    }

    public Waypoint? GetNextWaypoint()
    {
        if (outs.Count == 0) return null;
        int r = Ashveil.Engine.Core.Random.Range(0, 100);
        int sum = 0;
        for (int i = 0; i < outs.Count; i++)
        {
            sum += outs[i].probability;
            if (sum >= r) return outs[i].waypoint;
        }
        Log.Error("Last waypoint was returned on waypoint " + name + ". Check that the probabilities correctly sum at least 100 on that waypoint.");
        return outs[^1].waypoint;
    }

    public Vector3 Position => transform.position;
}
