using System.Numerics;
using Ashveil.Engine;

namespace Ashveil.Benchmarks;

/// <summary>A role the aiming fan can pick: always alive and visible.</summary>
public sealed class AimDummy : Behaviour, IAimTarget
{
    public bool CanBeAimed => true;
}

/// <summary>
/// A fight-sized scene: a hero at the origin, 50 zombies and 200 wall boxes scattered over 80 × 80 m, and an
/// overhead camera that sees the hero's surroundings. The same seed gives the same scene every run.
/// </summary>
static class FightScene
{
    public static readonly Vector3 Hero = new(0, 0.5f, 0);
    public static readonly int Mask = LayerMask.GetMask("Obtacles", "Enemy");

    public static void Build(int targets = 50, int walls = 200)
    {
        var rng = new System.Random(1234);
        float Range(float min, float max) => min + (float)rng.NextDouble() * (max - min);

        var camGo = new GameObject("Main Camera");
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        camGo.transform.position = new Vector3(0, 40, 0);
        camGo.transform.rotation = Rotation.Euler(90, 0, 0);
        new GameObject("Cameras").AddComponent<CameraController>().m_MainCamera = cam;

        for (int i = 0; i < walls; i++)
        {
            var go = new GameObject("Wall") { layer = Layers.Obtacles };
            go.transform.position = new Vector3(Range(-40, 40), 1f, Range(-40, 40));
            go.transform.rotation = Rotation.Euler(0, Range(0, 360), 0);
            go.AddComponent<BoxCollider>().size = new Vector3(Range(1, 6), 2, Range(0.3f, 1));
        }
        for (int i = 0; i < targets; i++)
        {
            var go = new GameObject("Zombie") { layer = Layers.Enemy, tag = AimTools.EnemyTag };
            // Ring around the hero so the fan has something to find within its 30 m.
            float a = Range(0, MathF.Tau), d = Range(3, 28);
            go.transform.position = new Vector3(MathF.Cos(a) * d, 0.5f, MathF.Sin(a) * d);
            go.AddComponent<CapsuleCollider>();
            go.AddComponent<AimDummy>();
        }
        // Let the world pick up every collider before anything is measured.
        EngineLoop.Frame(Time.fixedDeltaTime);
    }
}
