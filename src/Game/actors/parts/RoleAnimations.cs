using Ashveil.Engine;

namespace Ashveil;

/// <summary>The roles' animator controller, built in code and found by name from the templates.</summary>
public static class RoleAnimations
{
    public const string ControllerName = "Humanoid";

    public static void EnsureRegistered() => CodeControllers.Register(ControllerName, static () =>
    {
        var controller = HumanoidClips.CreateController(ControllerName);
        // Every weapon set is made over the humanoid's clips, so it comes with it.
        foreach (HumanoidWeaponSet set in Enum.GetValues<HumanoidWeaponSet>())
            AnimationAssets.RegisterController(set.ToString(), HumanoidClips.CreateWeaponSet(controller, set));
        return controller;
    });
}
