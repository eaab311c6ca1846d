/*
 * Registers one shared controller whose states are small clips made from curves. Element.Awake
 * calls EnsureRegistered, whose callback fills the layer through the helpers below; elements then
 * play the states by name. The curves address the child by path, so a template needs a child with
 * the name in ModelPath to be seen moving.
 */
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The elements' animator controller, built in code and found by name from their templates. Every state moves
/// the element's "Model" child: a car idling, a mine swelling before its burst, a clamp's jaws shutting, a
/// barricade shaking under blows and slumping when it breaks.
/// </summary>
public static class ElementAnimations
{
    public const string Controller = "Element";
    public const string ModelPath = "Model";

    public static void EnsureRegistered() => CodeControllers.Register(Controller, static layer =>
    {
        layer.defaultState = "Idle";
        layer.AddState("Idle", Still("Idle"));
        layer.AddState(Car.NormalAnim, Bob(Car.NormalAnim));
        layer.AddState(Car.DeathAnim, Scale(Car.DeathAnim, 0.4f, Vector3.One, new Vector3(1f, 0.1f, 1f)));
        // Swells evenly to 1.6 times its size within half a second.
        layer.AddState(Mine.BoomAnim, Scale(Mine.BoomAnim, 0.5f, Vector3.One, new Vector3(1.6f, 1.6f, 1.6f)));
        // Narrows to 0.35 while growing to 1.6 in height, so the jaws seem to snap upright.
        layer.AddState(Clip.CloseAnim, Scale(Clip.CloseAnim, 0.15f, Vector3.One, new Vector3(0.35f, 1.6f, 1f)));
        layer.AddState(BarricadeDamage, Shake(BarricadeDamage));
        layer.AddState(BarricadeBreak, Scale(BarricadeBreak, 0.6f, Vector3.One, new Vector3(1f, 0.15f, 1f)));
    });

    /// <summary>
    /// BreakableObstacle plays states by its string fields, so these texts must match what a
    /// barricade has there.
    /// </summary>
    public const string BarricadeDamage = "Damage";
    public const string BarricadeBreak = "Break";

    static AnimationClip Still(string name)
    {
        var clip = new AnimationClip(name) { length = 1f, wrapMode = WrapMode.Loop };
        clip.SetCurve(ModelPath, "localScale.y", Line(1f, 1f, 1f));
        return clip;
    }

    static AnimationClip Bob(string name)
    {
        // Rises 0.04 by the middle and is back at 0 by the end, so the loop has no jump.
        var clip = new AnimationClip(name) { length = 0.3f, wrapMode = WrapMode.Loop };
        clip.SetCurve(ModelPath, "localPosition.y", new AnimationCurve(CurveInterpolation.Linear,
            new Keyframe(0f, 0f), new Keyframe(0.15f, 0.04f), new Keyframe(0.3f, 0f)));
        return clip;
    }

    static AnimationClip Shake(string name)
    {
        // The swings shrink from 0.08 to 0.04 and end at 0, leaving the model where it started.
        var clip = new AnimationClip(name) { length = 0.25f, wrapMode = WrapMode.Once };
        clip.SetCurve(ModelPath, "localPosition.x", new AnimationCurve(CurveInterpolation.Linear,
            new Keyframe(0f, 0f), new Keyframe(0.06f, 0.08f), new Keyframe(0.12f, -0.08f), new Keyframe(0.18f, 0.04f), new Keyframe(0.25f, 0f)));
        return clip;
    }

    static AnimationClip Scale(string name, float length, Vector3 from, Vector3 to)
    {
        // ClampForever holds the last pose, so a broken barricade stays slumped.
        var clip = new AnimationClip(name) { length = length, wrapMode = WrapMode.ClampForever };
        clip.SetCurve(ModelPath, "localScale.x", Line(length, from.X, to.X));
        clip.SetCurve(ModelPath, "localScale.y", Line(length, from.Y, to.Y));
        clip.SetCurve(ModelPath, "localScale.z", Line(length, from.Z, to.Z));
        return clip;
    }

    static AnimationCurve Line(float length, float from, float to)
    {
        // Both tangents follow the straight line: from 1 to 0.4 over 0.6 seconds gives -1. A zero
        // length gives slope 0 instead of a division by zero.
        float slope = length > 0 ? (to - from) / length : 0;
        return new AnimationCurve(CurveInterpolation.Linear, new Keyframe(0, from, slope, slope), new Keyframe(length, to, slope, slope));
    }
}
