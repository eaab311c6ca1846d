/*
 * Puts a QueryTree through seeded random adds, refits and removals while two lists shadow which
 * proxies are inside it and which are out. After the first fill and after each turn, Check has
 * Walk verify the links, heights and boxes from the root down, then compares box queries on the
 * tree with a linear scan of the list. The lists and the tree must change together, since the
 * lists are the truth the tree is measured against. One random source runs through placing,
 * churning and querying, so an extra draw anywhere changes every case after it.
 */
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Ashveil.Engine.Tests.Physics;

using Ashveil.Engine.Physics;

public class QueryTreeTests
{
    /// <summary>
    /// Boxes put in, refitted, taken out and put in again in seeded turns, scattered, all on one spot, or both:
    /// after every turn each box query finds exactly the boxes a plain walk over all of them finds, every branch
    /// holds its children's boxes and heights, and the tree stays balanced, so a pile on one spot costs each
    /// newcomer one short path and not a visit to every box already there.
    /// </summary>
    [Theory]
    [InlineData("scattered", 1, 600)]
    [InlineData("one spot", 2, 4000)]
    [InlineData("one spot", 3, 300)]
    [InlineData("piles and scattered", 4, 1500)]
    [InlineData("piles and scattered", 5, 3000)]
    public void Answers_match_a_plain_walk_and_the_tree_stays_balanced(string layout, int seed, int boxes)
    {
        var random = new System.Random(seed);
        var tree = new QueryTree();
        var inTree = new List<ColliderProxy>();
        var outOfTree = new List<ColliderProxy>();
        for (int i = 0; i < boxes; i++)
        {
            // The box is set before Add because the leaf takes its bounds from it, which Walk
            // later compares. The proxy has no collider, as only its box and NodePtr matter here.
            var p = new ColliderProxy(null!) { WorldBoundingBox = Place(layout, random) };
            tree.Add(p);
            inTree.Add(p);
        }
        Check(tree, inTree, random);
        for (int turn = 0; turn < 6; turn++)
        {
            for (int k = 0; k < boxes / 3; k++)
            {
                // 0 refits, 1 takes out, 2 puts back. With nothing in the tree, 0 and 1 fall
                // through to putting back; with nothing outside, a 2 does nothing.
                int what = random.Next(3);
                if (what == 0 && inTree.Count > 0)
                {
                    var p = inTree[random.Next(inTree.Count)];
                    // The box moves first and Update follows, so the tree has to find the leaf
                    // while its stored bounds are still the old ones.
                    p.WorldBoundingBox = random.Next(2) == 0 ? Place(layout, random) : Nudge(p.WorldBoundingBox, random);
                    tree.Update(p);
                }
                else if (what == 1 && inTree.Count > 0)
                {
                    int i = random.Next(inTree.Count);
                    var p = inTree[i];
                    inTree.RemoveAt(i);
                    tree.Remove(p);
                    // The pointer has to be cleared because the same proxy object may be added
                    // again later.
                    Assert.Equal(QueryTree.NullNode, p.NodePtr);
                    outOfTree.Add(p);
                }
                else if (outOfTree.Count > 0)
                {
                    var p = outOfTree[^1];
                    outOfTree.RemoveAt(outOfTree.Count - 1);
                    p.WorldBoundingBox = Place(layout, random);
                    tree.Add(p);
                    inTree.Add(p);
                }
            }
            Check(tree, inTree, random);
        }
        foreach (var p in inTree) tree.Remove(p);
        Assert.Equal(QueryTree.NullNode, tree.Root);
    }

    static JBoundingBox Place(string layout, System.Random r)
    {
        // && binds tighter than ||, so only the mixed layout draws a number here, and about half
        // of its boxes land in piles.
        bool pile = layout == "one spot" || layout == "piles and scattered" && r.Next(2) == 0;
        if (pile)
        {
            // A template's copies on the same point, or on one of three.
            var at = layout == "one spot" ? new JVector(3f, 0.5f, 4f) : new JVector(10f * r.Next(3), 0.5f, -5f);
            return new JBoundingBox(at - new JVector(0.6f), at + new JVector(0.6f));
        }
        var c = new JVector((float)r.NextDouble() * 200f - 100f, (float)r.NextDouble() * 4f, (float)r.NextDouble() * 200f - 100f);
        var h = new JVector(0.2f + (float)r.NextDouble() * 3f, 0.2f + (float)r.NextDouble(), 0.2f + (float)r.NextDouble() * 3f);
        return new JBoundingBox(c - h, c + h);
    }

    static JBoundingBox Nudge(in JBoundingBox b, System.Random r)
    {
        // Both corners shift by the same amount, up to half a unit on x and z, so the size stays.
        var d = new JVector((float)r.NextDouble() - 0.5f, 0f, (float)r.NextDouble() - 0.5f);
        return new JBoundingBox(b.Min + d, b.Max + d);
    }

    static void Check(QueryTree tree, List<ColliderProxy> inTree, System.Random r)
    {
        int leaves = Walk(tree, tree.Root, QueryTree.NullNode);
        Assert.Equal(inTree.Count, leaves);
        // Kept within two levels either side of every branch, a tree of n leaves stays within about 2 log2 n levels.
        int height = tree.Root == QueryTree.NullNode ? 0 : tree.Nodes[tree.Root].Height;
        // Max keeps the logarithm usable for an empty tree. For 4000 leaves the bound is about
        // 25.9, so 25 levels pass, while a plain chain would be 3999 deep.
        Assert.True(height <= 2.0 * Math.Log2(Math.Max(2, leaves)) + 2, $"{leaves} leaves, {height} deep");

        for (int q = 0; q < 40; q++)
        {
            var c = new JVector((float)r.NextDouble() * 220f - 110f, (float)r.NextDouble() * 4f, (float)r.NextDouble() * 220f - 110f);
            // Every fourth query is centred on a box in the tree, so it has something to find even
            // where the scattered boxes are sparse.
            if (q % 4 == 0) c = inTree.Count > 0 ? inTree[r.Next(inTree.Count)].WorldBoundingBox.Center : c;
            float e = (float)r.NextDouble() * 8f;
            var box = new JBoundingBox(c - new JVector(e), c + new JVector(e));
            var want = inTree.Where(p => !JBoundingBox.Disjoint(p.WorldBoundingBox, box)).ToHashSet();
            var found = new HashSet<ColliderProxy>();
            var stack = new Stack<int>();
            if (tree.Root != QueryTree.NullNode) stack.Push(tree.Root);
            while (stack.Count > 0)
            {
                ref readonly var n = ref tree.Nodes[stack.Pop()];
                // Pruning relies on a branch box covering everything below it; one that is too
                // small loses proxies here and shows up as a set mismatch.
                if (n.ExpandedBox.Disjoint(box)) continue;
                if (n.IsLeaf)
                {
                    // The proxy's own box decides, by the same test as the linear scan, so node
                    // boxes only steer the descent.
                    if (!JBoundingBox.Disjoint(n.Proxy!.WorldBoundingBox, box)) Assert.True(found.Add(n.Proxy), "a box found twice");
                    continue;
                }
                stack.Push(n.Left);
                stack.Push(n.Right);
            }
            Assert.True(want.SetEquals(found), $"query {q}: {want.Count} boxes meet it, the tree found {found.Count}");
        }
    }

    /// <summary>Checks the links, heights and boxes below <paramref name="i"/>; returns its leaves.</summary>
    static int Walk(QueryTree tree, int i, int parent)
    {
        if (i == QueryTree.NullNode) return 0;
        ref readonly var n = ref tree.Nodes[i];
        Assert.Equal(parent, n.Parent);
        if (n.IsLeaf)
        {
            Assert.Equal(i, n.Proxy!.NodePtr);
            Assert.Equal(0, n.Height);
            // Bounds are rebuilt from the proxy's current box, which catches a refit that never
            // reached the leaf.
            Assert.Equal(new TreeBox(n.Proxy.WorldBoundingBox), n.ExpandedBox);
            return 1;
        }
        // Children are checked first, so the heights and boxes this branch is compared with are
        // already proven.
        int leaves = Walk(tree, n.Left, i) + Walk(tree, n.Right, i);
        ref readonly var l = ref tree.Nodes[n.Left];
        ref readonly var rt = ref tree.Nodes[n.Right];
        Assert.Equal(1 + Math.Max(l.Height, rt.Height), n.Height);
        Assert.True(Math.Abs(l.Height - rt.Height) <= QueryTree.MaxLean, $"a branch {l.Height} deep on one side and {rt.Height} on the other");
        TreeBox.CreateMerged(l.ExpandedBox, rt.ExpandedBox, out var merged);
        // Equality demands a tight fit: a branch box left too large after a removal fails as well
        // as one too small.
        Assert.Equal(merged, n.ExpandedBox);
        return leaves;
    }
}
