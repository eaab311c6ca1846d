using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// Animator controllers built in code rather than read from documents, each built and registered under its name
/// the first time it is asked for; later asks find it registered. Templates then find it by that name.
/// </summary>
public static class CodeControllers
{
    static readonly HashSet<string> s_Registered = new(StringComparer.Ordinal);

    /// <summary>A controller of one base layer, which <paramref name="fill"/> gives its states.</summary>
    public static void Register(string name, Action<AnimatorControllerLayer> fill)
    {
        if (!s_Registered.Add(name)) return;
        var c = new AnimatorController(name);
        fill(c.AddLayer("Base"));
        AnimationAssets.RegisterController(name, c);
    }

    /// <summary>A controller <paramref name="build"/> makes whole.</summary>
    public static void Register(string name, Func<RuntimeAnimatorController> build)
    {
        if (!s_Registered.Add(name)) return;
        AnimationAssets.RegisterController(name, build());
    }
}
