/*
 * Checks the humanoid rig builder, its stock animation clips and the weapon sets by posing a real
 * rig and measuring where its bones end up. The tests create a HeadlessHost before any object, and
 * those that play clips then take a rig from Role, call Play on a layer and step the host so that
 * the pose reaches the transforms. Results are read back as world positions, as signed pitch from
 * Pitch, or as state info from the Animator. The remaining tests look at the built hierarchy, its
 * visual pieces and the controller's document round trip without playing anything.
 */
using System.Numerics;

namespace Ashveil.Engine.Tests.Animation;

public class HumanoidRigTests
{
    /// <summary>
    /// The host argument is discarded; asking for it makes a caller create the engine before the
    /// GameObject below. The rig is built before the controller is assigned, so the nodes the clips
    /// address already exist.
    /// </summary>
    static (GameObject go, HumanoidRig rig, Animator an) Role(HeadlessHost _)
    {
        var go = new GameObject("Hero");
        var rig = HumanoidRig.Build(go.transform);
        var an = go.AddComponent<Animator>();
        an.runtimeAnimatorController = HumanoidClips.CreateController();
        return (go, rig, an);
    }

    /// <summary>
    /// Folds the X Euler angle into a signed pitch so that tests can compare forward with back: 340
    /// becomes -20, while 20 stays 20. On this rig a leg swung forward has negative pitch.
    /// </summary>
    static float Pitch(Transform t)
    {
        float x = t.localEulerAngles.X;
        return x > 180 ? x - 360 : x;
    }

    [Fact]
    public void RigHasNamedNodesAttachPointsAndVisualPieces()
    {
        new HeadlessHost();
        var go = new GameObject("Hero");
        // The callback overload hands over the node, part name and size of a visual piece, so the
        // test can record them without any renderer.
        var pieces = new List<(Transform node, string part, Vector3 size)>();
        var rig = HumanoidRig.Build(go.transform, (t, part, size) => pieces.Add((t, part, size)));

        foreach (var node in new[] { "Root", "Hips", "Spine", "Chest", "Head", "ArmL", "ForearmL", "HandL", "ArmR", "ForearmR", "HandR",
                                     "LegL", "ShinL", "FootL", "LegR", "ShinR", "FootR", "WeaponR", "HeadTop" })
        {
            // Looks the node up twice, by its path from the object the rig was built on and
            // through the rig's indexer; both must give the same Transform, or clips and game code
            // would move different bones.
            var t = go.transform.Find(HumanoidRig.PathOf(node));
            Assert.NotNull(t);
            Assert.Same(t, rig[node]);
        }
        Assert.Equal("Root/Hips/Spine/Chest/ArmR/ForearmR/HandR/WeaponR", HumanoidRig.PathOf("WeaponR"));
        // bodyNodes runs parallel to BodyNodeOrder: an index found in the name array must pick the
        // same node in the list, which the HeadTop check samples.
        Assert.Equal(HumanoidRig.BodyNodeOrder.Length, rig.bodyNodes.Count);
        Assert.Same(rig["HeadTop"], rig.bodyNodes[Array.IndexOf(HumanoidRig.BodyNodeOrder, "HeadTop")]);

        // Standing: head top about 1.8 m up, feet on the ground, the weapon point in the right hand.
        Assert.InRange(rig["HeadTop"].position.Y, 1.75f, 1.9f);
        Assert.InRange(rig["FootL"].position.Y, 0f, 0.1f);
        Assert.True(rig["WeaponR"].position.X > 0);

        Assert.Equal(16, pieces.Count);
        // The recorded node is the piece's own object, hanging one level below the bone, hence the
        // comparison with its parent.
        Assert.Contains(pieces, p => p.part == "Head" && p.node.parent == rig["Head"]);
        Assert.All(pieces, p => Assert.True(p.size.X > 0 && p.size.Y > 0 && p.size.Z > 0));
        // The pieces live on their own children, so clips that address nodes never touch them.
        Assert.DoesNotContain(pieces, p => HumanoidRig.Paths.ContainsKey(p.node.name));
    }

    [Fact]
    public void DefaultLookPutsFlatColouredBoxesOnThePieces()
    {
        new HeadlessHost();
        var go = new GameObject("Zombie");
        // With a look instead of a callback the builder makes the pieces itself, as children named
        // after the part with "_Mesh" added. The box dimensions are carried by localScale, so the
        // head's scale equals its size in metres.
        var rig = HumanoidRig.Build(go.transform, HumanoidLook.Zombie);
        var renderers = go.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(16, renderers.Length);
        var head = rig["Head"].Find("Head_Mesh")!;
        Assert.Equal(HumanoidLook.Zombie.skin, head.GetComponent<MeshRenderer>()!.sharedMaterial!.color);
        Assert.Equal(new Vector3(0.22f, 0.26f, 0.24f), head.localScale);
        Assert.NotNull(head.GetComponent<MeshFilter>()!.mesh);
        Assert.Equal(HumanoidLook.Zombie.shoes, rig["FootR"].Find("FootR_Mesh")!.GetComponent<MeshRenderer>()!.sharedMaterial!.color);
    }

    /// <summary>
    /// Feeds the theory below from the clip library's own list, so a state name added there is
    /// tested without a change here.
    /// </summary>
    public static TheoryData<string> States() => new(HumanoidClips.StateNames);

    [Theory]
    [MemberData(nameof(States))]
    public void EveryRoleStateExistsWithALength(string state)
    {
        var host = new HeadlessHost();
        var (_, _, an) = Role(host);
        // The state has to exist on layers 0, 1 and 3, because Play takes a layer and a role may
        // start the same clip on any of these.
        Assert.True(an.HasState(0, state));
        Assert.True(an.HasState(1, state));
        Assert.True(an.HasState(3, state));
        Assert.True(an.GetClipLength(state) > 0, state);
        an.Play(state, 0, 0);
        // Thirty steps on, the base layer must still report the state that was played, whether its
        // clip loops or has ended by then.
        host.Step(30);
        Assert.True(an.GetCurrentAnimatorStateInfo(0).IsName(state));
    }

    [Fact]
    public void WalkSwingsTheLegsInOpposition()
    {
        var host = new HeadlessHost(0.05f);
        var (_, rig, an) = Role(host);
        an.Play("Walk", 0, 0);
        // One step is enough to apply the pose, yet leaves the clock near the start of the cycle,
        // where the left leg leads.
        host.Step(1); // 0.05 s
        float l0 = Pitch(rig["LegL"]), r0 = Pitch(rig["LegR"]);
        Assert.True(l0 < -15, $"left leg forward at the start, {l0}");
        Assert.True(r0 > 15, $"right leg back, {r0}");
        // Ten steps of 0.05 s add 0.5 s, so the legs must have traded places and both signs flip.
        host.Step(10); // half a cycle on
        float l1 = Pitch(rig["LegL"]), r1 = Pitch(rig["LegR"]);
        Assert.True(l1 > 15 && r1 < -15, $"{l1} {r1}");
        // The foot really moves: forward of the hip, then behind it.
        Assert.True(rig["FootL"].position.Z < rig["Hips"].position.Z - 0.2f);

        an.Play("Idle", 0, 0);
        host.Step(2);
        Assert.InRange(Pitch(rig["LegL"]), -1f, 1f); // legs back at rest when the new clip leaves them alone
    }

    [Fact]
    public void FireRaisesTheArmsOnTheUpperLayerWhileTheLegsWalk()
    {
        var host = new HeadlessHost(0.05f);
        var (_, rig, an) = Role(host);
        an.Play("Walk", 0, 0);
        host.Step(1);
        // Walk runs on layer 0 and Fire on layer 1. The test passes only if the upper layer takes
        // the arms and leaves the legs to the layer below.
        an.Play("Fire", 1, 0);
        host.Step(1);
        // These are Vector3 values, so the shoulder height stored here is still the one from the
        // firing pose when it is compared again after Fire has ended.
        var shoulder = rig["ArmR"].position;
        var hand = rig["HandR"].position;
        Assert.True(hand.Z > shoulder.Z + 0.4f, "the hand points forward");
        Assert.InRange(hand.Y, shoulder.Y - 0.25f, shoulder.Y + 0.25f);
        Assert.True(MathF.Abs(Pitch(rig["LegL"])) > 5, "legs still walk");

        // Ten steps make 0.5 s, longer than the 0.3 s clip, so the return to Normal has happened
        // by the time it is checked.
        host.Step(10); // Fire (0.3 s) ends and the upper layer goes back to Normal, which shows the walk
        Assert.True(an.GetCurrentAnimatorStateInfo(1).IsName("Normal"));
        Assert.True(rig["HandR"].position.Y < shoulder.Y - 0.3f);
    }

    [Fact]
    public void DeathLaysTheBodyDown()
    {
        var host = new HeadlessHost(0.05f);
        var (_, rig, an) = Role(host);
        an.Play("Death");
        // Thirty steps of 0.05 s are 1.5 s; the clip has to finish within that for normalizedTime
        // to reach 1.
        host.Step(30);
        var info = an.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.normalizedTime >= 1f);
        Assert.InRange(rig["Head"].position.Y, 0f, 0.5f);
    }

    [Fact]
    public void WeaponSetsReplaceClipsByName()
    {
        var host = new HeadlessHost(0.05f);
        var (_, rig, an) = Role(host);
        var ctl = an.runtimeAnimatorController!;
        host.Step();
        // The hand's depth under the plain controller is the baseline for the comparisons below,
        // so it is measured before any weapon set is assigned.
        float rest = rig["HandR"].position.Z;

        // All three sets are derived from the same base controller, not from one another, so a
        // replacement made by one cannot leak into the next.
        var rifle = HumanoidClips.CreateWeaponSet(ctl, HumanoidWeaponSet.Rifle);
        an.runtimeAnimatorController = rifle;
        host.Step();
        Assert.True(rig["HandR"].position.Z > rest + 0.1f, "rifle held at low ready on the upper layer's Normal");

        var melee = HumanoidClips.CreateWeaponSet(ctl, HumanoidWeaponSet.Melee);
        an.runtimeAnimatorController = melee;
        // The melee set answers to the name "Fire" with a clip as long as "Slash". Callers keep
        // playing "Fire" and the set decides what is seen.
        Assert.Equal(an.GetClipLength("Slash"), an.GetClipLength("Fire"));
        var unarmed = HumanoidClips.CreateWeaponSet(ctl, HumanoidWeaponSet.Unarmed);
        an.runtimeAnimatorController = unarmed;
        host.Step();
        Assert.InRange(rig["HandR"].position.Z, rest - 0.02f, rest + 0.02f); // hands hang again (the idle only breathes)
    }

    [Fact]
    public void DefaultControllerSurvivesItsDocumentFormat()
    {
        var c = HumanoidClips.CreateController();
        // Writes the controller to text and reads it back. Layer count, clip lengths to four
        // decimals and the upper layer's mask must survive; losing the mask would let upper-body
        // clips drive the legs.
        var again = AnimationDocuments.ReadController(AnimationDocuments.WriteController(c))!;
        Assert.Equal(4, again.layers.Count);
        foreach (var s in HumanoidClips.StateNames) Assert.Equal(c.GetClipLength(s), again.GetClipLength(s), 4);
        Assert.Equal(c.layers[1].mask, again.layers[1].mask);
    }
}
