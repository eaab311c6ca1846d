using System.Numerics;
using Ashveil.Engine;
using Ashveil.Engine.Animation;

namespace Ashveil.WeaponBuilder;

/// <summary>
/// A weapon template: the presentation parameters, the looks and the shot logic on the root, the model under
/// "FBX" (one flat-coloured material) and the "Muzzle" the shots and the flash start from, looking down the
/// barrel. The weapon hangs in the role's right hand, whose -y points along the arm; the model lies along it,
/// a gun turned in the hand so that it points where the hero aims (<see cref="GunHold"/>).
/// </summary>
public static class WeaponTemplate
{
    public const int FlashEffectId = 500101;
    public const int PistolRoundId = 300101;
    public const int BoltId = 300201;
    public const int RifleRoundId = 300102;
    public const float LineLength = 4f;

    /// <summary>The rounds each weapon fires, by Weapon row.</summary>
    static int[] RoundsOf(WeaponAsset weapon) => weapon.Id switch
    {
        101001 => new[] { PistolRoundId },
        101002 => new[] { RifleRoundId },
        102001 => new[] { BoltId },
        101004 => new[] { 300103, 300105 },
        103001 => new[] { 300301, 300302 },
        103002 => new[] { 300501 },
        103003 => new[] { 300401 },
        _ => Array.Empty<int>(),
    };

    public static GameObject Build(WeaponAsset weapon)
    {
        var root = new GameObject(weapon.Asset) { layer = Layers.Hero };
        var parameter = root.AddComponent<NewWeaponParameter>();
        parameter.StartAt = StartAt.Self;
        // A shot plays the upper body's "Fire" of the family's clip set.
        parameter.Fire = new SkillParameter.StSkillParameter { anim = "Fire", effect = Array.Empty<int>(), soundID = ShotSoundOf(weapon) };
        var ext = root.AddComponent<WeaponExtension>();
        ext.m_ChangeAnimator = true;
        var booster = root.AddComponent<WeaponProjectileBooster>();
        // The seeker fires a dart or a marker, the returning weapon one of its two pieces.
        booster._RandomOne = weapon.Id is 101004 or 103001;

        var fbx = Child(root.transform, "FBX");
        var (length, colour) = LookOf(weapon);
        var turn = GunHold.TurnOf(weapon.Family);
        fbx.localPosition = Vector3.Transform(new Vector3(0, -length / 2 + 0.05f, 0.02f), turn);
        fbx.localRotation = turn;
        fbx.localScale = new Vector3(0.06f, length, 0.1f);
        Shape(fbx, PrimitiveType.Cube, colour);

        if (weapon.Family == 3)
        {
            // The barrel the weapon's own animator spins up before a burst and down after it.
            var barrel = Child(fbx, "Barrel");
            barrel.localPosition = new Vector3(0, -0.3f, 0);
            barrel.localScale = new Vector3(1.6f, 0.5f, 0.6f);
            Shape(barrel, PrimitiveType.Cube, new Color(0.12f, 0.12f, 0.13f));
            var animator = root.AddComponent<Animator>();
            animator.controllerPath = WeaponAnimations.RifleController;
            ext.m_WeaponAnimator = animator;
        }
        var muzzle = Child(root.transform, "Muzzle");
        muzzle.localPosition = Vector3.Transform(new Vector3(0, -length + 0.02f, 0.02f), turn);
        muzzle.localRotation = turn * GunHold.MuzzleAlongBarrel;
        foreach (int round in RoundsOf(weapon))
            // The rifle's round leaves a puff of smoke at the muzzle.
            booster._bullets.Add(new SkillLogic.StLogicBullet(round, Vector3.Zero, 0, 0, 0, round == RifleRoundId ? 500102 : 0, muzzle));
        if (weapon.Type == 3) BuildLine(root.transform);
        if (weapon.Type == 6) BuildTarget(root.transform);
        if (weapon.Type == 1)
        {
            ext.m_FireParticlesWorld.Add(new stWpnEffect { effectId = FlashEffectId, effectRoot = muzzle });
            // Every gun shot kicks the camera a little; the feedback plays only for the role in control.
            ext.m_Feedback = root.AddComponent<FeedbackPlayer>();
        }
        return root;
    }

    /// <summary>The Sound row of a weapon's shot; 0 none.</summary>
    static int ShotSoundOf(WeaponAsset weapon) => weapon.Id switch
    {
        101001 => 1101,
        101002 => 1102,
        101004 => 1103,
        102001 => 1104,
        103001 or 103002 or 103003 => 1105,
        104001 or 104002 => 1106,
        _ => 0,
    };

    static (float Length, Color Colour) LookOf(WeaponAsset weapon) => weapon.Family switch
    {
        1 => (0.28f, new Color(0.18f, 0.19f, 0.21f)),
        3 => (0.7f, new Color(0.25f, 0.23f, 0.2f)),
        5 => (0.6f, new Color(0.4f, 0.28f, 0.16f)),
        16 => (0.9f, new Color(0.75f, 0.78f, 0.8f)),
        6 => (1.1f, new Color(0.42f, 0.44f, 0.48f)),
        8 => (0.2f, new Color(0.3f, 0.33f, 0.22f)),
        _ => (0.4f, new Color(0.35f, 0.3f, 0.25f)),
    };

    /// <summary>
    /// The crossbow's aiming cone: two thin quads from the role forward (its +x once the cone hangs under the
    /// role), each under a pivot the crossbow turns by half the cone; their colour lives in their material.
    /// </summary>
    static void BuildLine(Transform weapon)
    {
        var line = Child(weapon, "Line");
        line.localPosition = new Vector3(0, 0.05f, 0);
        foreach (var side in new[] { "left", "right" })
        {
            var pivot = Child(line, side);
            var quad = Child(pivot, "Quad");
            quad.localPosition = new Vector3(LineLength / 2, 0, 0);
            quad.localScale = new Vector3(LineLength, 0.01f, 0.04f);
            Shape(quad, PrimitiveType.Cube, new Color(0.9f, 0.15f, 0.1f, 0.8f));
        }
    }

    /// <summary>The lobbed weapon's landing marker: a flat red disc the weapon lays on the ground ahead.</summary>
    static void BuildTarget(Transform weapon)
    {
        var target = Child(weapon, "Target");
        var disc = Child(target, "Disc");
        disc.localPosition = new Vector3(0, 0.03f, 0);
        disc.localScale = new Vector3(1.2f, 0.02f, 1.2f);
        Shape(disc, PrimitiveType.Cylinder, new Color(0.95f, 0.25f, 0.15f, 0.6f));
    }

    /// <summary>A muzzle flash: a small bright ball at the muzzle for the Effect row's short life.</summary>
    public static GameObject BuildFlash(string asset)
    {
        var root = new GameObject(asset);
        root.AddComponent<EffectExtension>();
        var model = Child(root.transform, "Model");
        model.localScale = new Vector3(0.35f, 0.35f, 0.35f);
        Shape(model, PrimitiveType.Sphere, new Color(1f, 0.9f, 0.5f, 0.9f));
        return root;
    }

    /// <summary>The humanoid clip set a weapon family holds its weapon with.</summary>
    public static HumanoidWeaponSet SetOf(int family) => family switch
    {
        1 => HumanoidWeaponSet.Pistol,
        3 or 5 => HumanoidWeaponSet.Rifle,
        2 or 6 or 7 or 10 or 16 => HumanoidWeaponSet.Melee,
        _ => HumanoidWeaponSet.Unarmed,
    };

    /// <summary>
    /// How long the rifle takes to come up from the hip. A bite's flinch lowers the weapon, and the rifle must be up
    /// and its barrel spun (<see cref="WeaponAnimations.HeatTime"/>) between two bites, or a biter is never shot.
    /// </summary>
    public const float RifleBringOut = 0.15f;

    /// <summary>
    /// An override document over the family's clip set (registered by name when roles start); the rifle's own
    /// quick raise replaces the set's bring-out.
    /// </summary>
    public static string OverrideDocument(int roleId, int family)
    {
        string name = roleId + "_" + family;
        if (family != RifleFamily) return "{\n  \"name\": \"" + name + "\",\n  \"controller\": \"" + SetOf(family) + "\"\n}\n";
        var o = new AnimatorOverrideController(null, name);
        var raise = HumanoidClips.CreateController().FindClip("Bringout")
                    ?? throw new InvalidOperationException("The humanoid controller has no Bringout clip.");
        o["Bringout"] = Retimed(raise, "Bringout_Rifle", RifleBringOut);
        return AnimationDocuments.WriteOverrideController(o, SetOf(family).ToString()) + "\n";
    }

    const int RifleFamily = 3;

    /// <summary>The same moves played in <paramref name="length"/> seconds.</summary>
    static AnimationClip Retimed(AnimationClip clip, string name, float length)
    {
        float k = clip.length > 0 ? length / clip.length : 1;
        var quick = new AnimationClip(name) { length = length, wrapMode = clip.wrapMode };
        foreach (var c in clip.curves)
        {
            var keys = new Keyframe[c.curve.length];
            for (int i = 0; i < keys.Length; i++)
            {
                var key = c.curve[i];
                keys[i] = new Keyframe(key.time * k, key.value, key.inTangent / k, key.outTangent / k);
            }
            quick.SetCurve(c.path, c.property, new AnimationCurve(c.curve.interpolation, keys), c.type);
        }
        return quick;
    }

    public static void NameShapes(GameObject root)
    {
        foreach (var filter in root.GetComponentsInChildren<MeshFilter>(true))
        {
            if (filter.sharedMesh == null) continue;
            filter.primitive = filter.sharedMesh.name;
            filter.sharedMesh = null;
        }
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>(true)) renderer.sharedMaterials = Array.Empty<Material?>();
    }

    static Transform Child(Transform parent, string name)
    {
        var go = new GameObject(name) { layer = parent.gameObject.layer };
        go.transform.SetParent(parent, false);
        return go.transform;
    }

    static void Shape(Transform t, PrimitiveType shape, Color colour)
    {
        t.gameObject.AddComponent<MeshFilter>().sharedMesh = Mesh.GetPrimitive(shape);
        t.gameObject.AddComponent<MeshRenderer>().color = colour;
    }
}
