using System.Numerics;
using Ashveil.Engine;
using Ashveil.Tests.Actors;
using Ashveil.Tests.DataTables;

namespace Ashveil.Tests.World.Climb;

/// <summary>
/// Flat ground with zombies of known climb and slip chances, and one climbable wall at the origin whose front
/// faces +z (into the yard) and whose landing area lies 5 m into the yard.
/// </summary>
sealed class ClimbWorld : IDisposable
{
    public const int Never = 20901, Always = 20902, Slipper = 20903;
    public const float WallHeight = 3;
    public readonly RoleWorld W;
    public readonly SceneDropPosition Landing;

    public ClimbWorld(int seed = 7)
    {
        W = new RoleWorld(Array.Empty<string>(), new[] { Row(Never, 0, 0), Row(Always, 100, 0), Row(Slipper, 0, 100) });
        Ashveil.Engine.Core.Random.InitState(seed);
        var drop = new GameObject("ClimbLanding");
        drop.transform.position = new Vector3(0, 0, 5);
        Landing = drop.AddComponent<SceneDropPosition>();
        Landing.m_X = 4;
        Landing.m_Z = 3;
    }

    /// <summary>A copy of the walker's row with its own id and chances.</summary>
    static string Row(int id, int climb, int slip)
    {
        var lines = File.ReadAllLines(Path.Combine(RepoPaths.TableSources, "Role.tsv"));
        var head = lines[0].Split('\t');
        var cells = lines.First(l => l.StartsWith("20001\t", StringComparison.Ordinal)).Split('\t');
        cells[0] = id.ToString();
        cells[Array.IndexOf(head, "Climbrate")] = climb.ToString();
        cells[Array.IndexOf(head, "Sliprate")] = slip.ToString();
        return string.Join('\t', cells);
    }

    public SceneTriggerWall Wall(Action<SceneTriggerWall>? set = null, string name = "ClimbWall", bool drop = true)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(6, WallHeight, 1);
        box.center = new Vector3(0, WallHeight / 2, 0);
        var wall = go.AddComponent<SceneTriggerWall>();
        wall.m_HasClimb = true;
        wall.m_ClimbAnim.Add(1);
        wall.m_SpeedMin = 1.5f;
        wall.m_SpeedMax = 2.5f;
        wall.m_HasReady = true;
        wall.m_ReadyAnim.Add(1);
        if (drop) wall.m_Drop = Landing;
        set?.Invoke(wall);
        go.SetActive(true);
        return wall;
    }

    /// <summary>A zombie in Follow behind the wall, facing into the yard, free to be checked at once.</summary>
    public Role Zombie(int typeId = Always, float x = 0, float faceAngle = 90, Action<RoleData>? fill = null)
        => Prime(W.Show(typeId, CampType.Zombie, at: new Vector3(x, 0, -2f), fill: fill), x, faceAngle);

    /// <summary>Puts a shown zombie back behind the wall in Follow, still, facing that way (frames since moved it).</summary>
    public static Role Prime(Role z, float x = 0, float faceAngle = 90, float y = 0)
    {
        z.LockAi = true;
        z.CachedTransform.position = new Vector3(x, y, -2f);
        z.m_StateMachine.ChangeState(RoleStateType.Follow);
        z.SetSpeedSizeX(0);
        z.SetDir(faceAngle, true);
        z.m_ClimbCheckTime = -10;
        return z;
    }

    public void Frames(int n) => W.Frames(n);

    public void Dispose() => W.Dispose();
}
