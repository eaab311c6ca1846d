using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The helicopters' animator controller, built in code and found by name from their templates. Every state moves
/// the "Model" child up and down: the rescue landing and climbing away, the arrival's whole visit, the road prop.
/// </summary>
public static class PlaneAnimations
{
    public const string Controller = "Plane";
    public const string ModelPath = "Model";
    public const string Land = "Land", FlyAway = "YJ_ZSJ_Out", Arrive = "Arrive", PropOut = "YD_ZSJ_Out", PropIn = "YD_ZSJ_In", Stand = "Stand";
    public const float Height = 30f;
    // The arrival helicopter and the road's pad helicopter each play only their own states.
    const string ArrivalController = Controller + "_3", PropController = Controller + "_Prop";

    public static void EnsureRegistered()
    {
        CodeControllers.Register(Controller, static layer =>
        {
            layer.defaultState = Land;
            layer.AddState(Land, Height2(Land, (0f, Height), (3f, 0f)));
            layer.AddState(FlyAway, Height2(FlyAway, (0f, 0f), (3f, Height + 10f)));
            layer.AddState(Arrive, Height2(Arrive, (0f, Height), (4f, 0f), (14f, 0f), (20f, Height + 10f)));
            layer.AddState(Stand, Height2(Stand, (0f, 0f), (1f, 0f)));
            layer.AddState(PropOut, Height2(PropOut, (0f, 0f), (4f, Height + 10f)));
            layer.AddState(PropIn, Height2(PropIn, (0f, Height + 10f), (4f, 0f)));
        });
        CodeControllers.Register(ArrivalController, static layer =>
        {
            layer.defaultState = Arrive;
            layer.AddState(Arrive, Height2(Arrive, (0f, Height), (4f, 0f), (14f, 0f), (20f, Height + 10f)));
        });
        CodeControllers.Register(PropController, static layer =>
        {
            layer.defaultState = Stand;
            layer.AddState(Stand, Height2(Stand, (0f, 0f), (1f, 0f)));
            layer.AddState(PropOut, Height2(PropOut, (0f, 0f), (4f, Height + 10f)));
            layer.AddState(PropIn, Height2(PropIn, (0f, Height + 10f), (4f, 0f)));
        });
    }

    static AnimationClip Height2(string name, params (float t, float y)[] keys)
    {
        var clip = new AnimationClip(name) { length = keys[^1].t, wrapMode = WrapMode.ClampForever };
        var frames = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++) frames[i] = new Keyframe(keys[i].t, keys[i].y);
        clip.SetCurve(ModelPath, "localPosition.y", new AnimationCurve(CurveInterpolation.Linear, frames));
        return clip;
    }
}
