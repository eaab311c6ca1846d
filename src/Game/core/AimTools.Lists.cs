using System.Globalization;
using Ashveil.Engine;
using Random = Ashveil.Engine.Core.Random;

namespace Ashveil;

public static partial class AimTools
{
    /// <summary>A group above 10 packs two groups as its tens and units digits; <paramref name="self"/> matches either.</summary>
    public static bool EqualSkillGroup(int self, int group)
    {
        if (group > 10) return self == group / 10 || self == group % 10;
        return self == group;
    }

    public static int SimpleRandomNoRepeat(int len, int lastIdx)
    {
        if (len <= 0) return 0;
        int idx = Random.Range(0, len);
        if (idx != lastIdx) return idx;
        if (lastIdx == 0) return len == 1 ? 0 : 1;
        return 0;
    }

    public static int SimpleRandomNoRepeatIntArray(int[]? ints, int last)
    {
        if (ints == null || ints.Length == 0) return -1;
        int v = ints[Random.Range(0, ints.Length)];
        if (v != last) return v;
        for (int i = 0; i < ints.Length; i++)
            if (ints[i] != last) return ints[i];
        return last;
    }

    /// <summary>
    /// A uniform index in [0, len) other than <paramref name="lastIdx"/>. With one index or none there is nothing
    /// else to choose, so the only index there is (0) is returned instead of drawing for ever.
    /// </summary>
    public static int RandomNoRepeat(int len, int lastIdx)
    {
        if (len <= 1) return 0;
        if (lastIdx < 0 || lastIdx >= len) return Random.Range(0, len);
        // Draw among the len - 1 other indexes directly: same distribution as redrawing, in one draw.
        int idx = Random.Range(0, len - 1);
        return idx >= lastIdx ? idx + 1 : idx;
    }

    public static float ClampMin(float f, float min) => f < min ? min : f;

    public static int[]? StringSplitIntArray(string? s)
    {
        if (string.IsNullOrEmpty(s)) return null;
        var parts = s.Split(',');
        var result = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++) result[i] = ParseInt(parts[i], s);
        return result;
    }

    public static float[]? StringSplitFloatArray(string? s)
    {
        if (string.IsNullOrEmpty(s)) return null;
        var parts = s.Split(',');
        var result = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++) result[i] = ParseFloat(parts[i], s);
        return result;
    }

    public static string[]? StringSplitStringArray(string? s)
        => string.IsNullOrEmpty(s) ? null : s.Split(',');

    public static int RomdonIntFromString(string? s)
    {
        if (string.IsNullOrEmpty(s)) return -1;
        var parts = s.Split(',');
        return ParseInt(parts[Random.Range(0, parts.Length)], s);
    }

    public static float RomdonFloatFromString(string? s)
    {
        if (string.IsNullOrEmpty(s)) return -1f;
        var parts = s.Split(',');
        return ParseFloat(parts[Random.Range(0, parts.Length)], s);
    }

    public static string? RomdonString(string? s)
    {
        if (string.IsNullOrEmpty(s)) return null;
        var parts = s.Split(',');
        if (parts.Length < 2) return s;
        return parts[Random.Range(0, parts.Length)];
    }

    static int ParseInt(string part, string whole)
    {
        if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) return v;
        // Tables sometimes hold a float where an id is meant; ids are the truncated value.
        if (float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)) return (int)f;
        Log.Warning("'{0}' in the list '{1}' is not a number; 0 is used.", part, whole);
        return 0;
    }

    static float ParseFloat(string part, string whole)
    {
        if (float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out float v)) return v;
        Log.Warning("'{0}' in the list '{1}' is not a number; 0 is used.", part, whole);
        return 0f;
    }
}
