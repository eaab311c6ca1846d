using System.Numerics;
using Ashveil.Engine;
using static Ashveil.WorldBuilder.Parts;

namespace Ashveil.WorldBuilder;

/// <summary>
/// The open road's scene: no ground of its own (the pieces bring theirs), the sun "cj_Light", fogged lighting
/// with the picture's background held on the fog,
/// and the inactive night barrier "Night_Denfence": a fence ring of 24 boxes at 12 m, 12 barrier spawn points
/// at 15 m and 16 at 22 m facing the hero, each with a path probe, and darkness beyond at 34 m. The camera rig
/// is the first fight's, copied in by the builder.
/// </summary>
public static class RunScene
{
    public const float WallRadius = 12f, StaticRadius = 15f, DynamicRadius = 22f, BlackRadius = 34f;

    public static List<GameObject> Build()
    {
        var roots = new List<GameObject>();
        var light = Node(EnvController.LightName, null, Vector3.Zero, euler: new Vector3(50, -30, 0));
        var sun = light.AddComponent<Light>();
        sun.color = Hex("#FFF4DEFF");
        sun.intensity = 1f;
        sun.shadowStrength = 0.8f;
        roots.Add(light);

        var lighting = Node("Lighting", null, Vector3.Zero);
        var settings = lighting.AddComponent<SceneRenderSettings>();
        settings.fog = true;
        settings.fogColor = Hex("#C4D3DBFF");
        settings.fogStartDistance = 30f;
        settings.fogEndDistance = 90f;
        settings.ambientSkyColor = Hex("#A9CFEEFF");
        settings.ambientEquatorColor = Hex("#D9CCAAFF");
        // Beyond the drawn ground the picture is the fog's colour of the hour, as the fogged far ground is.
        lighting.AddComponent<FogSky>();
        roots.Add(lighting);

        var night = Node(NightDefense.ObjectName, null, Vector3.Zero);
        var defense = night.AddComponent<NightDefense>();
        var builder = night.AddComponent<LocalNavMeshBuilder>();
        builder.m_Size = new Vector3(1000f, 3f, 2000f);
        var t = night.transform;

        var wall = Node("Wall", t, Vector3.Zero);
        float segment = 2f * MathF.PI * WallRadius / 24f;
        for (int i = 0; i < 24; i++)
        {
            float a = i * 15f;
            var at = Ring(WallRadius, a) + new Vector3(0, 0.9f, 0);
            var post = Shape("Fence" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture), wall.transform, PrimitiveType.Cube, at,
                new Vector3(segment + 0.1f, 1.8f, 0.3f), Hex(i % 2 == 0 ? "#6B4E32FF" : "#7A5B3BFF"), Layers.HeroWall, euler: new Vector3(0, a, 0));
            Box(post, Vector3.One, Vector3.Zero, false);
        }

        var statics = Node("Static", t, Vector3.Zero);
        for (int i = 0; i < 12; i++)
            Point(statics.transform, "C" + (i + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture), StaticRadius, i * 30f + 15f, 2f, circle: true);
        var dynamics = Node("Dynamic", t, Vector3.Zero);
        for (int i = 0; i < 16; i++)
            Point(dynamics.transform, "D" + (i + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture), DynamicRadius, i * 22.5f, 3f, circle: false);

        var black = Node("Black", t, Vector3.Zero);
        float side = 2f * MathF.PI * BlackRadius / 16f;
        for (int i = 0; i < 16; i++)
        {
            float a = i * 22.5f;
            Shape("Dark" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture), black.transform, PrimitiveType.Cube,
                Ring(BlackRadius, a) + new Vector3(0, 4f, 0), new Vector3(side + 1f, 8f, 0.2f), Hex("#05060AFF"), euler: new Vector3(0, a, 0));
            Shape("DarkFloor" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture), black.transform, PrimitiveType.Cube,
                Ring(BlackRadius + 20f, a) + new Vector3(0, 0.3f, 0), new Vector3(side * 1.6f + 2f, 0.1f, 40f), Hex("#05060AFF"), euler: new Vector3(0, a, 0));
        }
        defense.m_Wall = wall;
        defense.m_Static = statics;
        defense.m_Dynamic = dynamics;
        defense.m_Black = black;
        night.SetActive(false);
        roots.Add(night);
        return roots;
    }

    /// <summary>A point on the ring at that bearing (0 along +z, clockwise seen from above).</summary>
    static Vector3 Ring(float radius, float bearing)
    {
        float rad = bearing * MathF.PI / 180f;
        return new Vector3(MathF.Sin(rad) * radius, 0, MathF.Cos(rad) * radius);
    }

    static void Point(Transform parent, string name, float radius, float bearing, float size, bool circle)
    {
        // Facing in, toward the hero at the ring's centre.
        var go = Node(name, parent, Ring(radius, bearing), euler: new Vector3(0, bearing + 180f, 0));
        var point = go.AddComponent<EnemySpawnPoint>();
        point.X = size;
        point.Z = size;
        point.m_NightCircle = circle;
        point.m_Dynamic = !circle;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.enabled = false;
        go.AddComponent<PointAgent>().m_Agent = agent;
    }
}
