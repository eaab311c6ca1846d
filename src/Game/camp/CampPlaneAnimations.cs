using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The camp plane's animator controller, built in code and found by name from the camp scene. Both states move
/// the plane's "Model" child in the plane's own frame, nose along +z: the landing comes in from far behind the
/// pad (the camera rides with it), touches down short of the pad and rolls onto it; the take-off turns about, rolls back the way the
/// plane came, lifts and climbs away.
/// Without a state playing the plane stands parked on the pad.
/// </summary>
public static class CampPlaneAnimations
{
    public const string Controller = "CampPlane";
    public const string ModelPath = "Model";
    /// <summary>How far back along its course the landing starts, and how high.</summary>
    public const float ApproachDistance = 90f, ApproachHeight = 30f;

    public static void EnsureRegistered() => CodeControllers.Register(Controller, static layer =>
    {
        // The last stretch is long and low, so the camera over the pad sees the plane come in, not only stop.
        var land = new AnimationClip(CampPlane.InState) { length = CampPlane.ClipSeconds, wrapMode = WrapMode.ClampForever };
        Curve(land, "localPosition.z", (0f, -ApproachDistance), (3f, -40f), (4.5f, -21f), (5.5f, -10f), (6f, -5.5f), (7f, -1.2f), (8f, 0f));
        Curve(land, "localPosition.y", (0f, ApproachHeight), (3f, 9f), (4.5f, 3.5f), (5.5f, 0.8f), (6f, 0f), (8f, 0f));
        // Nose a little down on the glide, up for the flare, level on the wheels.
        Curve(land, "localEulerAngles.x", (0f, 4f), (4.5f, 4f), (5.5f, -5f), (6.2f, 0f), (8f, 0f));
        layer.AddState(CampPlane.InState, land);
        // The camp lies ahead of the parked nose: the plane turns about on the pad and leaves the way it came.
        var takeOff = new AnimationClip(CampPlane.OutState) { length = CampPlane.ClipSeconds, wrapMode = WrapMode.ClampForever };
        Curve(takeOff, "localEulerAngles.y", (0f, 0f), (0.5f, 0f), (2.5f, 180f), (8f, 180f));
        Curve(takeOff, "localPosition.z", (0f, 0f), (2.5f, 0f), (3.5f, -3f), (4.5f, -9f), (5.5f, -18f), (6.5f, -30f), (8f, -ApproachDistance * 0.7f));
        Curve(takeOff, "localPosition.y", (0f, 0f), (4.5f, 0f), (5.5f, 1.5f), (6.5f, 6f), (8f, ApproachHeight * 0.7f));
        Curve(takeOff, "localEulerAngles.x", (0f, 0f), (4.5f, 0f), (5.2f, -10f), (8f, -10f));
        layer.AddState(CampPlane.OutState, takeOff);
    });

    static void Curve(AnimationClip clip, string property, params (float t, float v)[] keys)
    {
        var frames = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++) frames[i] = new Keyframe(keys[i].t, keys[i].v);
        clip.SetCurve(ModelPath, property, new AnimationCurve(CurveInterpolation.Linear, frames));
    }
}
