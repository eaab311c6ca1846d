using System.Numerics;

namespace Ashveil.Engine.Tests.Navigation;

/// <summary>
/// The build's short cuts (cells deep in an obstacle, inner cells joined from their chunk) and its threads change
/// nothing: on levels full of edge cases the fast build is cell for cell the plain one.
/// </summary>
public class NavBuildEquivalenceTests
{
    static NavMeshBuildSource Box(float x, float y, float z, float sx, float sy, float sz, NavMeshSourceKind kind, float yaw = 0, float tilt = 0)
        => NavMeshBuildSource.OrientedBox(new Vector3(x, y, z), Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, tilt * MathF.PI / 180f, 0), new Vector3(sx, sy, sz), kind);

    const NavMeshSourceKind W = NavMeshSourceKind.Walkable, O = NavMeshSourceKind.Obstacle;

    /// <summary>Two road pieces, one turned end for end: house blocks, edge walls, props at odd angles and offsets.</summary>
    static List<NavMeshBuildSource> Road()
    {
        var list = new List<NavMeshBuildSource>();
        for (int p = 0; p < 2; p++)
        {
            float z0 = p * 40f, yaw = p * 180f;
            list.Add(Box(0, -1, z0 + 20, 30, 2, 40, W, yaw));
            for (int k = 0; k < 3; k++)
            {
                list.Add(Box(-9.3f, 2f + k, z0 + 6 + 13 * k, 7, 4 + 2 * k, 10.13f, O, yaw));
                list.Add(Box(9.3f, 2.5f, z0 + 6.37f + 13 * k, 7, 5, 10, O, yaw));
            }
            list.Add(Box(-14.8f, 1, z0 + 20, 0.5f, 2, 40, O, yaw));
            list.Add(Box(14.8f, 1, z0 + 20, 0.5f, 2, 40, O, yaw));
            list.Add(Box(-2.1f, 0.9f, z0 + 11, 1.2f, 1.8f, 0.6f, O, 90 + p * 7));
            list.Add(Box(3.3f, 0.55f, z0 + 17, 0.8f, 1.1f, 0.5f, O, 33));
            list.Add(Box(1.07f, 0.5f, z0 + 30, 4.5f, 1f, 4.5f, O, 45));
        }
        return list;
    }

    /// <summary>Heights round the limits the short cut leans on: tops just over the highest ground, bottoms near the lowest headroom.</summary>
    static List<NavMeshBuildSource> Limits()
    {
        var list = new List<NavMeshBuildSource> { Box(0, -1, 0, 40, 2, 40, W) };
        // The box runs from y −1.5 to 1.5: ground tops at 0, 1.5 (its top) and one that rises out of it.
        list.Add(Box(-12, 0.75f, -12, 8, 1.5f, 8, W));
        list.Add(Box(12, 1f, -12, 6, 2f, 6, W));
        float[] tops = { 1.5f + 0.02f, 1.5f + 0.025f, 1.5f + 0.03f, 1.5f + 0.031f, 1.5f + 0.05f, 3f };
        for (int i = 0; i < tops.Length; i++)
            list.Add(Box(-12 + 1.3f * i, tops[i] / 2f, -12, 0.9f, tops[i], 0.9f, O));
        // Overhangs: bottoms round the headroom over ground at 0 and over the raised top at 1.5.
        float[] bottoms = { 0.45f, 0.49f, 0.5f, 0.51f, 1.98f, 2f, 2.02f, 3.5f };
        for (int i = 0; i < bottoms.Length; i++)
            list.Add(Box(-6 + 1.7f * i, bottoms[i] + 1f, 6, 1.1f, 2f, 1.1f, O));
        // Slightly tilted and steep boxes: the short cut leaves them to the full test.
        list.Add(Box(6, 1, 12, 3, 2, 3, O, 10, 0.01f));
        list.Add(Box(10, 1, 12, 3, 2, 3, O, 0, 20));
        list.Add(Box(14, 0, 12, 3, 0.5f, 3, W, 0, 60));
        list.Add(Box(-14, 0, 14, 4, 0.4f, 4, W, 20, 15));
        return list;
    }

    /// <summary>A three-floor building with stairs, doorways a little wider and narrower than the agent, and a crate on each floor.</summary>
    static List<NavMeshBuildSource> Floors()
    {
        var list = new List<NavMeshBuildSource> { Box(0, -0.5f, 0, 30, 1, 30, W) };
        for (int f = 1; f <= 2; f++)
        {
            float y = 3f * f;
            list.Add(Box(0, y - 0.1f, 0, 12, 0.2f, 12, W));
            list.Add(Box(-6.1f, y + 1.5f, 0, 0.2f, 3, 12, O));
            list.Add(Box(2f, y + 1.5f, 1.23f + f, 8, 3, 0.2f, O));
            list.Add(Box(-3.4f, y + 1.5f, 1.23f + f, 2.2f - 0.07f * f, 3, 0.2f, O));
            list.Add(Box(1.7f + f, y + 0.5f, -3.3f, 1, 1, 1, O, 20 * f));
            for (int s = 0; s < 12; s++)
                list.Add(Box(8 + 0.25f * s, y - 3f + 0.25f * (s + 1) / 2f, -4, 0.3f, 0.25f * (s + 1), 2, W));
        }
        return list;
    }

    /// <summary>
    /// Ground notched by a plateau (0.6 m) round a low cell (0.3 m) that the ground's corner cell reaches only
    /// diagonally, and only from the low cell's side (steps of 0.4 m, no slope): once inside a chunk, once with the
    /// ground cell on a chunk's border.
    /// </summary>
    static List<NavMeshBuildSource> Steps()
    {
        var list = new List<NavMeshBuildSource> { Box(8, -1, 20, 16, 2, 40, W) };
        foreach (int iz in new[] { 10, 32 })
        {
            // In cells of 0.5 m from the origin (0, 0): the ground cell (10, iz), the low cell (11, iz + 1).
            float x = 5f, z = iz * 0.5f;
            void Top(float x0, float z0, float x1, float z1, float top) => list.Add(NavMeshBuildSource.FromMinMax(new Vector3(x0, 0, z0), new Vector3(x1, top, z1), W));
            Top(x + 0.5f, z, x + 3, z + 0.5f, 0.6f);
            Top(x, z + 0.5f, x + 0.5f, z + 3, 0.6f);
            Top(x + 1, z + 0.5f, x + 3, z + 3, 0.6f);
            Top(x + 0.5f, z + 1, x + 1, z + 3, 0.6f);
            Top(x + 0.5f, z + 0.5f, x + 1, z + 1, 0.3f);
        }
        return list;
    }

    public static TheoryData<string, float> Levels => new()
    {
        { nameof(Road), 0.5f },
        { nameof(Road), 0.25f },
        { nameof(Limits), 0.5f },
        { nameof(Limits), 0.3f },
        { nameof(Floors), 0.5f },
        { nameof(Floors), 0.2f },
        { nameof(Steps), 0.5f },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_fast_build_equals_the_plain_one(string level, float cellSize)
    {
        var settings = NavMeshBuildSettings.Default with { cellSize = cellSize };
        var area = new Bounds(new Vector3(0.13f, 0, 20.07f), new Vector3(37f, 3f, 90f));
        List<NavMeshBuildSource> sources;
        switch (level)
        {
            case nameof(Road): sources = Road(); break;
            case nameof(Limits): sources = Limits(); break;
            case nameof(Floors): sources = Floors(); area = new Bounds(new Vector3(0.13f, 4f, 0.07f), new Vector3(37f, 10f, 37f)); break;
            default:
                sources = Steps();
                settings.agentSlope = 0;
                area = new Bounds(new Vector3(8, 0, 20), new Vector3(16, 3, 40));
                break;
        }
        Assert.Null(NavMeshBuilder.CompareWithPlainBuild(settings, sources, area));
    }
}
