using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;
using BenchmarkDotNet.Attributes;

namespace Ashveil.Benchmarks;

/// <summary>Serves one role template, built in code, for every role asset.</summary>
sealed class RoleTemplateBackend : IResourceBackend
{
    readonly GameObject m_Template;

    public RoleTemplateBackend()
    {
        m_Template = new GameObject("Zombie") { layer = Layers.Enemy };
        var capsule = m_Template.AddComponent<CapsuleCollider>();
        capsule.radius = 0.35f;
        capsule.height = 1.8f;
        capsule.center = new Vector3(0, 0.9f, 0);
        m_Template.AddComponent<Rigidbody>();
        m_Template.AddComponent<RoleExtension>();
        m_Template.SetActive(false);
    }

    public void LoadAsset(string assetName, Type? assetType, int priority, Ashveil.Framework.Resource.LoadAssetSuccessCallback success, Ashveil.Framework.Resource.LoadAssetFailureCallback failure, object? userData)
        => success(assetName, m_Template, 0f, userData);

    public void UnloadAsset(object asset) { }
    public GameObject? Instantiate(object asset, Transform? parent) => asset is GameObject go ? EngineObject.Instantiate(go, parent) : null;
}

/// <summary>
/// Zombies walking at random angles on a 60 × 60 m walled ground, headless: their own 0.033 s step (states,
/// clock, timers, mover), and whole 1/60 s frames (the roles' frame part, their steps every other frame and
/// the physics step of their bodies).
/// </summary>
[MemoryDiagnoser]
public class RoleStepBenchmarks
{
    [Params(200, 400)]
    public int Zombies;

    readonly List<Role> m_Roles = new();

    [GlobalSetup]
    public void Setup()
    {
        var entities = BenchWorld.Start(() => new RoleTemplateBackend(), new[] { "Role", "Entity", "Animation", "Sound" }, new[] { (EntityExtension.RoleGroup, 1000) });

        BenchWorld.WalledGround();

        var rng = new System.Random(7);
        for (int i = 0; i < Zombies; i++)
        {
            var data = new RoleData(entities.GenerateSerialId(), 20001, CampType.Zombie, false, false)
            {
                Position = new Vector3((float)rng.NextDouble() * 56 - 28, 0, (float)rng.NextDouble() * 56 - 28),
            };
            entities.ShowRole<Role>(data, CampType.Zombie);
        }
        for (int i = 0; i < 5; i++) EngineLoop.Frame(1f / 60f);
        foreach (var e in entities.GetAllLoadedEntities())
            if (e.Logic is Role role)
            {
                m_Roles.Add(role);
                role.m_MoveAngle = (float)rng.NextDouble() * 360;
                role.m_StateMachine.ChangeState(RoleStateType.Move);
            }
        if (m_Roles.Count != Zombies) throw new InvalidOperationException($"{m_Roles.Count} of {Zombies} zombies shown");
        for (int i = 0; i < 60; i++) EngineLoop.Frame(1f / 60f);
        BindLoopParts();
    }



    /// <summary>One 0.033 s step of every zombie.</summary>
    [Benchmark]
    public void RoleStep()
    {
        for (int i = 0; i < m_Roles.Count; i++) m_Roles[i].LogicUpdate(Role.LogicStep);
    }

    /// <summary>One whole engine frame of 1/60 s.</summary>
    [Benchmark]
    public void Frame() => EngineLoop.Frame(1f / 60f);

    Action? m_EntityUpdate;
    Action<float>? m_PhysicsStep;

    // The entity component's frame update and the physics world's step are run by the engine loop only;
    // the benchmark reaches them once, in its setup, to time each without the other.
    void BindLoopParts()
    {
        var entities = EngineObject.FindObjectOfType<EntityComponent>()!;
        m_EntityUpdate = typeof(EntityComponent).GetMethod("Update", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .CreateDelegate<Action>(entities);
        var world = typeof(Physics).Assembly.GetType("Ashveil.Engine.Physics.PhysicsWorld")!;
        m_PhysicsStep = world.GetMethod("Step", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic, new[] { typeof(float) })!
            .CreateDelegate<Action<float>>();
    }

    /// <summary>
    /// The roles' frame update as the entity component runs it in a 1/60 s frame: body move, ground watch, bar
    /// position, and their step in every other frame.
    /// </summary>
    [Benchmark]
    public void RoleFrame()
    {
        m_EntityUpdate!();
    }

    /// <summary>The same frame update followed by one 0.02 s physics step of the scene's bodies.</summary>
    [Benchmark]
    public void RoleFrameAndPhysicsStep()
    {
        m_EntityUpdate!();
        m_PhysicsStep!(Time.fixedDeltaTime);
    }
}
