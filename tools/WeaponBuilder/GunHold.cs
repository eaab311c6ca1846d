using System.Numerics;
using Ashveil.Engine;
using Ashveil.Engine.Animation;

namespace Ashveil.WeaponBuilder;

/// <summary>
/// How a gun lies in the hand. A gun's model runs along the hand's -y, but the arms of a shot are not straight
/// out (a long gun is held across the body at the shoulder): turned by the hand alone its barrel would point
/// off the hero's line of sight. The gun is turned in the hand so that, in its family's pose at the moment it
/// fires, the barrel lies level along the hero's forward, and the muzzle looks down the barrel, since the
/// rounds of a swinging gun fly where the muzzle looks.
/// </summary>
public static class GunHold
{
    /// <summary>Turns the hand's -y into the muzzle's forward (+z).</summary>
    public static readonly Quaternion MuzzleAlongBarrel = Rotation.AngleAxis(90, Vector3.UnitX);

    /// <summary>
    /// The turn of a gun's model and muzzle inside the weapon, for a family held as a gun (pistol or rifle
    /// poses); identity for the others, whose model hangs straight from the hand.
    /// </summary>
    public static Quaternion TurnOf(int family)
    {
        var set = WeaponTemplate.SetOf(family);
        if (set is not (HumanoidWeaponSet.Pistol or HumanoidWeaponSet.Rifle)) return Quaternion.Identity;
        var controller = HumanoidClips.CreateController();
        var fire = HumanoidClips.CreateWeaponSet(controller, set)["Fire"] ?? controller.FindClip("Fire");
        if (fire == null) throw new InvalidOperationException("The humanoid controller has no Fire clip.");

        var owner = new GameObject("Pose");
        try
        {
            var rig = HumanoidRig.Build(owner.transform);
            Pose(owner.transform, fire, 0);
            var hand = rig[HumanoidRig.WeaponR].rotation;
            // The rig looks along its +z; the barrel is wanted level along it.
            var along = Vector3.Transform(Vector3.UnitZ, Quaternion.Inverse(hand));
            return FromTo(-Vector3.UnitY, along);
        }
        finally
        {
            EngineObject.DestroyImmediate(owner);
        }
    }

    /// <summary>Puts the rig under <paramref name="owner"/> in the clip's pose at <paramref name="time"/>.</summary>
    static void Pose(Transform owner, AnimationClip clip, float time)
    {
        foreach (var c in clip.curves)
        {
            var node = owner.Find(c.path);
            if (node == null) continue;
            int dot = c.property.LastIndexOf('.');
            if (dot < 0) continue;
            string what = c.property[..dot];
            char axis = c.property[dot + 1];
            float v = c.curve.Evaluate(time);
            if (what == "localEulerAngles") node.localEulerAngles = With(node.localEulerAngles, axis, v);
            else if (what == "localPosition") node.localPosition = With(node.localPosition, axis, v);
        }
    }

    static Vector3 With(Vector3 v, char axis, float value) => axis switch
    {
        'x' => new Vector3(value, v.Y, v.Z),
        'y' => new Vector3(v.X, value, v.Z),
        'z' => new Vector3(v.X, v.Y, value),
        _ => v,
    };

    /// <summary>The shortest turn taking direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        float cos = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        var axis = Vector3.Cross(from, to);
        if (axis.LengthSquared() < 1e-10f)
            return cos > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(cos));
    }
}
