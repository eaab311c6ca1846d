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
    static JBoundingBox NeededBox(Collider c)
    {
        var box = c.m_Box;
        if (c.m_HasPrev && Sweeps(c))
        {
            var d = c.m_PrevPosition - c.m_Position;
            float l2 = d.LengthSquared();
            if (l2 > 0 && l2 <= MaxSweep * MaxSweep)
            {
                JVector jd = d;
                var moved = new JBoundingBox(box.Min + jd, box.Max + jd);
                box = JBoundingBox.CreateMerged(box, moved);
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
        c.m_Proxy.WorldBoundingBox = Grow(NeededBox(c), TreeMargin);
        s_Tree.AddProxy(c.m_Proxy, false);
        c.m_InTree = true;
    }

    static void RemoveFromTree(Collider c)
    {
        s_Tree.RemoveProxy(c.m_Proxy);
        c.m_InTree = false;
    }

    static void UpdateTree(Collider c)
    {
        var need = NeededBox(c);
        if (!Finite(need))
        {
            if (!c.m_BadPose) Log.Warning("Collider on '{0}' has a position or size that is not a number; it takes no part in physics.", c.name);
            c.m_BadPose = true;
            RemoveFromTree(c);
            return;
        }
        var have = c.m_Proxy.WorldBoundingBox;
        if (JBoundingBox.Contains(have, need)) return;
        c.m_Proxy.WorldBoundingBox = Grow(need, TreeMargin);
        s_Tree.Update(c.m_Proxy);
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
        for (int i = 1; i < into.Count; i++)
        {
            var x = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].m_Id > x.m_Id) { into[j + 1] = into[j]; j--; }
            into[j + 1] = x;
        }
    }
}
