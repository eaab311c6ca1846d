/*
 * Defines the turret's two states in code, a looping idle and a one-shot fire clip, both driving
 * the local z of "Gun".
 */
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>The ridden truck's turret animator, built in code: it idles, and its gun kicks back on a shot.</summary>
public static class TurretAnimations
{
    public const string Controller = "Turret";

    public static void EnsureRegistered() => CodeControllers.Register(Controller, static layer =>
    {
        layer.defaultState = SceneCar.IdleAnim;
        var idle = new AnimationClip(SceneCar.IdleAnim) { length = 1f, wrapMode = WrapMode.Loop };
        idle.SetCurve("Gun", "localPosition.z", new AnimationCurve(CurveInterpolation.Linear, new Keyframe(0f, 0f), new Keyframe(1f, 0f)));
        layer.AddState(SceneCar.IdleAnim, idle);
        var fire = new AnimationClip(SceneCar.FireAnim) { length = 0.15f, wrapMode = WrapMode.Once };
        // The gun goes back 0.18 in 0.05 s and returns over the next 0.10 s, ending at 0, where
        // the idle clip holds it, so going back to idle does not jump.
        fire.SetCurve("Gun", "localPosition.z", new AnimationCurve(CurveInterpolation.Linear, new Keyframe(0f, 0f), new Keyframe(0.05f, -0.18f), new Keyframe(0.15f, 0f)));
        layer.AddState(SceneCar.FireAnim, fire);
    });
}
