using System.Numerics;
using Jitter2.LinearMath;

namespace Ashveil.Engine.Physics;

// Long sweeps (a bullet fired anew across the field) are in no cell: each asks the cells its path crosses and keeps
// what lies in the corridor its box sweeps.
internal static partial class PhysicsWorld
{
    /// <summary>
    /// Pairs of the long sweeps: each asks the cells its path crosses, row by row, and keeps an entry only when
    /// its box meets the box swept along the path (a corridor, not the wide box round a diagonal jump).
    /// </summary>
    static void LongPairs(bool again)
    {
        for (int k = 0; k < s_Long.Count; k++)
        {
            int l = s_Long[k];
            LongSetup(l, out uint touch, out int fl, out var skinL, out var from, out var path, out var half);
            // Again after the push-out: entries are looked for up to a short push away from where they were binned.
            float wider = again ? MovedReach : 0f;
            int stamp = again ? s_Long.Count + k + 1 : k + 1;
            if (s_Nx > 0)
            {
                int z0 = CellZ(s_EntryBoxes[l].Min.Z - wider), z1 = CellZ(s_EntryBoxes[l].Max.Z + wider);
                for (int cz = z0; cz <= z1; cz++)
                {
                    // The part of the path whose swept box reaches into this row (the edge rows reach on to infinity).
                    float lo = cz == 0 ? float.NegativeInfinity : s_GridZ + cz * s_Cell - half.Z - wider;
                    float hi = cz == s_Nz - 1 ? float.PositiveInfinity : s_GridZ + (cz + 1) * s_Cell + half.Z + wider;
                    if (!Clip(from.Z, path.Z, lo, hi, out float t0, out float t1)) continue;
                    float xa = from.X + path.X * t0, xb = from.X + path.X * t1;
                    int x0 = CellX(MathF.Min(xa, xb) - half.X - wider), x1 = CellX(MathF.Max(xa, xb) + half.X + wider);
                    for (int cx = x0; cx <= x1; cx++)
                    {
                        int cell = cz * s_Nx + cx;
                        for (int p = s_CellStart[cell], to = s_CellStart[cell + 1]; p < to; p++)
                        {
                            int j = s_CellItems[p];
                            if (s_SeenBy[j] == stamp) continue;
                            s_SeenBy[j] = stamp;
                            if (again && !Retested(fl, j)) continue;
                            LongMeets(l, j, touch, fl, in skinL, from, path, half);
                        }
                    }
                }
            }
            if (again) continue;   // two long sweeps have not moved, nor have the still ones
            LongStill(l, touch, fl, in skinL, from, path, half);
            // Other long sweeps are in no cell; each pair of them is taken once.
            for (int m = k + 1; m < s_Long.Count; m++) LongMeets(l, s_Long[m], touch, fl, in skinL, from, path, half);
        }
    }

    /// <summary>What a long sweep's pair tests read of it: its corridor, the box where it stands now carried back along its path.</summary>
    static void LongSetup(int l, out uint touch, out int fl, out JBoundingBox skinL, out Vector3 from, out Vector3 path, out Vector3 half)
    {
        var c = s_Entries[l];
        ref readonly var el = ref s_Grid[l];
        touch = el.Touch;
        fl = el.Flags;
        // The box where it stands now, grown as it was binned, is carried back along the path.
        var now = Grow(c.m_Box, (fl & EntryTrigger) != 0 ? Skin * 0.5f : PushReach * 0.5f);
        half = ((Vector3)now.Max - (Vector3)now.Min) * 0.5f;
        from = ((Vector3)now.Max + (Vector3)now.Min) * 0.5f;
        path = c.m_PrevPosition - c.m_Position;
        skinL = Grow(s_EntryNeed[l], Skin);
    }

    static void LongMeets(int l, int j, uint touch, int fl, in JBoundingBox skinL, Vector3 from, Vector3 path, Vector3 half)
    {
        ref readonly var ej = ref s_Grid[j];
        if ((touch & ej.Bit) == 0) return;
        int both = fl | ej.Flags;
        if ((both & EntrySeeks) == 0) return;
        // The same box test as the grid's, then the corridor: the box at its end carried back along the path.
        JBoundingBox other;
        if ((both & EntryTrigger) != 0)
        {
            if (Apart(skinL, s_EntryNeed[j])) return;
            // Triggers meet within the skin; the corridor is already grown by half of it.
            other = Grow(s_EntryNeed[j], (fl & EntryTrigger) != 0 ? Skin * 0.5f : Skin - PushReach * 0.5f);
        }
        else
        {
            if (Apart(s_EntryBoxes[l], s_EntryBoxes[j])) return;
            other = s_EntryBoxes[j];
        }
        if (!SegmentMeetsBox(from, path, (Vector3)other.Min - half, (Vector3)other.Max + half)) return;
        Keep(l, j);
    }

    /// <summary>The part [t0, t1] of [0, 1] where <c>from + path * t</c> lies in [lo, hi] along one axis.</summary>
    static bool Clip(float from, float path, float lo, float hi, out float t0, out float t1)
    {
        t0 = 0f;
        t1 = 1f;
        if (MathF.Abs(path) < 1e-12f) return from >= lo && from <= hi;
        float a = (lo - from) / path, b = (hi - from) / path;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    static bool SegmentMeetsBox(Vector3 from, Vector3 path, Vector3 min, Vector3 max)
    {
        float t0 = 0f, t1 = 1f;
        return Slab(from.X, path.X, min.X, max.X, ref t0, ref t1) && Slab(from.Y, path.Y, min.Y, max.Y, ref t0, ref t1)
               && Slab(from.Z, path.Z, min.Z, max.Z, ref t0, ref t1);
    }

    static bool Slab(float from, float path, float lo, float hi, ref float t0, ref float t1)
    {
        if (!Clip(from, path, lo, hi, out float a, out float b)) return false;
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }
}
