namespace Ashveil.Engine.Animation;

/// <summary>One key of a curve: a value at a time, with the slopes on either side (used by Hermite curves).</summary>
public struct Keyframe
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    public Keyframe(float time, float value) { this.time = time; this.value = value; inTangent = outTangent = 0; }
    public Keyframe(float time, float value, float inTangent, float outTangent)
    { this.time = time; this.value = value; this.inTangent = inTangent; this.outTangent = outTangent; }
}

public enum CurveInterpolation
{
    /// <summary>Straight lines between keys.</summary>
    Linear = 0,
    /// <summary>Cubic Hermite segments using each key's tangents.</summary>
    Hermite = 1,
    /// <summary>The value of the previous key holds until the next one (switches, active flags).</summary>
    Constant = 2,
}

/// <summary>A float over time, given by keys sorted by time. Before the first and after the last key it holds.</summary>
public sealed class AnimationCurve
{
    Keyframe[] m_Keys;

    public CurveInterpolation interpolation;

    public AnimationCurve(CurveInterpolation interpolation, params Keyframe[] keys)
    {
        this.interpolation = interpolation;
        m_Keys = Sorted(keys);
    }

    public AnimationCurve(params Keyframe[] keys) : this(CurveInterpolation.Linear, keys) { }

    public Keyframe[] keys
    {
        get => (Keyframe[])m_Keys.Clone();
        set => m_Keys = Sorted(value);
    }

    public int length => m_Keys.Length;
    public Keyframe this[int i] => m_Keys[i];

    /// <summary>Time of the last key (0 without keys).</summary>
    public float duration => m_Keys.Length == 0 ? 0 : m_Keys[^1].time;

    static Keyframe[] Sorted(Keyframe[]? keys)
    {
        if (keys == null || keys.Length == 0) return Array.Empty<Keyframe>();
        var k = (Keyframe[])keys.Clone();
        Array.Sort(k, static (a, b) => a.time.CompareTo(b.time));
        return k;
    }

    /// <summary>A curve through the points with smooth tangents (each the slope between its neighbours).</summary>
    public static AnimationCurve Smooth(params (float time, float value)[] points)
    {
        var keys = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++) keys[i] = new Keyframe(points[i].time, points[i].value);
        var c = new AnimationCurve(CurveInterpolation.Hermite, keys);
        c.SmoothTangents();
        return c;
    }

    public static AnimationCurve Linear(params (float time, float value)[] points)
    {
        var keys = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++) keys[i] = new Keyframe(points[i].time, points[i].value);
        return new AnimationCurve(CurveInterpolation.Linear, keys);
    }

    public static AnimationCurve Constant(float value) => new(CurveInterpolation.Constant, new Keyframe(0, value));

    /// <summary>Sets every tangent to the slope between the neighbouring keys (flat at the ends).</summary>
    public void SmoothTangents()
    {
        var k = m_Keys;
        for (int i = 0; i < k.Length; i++)
        {
            float t;
            if (i == 0 || i == k.Length - 1) t = 0;
            else
            {
                float dt = k[i + 1].time - k[i - 1].time;
                t = dt > 1e-6f ? (k[i + 1].value - k[i - 1].value) / dt : 0;
            }
            k[i].inTangent = k[i].outTangent = t;
        }
    }

    public float Evaluate(float time)
    {
        var k = m_Keys;
        int n = k.Length;
        if (n == 0) return 0;
        if (n == 1 || time <= k[0].time) return k[0].value;
        if (time >= k[n - 1].time) return k[n - 1].value;
        return Segment(k, Search(k, time), time);
    }

    /// <summary>Where a player's last sample of a curve fell: the key at or before its time.</summary>
    internal struct Cursor { public ushort Key; }

    /// <summary>
    /// The value at <paramref name="time"/>, starting the search for its keys where the last sample through
    /// <paramref name="cursor"/> found them: a clip played forward moves at most a key a frame. The same keys are
    /// found as by a search from scratch, so the value is the same to the bit.
    /// </summary>
    internal float Evaluate(float time, ref Cursor cursor)
    {
        var k = m_Keys;
        int n = k.Length;
        if (n == 0) return 0;
        if (n == 1 || time <= k[0].time) return k[0].value;
        if (time >= k[n - 1].time) return k[n - 1].value;
        int lo;
        if (n > ushort.MaxValue) lo = Search(k, time);
        else
        {
            lo = cursor.Key;
            // The last key at or before the time: k[0] is before it and k[n - 1] after, so both walks stop inside.
            if (lo >= n - 1 || k[lo].time > time)
            {
                if (lo >= n - 1) lo = n - 2;
                while (k[lo].time > time) lo--;
            }
            else while (k[lo + 1].time <= time) lo++;
            cursor.Key = (ushort)lo;
        }
        return Segment(k, lo, time);
    }

    /// <summary>The last key at or before the time, for a time strictly inside the keys.</summary>
    static int Search(Keyframe[] k, float time)
    {
        int lo = 0, hi = k.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= time) lo = mid; else hi = mid;
        }
        return lo;
    }

    float Segment(Keyframe[] k, int lo, float time)
    {
        ref readonly var a = ref k[lo];
        ref readonly var b = ref k[lo + 1];
        float span = b.time - a.time;
        if (span <= 1e-7f) return b.value;
        float s = (time - a.time) / span;
        switch (interpolation)
        {
            case CurveInterpolation.Constant:
                return a.value;
            case CurveInterpolation.Hermite:
            {
                float s2 = s * s, s3 = s2 * s;
                float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
                return h00 * a.value + h10 * span * a.outTangent + h01 * b.value + h11 * span * b.inTangent;
            }
            default:
                return a.value + (b.value - a.value) * s;
        }
    }
}
