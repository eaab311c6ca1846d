using Ashveil.Engine;

namespace Ashveil;

/// <summary>The roles' animator controller, built in code and found by name from the templates.</summary>
public static class RoleAnimations
{
    public const string ControllerName = "Humanoid";
    static bool s_Registered;

    public static void EnsureRegistered()
    {
        if (s_Registered) return;
        s_Registered = true;
        var controller = HumanoidClips.CreateController(ControllerName);
        AnimationAssets.RegisterController(ControllerName, controller);
        foreach (HumanoidWeaponSet set in Enum.GetValues<HumanoidWeaponSet>())
            AnimationAssets.RegisterController(set.ToString(), HumanoidClips.CreateWeaponSet(controller, set));
    }
}
