/*
 * Turns one phase of an EnvParam row, held as three lists of strings, into typed light settings in
 * which null means the scene is left as it is. From picks the phase's sky, fog and light lists and
 * reads each value by its fixed position through ColorAt or FloatAt. Both fetch the text through
 * Item, so a missing list, a short list and unreadable text all end in a logged warning and null,
 * and the remaining values are still read.
 */
using System.Globalization;
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// One light phase of a level, keyed by the hour it begins. A value the row leaves out or spells wrong is
/// none here, so the scene keeps its own for it.
/// </summary>
public sealed class EnvData
{
    public int Time;
    public Color? SkyColor, EquatorColor, FogColor, LightColor;
    public float? FogStart, FogEnd, LightIntensity, LightMultiplier, LightStrength;
    public Vector3? LightRotation;

    /// <summary>Phase <paramref name="phase"/> (1 to 3) of the row; damaged values are logged with the row and left out.</summary>
    public static EnvData From(DataTable_EnvParam row, int phase, int hour)
    {
        // Only 1 and 2 are matched; 3 and any other number take the third set of lists.
        var (sky, fog, light) = phase switch
        {
            1 => (row.SkyParam1, row.FogParam1, row.LightParam1),
            2 => (row.SkyParam2, row.FogParam2, row.LightParam2),
            _ => (row.SkyParam3, row.FogParam3, row.LightParam3),
        };
        var d = new EnvData { Time = hour };
        var ctx = (row.Id, phase);
        d.SkyColor = ColorAt(sky, 0, "SkyParam", ctx);
        d.EquatorColor = ColorAt(sky, 1, "SkyParam", ctx);
        d.FogColor = ColorAt(fog, 0, "FogParam", ctx);
        d.FogStart = FloatAt(fog, 1, "FogParam", ctx);
        d.FogEnd = FloatAt(fog, 2, "FogParam", ctx);
        float? x = FloatAt(light, 0, "LightParam", ctx), y = FloatAt(light, 1, "LightParam", ctx), z = FloatAt(light, 2, "LightParam", ctx);
        // A rotation counts only whole: when one of its three parts is missing or unreadable the
        // others are dropped too, so "30", "x", "0" leaves LightRotation null.
        if (x is float rx && y is float ry && z is float rz) d.LightRotation = new Vector3(rx, ry, rz);
        d.LightColor = ColorAt(light, 3, "LightParam", ctx);
        d.LightIntensity = FloatAt(light, 4, "LightParam", ctx);
        d.LightMultiplier = FloatAt(light, 5, "LightParam", ctx);
        d.LightStrength = FloatAt(light, 6, "LightParam", ctx);
        return d;
    }

    static string? Item(IReadOnlyList<string>? list, int i, string column, (int Row, int Phase) ctx)
    {
        if (list != null && i < list.Count) return list[i];
        Log.Warning("EnvParam row {0} {1}{2} has no item {3}; the scene keeps that value.", ctx.Row, column, ctx.Phase, i);
        return null;
    }

    static float? FloatAt(IReadOnlyList<string>? list, int i, string column, (int Row, int Phase) ctx)
    {
        string? s = Item(list, i, column, ctx);
        if (s == null) return null;
        // Invariant culture keeps the point as decimal mark on every machine, so "0.5" is read and
        // "0,5" refused. IsFinite turns away "NaN" and infinities, which TryParse accepts.
        if (float.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)) return v;
        Log.Warning("EnvParam row {0} {1}{2} item {3} '{4}' is not a number; the scene keeps that value.", ctx.Row, column, ctx.Phase, i, s);
        return null;
    }

    static Color? ColorAt(IReadOnlyList<string>? list, int i, string column, (int Row, int Phase) ctx)
    {
        string? s = Item(list, i, column, ctx);
        if (s == null) return null;
        if (TryHex(s, out var c)) return c;
        Log.Warning("EnvParam row {0} {1}{2} item {3} '{4}' is not a colour of eight hex digits; the scene keeps that value.", ctx.Row, column, ctx.Phase, i, s);
        return null;
    }

    /// <summary>"RRGGBBAA", nothing else.</summary>
    public static bool TryHex(string s, out Color c)
    {
        c = default;
        // The length check refuses "FFF", and the hex style refuses signs, spaces and "0x". The
        // parsed number serves only as a test; HexToColor is given the text itself.
        if (s == null || s.Length != 8 || !uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        c = Tools.HexToColor(s);
        return true;
    }
}
