using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ashveil.Engine;

// Broad phase: every live collider has a box in Jitter2's dynamic tree, covering its shape and, for colliders
// moved by code, the path it took since the last contact pass. Boxes are refitted when a collider moves, and
// candidate lists come out of the tree in id order.
internal static partial class PhysicsWorld
{
    /// <summary>The collider's box now, merged with where it sat at the last contact pass if it is moved by code.</summary>
    static JBoundingBox NeededBox(Collider c) => NeededBox(c, out _);

    static JBoundingBox NeededBox(Collider c, out bool swept)
    {
        var box = c.m_Box;
        swept = false;
        if (c.m_HasPrev && Sweeps(c))
        {
            var d = c.m_PrevPosition - c.m_Position;
            float l2 = d.LengthSquared();
            if (l2 > 0 && l2 <= MaxSweep * MaxSweep)
            {
                JVector jd = d;
                var moved = new JBoundingBox(box.Min + jd, box.Max + jd);
                box = JBoundingBox.CreateMerged(box, moved);
                swept = true;
            }
        }
        return box;
    }

    static JBoundingBox Grow(in JBoundingBox b, float by)
    {
        var e = new JVector(by, by, by);
        return new JBoundingBox(b.Min - e, b.Max + e);
    }

    static void AddToTree(Collider c)
    {
        c.m_Proxy.WorldBoundingBox = Grow(NeededBox(c, out c.m_SweptBox), TreeMargin);
        s_Tree.AddProxy(c.m_Proxy, false);
        c.m_InTree = true;
    }

    static void RemoveFromTree(Collider c)
    {
        s_Tree.RemoveProxy(c.m_Proxy);
        c.m_InTree = false;
    }

    /// <summary>
    /// Refits the tree box of a collider that moved or whose box covered a path: when the needed box has
    /// outgrown it, or sits in it with more slack than the margin allows on any side (a teleport back inside
    /// an old sweep, a re-aimed bullet), so stale boxes never linger.
    /// </summary>
    static void UpdateTree(Collider c)
    {
        var need = NeededBox(c, out bool swept);
        if (!Finite(need))
        {
            if (!c.m_BadPose) Log.Warning("Collider on '{0}' has a position or size that is not a number; it takes no part in physics.", c.name);
            c.m_BadPose = true;
            RemoveFromTree(c);
            return;
        }
        var have = c.m_Proxy.WorldBoundingBox;
        if (JBoundingBox.Contains(have, need) && Slack(have, need) <= 2f * TreeMargin)
        {
            c.m_SweptBox = swept;
            return;
        }
        c.m_Proxy.WorldBoundingBox = Grow(need, TreeMargin);
        c.m_SweptBox = swept;
        s_Tree.Update(c.m_Proxy);
    }

    static float Slack(in JBoundingBox have, in JBoundingBox need)
    {
        var lo = need.Min - have.Min;
        var hi = have.Max - need.Max;
        return MathF.Max(MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, hi.X)), MathF.Max(hi.Y, hi.Z));
    }

    static int[] s_Stack = new int[128];

    static void Push(ref int[] stack, ref int sp, int node)
    {
        if (sp == stack.Length) Array.Resize(ref stack, sp * 2);
        stack[sp++] = node;
    }

    /// <summary>Colliders whose tree boxes meet the box, in id order.</summary>
    static void Candidates(in JBoundingBox box, List<Collider> into)
    {
        into.Clear();
        int root = s_Tree.Root;
        if (root < 0) return;
        var nodes = s_Tree.Nodes;
        int sp = 0;
        Push(ref s_Stack, ref sp, root);
        while (sp > 0)
        {
            ref readonly var node = ref nodes[s_Stack[--sp]];
            if (node.ExpandedBox.Disjoint(box)) continue;
            if (node.IsLeaf)
            {
                var p = (ColliderProxy)node.Proxy!;
                if (!JBoundingBox.Disjoint(p.WorldBoundingBox, box)) into.Add(p.Collider);
                continue;
            }
            Push(ref s_Stack, ref sp, node.Left);
            Push(ref s_Stack, ref sp, node.Right);
        }
        if (into.Count > 1) into.Sort(s_ById);
    }

    // A comparer object would be wrapped in a new delegate by every sort; a cached delegate is not.
    static readonly Comparison<Collider> s_ById = static (a, b) => a.m_Id.CompareTo(b.m_Id);
}
