using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace Ashveil.Engine.Animation;

/// <summary>Compiled get/set of a float-like member (or one part of a vector or colour member) of a component type.</summary>
internal sealed class MemberAccessor
{
    public readonly Func<object, float> Get;
    public readonly Action<object, float> Set;

    MemberAccessor(Func<object, float> get, Action<object, float> set) { Get = get; Set = set; }

    static readonly Dictionary<(Type, string, string?), MemberAccessor?> s_Cache = new();

    public static MemberAccessor? For(Type type, string member, string? part)
    {
        lock (s_Cache)
        {
            if (s_Cache.TryGetValue((type, member, part), out var a)) return a;
            try { a = Build(type, member, part); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException) { a = null; }
            s_Cache[(type, member, part)] = a;
            return a;
        }
    }

    static MemberInfo? FindMember(Type type, string name)
    {
        const BindingFlags F = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var f = t.GetField(name, F);
            if (f != null && !f.IsInitOnly && !f.IsLiteral) return f;
            var p = t.GetProperty(name, F);
            if (p != null && p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0) return p;
        }
        return null;
    }

    static bool IsScalar(Type t) => t == typeof(float) || t == typeof(double) || t == typeof(int) || t == typeof(bool);

    static Expression ToFloat(Expression e)
        => e.Type == typeof(bool) ? Expression.Condition(e, Expression.Constant(1f), Expression.Constant(0f)) : Expression.Convert(e, typeof(float));

    static Expression FromFloat(Expression v, Type t)
    {
        if (t == typeof(float)) return v;
        if (t == typeof(bool)) return Expression.GreaterThan(v, Expression.Constant(0.5f));
        if (t == typeof(int)) return Expression.Convert(Expression.Call(typeof(MathF).GetMethod(nameof(MathF.Round), new[] { typeof(float) })!, v), typeof(int));
        return Expression.Convert(v, t);
    }

    static MemberAccessor? Build(Type type, string member, string? part)
    {
        var mi = FindMember(type, member);
        if (mi == null) return null;
        var obj = Expression.Parameter(typeof(object), "o");
        var val = Expression.Parameter(typeof(float), "v");
        var inst = Expression.Convert(obj, type);
        Expression access = mi is FieldInfo fi ? Expression.Field(inst, fi) : Expression.Property(inst, (PropertyInfo)mi);
        var memberType = access.Type;

        if (part == null)
        {
            if (!IsScalar(memberType)) return null;
            var get = Expression.Lambda<Func<object, float>>(ToFloat(access), obj).Compile();
            var set = Expression.Lambda<Action<object, float>>(Expression.Assign(access, FromFloat(val, memberType)), obj, val).Compile();
            return new MemberAccessor(get, set);
        }

        // One part of a struct member: read the struct, change the part, write it back.
        var partField = FindPart(memberType, part);
        if (partField == null || !IsScalar(partField.FieldType) || !memberType.IsValueType) return null;
        var tmp = Expression.Variable(memberType, "t");
        var getPart = Expression.Lambda<Func<object, float>>(ToFloat(Expression.Field(access, partField)), obj).Compile();
        var body = Expression.Block(new[] { tmp },
            Expression.Assign(tmp, access),
            Expression.Assign(Expression.Field(tmp, partField), FromFloat(val, partField.FieldType)),
            Expression.Assign(access, tmp));
        var setPart = Expression.Lambda<Action<object, float>>(body, obj, val).Compile();
        return new MemberAccessor(getPart, setPart);
    }

    static FieldInfo? FindPart(Type t, string part)
    {
        const BindingFlags F = BindingFlags.Instance | BindingFlags.Public;
        return t.GetField(part, F) ?? t.GetField(part.ToUpperInvariant(), F) ?? t.GetField(part.ToLowerInvariant(), F);
    }
}

/// <summary>
/// The animated properties of one object tree and the clip bindings onto them. A frame lists the clips to
/// write layer by layer (<see cref="BeginFrame"/>, <see cref="Add"/>); <see cref="SampleBones"/> then works out
/// every bone's local pose into the pose's own buffer, touching nothing else; <see cref="WriteBones"/> sets the
/// changed bones in one pass and <see cref="ApplyScalars"/> the other channels. Properties an animated clip drove last frame but no clip drives now go back to the values they had
/// when first bound (for controllers), or stay (for the single-clip player).
/// </summary>
internal sealed class AnimationPose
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

    /// <summary>Starts a frame: an empty list of clips, and the non-transform channels not yet written.</summary>
    public void BeginFrame()
    {
        m_StepCount = 0;
        if (m_ScalarCount == 0) return;
        for (int i = 0; i < m_Scalars.Count; i++) { var s = m_Scalars[i]; s.LastWritten = s.Written; s.Written = false; }
    }

    /// <summary>Adds a clip sampled at <paramref name="time"/> to this frame's list, over what comes before, with a weight.</summary>
    public void Add(ClipBinding b, float time, float weight)
    {
        if (m_StepCount == m_Steps.Length) Array.Resize(ref m_Steps, m_StepCount * 2);
        ref var step = ref m_Steps[m_StepCount++];
        // The same clip in the same place keeps what its last sampling noted (the binding itself is not read here: a rig
        // out of view never samples it).
        if (!ReferenceEquals(step.Binding, b)) { step.Targets = null; step.TargetCount = 0; }
        step.Binding = b;
        step.Time = time;
        step.Weight = weight;
    }

    /// <summary>
    /// Samples this frame's clips into the bones' buffer and works out the local pose each bone is to be set to.
    /// Reads only the pose and the (shared, unchanging) clips.
    /// </summary>
    public void SampleBones()
    {
        try
        {
            for (int i = 0; i < m_StepCount; i++)
            {
                ref var step = ref m_Steps[i];
                SampleTransforms(step.Binding, step.Time, step.Weight);
                // Noted while the binding is at hand, for the hints of the next frame.
                var targets = step.Binding.Targets;
                step.Targets = targets;
                step.TargetCount = targets.Length;
            }
            Resolve();
        }
        catch (Exception e)
        {
            m_Fault = e;
            for (int i = 0; i < m_BoneCount; i++) { m_Bones[i].Written = 0; m_Bones[i].PendingBits = 0; m_Out[i].Parts = 0; }
            m_PendingCount = 0;
        }
    }

    void SampleTransforms(ClipBinding b, float time, float weight)
    {
        var curves = b.Clip.curves;
        var targets = b.Targets;
        int n = Math.Min(curves.Count, targets.Length);
        var bones = m_Bones;
        for (int i = 0; i < n; i++)
        {
            ref var target = ref targets[i];
            int si = target.Slot;
            if (si < 0 || !target.IsTransform) continue;
            var c = curves[i];
            float v = c.curve.Evaluate(time, ref target.Keys);
            ref var s = ref bones[si];
            int ch = (int)c.Channel, bit = 1 << ch;
            if (weight < 1f)
            {
                if ((bit & RotationBits) != 0)
                {
                    // Angles mix as rotations, not as numbers: 170° and −170° half-way is 180°, not 0°.
                    if (s.PendingBits == 0) m_PendingRotations[m_PendingCount++] = si;
                    ref var pending = ref m_Held[si].Pending;
                    if (ch == 3) pending.X = v; else if (ch == 4) pending.Y = v; else pending.Z = v;
                    s.PendingBits |= bit;
                    continue;
                }
                float baseV = (s.Written & bit) != 0 ? s.Value[ch] : s.Default[ch];
                v = baseV + (v - baseV) * weight;
            }
            s.Value[ch] = v;
            s.Written |= bit;
        }
        for (int i = 0; i < m_PendingCount; i++)
        {
            int bi = m_PendingRotations[i];
            BlendRotation(ref bones[bi], m_Held[bi].Pending, weight);
        }
        m_PendingCount = 0;
    }

    const int RotationBits = 0x38;

    /// <summary>Turns a bone's rotation toward the pending Euler channels by <paramref name="weight"/> along the shorter arc.</summary>
    static void BlendRotation(ref Bone s, Vector3 pending, float weight)
    {
        var from = new Vector3(Base(ref s, 3), Base(ref s, 4), Base(ref s, 5));
        var to = from;
        if ((s.PendingBits & (1 << 3)) != 0) to.X = pending.X;
        if ((s.PendingBits & (1 << 4)) != 0) to.Y = pending.Y;
        if ((s.PendingBits & (1 << 5)) != 0) to.Z = pending.Z;
        var e = Rotation.ToEuler(Quaternion.Slerp(Rotation.Euler(from), Rotation.Euler(to), weight));
        s.Value[3] = Signed(e.X); s.Value[4] = Signed(e.Y); s.Value[5] = Signed(e.Z);
        s.Written |= RotationBits;
        s.PendingBits = 0;
    }

    static float Base(ref Bone s, int ch) => (s.Written & (1 << ch)) != 0 ? s.Value[ch] : s.Default[ch];

    /// <summary>
    /// Each bone's pose to set: what was written now, and (for a controller's rig) what was written before but not
    /// now put back. The single-clip player remembers the values it set, a controller's rig does not.
    /// </summary>
    void Resolve()
    {
        if (m_RestoreUnwritten) { ResolveRestoring(); return; }
        var bones = m_Bones;
        var outs = m_Out;
        for (int i = 0; i < m_BoneCount; i++)
        {
            ref var s = ref bones[i];
            ref var o = ref outs[i];
            int touched = s.Written;
            int parts = 0;
            if (touched != 0)
            {
                if ((touched & 0x7) != 0) { o.Position = new Vector3(Pick(ref s, i, 0), Pick(ref s, i, 1), Pick(ref s, i, 2)); parts |= 1; }
                if ((touched & 0x38) != 0)
                {
                    // A held angle turns into the same rotation again: its sines are worked out once.
                    var e = new Vector3(Pick(ref s, i, 3), Pick(ref s, i, 4), Pick(ref s, i, 5));
                    if (!s.HasRotation || e != s.RotationEuler)
                    {
                        s.RotationEuler = e;
                        s.Rotation = Transform.NormalizedRotation(Rotation.Euler(e));
                        s.HasRotation = true;
                    }
                    o.Rotation = s.Rotation;
                    parts |= 2;
                }
                if ((touched & 0x1C0) != 0) { o.Scale = new Vector3(Pick(ref s, i, 6), Pick(ref s, i, 7), Pick(ref s, i, 8)); parts |= 4; }
            }
            o.Parts = parts;
            // The frame is done with the marks: the next one starts from none written.
            s.LastWritten = s.Written;
            s.Written = 0;
        }
    }

    /// <summary>
    /// <see cref="Resolve"/> for a controller's rig, which puts back what it no longer writes: each channel is the value
    /// written now or the bound one, picked in place (inlined), with nothing kept of the values set.
    /// </summary>
    void ResolveRestoring()
    {
        var bones = m_Bones;
        var outs = m_Out;
        int n = Math.Min(m_BoneCount, Math.Min(bones.Length, outs.Length));
        for (int i = 0; i < n; i++)
        {
            ref var s = ref bones[i];
            ref var o = ref outs[i];
            int written = s.Written;
            int touched = written | s.LastWritten;
            int parts = 0;
            if (touched != 0)
            {
                if ((touched & 0x7) != 0)
                {
                    o.Position = new Vector3(Held(ref s, written, 0), Held(ref s, written, 1), Held(ref s, written, 2));
                    parts |= 1;
                }
                if ((touched & 0x38) != 0)
                {
                    var e = new Vector3(Held(ref s, written, 3), Held(ref s, written, 4), Held(ref s, written, 5));
                    if (!s.HasRotation || e != s.RotationEuler)
                    {
                        s.RotationEuler = e;
                        s.Rotation = Transform.NormalizedRotation(Rotation.Euler(e));
                        s.HasRotation = true;
                    }
                    o.Rotation = s.Rotation;
                    parts |= 2;
                }
                if ((touched & 0x1C0) != 0)
                {
                    o.Scale = new Vector3(Held(ref s, written, 6), Held(ref s, written, 7), Held(ref s, written, 8));
                    parts |= 4;
                }
            }
            o.Parts = parts;
            s.LastWritten = written;
            s.Written = 0;
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static float Held(ref Bone s, int written, int ch) => (written & (1 << ch)) != 0 ? s.Value[ch] : s.Default[ch];

    /// <summary>A single-clip player's channel value to set: written now (and remembered), else the last one set.</summary>
    float Pick(ref Bone s, int i, int ch)
    {
        if ((s.Written & (1 << ch)) != 0)
        {
            float v = s.Value[ch];
            m_Held[i].Last[ch] = v;
            return v;
        }
        return m_Held[i].Last[ch];
    }

    /// <summary>Sets the bones sampled last, every part in one write, none at all for a bone the clips hold where it is.</summary>
    public void WriteBones()
    {
        if (m_Fault != null)
        {
            var e = m_Fault;
            m_Fault = null;
            Log.Error("Pose of '{0}' failed: {1}", m_Root.IsDestroyed ? "(destroyed)" : m_Root.name, e);
            return;
        }
        Transform.SetLocalPoses(m_BoneTransforms.AsSpan(0, m_BoneCount), m_Out.AsSpan(0, m_BoneCount));
    }

    /// <summary>Samples and sets this frame's non-transform channels, and puts back those written before but not now.</summary>
    public void ApplyScalars()
    {
        if (m_ScalarCount == 0) return;
        for (int k = 0; k < m_StepCount; k++)
        {
            ref readonly var step = ref m_Steps[k];
            if (step.Binding.HasScalars) SampleScalars(step.Binding, step.Time, step.Weight);
        }
        for (int i = 0; i < m_Scalars.Count; i++)
        {
            var s = m_Scalars[i];
            bool restore = m_RestoreUnwritten && s.LastWritten && !s.Written;
            if (!s.Written && !restore) continue;
            float v = s.Written ? s.Value : s.Default;
            if (s.Active != null)
            {
                if (!s.Active.IsDestroyed) s.Active.SetActive(v > 0.5f);
            }
            else if (s.Target is not EngineObject { IsDestroyed: true }) s.Accessor!.Set(s.Target, v);
        }
    }

    void SampleScalars(ClipBinding b, float time, float weight)
    {
        var curves = b.Clip.curves;
        var targets = b.Targets;
        int n = Math.Min(curves.Count, targets.Length);
        for (int i = 0; i < n; i++)
        {
            ref var target = ref targets[i];
            int si = target.Slot;
            if (si < 0 || target.IsTransform) continue;
            float v = curves[i].curve.Evaluate(time, ref target.Keys);
            var s = m_Scalars[si];
            if (weight < 1f)
            {
                float baseV = s.Written ? s.Value : s.Default;
                v = baseV + (v - baseV) * weight;
            }
            s.Value = v;
            s.Written = true;
        }
    }

    const int MaxTargetsAhead = 64;

    // The pose's arrays are asked for ahead without reading their lengths: a cold read of each array's header is
    // what the hint is there to spare.

    /// <summary>Starts loading this frame's list of clips, which every rig writes, seen or not.</summary>
    public void PrefetchSteps()
    {
        int count = m_StepCount > 0 ? m_StepCount : 2;
        // The list's room starts at four and only grows, and never holds fewer than the steps counted.
        CacheHint.Elements(m_Steps, count);
    }

    /// <summary>Starts loading the pose's buffers (stage 2) or its bones' transforms (stage 3) for the frame to come.</summary>
    public void Prefetch(int stage)
    {
        int n = m_BoneCount;
        if (stage == 2)
        {
            // The buffers are grown together and never below the bone count.
            CacheHint.Elements(m_Bones, n);
            CacheHint.Elements(m_Out, n);
            CacheHint.Elements(m_BoneTransforms, n);
            return;
        }
        // The clips listed last frame, most likely listed again: each binding and the targets its curves sample
        // into, both the rig's own and read first by the sampling.
        var steps = m_Steps;
        for (int k = 0; k < m_StepCount && k < steps.Length; k++)
        {
            ref readonly var step = ref steps[k];
            CacheHint.Object(step.Binding);
            CacheHint.Elements(step.Targets, Math.Min(step.TargetCount, MaxTargetsAhead));
        }
        var ts = m_BoneTransforms;
        var outs = m_Out;
        // Only the bones set last frame: a bone bound for a clip that is not playing is not written.
        for (int i = 0; i < n && i < ts.Length && i < outs.Length; i++) { if (outs[i].Parts != 0) CacheHint.Object(ts[i], 256); }
    }

    /// <summary>Number of bound properties (transform channels are counted per transform).</summary>
    public int slotCount => m_BoneCount + m_Scalars.Count;
}
