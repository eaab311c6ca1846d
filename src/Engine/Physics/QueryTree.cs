using Jitter2.Collision;

namespace Ashveil.Engine.Physics;

/// <summary>
/// One layer's tree of collider boxes, walked by the queries. A box goes in beside the node it costs least to join
/// (by surface area) and the tree is kept balanced by rotations on the way back up. It keeps no list of overlapping
/// pairs (the step finds its own), so putting a box in or refitting it costs one path from the root however many
/// boxes lie on the same spot: a pile of a few thousand copies on one point no longer costs each newcomer a visit
/// to every box already there.
/// </summary>
internal sealed class QueryTree
{
    internal struct Node
    {
        public TreeBox ExpandedBox;
        public int Left, Right;
        /// <summary>The parent, or for a free node the next free one.</summary>
        public int Parent;
        /// <summary>Levels below: 0 for a leaf.</summary>
        public int Height;
        public ColliderProxy? Proxy;
        public readonly bool IsLeaf => Proxy != null;
    }

    public const int NullNode = -1;

    /// <summary>Walked directly by the queries; a node's index stays put while it is in use.</summary>
    // Room for 512 boxes from the start: a layer's first rounds or crowd in a fight do not grow it frame by frame.
    internal Node[] Nodes = new Node[1024];
    int m_Free = NullNode;
    int m_Used;

    public int Root { get; private set; } = NullNode;

    public void Add(ColliderProxy proxy)
    {
        int leaf = Allocate();
        ref var n = ref Nodes[leaf];
        n.ExpandedBox = new TreeBox(proxy.WorldBoundingBox);
        n.Left = n.Right = NullNode;
        n.Height = 0;
        n.Proxy = proxy;
        proxy.NodePtr = leaf;
        InsertLeaf(leaf);
    }

    public void Remove(ColliderProxy proxy)
    {
        int leaf = proxy.NodePtr;
        RemoveLeaf(leaf);
        Free(leaf);
        proxy.NodePtr = NullNode;
    }

    /// <summary>Takes the proxy's box as it is now: out of its place and in again where it fits now.</summary>
    public void Update(ColliderProxy proxy)
    {
        int leaf = proxy.NodePtr;
        RemoveLeaf(leaf);
        Nodes[leaf].ExpandedBox = new TreeBox(proxy.WorldBoundingBox);
        InsertLeaf(leaf);
    }

    int Allocate()
    {
        if (m_Free != NullNode)
        {
            int i = m_Free;
            m_Free = Nodes[i].Parent;
            return i;
        }
        if (m_Used == Nodes.Length) Array.Resize(ref Nodes, Nodes.Length * 2);
        return m_Used++;
    }

    void Free(int i)
    {
        ref var n = ref Nodes[i];
        n.Proxy = null;
        n.Left = n.Right = NullNode;
        n.Height = -1;
        n.Parent = m_Free;
        m_Free = i;
    }

    void InsertLeaf(int leaf)
    {
        if (Root == NullNode)
        {
            Root = leaf;
            Nodes[leaf].Parent = NullNode;
            return;
        }
        var box = Nodes[leaf].ExpandedBox;
        int at = Root;
        while (!Nodes[at].IsLeaf)
        {
            ref readonly var n = ref Nodes[at];
            double merged = TreeBox.MergedSurface(n.ExpandedBox, box);
            // Here: a new parent over this node and the leaf. Lower: every node on the way grows by the leaf.
            double here = 2.0 * merged;
            double grown = 2.0 * (merged - n.ExpandedBox.GetSurfaceArea());
            double left = JoinCost(n.Left, box) + grown;
            double right = JoinCost(n.Right, box) + grown;
            if (here < left && here < right) break;
            // Equal costs (boxes on one spot) go to the shallower side, so the path down stays short.
            at = left < right || left == right && Nodes[n.Left].Height <= Nodes[n.Right].Height ? n.Left : n.Right;
        }

        int sibling = at;
        int oldParent = Nodes[sibling].Parent;
        int parent = Allocate();
        ref var p = ref Nodes[parent];
        p.Parent = oldParent;
        p.Proxy = null;
        p.Left = sibling;
        p.Right = leaf;
        p.Height = Nodes[sibling].Height + 1;
        TreeBox.CreateMerged(Nodes[sibling].ExpandedBox, box, out p.ExpandedBox);
        Nodes[sibling].Parent = parent;
        Nodes[leaf].Parent = parent;
        if (oldParent == NullNode) Root = parent;
        else if (Nodes[oldParent].Left == sibling) Nodes[oldParent].Left = parent;
        else Nodes[oldParent].Right = parent;
        Refit(Nodes[Balance(parent)].Parent);
    }

    /// <summary>What joining the leaf's box costs below <paramref name="child"/>: a new parent over a leaf, the growth of a branch.</summary>
    double JoinCost(int child, in TreeBox box)
    {
        ref readonly var c = ref Nodes[child];
        double merged = TreeBox.MergedSurface(c.ExpandedBox, box);
        return c.IsLeaf ? merged : merged - c.ExpandedBox.GetSurfaceArea();
    }

    void RemoveLeaf(int leaf)
    {
        if (leaf == Root)
        {
            Root = NullNode;
            return;
        }
        int parent = Nodes[leaf].Parent;
        int grand = Nodes[parent].Parent;
        int sibling = Nodes[parent].Left == leaf ? Nodes[parent].Right : Nodes[parent].Left;
        Free(parent);
        Nodes[sibling].Parent = grand;
        if (grand == NullNode)
        {
            Root = sibling;
            return;
        }
        if (Nodes[grand].Left == parent) Nodes[grand].Left = sibling;
        else Nodes[grand].Right = sibling;
        Refit(grand);
    }

    /// <summary>
    /// From <paramref name="i"/>, whose child changed, towards the root: each branch balanced, its height and box
    /// taken from its children, up to the first that comes out as it was (nothing above it changes then).
    /// </summary>
    void Refit(int i)
    {
        while (i != NullNode)
        {
            int height = Nodes[i].Height;
            var box = Nodes[i].ExpandedBox;
            int at = Balance(i);
            Fit(at);
            if (at == i && Nodes[i].Height == height && TreeBox.Equals(Nodes[i].ExpandedBox, box)) return;
            i = Nodes[at].Parent;
        }
    }

    void Fit(int i)
    {
        ref var n = ref Nodes[i];
        n.Height = 1 + Math.Max(Nodes[n.Left].Height, Nodes[n.Right].Height);
        TreeBox.CreateMerged(Nodes[n.Left].ExpandedBox, Nodes[n.Right].ExpandedBox, out n.ExpandedBox);
    }

    /// <summary>
    /// A branch whose sides differ by more than one level is turned: the deeper child takes its place, and the
    /// branch, one level down, keeps the shallower child and the shallower of the deeper one's two. Returns what
    /// stands there now.
    /// </summary>
    int Balance(int a)
    {
        if (Nodes[a].Height < 2) return a;
        int b = Nodes[a].Left, c = Nodes[a].Right;
        int lean = Nodes[c].Height - Nodes[b].Height;
        if (lean > 1) return Lift(a, c, false);
        if (lean < -1) return Lift(a, b, true);
        return a;
    }

    /// <summary>Puts child <paramref name="up"/> of <paramref name="a"/> in its place, with <paramref name="a"/> below it.</summary>
    int Lift(int a, int up, bool upIsLeft)
    {
        int f = Nodes[up].Left, g = Nodes[up].Right;
        // The deeper of up's children stays with it; the other goes down to a, where up was.
        int stay = Nodes[f].Height > Nodes[g].Height ? f : g;
        int down = stay == f ? g : f;

        int above = Nodes[a].Parent;
        Nodes[up].Parent = above;
        if (above == NullNode) Root = up;
        else if (Nodes[above].Left == a) Nodes[above].Left = up;
        else Nodes[above].Right = up;

        Nodes[up].Left = a;
        Nodes[up].Right = stay;
        Nodes[a].Parent = up;
        if (upIsLeft) Nodes[a].Left = down; else Nodes[a].Right = down;
        Nodes[down].Parent = a;
        Fit(a);
        // A leaf put in high up, beside a deep branch, leaves more than one level to make up: the branch taken
        // down is turned in its turn.
        Balance(a);
        Fit(up);
        return up;
    }
}
