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

    /// <summary>Child whose box collider is the room's floor; its walking face must lie inside the room's box.</summary>
    public const string FloorChild = "Floor";
    /// <summary>How far a doorway or the floor may stand off the box and still count as on it.</summary>
    public const float FaceTolerance = 0.05f;
    /// <summary>The least extent a room's box may have on any axis.</summary>
    public const float MinExtent = 0.1f;

    /// <summary>
    /// Whether a template can be laid without overlapping others: its box is finite and not flat, holds its
    /// floor, and every doorway stands on one of its walls facing out. Joins are made at doorways and overlaps
    /// tested on boxes, so a doorway off its wall, or a box that does not match its room, lets rooms overlap.
    /// </summary>
    public static bool Validate(GameObject template, out string problem)
    {
        problem = string.Empty;
        var tile = template.GetComponent<RoomTile>();
        if (tile == null) { problem = "it has no RoomTile on its root"; return false; }
        var box = tile.LocalBounds;
        Vector3 lo = box.min, hi = box.max, size = box.size;
        if (!Finite(box.center) || !Finite(size) || size.X < MinExtent || size.Y < MinExtent || size.Z < MinExtent)
        {
            problem = $"its room box (centre {box.center}, size {size}) is not a finite box at least {MinExtent} on every side";
            return false;
        }
        var toRoot = template.transform.worldToLocalMatrix;
        const float t = FaceTolerance;
        var floor = template.transform.Find(FloorChild);
        if (floor != null && floor.GetComponent<BoxCollider>() is { } floorBox)
        {
            var m = floor.localToWorldMatrix * toRoot;
            var fLo = new Vector3(float.MaxValue);
            var fHi = new Vector3(float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                var e = floorBox.size / 2;
                var corner = floorBox.center + new Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, (i & 4) == 0 ? -e.Z : e.Z);
                var w = Vector3.Transform(corner, m);
                fLo = Vector3.Min(fLo, w);
                fHi = Vector3.Max(fHi, w);
            }
            if (!Finite(fLo) || !Finite(fHi) || fLo.X < lo.X - t || fLo.Z < lo.Z - t || fHi.X > hi.X + t || fHi.Z > hi.Z + t
                || fHi.Y < lo.Y - t || fHi.Y > hi.Y)
            {
                problem = $"its room box ({lo} to {hi}) does not hold its floor ({fLo} to {fHi})";
                return false;
            }
        }
        var doorways = new List<RoomDoorway>();
        template.GetComponentsInChildren(true, doorways);
        foreach (var d in doorways)
        {
            var m = d.transform.localToWorldMatrix * toRoot;
            var at = Vector3.Transform(Vector3.Zero, m);
            var forward = Vector3.TransformNormal(Vector3.UnitZ, m);
            if (Finite(forward) && forward.LengthSquared() > 0) forward = Vector3.Normalize(forward);
            bool onWall = Finite(at) && Finite(forward) && at.Y >= lo.Y - t && at.Y <= hi.Y
                && (MathF.Abs(forward.X) >= 0.99f && MathF.Abs(at.X - (forward.X > 0 ? hi.X : lo.X)) <= t && at.Z >= lo.Z - t && at.Z <= hi.Z + t
                    || MathF.Abs(forward.Z) >= 0.99f && MathF.Abs(at.Z - (forward.Z > 0 ? hi.Z : lo.Z)) <= t && at.X >= lo.X - t && at.X <= hi.X + t);
            if (!onWall)
            {
                problem = $"doorway '{d.name}' at {at} facing {forward} is not on a wall of its room box ({lo} to {hi}) facing out";
                return false;
            }
        }
        return true;
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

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
