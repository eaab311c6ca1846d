using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>Effects a weapon shows in the world (muzzle flash, aim glint, reload sparks).</summary>
public static class WeaponEffects
{
    static bool s_Logged;

    /// <summary>Shows an Effect row at a point; returns the new entity id, 0 when nothing was shown.</summary>
    public static int Show(int effectId, int ownerId, Vector3 position, Quaternion rotation, bool skillCreate = false)
    {
        if (effectId <= 0 || Game.Entity == null) return 0;
        if (!s_Logged) Log.Info("Weapon effect {0} not shown: world effects are not available yet.", effectId);
        s_Logged = true;
        return 0;
    }
}
