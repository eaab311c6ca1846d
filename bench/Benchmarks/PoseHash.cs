using System.Numerics;
using Ashveil.Engine.Scene;

namespace Ashveil.Benchmarks;

/// <summary>
/// A fingerprint of the whole scene: every transform's world position and rotation (bit for bit), its name and
/// whether it is active, walked in hierarchy order, with the count of transforms and of active ones. Two runs of
/// the same seeded set-up that print different fingerprints at a mark have drifted apart before it.
/// </summary>
static class PoseHash
{
    /// <summary>`PASS_HASH=1` prints the fingerprint at the set-up's marks and after every block of `pass-loop`.</summary>
    public static readonly bool Enabled = Environment.GetEnvironmentVariable("PASS_HASH") == "1";

    public readonly record struct Print(ulong Hash, int Transforms, int Active)
    {
        public override string ToString() => $"{Hash:x16}, {Transforms} transforms, {Active} active";
    }

    static readonly HashSet<string> s_Skip = new((Environment.GetEnvironmentVariable("PASS_HASH_SKIP") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries));

    public static Print Take()
    {
        ulong h = 14695981039346656037UL;
        int n = 0, active = 0;
        var roots = new List<GameObject>();
        Walk(SceneManager.DontDestroyScene);
        for (int i = 0; i < SceneManager.sceneCount; i++) Walk(SceneManager.GetSceneAt(i));
        return new Print(h, n, active);

        void Walk(Scene scene)
        {
            scene.GetRootGameObjects(roots);
            foreach (var go in roots.ToArray()) Node(go.transform);
        }

        void Node(Transform t)
        {
            // PASS_HASH_SKIP=name,name: those objects and all below them are left out (the screen's own
            // widgets, when only the world's poses are compared).
            if (s_Skip.Contains(t.gameObject.name)) return;
            n++;
            bool on = t.gameObject.activeInHierarchy;
            if (on) active++;
            Mix(on ? 1UL : 0UL);
            foreach (char c in t.gameObject.name) Mix(c);
            MixV(t.position);
            var q = t.rotation;
            MixF(q.X); MixF(q.Y); MixF(q.Z); MixF(q.W);
            for (int i = 0; i < t.childCount; i++) Node(t.GetChild(i));
        }

        void MixV(Vector3 v) { MixF(v.X); MixF(v.Y); MixF(v.Z); }
        void MixF(float f) => Mix((ulong)BitConverter.SingleToUInt32Bits(f));
        void Mix(ulong x) { h ^= x; h *= 1099511628211UL; }
    }

    public static void Mark(string where)
    {
        if (!Enabled) return;
        Console.WriteLine($"// pose hash {where}: {Take()}; path queue since the last mark: {s_Frames} frames, {s_LeftWaiting} left paths waiting, at most {s_MostServed} served in one");
        s_Frames = s_LeftWaiting = s_MostServed = 0;
    }

    // The path queue spends a budget of wall time a frame: a frame that leaves paths waiting was cut by the
    // clock (or carries a long search on), and what follows depends on the machine's speed.
    static int s_Before, s_Frames, s_LeftWaiting, s_MostServed;

    public static void WatchPathQueue()
    {
        if (!Enabled) return;
        Ashveil.Engine.Core.EngineLoop.AddSystem(Ashveil.Engine.Core.FramePhase.Update, -91, "PoseHash.BeforePaths", () => s_Before = Ashveil.Engine.Navigation.NavMeshPathQueue.pendingCount);
        Ashveil.Engine.Core.EngineLoop.AddSystem(Ashveil.Engine.Core.FramePhase.Update, -89, "PoseHash.AfterPaths", () =>
        {
            int after = Ashveil.Engine.Navigation.NavMeshPathQueue.pendingCount;
            s_Frames++;
            if (after > 0) s_LeftWaiting++;
            s_MostServed = Math.Max(s_MostServed, s_Before - after);
        });
    }
}
