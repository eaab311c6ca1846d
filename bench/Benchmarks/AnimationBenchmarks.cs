using System.Numerics;
using Ashveil.Engine;
using BenchmarkDotNet.Attributes;

namespace Ashveil.Benchmarks;

/// <summary>
/// The animation phase alone: a crowd of humanoid rigs in front of a camera, most walking, some attacking or
/// hit with the upper layer half-weighted over them, as a fight's zombies are. One benchmark call is one engine
/// frame of the headless host (the other systems have nothing to do).
/// </summary>
[MemoryDiagnoser]
public class AnimationBenchmarks
{
    [Params(50, 200, 400)]
    public int Rigs;

    HeadlessHost m_Host = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost(1f / 60);
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 12, -14);
        cam.transform.LookAt(Vector3.Zero);
        var ctl = HumanoidClips.CreateController();
        var set = HumanoidClips.CreateWeaponSet(ctl, HumanoidWeaponSet.Unarmed);
        var states = new[] { "Walk", "Walk", "Walk", "Move_Forward", "Attack", "Idle" };
        int side = (int)MathF.Ceiling(MathF.Sqrt(Rigs));
        for (int i = 0; i < Rigs; i++)
        {
            var go = new GameObject("Zombie" + i);
            go.transform.position = new Vector3((i % side - side / 2) * 0.8f, 0, (i / side - side / 2) * 0.8f);
            HumanoidRig.Build(go.transform, HumanoidLook.Zombie);
            var an = go.AddComponent<Animator>();
            an.runtimeAnimatorController = set;
            an.Play(states[i % states.Length], 0, (i % 7) / 7f);
            if (i % 5 == 0) { an.Play("Behitted", 1, 0); an.SetLayerWeight(1, 0.5f); }
        }
        m_Host.Step(120);
    }

    [Benchmark]
    public void Frame() => m_Host.Step(1);
}
