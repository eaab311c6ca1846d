using System.Numerics;

namespace Ashveil.Engine.Animation;

/// <summary>
/// The animated properties of one object tree and the clip bindings onto them. A frame lists the clips to
/// write layer by layer (<see cref="BeginFrame"/>, <see cref="Add"/>); <see cref="SampleBones"/> then works out
/// every bone's local pose into the pose's own buffer, touching nothing else; <see cref="WriteBones"/> sets the
/// changed bones in one pass and <see cref="ApplyScalars"/> the other channels. Properties an animated clip drove
/// last frame but no clip drives now go back to the values they had when first bound (for controllers), or stay
/// (for the single-clip player). Binding is here; a frame's sampling is in AnimationPose.Sampling.cs.
/// </summary>
internal sealed partial class AnimationPose
{
    /// <summary>
    /// One driven transform: what every frame reads. Bones sit in one array so a frame walks contiguous memory;
    /// what only some frames or some players read is held apart (<see cref="BoneHeld"/>), so a crowd's bones take
    /// fewer cache lines.
    /// </summary>
    struct Bone
    {
        public Channels Default;
        public Channels Value;
        public int Written, LastWritten;
        public int PendingBits;
        public Vector3 RotationEuler;
        public Quaternion Rotation;
        public bool HasRotation;
    }

    /// <summary>A bone's channels read only by the single-clip player (the last values set) or by a partly weighted clip.</summary>
    struct BoneHeld
    {
        public Channels Last;
        /// <summary>Euler channels of a partly weighted clip, held until the whole rotation can be blended.</summary>
        public Vector3 Pending;
    }

    /// <summary>A transform's nine channels: position, Euler angles and scale, three each.</summary>
    [System.Runtime.CompilerServices.InlineArray(9)]
    struct Channels { float m_First; }

    sealed class ScalarSlot
    {
        public object Target = null!;
        public MemberAccessor? Accessor;
        public GameObject? Active;
        public float Default, Value;
        public bool Written, LastWritten;
    }

    /// <summary>A clip resolved on this tree: for each curve, the slot and channel it writes (slot −1: nothing).</summary>
    internal sealed class ClipBinding
    {
        public AnimationClip Clip = null!;
        /// <summary>Per curve: what it writes, and where its keys were found last.</summary>
        public CurveTarget[] Targets = Array.Empty<CurveTarget>();
        public bool HasScalars;
        /// <summary>False for a binding only made room for: its curves are found on the tree when it first plays.</summary>
        public bool Resolved;
    }

    /// <summary>A curve's slot and channel kind on this tree, and the key its last sample fell after.</summary>
    internal struct CurveTarget
    {
        public int Slot;
        public AnimationCurve.Cursor Keys;
        public bool IsTransform;
    }

    /// <summary>One clip of this frame's list: sampled at a time, written over the ones before with a weight.</summary>
    struct Step
    {
        public ClipBinding Binding;
        /// <summary>The binding's curve targets as the last sampling of this step found them, only to be asked for ahead next frame.</summary>
        public CurveTarget[]? Targets;
        public int TargetCount;
        public float Time, Weight;
    }

    readonly Transform m_Root;
    readonly bool m_RestoreUnwritten;
    Transform[] m_BoneTransforms = Array.Empty<Transform>();
    Bone[] m_Bones = Array.Empty<Bone>();
    BoneHeld[] m_Held = Array.Empty<BoneHeld>();
    LocalPose[] m_Out = Array.Empty<LocalPose>();
    int[] m_PendingRotations = Array.Empty<int>();
    int m_BoneCount, m_PendingCount;
    readonly Dictionary<Transform, int> m_TransformIndex = new(ReferenceEqualityComparer.Instance);
    readonly List<ScalarSlot> m_Scalars = new();
    /// <summary>The count of <see cref="m_Scalars"/>, kept here so a frame without such channels never reads the list.</summary>
    int m_ScalarCount;
    readonly Dictionary<(object, string), int> m_ScalarIndex = new();
    /// <summary>Transform paths and non-transform curves of reserved clips, the room their first plays may take.</summary>
    HashSet<string>? m_ReservedPaths;
    int m_ReservedScalars;
    readonly List<ScalarSlot> m_SpareScalars = new();
    Step[] m_Steps = new Step[4];
    int m_StepCount;
    /// <summary>What went wrong sampling, told when the bones are written.</summary>
    Exception? m_Fault;

    public AnimationPose(Transform root, bool restoreUnwritten)
    {
        m_Root = root;
        m_RestoreUnwritten = restoreUnwritten;
    }

    static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    int TransformSlotOf(Transform t)
    {
        if (m_TransformIndex.TryGetValue(t, out int i)) return i;
        if (m_BoneCount == m_Bones.Length)
        {
            int size = Math.Max(8, m_BoneCount * 2);
            Array.Resize(ref m_Bones, size);
            Array.Resize(ref m_Held, size);
            Array.Resize(ref m_BoneTransforms, size);
            Array.Resize(ref m_Out, size);
            Array.Resize(ref m_PendingRotations, size);
        }
        i = m_BoneCount++;
        ref var s = ref m_Bones[i];
        s = default;
        var p = t.localPosition; var e = t.localEulerAngles; var sc = t.localScale;
        s.Default[0] = p.X; s.Default[1] = p.Y; s.Default[2] = p.Z;
        s.Default[3] = Signed(e.X); s.Default[4] = Signed(e.Y); s.Default[5] = Signed(e.Z);
        s.Default[6] = sc.X; s.Default[7] = sc.Y; s.Default[8] = sc.Z;
        m_Held[i] = default;
        m_Held[i].Last = s.Default;
        m_BoneTransforms[i] = t;
        m_Out[i] = default;
        m_TransformIndex[t] = i;
        return i;
    }

    /// <summary>Resolves a clip on this tree. <paramref name="mask"/> limits transform curves to those subtrees (null: all).</summary>
    public ClipBinding Bind(AnimationClip clip, Transform[]? mask)
    {
        var b = Reserve(clip);
        Bind(b, mask);
        return b;
    }

    /// <summary>
    /// Makes room for a clip a rig may play: its binding and the pose's buffers, with nothing looked up on the tree.
    /// The curves are found and the channels' rest values read by <see cref="Bind(ClipBinding, Transform[])"/> when
    /// the clip first plays, as late as ever, so a rig's first play of a clip costs no garbage in a fight.
    /// </summary>
    public ClipBinding Reserve(AnimationClip clip)
    {
        var curves = clip.curves;
        var b = new ClipBinding { Clip = clip, Targets = new CurveTarget[curves.Count] };
        int scalars = 0;
        for (int i = 0; i < curves.Count; i++)
        {
            var c = curves[i];
            if (c.Channel is ClipChannel.ActiveSelf or ClipChannel.Member) scalars++;
            else (m_ReservedPaths ??= new HashSet<string>(StringComparer.Ordinal)).Add(c.path);
        }
        int bones = m_BoneCount + (m_ReservedPaths?.Count ?? 0);
        if (m_Bones.Length < bones)
        {
            Array.Resize(ref m_Bones, bones);
            Array.Resize(ref m_Held, bones);
            Array.Resize(ref m_BoneTransforms, bones);
            Array.Resize(ref m_Out, bones);
            Array.Resize(ref m_PendingRotations, bones);
        }
        m_TransformIndex.EnsureCapacity(bones);
        if (scalars > 0)
        {
            m_ReservedScalars += scalars;
            int slots = m_Scalars.Count + m_ReservedScalars;
            if (m_Scalars.Capacity < slots) m_Scalars.Capacity = slots;
            m_ScalarIndex.EnsureCapacity(slots);
            while (m_SpareScalars.Count < m_ReservedScalars) m_SpareScalars.Add(new ScalarSlot());
        }
        return b;
    }

    /// <summary>Room for this many clips in a frame's list.</summary>
    public void ReserveSteps(int count)
    {
        if (m_Steps.Length < count) Array.Resize(ref m_Steps, count);
    }

    ScalarSlot NewScalar()
    {
        if (m_ReservedScalars > 0) m_ReservedScalars--;
        int n = m_SpareScalars.Count;
        if (n == 0) return new ScalarSlot();
        var s = m_SpareScalars[n - 1];
        m_SpareScalars.RemoveAt(n - 1);
        return s;
    }

    /// <summary>Finds a reserved clip's curves on this tree (see <see cref="Bind(AnimationClip, Transform[])"/>).</summary>
    public void Bind(ClipBinding b, Transform[]? mask)
    {
        var clip = b.Clip;
        if (b.Targets.Length != clip.curves.Count) b.Targets = new CurveTarget[clip.curves.Count];
        b.Resolved = true;
        for (int i = 0; i < clip.curves.Count; i++)
        {
            var c = clip.curves[i];
            b.Targets[i] = new CurveTarget { Slot = -1 };
            var t = c.path.Length == 0 ? m_Root : m_Root.Find(c.path);
            if (t == null) continue; // a clip made for a fuller rig: the missing parts are simply not driven
            switch (c.Channel)
            {
                case ClipChannel.ActiveSelf:
                {
                    var key = ((object)t.gameObject, "activeSelf");
                    if (!m_ScalarIndex.TryGetValue(key, out int si))
                    {
                        var slot = NewScalar();
                        slot.Target = t.gameObject; slot.Active = t.gameObject; slot.Default = t.gameObject.activeSelf ? 1 : 0;
                        m_Scalars.Add(slot);
                        m_ScalarCount = m_Scalars.Count;
                        si = m_Scalars.Count - 1;
                        m_ScalarIndex[key] = si;
                    }
                    b.Targets[i].Slot = si;
                    b.HasScalars = true;
                    break;
                }
                case ClipChannel.Member:
                {
                    var comp = FindComponent(t.gameObject, c.type!);
                    if (comp == null)
                    {
                        Log.Warning("Clip '{0}': no component '{1}' on '{2}'.", clip.name, c.type, t.name);
                        continue;
                    }
                    var acc = MemberAccessor.For(comp.GetType(), c.MemberName!, c.MemberPart);
                    if (acc == null)
                    {
                        Log.Warning("Clip '{0}': '{1}' has no animatable member '{2}'.", clip.name, c.type, c.property);
                        continue;
                    }
                    var key = ((object)comp, c.property);
                    if (!m_ScalarIndex.TryGetValue(key, out int si))
                    {
                        var slot = NewScalar();
                        slot.Target = comp; slot.Accessor = acc; slot.Default = acc.Get(comp);
                        m_Scalars.Add(slot);
                        m_ScalarCount = m_Scalars.Count;
                        si = m_Scalars.Count - 1;
                        m_ScalarIndex[key] = si;
                    }
                    b.Targets[i].Slot = si;
                    b.HasScalars = true;
                    break;
                }
                default:
                    if (mask != null && !InMask(t, mask)) continue;
                    b.Targets[i].Slot = TransformSlotOf(t);
                    b.Targets[i].IsTransform = true;
                    break;
            }
        }
    }

    static bool InMask(Transform t, Transform[] mask)
    {
        for (int i = 0; i < mask.Length; i++)
            if (mask[i] != null && t.IsChildOf(mask[i])) return true;
        return false;
    }

    static Component? FindComponent(GameObject go, string typeName)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
                if (t.FullName == typeName || t.Name == typeName) return c;
        }
        return null;
    }

    /// <summary>Whether some clip drives a channel other than a transform's (those are set on the main thread, in order).</summary>
    public bool hasScalars => m_ScalarCount > 0;

    /// <summary>Number of bound properties (transform channels are counted per transform).</summary>
    public int slotCount => m_BoneCount + m_Scalars.Count;
}
