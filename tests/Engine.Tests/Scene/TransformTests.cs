/*
 * Checks poses, parenting, sibling order and path lookups of transforms without stepping a frame,
 * since world values are brought up to date when they are read. Hand-worked poses on small fixed
 * trees cover the plain cases. Seeded walks mix writes, reads and reparentings and compare the
 * engine with values computed from the locals, to catch a cached pose that was not refreshed.
 * Tests that read a value and drop it do so to make a cache fresh before the next write, so those
 * reads must stay.
 */
using System.Numerics;

namespace Ashveil.Engine.Tests.Scene;

public class TransformTests
{
    /// <summary>
    /// The host is built only for what its constructor sets up; no test here needs to step it.
    /// </summary>
    public TransformTests() => new HeadlessHost();

    /// <summary>
    /// Gives parent and child a different position, rotation and scale, so that a wrong order of
    /// combining them shows in the result.
    /// </summary>
    static (Transform a, Transform b) TwoLevels()
    {
        var a = new GameObject("a").transform;
        a.localPosition = new Vector3(10, 0, 0);
        a.localRotation = Rotation.Euler(0, 90, 0);
        a.localScale = new Vector3(2, 2, 2);
        var b = new GameObject("b").transform;
        b.SetParent(a, false);
        b.localPosition = new Vector3(0, 0, 1);
        b.localRotation = Rotation.Euler(90, 0, 0);
        b.localScale = new Vector3(1, 3, 1);
        return (a, b);
    }

    [Fact]
    public void World_pose_through_two_levels()
    {
        var (a, b) = TwoLevels();
        // b's local (0,0,1) scaled by 2 and yawed 90 points along +x
        V.Near(new Vector3(12, 0, 0), b.position);
        V.Near(Rotation.Euler(90, 90, 0), b.rotation);
        V.Near(new Vector3(2, 6, 2), b.lossyScale);
        // The child's pitch of 90 turns +z to -y, which the parent's yaw leaves alone; its +x is
        // untouched by the pitch and yawed to -z.
        V.Near(new Vector3(0, -1, 0), b.forward);
        V.Near(new Vector3(0, 0, -1), b.right);
        // a point one unit up in b: b's up is world +x, scaled by 3·2
        V.Near(new Vector3(18, 0, 0), b.TransformPoint(new Vector3(0, 1, 0)));

        // moving the parent moves the child
        a.position = new Vector3(0, 5, 0);
        // The child keeps its offset of (2, 0, 0) from the parent, which now stands at (0, 5, 0).
        V.Near(new Vector3(2, 5, 0), b.position);
    }

    [Fact]
    public void Once_the_parent_is_destroyed_a_child_counts_no_parent_and_bone_writes_skip_it()
    {
        var (a, b) = TwoLevels();
        var c = new GameObject("c").transform;
        c.SetParent(a, false);
        // Reading b computes its world pose through the parent while that still exists; c is left
        // unread.
        V.Near(new Vector3(12, 0, 0), b.position);
        EngineObject.DestroyImmediate(a.gameObject);

        // With the parent gone, local and world are the same, and the rotation below no longer has
        // the parent's yaw in it.
        b.localPosition = new Vector3(1, 2, 3);
        V.Near(new Vector3(1, 2, 3), b.position);
        V.Near(Rotation.Euler(90, 0, 0), b.rotation);

        var pose = new LocalPose { Parts = 1, Position = new Vector3(7, 7, 7) };
        Transform.SetLocalPoses(new[] { c }, new[] { pose });
        // The batch write leaves a destroyed transform alone: c still has its starting position,
        // not (7, 7, 7).
        V.Near(Vector3.Zero, c.localPosition);
    }

    /// <summary>A rig of a root, a chain of three bones and a weapon on the last.</summary>
    static Transform[] Chain()
    {
        var nodes = new Transform[5];
        for (int i = 0; i < nodes.Length; i++)
        {
            nodes[i] = new GameObject("n" + i).transform;
            if (i > 0) nodes[i].SetParent(nodes[i - 1], false);
            // Each node stands one unit above its parent, so the leaf's world height is 5.
            nodes[i].localPosition = new Vector3(0, 1, 0);
        }
        return nodes;
    }

    [Fact]
    public void Children_follow_every_write_to_a_parent_read_or_not_in_between()
    {
        var n = Chain();
        V.Near(new Vector3(0, 5, 0), n[4].position);
        n[0].localPosition = new Vector3(3, 0, 0);
        n[2].localRotation = Rotation.Euler(0, 0, 90);   // the last two links now point along -x
        // Node 2 is at (3, 2, 0); its quarter turn about z sends the two remaining links along -x,
        // to x = 2 and then x = 1.
        V.Near(new Vector3(1, 2, 0), n[4].position);
        V.Near(new Vector3(2, 2, 0), n[3].position);
        // Written twice without a read between: the second write still reaches the leaf.
        n[0].localPosition = new Vector3(0, 0, 0);
        n[0].localPosition = new Vector3(0, 0, 7);
        // Node 2 now stands at (0, 2, 7), and two links along -x give (-2, 2, 7).
        V.Near(new Vector3(-2, 2, 7), n[4].position);
        // A world write in the middle of the chain moves what hangs below it; the root, checked
        // last, must stay.
        n[1].position = new Vector3(0, 0, 0);
        V.Near(new Vector3(-2, 1, 0), n[4].position);
        V.Near(new Vector3(0, 0, 7), n[0].position);
    }

    [Fact]
    public void Many_writes_in_a_frame_invalidate_the_subtree_once()
    {
        var n = Chain();
        // Makes the whole chain fresh; nodes that were already stale would not be counted again
        // below.
        _ = n[4].position;
        long before = Transform.s_Invalidations;
        for (int i = 0; i < 100; i++) n[0].localPosition = new Vector3(i, 0, 0);
        for (int i = 1; i < n.Length; i++) n[i].localRotation = Rotation.Euler(0, i, 0);
        // The first write marks the five nodes stale. The other 99 and the four rotations find
        // them stale already and add nothing, so the count is 5.
        Assert.Equal(n.Length, Transform.s_Invalidations - before);
        // Skipping the repeated marking must not cost correctness: the leaf, one unit up in its
        // parent, is where the parent puts that point.
        V.Near(n[3].TransformPoint(new Vector3(0, 1, 0)), n[4].position);
    }

    /// <summary>
    /// Writes, reads and re-parentings in a seeded order over a small tree: every read must be exactly the pose
    /// multiplied out from the locals, whichever nodes were read (and so fresh) before each write.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Reads_between_writes_and_reparentings_always_see_the_pose_the_locals_give(int seed)
    {
        var rng = new System.Random(seed);
        var nodes = SeededTree(10, 3);
        for (int op = 0; op < 2000; op++)
        {
            var t = nodes[rng.Next(nodes.Length)];
            // Kinds 0 to 3 change the tree and 4 and 5 fall through to the reads, so about one
            // turn in three makes some nodes fresh.
            if (Edit(t, nodes, rng, rng.Next(6))) continue;
            // Compared exactly, so Expected has to multiply in the same order as the engine; an
            // equivalent formula could differ in the last bits.
            Assert.Equal(Expected(t).Translation, t.position);
            Assert.Equal(ExpectedRotation(t), t.rotation);
        }
        // Reads each node once more, since the last edits may have left some that the walk never
        // came back to.
        foreach (var t in nodes) Assert.Equal(Expected(t).Translation, t.position);
    }

    static Matrix4x4 Expected(Transform t)
    {
        // System.Numerics uses row vectors, so the factor applied first stands on the left: scale,
        // rotation, translation, then the parent's matrix.
        var m = Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
        return t.parent == null ? m : m * Expected(t.parent);
    }

    /// <summary>
    /// Quaternions go the other way round, parent on the left, and are normalised at each level
    /// below the top.
    /// </summary>
    static Quaternion ExpectedRotation(Transform t)
        => t.parent == null ? t.localRotation : Quaternion.Normalize(ExpectedRotation(t.parent) * t.localRotation);

    /// <summary>
    /// A world-position write under a parent takes the inverse of the parent's world matrix as it is now, to the bit,
    /// however often the parent, its parents or the child's parent changed between writes.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void World_position_writes_use_the_parents_current_inverse(int seed)
    {
        var rng = new System.Random(seed);
        var nodes = SeededTree(8, 2);
        // Gives values from -2 up to, but not including, 2.
        float R() => (float)(rng.NextDouble() * 4 - 2);
        for (int op = 0; op < 2000; op++)
        {
            var t = nodes[rng.Next(nodes.Length)];
            // Of the eight kinds, 0 to 3 edit the tree, 4 only reads, and 5 to 7 write a world
            // position.
            int kind = rng.Next(8);
            if (Edit(t, nodes, rng, kind)) continue;
            switch (kind)
            {
                // Makes the node's pose fresh, so later edits meet a mix of fresh and stale nodes.
                case 4: _ = t.position; break;
                default:
                {
                    var w = new Vector3(R() * 5, R() * 5, R() * 5);
                    var expected = w;
                    if (t.parent != null)
                    {
                        // Worked out before the write from the parent's matrix at this moment; an
                        // inverse kept from before an edit would give other bits.
                        Matrix4x4.Invert(t.parent.localToWorldMatrix, out var inv);
                        expected = Vector3.Transform(w, inv);
                        SameBits(expected, t.parent.InverseTransformPoint(w));
                    }
                    t.position = w;
                    SameBits(expected, t.localPosition);
                    break;
                }
            }
        }

        // Compares the raw bits, which also tells 0 from -0; comparing the floats would let that
        // pass.
        static void SameBits(Vector3 a, Vector3 b)
        {
            Assert.Equal(BitConverter.SingleToInt32Bits(a.X), BitConverter.SingleToInt32Bits(b.X));
            Assert.Equal(BitConverter.SingleToInt32Bits(a.Y), BitConverter.SingleToInt32Bits(b.Y));
            Assert.Equal(BitConverter.SingleToInt32Bits(a.Z), BitConverter.SingleToInt32Bits(b.Z));
        }
    }

    /// <summary>A tree of <paramref name="count"/> nodes, each under node (i - 1) / fanout, spread along x.</summary>
    static Transform[] SeededTree(int count, int fanout)
    {
        var nodes = new Transform[count];
        for (int i = 0; i < nodes.Length; i++)
        {
            nodes[i] = new GameObject("t" + i).transform;
            // With 10 nodes and a fanout of 3, nodes 1 to 3 hang under 0, 4 to 6 under 1 and 7 to
            // 9 under 2.
            if (i > 0) nodes[i].SetParent(nodes[(i - 1) / fanout], false);
            nodes[i].localPosition = new Vector3(i, 1, 0);
        }
        return nodes;
    }

    /// <summary>Edit kinds 0-3 of the seeded walks: a local move, turn or scale, or a new parent; false for other kinds.</summary>
    static bool Edit(Transform t, Transform[] nodes, System.Random rng, int kind)
    {
        float R() => (float)(rng.NextDouble() * 4 - 2);
        switch (kind)
        {
            case 0: t.localPosition = new Vector3(R(), R(), R()); return true;
            case 1: t.localRotation = Rotation.Euler(R() * 90, R() * 90, R() * 90); return true;
            // Keeps each factor between 0.5 and 1.5, never zero, so a parent's matrix can be
            // inverted.
            case 2: t.localScale = new Vector3(1 + R() / 4, 1 + R() / 4, 1 + R() / 4); return true;
            case 3:
                var p = nodes[rng.Next(nodes.Length)];
                // Skips a new parent that lies below t, since that would make a loop. One move in
                // four goes to the top level, and a coin toss decides whether the world pose is
                // kept. The kind counts as an edit even when nothing was moved.
                if (!p.IsChildOf(t)) t.SetParent(rng.Next(4) == 0 ? null : p, rng.Next(2) == 0);
                return true;
            default: return false;
        }
    }

    [Fact]
    public void A_child_taken_away_and_brought_back_many_times_still_follows_its_parent()
    {
        var home = new GameObject("home").transform;
        var away = new GameObject("away").transform;
        away.localPosition = new Vector3(0, 0, 9);
        var stays = new GameObject("stays").transform;
        stays.SetParent(home, false);
        stays.localPosition = new Vector3(1, 0, 0);
        var child = new GameObject("child").transform;
        // The child changes parent each turn and both poses are read, so whatever a parent records
        // about its children is renewed a thousand times.
        for (int i = 0; i < 1000; i++)
        {
            child.SetParent(i % 2 == 0 ? home : away, false);
            child.localPosition = new Vector3(0, 1, 0);
            _ = child.position;
            _ = stays.position;
        }
        child.SetParent(home, false);
        _ = child.position;
        home.localPosition = new Vector3(5, 0, 0);
        V.Near(new Vector3(5, 1, 0), child.position);
        V.Near(new Vector3(6, 0, 0), stays.position);
        // The former parent must have lost its hold on the child: moving it changes nothing.
        away.localPosition = Vector3.Zero;
        V.Near(new Vector3(5, 1, 0), child.position);
    }

    [Fact]
    public void HasChanged_reports_a_move_of_the_transform_or_of_any_parent_since_it_was_cleared()
    {
        var n = Chain();
        // Clears the flags first, so that only the write below can set them.
        foreach (var t in n) t.hasChanged = false;
        Assert.DoesNotContain(n, t => t.hasChanged);
        n[2].localScale = new Vector3(2, 2, 2);
        // A change of scale counts too. It reaches the node and those below it, but not the two
        // above.
        Assert.Equal(new[] { false, false, true, true, true }, Array.ConvertAll(n, t => t.hasChanged));
        // Clearing belongs to one transform; its parent's flag stays set.
        n[4].hasChanged = false;
        Assert.False(n[4].hasChanged);
        Assert.True(n[3].hasChanged);
        n[4].hasChanged = true;
        Assert.True(n[4].hasChanged);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 2, 3)]
    [InlineData(-4, 0.5f, 7)]
    public void TransformPoint_and_inverse_round_trip(float x, float y, float z)
    {
        var (_, b) = TwoLevels();
        var p = new Vector3(x, y, z);
        // The tolerance is wider here, as the point goes through two rotations and scales of up to
        // 6 and back.
        V.Near(p, b.InverseTransformPoint(b.TransformPoint(p)), 1e-3f);
        V.Near(p, b.TransformPoint(b.InverseTransformPoint(p)), 1e-3f);
        var d = Vector3.Normalize(new Vector3(1, 2, -1));
        V.Near(d, b.InverseTransformDirection(b.TransformDirection(d)));
    }

    [Fact]
    public void Setting_world_position_and_rotation_on_a_child()
    {
        var (_, b) = TwoLevels();
        // The parent is moved, turned and scaled, so each world value has to be converted to a
        // local one and come back the same when read.
        b.position = new Vector3(1, 2, 3);
        b.rotation = Rotation.Euler(0, 45, 0);
        V.Near(new Vector3(1, 2, 3), b.position, 1e-3f);
        V.Near(Rotation.Euler(0, 45, 0), b.rotation);
        b.eulerAngles = new Vector3(0, 30, 0);
        V.Near(new Vector3(0, 30, 0), b.eulerAngles, 1e-2f);
        // A default quaternion is four zeros and not a rotation; the setter stores the identity in
        // its place.
        b.localRotation = default; // unset data must not poison the pose
        Assert.Equal(Quaternion.Identity, b.localRotation);
        Assert.False(float.IsNaN(b.position.X));
    }

    [Fact]
    public void SetParent_keeps_world_pose_or_local_pose()
    {
        var (a, b) = TwoLevels();
        var c = new GameObject("c").transform;
        c.position = new Vector3(1, 1, 1);
        c.rotation = Rotation.Euler(0, 30, 0);

        // Keeping the world pose means new local values: under a parent of scale 2 the local scale
        // has to become 0.5 for lossyScale to stay 1.
        c.SetParent(a, true);
        V.Near(new Vector3(1, 1, 1), c.position, 1e-4f);
        V.Near(Rotation.Euler(0, 30, 0), c.rotation);
        V.Near(Vector3.One, c.lossyScale);
        Assert.Same(a, c.parent);
        Assert.Equal(2, a.childCount);

        c.SetParent(null, true);
        V.Near(new Vector3(1, 1, 1), c.position, 1e-4f);
        Assert.Contains(c.gameObject, c.gameObject.scene!.GetRootGameObjects());

        var bWorld = b.position;
        b.SetParent(null, false);
        // With the local pose kept, b's local (0, 0, 1) is now its world position.
        V.Near(new Vector3(0, 0, 1), b.position);
        Assert.NotEqual(bWorld, b.position);
        b.SetParent(a, false);
        // The locals were never changed, so the same parent gives the old world position again.
        V.Near(bWorld, b.position);
        Assert.DoesNotContain(b.gameObject, b.gameObject.scene!.GetRootGameObjects());
    }

    [Fact]
    public void Parenting_under_a_descendant_or_itself_is_refused()
    {
        var (a, b) = TwoLevels();
        using var log = new LogCapture();
        // Both calls would close a loop. Each is refused with one log line and leaves the
        // hierarchy as it was.
        a.SetParent(b);
        a.SetParent(a);
        Assert.Null(a.parent);
        Assert.Same(a, b.parent);
        Assert.Equal(2, log.Lines.Count);
    }

    [Fact]
    public void Sibling_indices()
    {
        var p = new GameObject("p").transform;
        var kids = new List<Transform>();
        foreach (var n in new[] { "k0", "k1", "k2", "k3" })
        {
            var t = new GameObject(n).transform;
            t.SetParent(p, false);
            kids.Add(t);
        }
        // Reads the order from the parent; kids keeps the order of creation, so kids[1] is k1
        // wherever it stands.
        string Order() => string.Join(",", Enumerable.Range(0, p.childCount).Select(i => p.GetChild(i).name));

        kids[3].SetAsFirstSibling();
        Assert.Equal("k3,k0,k1,k2", Order());
        kids[3].SetAsLastSibling();
        Assert.Equal("k0,k1,k2,k3", Order());
        // The index counts after the child is taken out: k1, k2, k3 remain, and k0 goes in at 2,
        // before k3.
        kids[0].SetSiblingIndex(2);
        Assert.Equal("k1,k2,k0,k3", Order());
        Assert.Equal(2, kids[0].GetSiblingIndex());
        // An index beyond either end is clamped: 99 puts the child last and -5 puts it first.
        kids[1].SetSiblingIndex(99);
        Assert.Equal("k2,k0,k3,k1", Order());
        kids[1].SetSiblingIndex(-5);
        Assert.Equal("k1,k2,k0,k3", Order());

        // roots are ordered in their scene
        var r1 = new GameObject("r1").transform;
        // The root p was made earlier, so r1 has to be moved ahead of it to reach index 0.
        r1.SetAsFirstSibling();
        Assert.Equal(0, r1.GetSiblingIndex());
        Assert.Same(r1.gameObject, r1.gameObject.scene!.GetRootGameObjects()[0]);
    }

    [Fact]
    public void Find_by_name_and_path()
    {
        var root = new GameObject("root").transform;
        var a = new GameObject("a").transform; a.SetParent(root);
        var b = new GameObject("b").transform; b.SetParent(a);
        var c = new GameObject("c").transform; c.SetParent(b);
        b.gameObject.SetActive(false);

        Assert.Same(a, root.Find("a"));
        Assert.Same(b, root.Find("a/b"));
        Assert.Same(c, root.Find("a/b/c"));   // inactive on the way is still found
        Assert.Null(root.Find("b"));          // not a direct child
        Assert.Null(root.Find("a/x"));
        // The trailing slash leaves an empty last name, which matches no child.
        Assert.Null(root.Find("a/"));
        Assert.Null(root.Find(""));
        // Find goes one level down per name, whereas FindDeep finds a name further below.
        Assert.Same(c, root.FindDeep("c"));
        Assert.True(c.IsChildOf(root));
        Assert.False(root.IsChildOf(c));
        Assert.Same(root, c.root);
    }
}
