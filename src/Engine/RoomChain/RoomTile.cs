using System.Numerics;

namespace Ashveil.Engine.RoomChain;

/// <summary>
/// The root of a room template. Its bounds are the root's box collider unless <see cref="OverrideBounds"/> is
/// set; its <see cref="RoomDoorway"/> children are the ways it can join others. A placed room also carries
/// where in the flow it stands and what its tile set gave it.
/// </summary>
public class RoomTile : Behaviour
{
    public bool OverrideBounds;
    public Vector3 BoundsCenter;
    public Vector3 BoundsSize = Vector3.One;

    readonly List<RoomDoorway> m_Doorways = new();

    public IReadOnlyList<RoomDoorway> Doorways => m_Doorways;

    public RoomFlowNode? Node { get; set; }
    public RoomFlowLine? Line { get; set; }
    public RoomArchetype? Archetype { get; set; }
    /// <summary>Depth along the path, 0 at the start, 1 at the goal.</summary>
    public float Depth { get; set; }

    public string InstanceName { get; internal set; } = string.Empty;
    public IReadOnlyList<int> Payload { get; internal set; } = Array.Empty<int>();
    public RoomTileSet? TileSet { get; internal set; }
    /// <summary>The template this room was made from.</summary>
    public GameObject? Template { get; internal set; }

    /// <summary>The box in the root's own space.</summary>
    public Bounds LocalBounds
    {
        get
        {
            if (!OverrideBounds && gameObject.GetComponent<BoxCollider>() is { } box) return new Bounds(box.center, box.size);
            return new Bounds(BoundsCenter, BoundsSize);
        }
    }

    /// <summary>The axis-aligned world box around <see cref="LocalBounds"/> at the room's pose.</summary>
    public Bounds WorldBounds => BoundsIn(Matrix4x4.Identity);

    /// <summary>
    /// The axis-aligned box around <see cref="LocalBounds"/> in the space <paramref name="worldToSpace"/> maps
    /// into. Rooms turned by quarter turns under one root are tested in the root's space, where they stay
    /// axis-aligned however the root itself is turned.
    /// </summary>
    public Bounds BoundsIn(Matrix4x4 worldToSpace)
    {
        {
            var local = LocalBounds;
            var m = transform.localToWorldMatrix * worldToSpace;
            var lo = new Vector3(float.MaxValue);
            var hi = new Vector3(float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                var corner = local.center + new Vector3(
                    (i & 1) == 0 ? -local.extents.X : local.extents.X,
                    (i & 2) == 0 ? -local.extents.Y : local.extents.Y,
                    (i & 4) == 0 ? -local.extents.Z : local.extents.Z);
                var w = Vector3.Transform(corner, m);
                lo = Vector3.Min(lo, w);
                hi = Vector3.Max(hi, w);
            }
            var b = new Bounds();
            b.SetMinMax(lo, hi);
            return b;
        }
    }

    internal void CollectDoorways()
    {
        m_Doorways.Clear();
        gameObject.GetComponentsInChildren(true, m_Doorways);
        foreach (var d in m_Doorways)
        {
            d.Tile = this;
            d.ConnectedTo = null;
        }
    }

    /// <summary>How far two boxes overlap on the axis they overlap least (negative when apart).</summary>
    public static float Overlap(Bounds a, Bounds b)
    {
        var lo = Vector3.Max(a.min, b.min);
        var hi = Vector3.Min(a.max, b.max);
        var d = hi - lo;
        return MathF.Min(d.X, MathF.Min(d.Y, d.Z));
    }
}
