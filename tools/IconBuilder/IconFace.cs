namespace Ashveil.IconBuilder;

/// <summary>
/// The hue an icon's face is painted in, from a stable hash of its key. An item's key is its bag icon
/// ("Bag/Item_703001") in every folder that draws it, so the chest, the workshop, the weapon slots and the
/// pick-up lying on the ground all show one item in one colour. The pick-up builder links this file.
/// </summary>
public static class IconFace
{
    /// <summary>The face key of an item whose bag icon is <paramref name="itemIcon"/>.</summary>
    public static string ItemKey(string itemIcon) => "Bag/" + itemIcon;

    /// <summary>A mid-bright hue from a stable hash of the key (string.GetHashCode differs per run).</summary>
    public static (byte R, byte G, byte B) Color(string key)
    {
        uint h = 2166136261;
        foreach (char ch in key) h = (h ^ ch) * 16777619;
        float hue = (h % 360) / 60f;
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
