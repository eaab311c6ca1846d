/*
 * Supplies the map pictures as pairs of a file name and a drawing function, which the builder's
 * Main turns into PNG files. All goes through the distinct icon names of the RandomQuest table
 * first, then the fixed markers. It is an iterator, so the table is read only as the caller
 * enumerates, and a picture is painted only when its function is called. Each drawing clears a
 * canvas of its own and lays shapes from back to front, so the order of its calls matters.
 */
using Ashveil.ContentTools;

namespace Ashveil.IconBuilder;

/// <summary>
/// The world map's and the location map's icons in ICONS/Map: each mission's flag (and its grey "_x" when no
/// road leads there), the camps, the arrow, the foot and plane markers and the landing places' states.
/// </summary>
public static class MapIcons
{
    /// <summary>
    /// The drawings use literal coordinates for a 128-pixel square, so changing this alone would
    /// resize the canvas but not the shapes.
    /// </summary>
    const int Size = 128;
    static readonly (byte, byte, byte, byte) Clear = (0, 0, 0, 0);
    static readonly (byte, byte, byte, byte) Pole = (70, 52, 38, 255);
    static readonly (byte, byte, byte, byte) Grey = (128, 128, 128, 255);
    static readonly (byte, byte, byte, byte) Dark = (30, 30, 34, 255);

    /// <summary>Quest icon names from the RandomQuest source, then the fixed markers.</summary>
    public static IEnumerable<(string Name, Func<byte[]> Draw)> All(string tablesDir)
    {
        // The index counts distinct icons, not rows, so a new icon placed early in the table
        // shifts the colours of those after it.
        foreach (var (icon, index) in QuestIcons(tablesDir).Select((n, i) => (n, i)))
        {
            // The sixth icon, index 5, gives 5 % 5 = 0 and takes the first colour again. The
            // variable belongs to one turn of the loop, so each delayed function keeps its own
            // colour.
            var colour = s_FlagColours[index % s_FlagColours.Length];
            yield return (icon, () => Flag(colour, false));
            yield return (icon + "_x", () => Flag(Grey, true));
        }
        yield return ("Flag", () => Flag((205, 52, 44, 255), false));
        yield return ("Done", Done);
        yield return ("Camp", () => Tent((176, 120, 64, 255)));
        yield return ("NextCamp", () => Tent(Grey));
        yield return ("Self", Arrow);
        yield return ("Foot", Foot);
        yield return ("Plane", () => Plane((70, 170, 90, 255), false));
        yield return ("Found", () => Plane((70, 170, 90, 255), true));
        yield return ("Unfound", Lock);
    }

    static readonly (byte, byte, byte, byte)[] s_FlagColours =
    {
        (220, 64, 52, 255), (236, 170, 40, 255), (64, 140, 220, 255), (150, 80, 200, 255), (60, 170, 110, 255),
    };

    /// <summary>
    /// Yields nothing when the table or its Icon column is missing, and All then gives the fixed
    /// markers alone.
    /// </summary>
    static IEnumerable<string> QuestIcons(string tablesDir)
    {
        string path = Path.Combine(tablesDir, "RandomQuest.tsv");
        if (!File.Exists(path)) yield break;
        var lines = File.ReadAllLines(path);
        int col = Array.IndexOf(lines[0].Split('\t'), "Icon");
        if (col < 0) yield break;
        var seen = new HashSet<string>();
        for (int i = 2; i < lines.Length; i++)
        {
            var cells = lines[i].Split('\t');
            string cell = col < cells.Length ? cells[col].Trim() : "";
            // The cell becomes part of a file path, so a name the file system would refuse, or one
            // with "..", is passed over silently; IconNames.Collect reports such cells instead.
            if (cell.Length == 0 || cell.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || cell.Contains("..")) continue;
            if (seen.Add(cell)) yield return cell;
        }
    }

    static byte[] Flag((byte, byte, byte, byte) colour, bool crossed)
    {
        var c = new PictureCanvas(Size, Size);
        c.Fill(Clear);
        c.Circle(64, 112, 14, (0, 0, 0, 90));
        c.Rect(34, 14, 42, 116, Pole);
        c.Triangle(42, 16, 104, 38, 42, 62, colour);
        if (crossed)
        {
            c.Line(58, 62, 112, 116, 12, (200, 40, 40, 255));
            c.Line(112, 62, 58, 116, 12, (200, 40, 40, 255));
        }
        return c.ToPng();
    }

    /// <summary>A tick in a ring: the place just played, unlike a mission's flag.</summary>
    static byte[] Done()
    {
        var c = new PictureCanvas(Size, Size);
        c.Fill(Clear);
        c.Circle(64, 64, 46, (40, 40, 40, 200));
        c.Circle(64, 64, 40, (70, 160, 90, 255));
        c.Line(42, 66, 58, 84, 12, (250, 250, 250, 255));
        c.Line(58, 84, 88, 46, 12, (250, 250, 250, 255));
        return c.ToPng();
    }

    static byte[] Tent((byte, byte, byte, byte) colour)
    {
        var c = new PictureCanvas(Size, Size);
        c.Fill(Clear);
        c.Triangle(64, 14, 118, 108, 10, 108, colour);
        c.Triangle(64, 50, 82, 108, 46, 108, Dark);
        c.Rect(6, 106, 122, 114, Pole);
        return c.ToPng();
    }

    /// <summary>The player's arrow, pointing along −x as the map turns it.</summary>
    static byte[] Arrow()
    {
        var c = new PictureCanvas(Size, Size);
        c.Fill(Clear);
        c.Circle(64, 64, 50, (255, 255, 255, 230));
        // The tip at x 16 points left. The white triangle drawn next runs past this one's back
        // edge at x 100, which cuts an open notch into the tail.
        c.Triangle(16, 64, 100, 24, 100, 104, (240, 190, 40, 255));
        c.Triangle(72, 64, 108, 40, 108, 88, (255, 255, 255, 255));
        return c.ToPng();
    }

    static byte[] Foot()
    {
        var c = new PictureCanvas(Size, Size);
        c.Fill(Clear);
        c.Circle(64, 64, 56, (240, 190, 40, 255));
        c.Circle(56, 76, 18, Dark);
        c.Circle(72, 46, 14, Dark);
        c.Circle(50, 34, 6, Dark);
        c.Circle(86, 58, 6, Dark);
        return c.ToPng();
    }

    /// <summary>
    /// Plane and Found differ by the ring alone; the wings reach 48 pixels from the centre, inside
    /// its radius of 60.
    /// </summary>
    static byte[] Plane((byte, byte, byte, byte) colour, bool ring)
    {
        var c = new PictureCanvas(Size, Size);
        c.Fill(Clear);
        if (ring) c.Ring(64, 64, 60, 8, colour);
        c.Rect(58, 18, 70, 110, colour);
        c.Triangle(64, 44, 112, 74, 16, 74, colour);
        c.Triangle(64, 92, 88, 110, 40, 110, colour);
        c.Circle(64, 20, 6, colour);
        return c.ToPng();
    }

    static byte[] Lock()
    {
        var c = new PictureCanvas(Size, Size);
        c.Fill(Clear);
        c.Ring(64, 50, 28, 10, Grey);
        // Drawn after the ring to hide its lower part, so that only the arc above y 54 shows as
        // the shackle.
        c.Rect(28, 54, 100, 112, Grey);
        c.Circle(64, 78, 9, Dark);
        c.Rect(60, 80, 68, 100, Dark);
        return c.ToPng();
    }
}
