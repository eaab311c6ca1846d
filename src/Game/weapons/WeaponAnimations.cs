using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The weapons' own animator controllers, built in code and found by name from the templates: the rifle's barrel
/// spins up ("Heating") before it fires and runs down ("Cooling") after.
/// </summary>
public static class WeaponAnimations
{
    public const string RifleController = "WeaponRifle";
    public const string BarrelPath = "FBX/Barrel";
    /// <summary>
    /// The barrel spins up quickly: each bite's flinch lowers the rifle, and it must be raised and spun up again
    /// between two bites to shoot the biter at all.
    /// </summary>
    public const float HeatTime = 0.15f;
    public const float CoolTime = 0.5f;

    public static void EnsureRegistered() => CodeControllers.Register(RifleController, static layer =>
    {
        layer.defaultState = "Idle";
        layer.AddState("Idle", Spin("Idle", 1f, 0, 0, true));
        // Speeding up: a quarter turn, then half, then a whole one each tenth of a second.
        layer.AddState("Heating", Spin("Heating", HeatTime, 0, 720, false));
        layer.AddState("Cooling", Spin("Cooling", CoolTime, 0, 360, false));
        layer.AddState("Fire", Spin("Fire", 0.1f, 0, 180, false));
    });

    static AnimationClip Spin(string name, float length, float from, float to, bool loop)
    {
        var clip = new AnimationClip(name) { length = length, wrapMode = loop ? WrapMode.Loop : WrapMode.Once };
        float slope = length > 0 ? (to - from) / length : 0;
        clip.SetCurve(BarrelPath, "localEulerAngles.y", new AnimationCurve(CurveInterpolation.Linear,
            new Keyframe(0, from, slope, slope), new Keyframe(length, to, slope, slope)));
        return clip;
    }
}
