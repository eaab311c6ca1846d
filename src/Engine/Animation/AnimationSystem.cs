namespace Ashveil.Engine.Animation;

/// <summary>Runs every enabled animator and single-clip player once per frame, in the animation phase.</summary>
internal static class AnimationSystem
{
    public const string SystemName = "Animation";

    static readonly List<Animator?> s_Animators = new();
    static readonly List<Animation?> s_Animations = new();
    static int s_AnimatorHoles, s_AnimationHoles;
    static bool s_Hooked;

    static void Hook()
    {
        if (s_Hooked) return;
        s_Hooked = true;
        EngineLoop.Resetting += static () =>
        {
            foreach (var a in s_Animators) if (a is not null) a.m_SystemSlot = -1;
            foreach (var a in s_Animations) if (a is not null) a.m_SystemSlot = -1;
            s_Animators.Clear(); s_Animations.Clear();
            s_AnimatorHoles = s_AnimationHoles = 0;
            AnimationView.Reset();
        };
        if (!EngineLoop.HasSystem(SystemName)) EngineLoop.AddSystem(FramePhase.Animation, 0, SystemName, Run);
    }

    public static void Add(Animator a)
    {
        Hook();
        if (a.m_SystemSlot >= 0) return;
        s_Animators.Add(a);
        a.m_SystemSlot = s_Animators.Count - 1;
    }

    public static void Remove(Animator a)
    {
        int i = a.m_SystemSlot;
        if (i < 0) return;
        a.m_SystemSlot = -1;
        if (i < s_Animators.Count && ReferenceEquals(s_Animators[i], a)) { s_Animators[i] = null; s_AnimatorHoles++; }
    }

    public static void Add(Animation a)
    {
        Hook();
        if (a.m_SystemSlot >= 0) return;
        s_Animations.Add(a);
        a.m_SystemSlot = s_Animations.Count - 1;
    }

    public static void Remove(Animation a)
    {
        int i = a.m_SystemSlot;
        if (i < 0) return;
        a.m_SystemSlot = -1;
        if (i < s_Animations.Count && ReferenceEquals(s_Animations[i], a)) { s_Animations[i] = null; s_AnimationHoles++; }
    }

    /// <summary>How many animators some camera saw in the last frame (their bones were posed; the rest kept only their clocks).</summary>
    internal static int s_LastPosed;
    internal static int s_Seen;

    static void Run()
    {
        AnimationView.Refresh();
        s_Seen = 0;
        int n = s_Animators.Count;
        // Each rig is sampled and written as it comes, while its pose is still in the cache; its data is asked for
        // a few rigs ahead of its turn, each stage reading what the one before started loading a rig earlier.
        for (int i = 0; i < n; i++)
        {
            if (i + 4 < n) s_Animators[i + 4]?.Prefetch(0);
            if (i + 3 < n) s_Animators[i + 3]?.Prefetch(1);
            if (i + 2 < n) s_Animators[i + 2]?.Prefetch(2);
            if (i + 1 < n) s_Animators[i + 1]?.Prefetch(3);
            var a = s_Animators[i];
            if (a is null) continue;
            try { a.FrameUpdate(); }
            catch (Exception e) { Log.Error("Animator on '{0}' failed: {1}", a.name, e); }
        }
        s_LastPosed = s_Seen;
        n = s_Animations.Count;
        for (int i = 0; i < n; i++)
        {
            var a = s_Animations[i];
            if (a is null) continue;
            try { a.FrameUpdate(); }
            catch (Exception e) { Log.Error("Animation on '{0}' failed: {1}", a.name, e); }
        }
        if (s_AnimatorHoles > 0) { Compact(s_Animators, static (a, i) => a.m_SystemSlot = i); s_AnimatorHoles = 0; }
        if (s_AnimationHoles > 0) { Compact(s_Animations, static (a, i) => a.m_SystemSlot = i); s_AnimationHoles = 0; }
    }

    static void Compact<T>(List<T?> list, Action<T, int> renumber) where T : class
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var x = list[r];
            if (x is null) continue;
            list[w] = x;
            renumber(x, w);
            w++;
        }
        list.RemoveRange(w, list.Count - w);
    }

    public static int animatorCount => s_Animators.Count - s_AnimatorHoles;
}
