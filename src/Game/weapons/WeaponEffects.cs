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

/// <summary>Points of a weapon asset that a copy of it must find again under itself.</summary>
public static class WeaponPoints
{
    /// <summary>
    /// The same point under <paramref name="root"/>: a copied asset can keep pointing at the original's point
    /// (references held inside list entries are not carried over by the copy), so it is found again by its path.
    /// </summary>
    public static Transform? Under(Transform root, Transform? point)
    {
        if (point == null || point == root || point.IsChildOf(root)) return point;
        var path = new System.Text.StringBuilder(point.name);
        for (var p = point.parent; p != null && p.parent != null; p = p.parent) path.Insert(0, p.name + "/");
        return root.Find(path.ToString()) ?? root;
    }
}
