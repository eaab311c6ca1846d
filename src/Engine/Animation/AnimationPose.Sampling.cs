using System.Numerics;

namespace Ashveil.Engine.Animation;

// A frame of the pose: the clips listed, sampled into the bones' buffer, resolved and written, and the pose's data
// asked for ahead of the next frame. What a clip binds to is found in AnimationPose.cs.
internal sealed partial class AnimationPose
{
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
}
