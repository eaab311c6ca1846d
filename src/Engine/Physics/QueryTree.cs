using Jitter2.Collision;

namespace Ashveil.Engine.Physics;

/// <summary>
/// One layer's tree of collider boxes, walked by the queries. A box goes in beside the node it costs the tree least
/// to join (by surface area); on the way back up, branches are turned where that shrinks a box, and turned back
/// where one side grows more than two levels deeper than the other. It keeps no list of overlapping pairs (the step
/// finds its own), so putting a box in or refitting it costs one path from the root however many boxes lie on the
/// same spot: a pile of thousands of copies on one point no longer costs each newcomer a visit to every box there.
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
    // Capacity for 512 boxes from the start: a layer's first rounds or crowd in a fight do not grow it frame by frame.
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
        int at = BestSibling(box);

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
        Refit(parent);
    }

    // The search's open branches: a binary heap by the least a node below them could cost, kept from search to search.
    int[] m_Open = new int[64];
    double[] m_OpenCost = new double[64];

    /// <summary>
    /// The node beside which a box costs the tree least: the surface of the new parent plus what it adds to every
    /// node above it. A branch is opened only while a node in it could still beat the best so far, cheapest first;
    /// of equal costs the one found first, the higher, is kept, so a box on a pile goes in at the top and the turns
    /// on the way back up keep the tree balanced.
    /// </summary>
    int BestSibling(in TreeBox box)
    {
        double own = box.GetSurfaceArea();
        int best = Root;
        double bestCost = TreeBox.MergedSurface(Nodes[Root].ExpandedBox, box);
        int open = 0;
        Open(ref open, Root, 0.0);
        while (open > 0)
        {
            double inherited = m_OpenCost[0];
            if (inherited + own >= bestCost) break;
            int i = TakeCheapest(ref open);
            ref readonly var n = ref Nodes[i];
            double merged = TreeBox.MergedSurface(n.ExpandedBox, box);
            if (inherited + merged < bestCost)
            {
                best = i;
                bestCost = inherited + merged;
            }
            if (n.IsLeaf) continue;
            double below = inherited + merged - n.ExpandedBox.GetSurfaceArea();
            if (below + own >= bestCost) continue;
            Open(ref open, n.Left, below);
            Open(ref open, n.Right, below);
        }
        return best;
    }

    void Open(ref int count, int node, double cost)
    {
        if (count == m_Open.Length)
        {
            Array.Resize(ref m_Open, count * 2);
            Array.Resize(ref m_OpenCost, count * 2);
        }
        int k = count++;
        while (k > 0)
        {
            int up = (k - 1) >> 1;
            if (m_OpenCost[up] <= cost) break;
            m_Open[k] = m_Open[up];
            m_OpenCost[k] = m_OpenCost[up];
            k = up;
        }
        m_Open[k] = node;
        m_OpenCost[k] = cost;
    }

    int TakeCheapest(ref int count)
    {
        int top = m_Open[0];
        int lastNode = m_Open[--count];
        double last = m_OpenCost[count];
        int k = 0;
        while (true)
        {
            int c = 2 * k + 1;
            if (c >= count) break;
            if (c + 1 < count && m_OpenCost[c + 1] < m_OpenCost[c]) c++;
            if (last <= m_OpenCost[c]) break;
            m_Open[k] = m_Open[c];
            m_OpenCost[k] = m_OpenCost[c];
            k = c;
        }
        m_Open[k] = lastNode;
        m_OpenCost[k] = last;
        return top;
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
    /// From <paramref name="i"/>, whose child changed, to the root: each branch's height and box taken from its
    /// children, a turn that shrinks a child's box taken, and a branch far out of balance turned back.
    /// </summary>
    void Refit(int i)
    {
        while (i != NullNode)
        {
            Fit(i);
            Rotate(i);
            int at = Balance(i);
            if (at != i) Fit(at);
            i = Nodes[at].Parent;
        }
    }

    double Merged(int x, int y) => TreeBox.MergedSurface(Nodes[x].ExpandedBox, Nodes[y].ExpandedBox);

    /// <summary>Whether pairing <paramref name="x"/> with <paramref name="y"/>, beside <paramref name="z"/>, keeps both branches within <see cref="MaxLean"/>.</summary>
    bool Keeps(int x, int y, int z)
    {
        int hx = Nodes[x].Height, hy = Nodes[y].Height, hz = Nodes[z].Height;
        int joined = 1 + Math.Max(hx, hy);
        return Math.Abs(hx - hy) <= MaxLean && Math.Abs(joined - hz) <= MaxLean;
    }

    /// <summary>
    /// Swaps a child of <paramref name="a"/> with a grandchild on the other side when that leaves the other child's
    /// box smaller (the branch's own box holds the same boxes either way): of such swaps within the lean, the one
    /// that shrinks it most.
    /// </summary>
    void Rotate(int a)
    {
        if (Nodes[a].Height < 2) return;
        int b = Nodes[a].Left, c = Nodes[a].Right;
        double gain = 0;
        int swap = 0;
        if (!Nodes[c].IsLeaf)
        {
            int f = Nodes[c].Left, g = Nodes[c].Right;
            double area = Nodes[c].ExpandedBox.GetSurfaceArea();
            double d = area - Merged(b, g); if (d > gain && Keeps(b, g, f)) { gain = d; swap = 1; }   // b with f
            d = area - Merged(b, f); if (d > gain && Keeps(b, f, g)) { gain = d; swap = 2; }          // b with g
        }
        if (!Nodes[b].IsLeaf)
        {
            int d0 = Nodes[b].Left, e = Nodes[b].Right;
            double area = Nodes[b].ExpandedBox.GetSurfaceArea();
            double d = area - Merged(c, e); if (d > gain && Keeps(c, e, d0)) { gain = d; swap = 3; }   // c with b's left
            d = area - Merged(c, d0); if (d > gain && Keeps(c, d0, e)) { gain = d; swap = 4; }         // c with b's right
        }
        switch (swap)
        {
            case 0: return;
            case 1: { int f = Nodes[c].Left; Nodes[a].Left = f; Nodes[f].Parent = a; Nodes[c].Left = b; Nodes[b].Parent = c; Fit(c); break; }
            case 2: { int g = Nodes[c].Right; Nodes[a].Left = g; Nodes[g].Parent = a; Nodes[c].Right = b; Nodes[b].Parent = c; Fit(c); break; }
            case 3: { int d = Nodes[b].Left; Nodes[a].Right = d; Nodes[d].Parent = a; Nodes[b].Left = c; Nodes[c].Parent = b; Fit(b); break; }
            case 4: { int e = Nodes[b].Right; Nodes[a].Right = e; Nodes[e].Parent = a; Nodes[b].Right = c; Nodes[c].Parent = b; Fit(b); break; }
        }
        Fit(a);
    }

    void Fit(int i)
    {
        ref var n = ref Nodes[i];
        n.Height = 1 + Math.Max(Nodes[n.Left].Height, Nodes[n.Right].Height);
        TreeBox.CreateMerged(Nodes[n.Left].ExpandedBox, Nodes[n.Right].ExpandedBox, out n.ExpandedBox);
    }

    /// <summary>
    /// Levels a branch's sides may differ by. Held to one, the turns that keep it would undo the turns by surface
    /// and queries walk more of the tree; at two they walk as little of a level's walls as the library's tree did.
    /// </summary>
    internal const int MaxLean = 2;

    /// <summary>
    /// A branch whose sides differ by more than <see cref="MaxLean"/> levels is turned: the deeper child takes its
    /// place, and the branch, one level down, keeps the shallower child and the shallower of the deeper one's two.
    /// Returns what stands there now.
    /// </summary>
    int Balance(int a)
    {
        if (Nodes[a].Height < 2) return a;
        int b = Nodes[a].Left, c = Nodes[a].Right;
        int lean = Nodes[c].Height - Nodes[b].Height;
        if (lean > MaxLean) return Lift(a, c, false);
        if (lean < -MaxLean) return Lift(a, b, true);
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
        // A leaf put in high up, beside a deep branch (a box on a pile goes in at the top), leaves more to make up
        // than one turn does: the branch taken down is turned in its turn.
        Balance(a);
        Fit(up);
        return up;
    }
}
