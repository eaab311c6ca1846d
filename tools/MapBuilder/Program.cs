using System.Numerics;
using Ashveil.ContentTools;
using Ashveil.Engine;

namespace Ashveil.MapBuilder;

/// <summary>
/// Writes the world map template Assets/Res/Maps/MapData_01.prefab and its two painted backgrounds: the
/// country by day and by night over x 0..12, y 0..30, the nine map points and the roads that link them. The
/// country is tall and narrow like the window, so the places the missions send you to are in sight when the map opens.
/// Usage: MapBuilder [checkout folder].
/// </summary>
public static class Program
{
    public const float Width = 12f, Height = 30f;
    const int PixelsPerUnit = 12;

    /// <summary>The map points by id.</summary>
    public static readonly (int Id, float X, float Y)[] Points =
    {
        (1, 3, 2.5f), (2, 8, 4.5f), (3, 3, 7), (4, 9, 8.5f), (5, 3, 11.5f), (6, 7, 13), (7, 9, 16), (8, 3, 17.5f), (9, 7, 26),
    };

    /// <summary>The roads, each made two-way by the points' own linking.</summary>
    public static readonly (int A, int B)[] Links =
    {
        (1, 2), (2, 3), (2, 4), (3, 5), (4, 6), (5, 6), (4, 7), (6, 7), (6, 8), (7, 9), (8, 9),
    };

    public static int Main(string[] args)
    {
        string? root = Checkout.FromArgs(args);
        if (root == null) return 1;
        new HeadlessHost();
        string dir = Path.Combine(root, "Assets", "Res", "Maps");
        Directory.CreateDirectory(dir);
        var day = Paint(night: false);
        var night = Paint(night: true);
        File.WriteAllBytes(Path.Combine(dir, "MapDay_01.png"), day);
        File.WriteAllBytes(Path.Combine(dir, "MapNight_01.png"), night);
        var map = Build(Texture("Assets/Res/Maps/MapDay_01.png", day), Texture("Assets/Res/Maps/MapNight_01.png", night));
        string path = Path.Combine(dir, "MapData_01.prefab");
        File.WriteAllText(path, DocumentWriter.Write(map) + "\n");
        EngineObject.DestroyImmediate(map);
        Console.WriteLine(path);
        return 0;
    }

    static Texture2D? Texture(string path, byte[] png)
    {
        var t = Texture2D.FromPng(path, png, out var error);
        if (t == null) Console.Error.WriteLine($"{path}: {error}");
        return t;
    }

    public static GameObject Build(Texture2D? dayPicture, Texture2D? nightPicture)
    {
        var root = new GameObject("MapData_01") { layer = Layers.WorldMap };
        var info = root.AddComponent<UIMapInfo>();
        var background = Child(root, "BackGroundNode", Vector3.Zero);
        var day = Quad(background, "Day", dayPicture);
        Quad(background, "Night", nightPicture).SetActive(false);
        info._mapRender = day.GetComponent<MeshRenderer>();

        var cluster = new WaypointCluster { cluster = "Region1" };
        var node = Child(root, "Waypoints", Vector3.Zero);
        var byId = new Dictionary<int, Waypoint>();
        foreach (var (id, x, y) in Points)
        {
            var go = Child(node, "Point" + id, new Vector3(x, y, 0f));
            var p = go.AddComponent<Waypoint>();
            p.WayPointId = id;
            p.SetParent(cluster);
            cluster.waypoints.Add(p);
            byId[id] = p;
        }
        foreach (var (a, b) in Links) byId[a].LinkTo(byId[b]);
        foreach (var p in byId.Values) p.SetSame();
        return root;
    }

    static GameObject Child(GameObject parent, string name, Vector3 at)
    {
        var go = new GameObject(name) { layer = Layers.WorldMap };
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = at;
        return go;
    }

    static GameObject Quad(GameObject parent, string name, Texture2D? picture)
    {
        var go = Child(parent, name, new Vector3(Width * 0.5f, Height * 0.5f, 0.5f));
        go.transform.localScale = new Vector3(Width, Height, 1f);
        go.AddComponent<MeshFilter>().primitive = "Quad";
        go.AddComponent<MeshRenderer>();
        go.AddComponent<MapPicture>().m_Texture = picture;
        // The material is made when the map is loaded; the document carries the picture only.
        go.GetComponent<MeshRenderer>()!.sharedMaterial = null;
        return go;
    }

    // ---- the painted country ----

    static (float X, float Y) Pixel(float x, float y) => (x * PixelsPerUnit, (Height - y) * PixelsPerUnit);

    static byte[] Paint(bool night)
    {
        int w = (int)(Width * PixelsPerUnit), h = (int)(Height * PixelsPerUnit);
        var c = new PictureCanvas(w, h);
        (byte, byte, byte, byte) Tint(int r, int g, int b) => night
            ? ((byte)(r * 0.32f), (byte)(g * 0.36f), (byte)Math.Min(255, b * 0.55f + 30), (byte)255)
            : ((byte)r, (byte)g, (byte)b, (byte)255);

        c.Fill(Tint(122, 150, 86));
        // Fields and woods.
        var rng = new System.Random(31);
        for (int i = 0; i < 60; i++)
        {
            float x = rng.Next(w), y = rng.Next(h);
            c.Circle(x, y, 10 + rng.Next(26), i % 3 == 0 ? Tint(150, 160, 92) : Tint(84, 118, 66));
        }
        // The sea in the south-east corner and the river across the country.
        c.Triangle(w * 0.62f, h, w, h * 0.55f, w, h, Tint(64, 108, 160));
        for (float t = 0; t <= 1f; t += 0.002f)
        {
            float x = Width * (0.05f + t * 0.95f);
            float y = Height * (0.94f - t * 0.81f) + MathF.Sin(t * 9f) * 2.2f;
            var (px, py) = Pixel(x, y);
            c.Circle(px, py, 9, Tint(72, 120, 172));
        }
        // Roads between the points, then the points' clearings.
        var at = Points.ToDictionary(p => p.Id, p => (p.X, p.Y));
        foreach (var (a, b) in Links)
        {
            var (ax, ay) = Pixel(at[a].X, at[a].Y);
            var (bx, by) = Pixel(at[b].X, at[b].Y);
            c.Line(ax, ay, bx, by, 11, Tint(96, 80, 60));
            c.Line(ax, ay, bx, by, 6, Tint(204, 182, 132));
        }
        foreach (var p in Points)
        {
            var (px, py) = Pixel(p.X, p.Y);
            c.Circle(px, py, 14, Tint(96, 80, 60));
            c.Circle(px, py, 10, Tint(222, 204, 160));
        }
        // Border.
        c.Rect(0, 0, w, 6, Tint(60, 50, 40));
        c.Rect(0, h - 6, w, h, Tint(60, 50, 40));
        c.Rect(0, 0, 6, h, Tint(60, 50, 40));
        c.Rect(w - 6, 0, w, h, Tint(60, 50, 40));
        return c.ToPng();
    }
}
