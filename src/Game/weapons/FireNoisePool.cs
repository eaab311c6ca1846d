using System.Numerics;

namespace Ashveil;

/// <summary>
/// One noise record per shot, so a zombie that remembers where a shot rang out is not moved by later shots.
/// A record is held by the announcement that carries it and by every memory that keeps it, and comes back
/// for reuse when the last of them lets go; steady firing then allocates nothing.
/// </summary>
public static class FireNoisePool
{
    static readonly Stack<SoundSource> s_Free = new();
    static readonly Dictionary<SoundSource, int> s_Holds = new();

    static FireNoisePool()
    {
        EngineLoop.Resetting += () =>
        {
            s_Free.Clear();
            s_Holds.Clear();
        };
    }

    /// <summary>Records handed out and not yet back.</summary>
    public static int InUse => s_Holds.Count;

    /// <summary>A record for a new noise, held once: by the announcement about to carry it.</summary>
    public static SoundSource Take(int ownerId, SoundSourceType type, float range, float duration, Vector3 position)
    {
        SoundSource s;
        if (s_Free.Count > 0)
        {
            s = s_Free.Pop();
            s.OwnerID = ownerId;
            s.SoundType = type;
            s.SoundRange = range;
            s.Duration = duration;
            s.SoundPosition = position;
        }
        else s = new SoundSource(ownerId, type, range, duration, position);
        s_Holds[s] = 1;
        return s;
    }

    /// <summary>One more holder; records not from the pool (a searched cupboard's) are left alone.</summary>
    public static void Hold(SoundSource? s)
    {
        if (s != null && s_Holds.TryGetValue(s, out int n)) s_Holds[s] = n + 1;
    }

    public static void Release(SoundSource? s)
    {
        if (s == null || !s_Holds.TryGetValue(s, out int n)) return;
        if (n > 1)
        {
            s_Holds[s] = n - 1;
            return;
        }
        s_Holds.Remove(s);
        s_Free.Push(s);
    }
}
