/*
 * Builds object trees in memory for the weapon's light pillars, the search ring and the trap
 * projectiles, from the Node and Shape helpers of Parts. Program.Main calls the factories and
 * writes the returned roots out as prefabs. SetCheckout has to run before Ring, because RingSprite
 * looks for the ring's picture under s_Root, which starts as the current folder. Projectiles only
 * pairs names with factories, so a projectile comes into being when the caller invokes Make.
 */
using System.Numerics;
using Ashveil.Engine;
using static Ashveil.WorldBuilder.Parts;

namespace Ashveil.WorldBuilder;

/// <summary>The weapon's light pillar, the search ring and the traps' projectiles.</summary>
public static class EffectTemplates
{
    /// <summary>"WeapenEffect": one pillar per quality colour; the pick-up shows the one of its weapon's quality.</summary>
    public static GameObject WeapenEffect()
    {
        // The null parent puts the root under the inactive Holder. Program names the prefab file
        // with the same constant, so the root's name and the file's name stay equal.
        var root = Node(Pickable.GlowEffectName, null, Vector3.Zero);
        foreach (var (name, colour) in new[] { ("eff_guangzhu_green", "#5BE07A55"), ("eff_guangzhu_blue", "#4FA8FF55"), ("eff_guangzhu_yellow", "#FFD24A55") })
        {
            var pillar = Node(name, root.transform, Vector3.Zero);
            Shape("Beam", pillar.transform, PrimitiveType.Cylinder, new Vector3(0, 1.5f, 0), new Vector3(0.7f, 1.5f, 0.7f), Hex(colour));
            Shape("Pool", pillar.transform, PrimitiveType.Cylinder, new Vector3(0, 0.02f, 0), new Vector3(1.3f, 0.01f, 1.3f), Hex(colour));
            // The three pillars are stored inactive, so the template shows no colour until one
            // child is switched on by its name.
            pillar.SetActive(false);
        }
        return root;
    }

    /// <summary>
    /// The ring is laid out in canvas units and shrunk by the root's scale: 120 * 0.01 gives 1.2
    /// units across in the world.
    /// </summary>
    public const float RingSize = 120f;
    public const float RingScale = 0.01f;

    /// <summary>The search ring: a world-space canvas over the container whose radial fill shows the progress.</summary>
    public static GameObject Ring(Transform? parent = null, Vector3 position = default)
    {
        // The second argument asks for a UI object with a RectTransform; the cast a few lines down
        // fails without it.
        var root = new GameObject("Ring", true);
        root.transform.SetParent(parent ?? Holder, false);
        root.transform.localPosition = position;
        root.transform.localScale = new Vector3(RingScale, RingScale, RingScale);
        var rt = (RectTransform)root.transform;
        rt.sizeDelta = new Vector2(RingSize, RingSize);
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.sortingOrder = 5;
        var back = new GameObject("Back", true);
        back.transform.SetParent(root.transform, false);
        // Back fills the root's rectangle and shows the full circle in a dark tint, while Fill has
        // the same rectangle and picture but draws only its fraction.
        Stretch((RectTransform)back.transform);
        var backImage = back.AddComponent<Image>();
        backImage.color = Hex("#1C1F24A0");
        backImage.sprite = RingSprite();
        var fillObject = new GameObject("Fill", true);
        fillObject.transform.SetParent(root.transform, false);
        var fillRect = (RectTransform)fillObject.transform;
        Stretch(fillRect);
        var fill = fillObject.AddComponent<Image>();
        fill.sprite = RingSprite();
        fill.color = Hex("#F2C14EFF");
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Radial360;
        // The ring starts empty. ProgressItem gets this image through m_Fill, so the reference
        // must point to Fill and not to Back.
        fill.fillAmount = 0f;
        var progress = root.AddComponent<ProgressItem>();
        progress.m_Fill = fill;
        progress.m_FaceToCamera = true;
        return root;
    }

    public const string RingTexture = "Assets/Res/UIForms/World/SearchRing.png";
    static string s_Root = ".";
    public static void SetCheckout(string root) => s_Root = root;

    /// <summary>The ring's picture, a white circle line the images tint; none when the file is missing.</summary>
    static Sprite? RingSprite()
    {
        // A missing file or a picture that gives no texture ends in null, and Ring is still built,
        // with images that have no sprite. The texture is named by the relative path, which keeps
        // the checkout folder out of that name.
        string file = Path.Combine(s_Root, RingTexture);
        if (!File.Exists(file)) return null;
        var texture = Texture2D.FromPng(RingTexture, File.ReadAllBytes(file), out _);
        return texture != null ? Sprite.Create(texture, new Vector2(0.5f, 0.5f)) : null;
    }

    /// <summary>
    /// With the anchors on opposite corners, a zero sizeDelta means exactly the parent's size, here
    /// 120 by 120.
    /// </summary>
    static void Stretch(RectTransform rt)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
    }

    /// <summary>The traps' projectiles: still triggers where their trap stands; only the blast is seen.</summary>
    public static IEnumerable<(string Name, Func<GameObject> Make)> Projectiles()
    {
        // The numbers in these names are the ones ElementTemplates puts into m_BulletId: 450001
        // for the mine, 450002 for the clip, 450003 to 450005 for the three strips. Change them
        // together.
        yield return ("Bullet_450001", () => Projectile("Bullet_450001", 2.5f, "#FF9A2A70", 4.5f));
        yield return ("Bullet_450002", () => Projectile("Bullet_450002", 0.6f, null, 0));
        yield return ("Bullet_450003", () => Projectile("Bullet_450003", 0.9f, "#FF6A1A60", 1.2f));
        yield return ("Bullet_450004", () => Projectile("Bullet_450004", 0.9f, null, 0));
        yield return ("Bullet_450005", () => Projectile("Bullet_450005", 0.9f, "#7FD8FF40", 1.0f));
    }

    /// <summary>
    /// A null colour gives a trigger without a model, and size is then ignored. Otherwise the
    /// sphere is flattened to 0.6 of its width: size 4.5 gives a scale of 4.5 by 2.7 by 4.5.
    /// </summary>
    static GameObject Projectile(string asset, float radius, string? colour, float size)
    {
        var root = Node(asset, null, Vector3.Zero, Layers.HeroProjectile);
        var sphere = root.AddComponent<SphereCollider>();
        sphere.radius = radius;
        sphere.center = new Vector3(0, 0.5f, 0);
        sphere.isTrigger = true;
        var kind = root.AddComponent<BulletFar>();
        kind.m_OnTheGround = true;
        kind.m_DestoryOnHitWall = false;
        if (colour != null)
        {
            var model = Shape("Model", root.transform, PrimitiveType.Sphere, new Vector3(0, 0.5f, 0), new Vector3(size, size * 0.6f, size), Hex(colour));
            model.GetComponent<MeshRenderer>()!.sharedMaterials = Array.Empty<Material?>();
        }
        return root;
    }
}
