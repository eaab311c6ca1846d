using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>Effects a weapon shows in the world (muzzle flash, aim glint, reload sparks).</summary>
public static class WeaponEffects
{
    /// <summary>Shows an Effect row at a point; returns the new entity id, 0 when nothing was shown.</summary>
    public static int Show(int effectId, int ownerId, Vector3 position, Quaternion rotation, bool skillCreate = false)
    {
        var entities = Game.Entity;
        if (effectId <= 0 || entities == null) return 0;
        var data = WeaponRecordPool.Effect(entities, effectId, ownerId);
        data.Position = position;
        data.Rotation = rotation;
        data.SkillCreate = skillCreate;
        entities.ShowEffect<Effect>(data);
        return data.Id;
    }
}
