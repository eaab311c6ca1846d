namespace Ashveil.IconBuilder;

/// <summary>
/// The hue an icon's face is painted in. An item's comes from its id, in every folder that draws it, so the chest,
/// the workshop, the weapon slots and the pick-up lying on the ground all show one item in one colour; items
/// next to each other in the table (the five materials, the six placeables, the pieces of equipment) lie a golden
/// angle apart on the colour wheel, so loot of one family never lies on the ground in one colour. Any other icon's
/// hue comes from a stable hash of its folder and name. The pick-up builder links this file.
/// </summary>
public static class IconFace
{
    /// <summary>The face of an item (or of the weapon it is) by its id.</summary>
    public static (byte R, byte G, byte B) Item(int id)
    {
        // About 137.5 degrees a step, in thousandths so every run gives the same bytes; the step shares no factor
        // with the wheel's 360000, so no two ids closer than that share a hue.
        long milli = ((long)id * 137507 % 360000 + 360000) % 360000;
        return FromHue(milli / 60000f);
    }

    /// <summary>A mid-bright hue from a stable hash of the key (string.GetHashCode differs per run).</summary>
    public static (byte R, byte G, byte B) Color(string key)
    {
        uint h = 2166136261;
        foreach (char ch in key) h = (h ^ ch) * 16777619;
        return FromHue((h % 360) / 60f);
    }

    /// <summary>Hue in sixths of the wheel (0 to 6) to a colour of the same middle brightness.</summary>
    static (byte R, byte G, byte B) FromHue(float hue)
    {
        float x = 1 - Math.Abs(hue % 2 - 1);
        (float r, float g, float b) = (int)hue switch
        {
            0 => (1f, x, 0f), 1 => (x, 1f, 0f), 2 => (0f, 1f, x),
            3 => (0f, x, 1f), 4 => (x, 0f, 1f), _ => (1f, 0f, x),
        };
        const float lo = 70, span = 120;
        return ((byte)(lo + r * span), (byte)(lo + g * span), (byte)(lo + b * span));
    }
}
