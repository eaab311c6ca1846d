using System.Numerics;
using Ashveil.Engine;
using EColor = Ashveil.Engine.Core.Color;

namespace Ashveil.Desktop.Tests;

/// <summary>
/// A small walled yard built in code for the platform test: a survivor rig that runs from the south side of a long
/// wall to a pocket behind it, a rigidly following virtual camera at a fixed angle, one sun and fog. The straight
/// line from start to goal runs through the long wall, so the only way is round its east end through the gap
/// before the east wall.
/// </summary>
public sealed class PlatformTestScene
{
    public static readonly Vector3 Start = new(-3f, 0f, -4f);
    public static readonly Vector3 Goal = new(-3f, 0f, 4f);
    public static readonly Vector3 CameraEuler = new(50f, 15f, 0f);
    public const float CameraDistance = 15f;

    /// <summary>(name, centre, size) of every wall; each is drawn and blocks the navigation.</summary>
    public static readonly (string name, Vector3 center, Vector3 size)[] Walls =
    {
        ("Long Wall", new(-3.5f, 1f, 0f), new(9f, 2f, 0.6f)),
        ("East Wall", new(4.2f, 1f, 0.5f), new(0.6f, 2f, 7f)),
        ("Back Wall", new(-3f, 1f, 6.5f), new(6f, 2f, 0.6f)),
    };

    public GameObject Survivor = null!;
    public HumanoidRig Rig = null!;
    public Animator Animator = null!;
    public NavMeshAgent Agent = null!;
    public VirtualCamera Follow = null!;
    public Camera Camera = null!;

    public static PlatformTestScene Build()
    {
        var s = new PlatformTestScene();
        var lighting = new GameObject("Lighting").AddComponent<SceneRenderSettings>();
        lighting.ambientSkyColor = Hex("#8C9BB3");
        lighting.ambientEquatorColor = Hex("#4A4640");
        lighting.fog = true;
        lighting.fogColor = Hex("#A7B0B8");
        lighting.fogStartDistance = 18f;
        lighting.fogEndDistance = 60f;
        lighting.Apply();

        var sun = new GameObject("Sun");
        sun.transform.eulerAngles = new Vector3(50, -30, 0);
        var light = sun.AddComponent<Light>();
        light.color = Hex("#FFF1DC");
        light.intensity = 0.9f;

        var sources = new List<NavMeshBuildSource>
        {
            NavMeshBuildSource.Box(new Vector3(0, -0.5f, 0), new Vector3(24, 1, 24), NavMeshSourceKind.Walkable),
        };
        var ground = MeshRenderer.CreatePrimitive(PrimitiveType.Plane, Hex("#5E7D4A"), "Ground");
        ground.transform.localScale = new Vector3(2.4f, 1, 2.4f);
        foreach (var (name, center, size) in Walls)
        {
            var wall = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, Hex("#7D7F86"), name);
            wall.transform.position = center;
            wall.transform.localScale = size;
            sources.Add(NavMeshBuildSource.Box(center, size, NavMeshSourceKind.Obstacle));
        }
        // A marker on the goal, so the pictures show where the rig is heading.
        var marker = MeshRenderer.CreatePrimitive(PrimitiveType.Cylinder, Hex("#E0C23C"), "Goal Marker");
        marker.transform.position = Goal + new Vector3(0, 0.02f, 0);
        marker.transform.localScale = new Vector3(0.8f, 0.02f, 0.8f);
        NavMesh.AddNavMeshData(NavMeshBuilder.BuildNavMeshData(NavMeshBuildSettings.Default, sources,
            new Bounds(new Vector3(0, 1, 0), new Vector3(26, 6, 26))));

        s.Survivor = new GameObject("Survivor");
        s.Survivor.transform.position = Start;
        s.Rig = HumanoidRig.Build(s.Survivor.transform, HumanoidLook.Survivor);
        s.Animator = s.Survivor.AddComponent<Animator>();
        s.Animator.runtimeAnimatorController = HumanoidClips.CreateController();
        s.Animator.Play("Move_Forward", 0, 0);
        s.Agent = s.Survivor.AddComponent<NavMeshAgent>();
        s.Agent.speed = 4f;
        s.Agent.angularSpeed = 720f;

        var vcam = new GameObject("Follow Camera");
        vcam.transform.eulerAngles = CameraEuler;
        s.Follow = vcam.AddComponent<VirtualCamera>();
        s.Follow.follow = s.Survivor.transform;
        s.Follow.framing.cameraDistance = CameraDistance;
        s.Follow.fieldOfView = 60f;

        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        s.Camera = camGo.AddComponent<Camera>();
        s.Camera.backgroundColor = RenderSettings.fogColor;
        s.Camera.farClipPlane = 200f;
        camGo.AddComponent<CameraBrain>();
        return s;
    }

    /// <summary>Whether a point on the ground stands inside a wall's footprint.</summary>
    public static bool InsideAWall(Vector3 p)
    {
        foreach (var (_, c, size) in Walls)
            if (MathF.Abs(p.X - c.X) < size.X * 0.5f && MathF.Abs(p.Z - c.Z) < size.Z * 0.5f) return true;
        return false;
    }

    static EColor Hex(string s) => EColor.TryParseHtml(s, out var c) ? c : EColor.white;
}
