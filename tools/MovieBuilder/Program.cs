/*
 * Paints five portrait stills in code, saves each as a PNG, and writes one JSON document giving
 * their timing, zoom and pan. Main fills a shot table by calling the scene methods, then loops
 * over it, so an image and its document entry come from the same row and share a name. The
 * finished text goes through MovieClip.Parse, which decides the exit code. The scene methods share
 * only the frame size, and each returns its own Still.
 */
using System.Globalization;
using System.Text;

namespace Ashveil.MovieBuilder;

/// <summary>
/// Writes the story movie "Zombie_CG": five stills of flat shapes (the town under smoke, abandoned cars, walkers
/// under a lamp, the radio, the yard at dawn) and the clip document that pans over them, into Assets/Res/Movies.
/// Usage: MovieBuilder [checkout folder]; by default the checkout above the current folder.
/// </summary>
public static class Program
{
    /// <summary>
    /// The scenes use fixed pixel positions: in each, the ground's top and height add up to 480
    /// (Town 300 + 180, Cars 200 + 280), so changing H alone would leave the ground short or cut
    /// off.
    /// </summary>
    public const int W = 270, H = 480;
    const float ShotSeconds = 1.6f;

    public static int Main(string[] args)
    {
        string? root = Ashveil.ContentTools.Checkout.FromArgs(args);
        if (root == null) return 1;
        string dir = Path.Combine(root, "Assets", "Res", "Movies");
        Directory.CreateDirectory(dir);
        // Both X values come before both Y values here, while the document pairs them: Lamp's 0,
        // 0, 0.03, -0.02 becomes a start of [0, 0.03] and an end of [0, -0.02].
        var shots = new (string Name, Still Still, float S0, float S1, float X0, float X1, float Y0, float Y1)[]
        {
            ("Zombie_CG_Town", Town(), 1.0f, 1.12f, -0.04f, 0.04f, 0f, 0f),
            ("Zombie_CG_Cars", Cars(), 1.1f, 1.1f, 0.05f, -0.05f, 0f, 0f),
            ("Zombie_CG_Lamp", Lamp(), 1.15f, 1.0f, 0f, 0f, 0.03f, -0.02f),
            ("Zombie_CG_Radio", Radio(), 1.0f, 1.2f, 0f, 0f, 0f, 0.02f),
            ("Zombie_CG_Dawn", Dawn(), 1.12f, 1.0f, 0f, 0f, -0.03f, 0f),
        };
        var doc = new StringBuilder("{\n \"shots\": [\n");
        for (int i = 0; i < shots.Length; i++)
        {
            var s = shots[i];
            File.WriteAllBytes(Path.Combine(dir, s.Name + ".png"), s.Still.Png());
            // The invariant culture keeps the decimal point; with a decimal comma, 1.12 would be
            // written 1,12 and break the JSON.
            doc.Append(CultureInfo.InvariantCulture, $"  {{ \"image\": \"Res/Movies/{s.Name}.png\", \"seconds\": {ShotSeconds}, \"startScale\": {s.S0}, \"endScale\": {s.S1}, ")
               .Append(CultureInfo.InvariantCulture, $"\"startOffset\": [{s.X0}, {s.Y0}], \"endOffset\": [{s.X1}, {s.Y1}], \"fadeIn\": 0.3, \"fadeOut\": 0.3 }}")
               .Append(i + 1 < shots.Length ? ",\n" : "\n");
        }
        doc.Append(" ]\n}\n");
        string movie = Path.Combine(dir, "Zombie_CG.movie");
        File.WriteAllText(movie, doc.ToString());
        // Parsing comes after the files are written, so a rejected document stays on disk and the
        // run ends with 1.
        if (MovieClip.Parse("Zombie_CG", doc.ToString(), out var error) == null)
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        Console.WriteLine(movie);
        return 0;
    }

    static Still Town()
    {
        var s = new Still(W, H).Sky("#3A3B40", "#8A7C6E", 300).Rect(0, 300, W, 180, "#24262A");
        int[] heights = { 120, 170, 90, 200, 140, 110, 160 };
        // Each block ends at y 340 whatever its height, 40 below the horizon: height 120 gives top
        // 200 and 140 rows.
        for (int i = 0; i < heights.Length; i++) s.Rect(i * 40 - 5, 320 - heights[i], 38, heights[i] + 20, "#1B1C20");
        for (int i = 0; i < 12; i++) s.Rect(10 + i * 22, 250 + (i % 3) * 20, 6, 8, i % 4 == 0 ? "#D89A3A" : "#2C2E33");
        foreach (var (x, y, r) in new[] { (60, 120, 34), (90, 95, 40), (130, 70, 46), (170, 50, 38), (200, 110, 30), (80, 60, 28) }) s.Circle(x, y, r, "#5B5A5C");
        s.Circle(150, 150, 20, "#C4602C").Circle(150, 160, 12, "#E8A040");
        return s;
    }

    static Still Cars()
    {
        var s = new Still(W, H).Sky("#55606A", "#7E8388", 200).Rect(0, 200, W, 280, "#3C3D40");
        for (int i = 0; i < 6; i++) s.Rect(i * 50 + 10, 330, 26, 6, "#C8C2A8");
        foreach (var (x, y, c) in new[] { (20, 250, "#8A2B25"), (150, 290, "#2E4D6B"), (60, 380, "#6B6B3A") })
        {
            // x and y are the body's top left corner. The cabin starts 22 above it and is 24 tall,
            // so the two overlap by 2 and show no gap.
            s.Rect(x, y, 100, 36, c).Rect(x + 18, y - 22, 60, 24, c).Rect(x + 24, y - 18, 22, 16, "#9DB2C0").Rect(x + 52, y - 18, 20, 16, "#9DB2C0");
            s.Circle(x + 20, y + 38, 12, "#151515").Circle(x + 80, y + 38, 12, "#151515");
        }
        s.Triangle(200, 200, 230, 140, 260, 200, "#2A2B2E");
        return s;
    }

    static Still Lamp()
    {
        var s = new Still(W, H).Sky("#0B1020", "#1A2235", 360).Rect(0, 360, W, 120, "#121418");
        s.Triangle(150, 90, 60, 380, 240, 380, "#5A5434");
        s.Rect(146, 70, 8, 310, "#2A2C30").Rect(130, 80, 40, 12, "#2A2C30").Circle(150, 95, 9, "#F2D27A");
        foreach (var (x, h) in new[] { (90, 70), (170, 76), (210, 66), (40, 62) })
        {
            // Figures are measured up from feet at y 380: with h 70 the body spans 310 to 360, the
            // legs fill the last 20, and the head is centred at 304.
            s.Rect(x, 380 - h, 18, h - 20, "#55664A").Circle(x + 9, 380 - h - 6, 10, "#6E7F5C");
            s.Rect(x - 10, 380 - h + 10, 12, 6, "#55664A").Rect(x + 18, 380 - h + 8, 12, 6, "#55664A");
            s.Rect(x + 2, 360, 6, 20, "#3C4634").Rect(x + 10, 360, 6, 20, "#3C4634");
        }
        return s;
    }

    static Still Radio()
    {
        var s = new Still(W, H).Sky("#2E2621", "#4A3B30", 300).Rect(0, 300, W, 180, "#6B4A2E").Rect(0, 296, W, 8, "#84603D");
        s.Rect(50, 200, 170, 100, "#3B3F3A").Rect(58, 208, 154, 84, "#4C524A");
        for (int i = 0; i < 6; i++) s.Rect(70, 220 + i * 11, 70, 5, "#2A2D29");
        s.Circle(180, 235, 18, "#C9B98A").Circle(180, 235, 4, "#3B3F3A").Circle(180, 275, 9, "#8A8A82");
        s.Rect(200, 110, 4, 92, "#8A8A82").Circle(202, 108, 5, "#C8C8C0");
        s.Circle(110, 175, 5, "#F0E0A0");
        return s;
    }

    static Still Dawn()
    {
        // The sun spans y 220 to 280, but the wall and ground painted after it cover everything
        // from 226 down, leaving a thin rim.
        var s = new Still(W, H).Sky("#E7A25E", "#F4D7A0", 260).Circle(200, 250, 30, "#FBE7B8");
        s.Rect(0, 260, W, 220, "#6B7F4E").Rect(0, 230, W, 34, "#7D7F86").Rect(0, 226, W, 6, "#5D5F66");
        foreach (var (x, y, w) in new[] { (30, 330, 40), (180, 300, 34), (120, 400, 46), (220, 380, 30) }) s.Rect(x, y, w, w, "#8A6A42").Rect(x, y, w, 5, "#A5845A");
        s.Rect(128, 360, 10, 24, "#3E4A5C").Circle(133, 352, 7, "#D8B898");
        return s;
    }
}
