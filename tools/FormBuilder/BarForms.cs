using Ashveil.Engine;

namespace Ashveil.FormBuilder;

/// <summary>
/// The pieces the fight HUD copies over roles: a role's overhead bar, the controlled hero's head bar and the
/// floating tip. They are not forms: the HUD places them under its bar root.
/// </summary>
public static class BarForms
{
    static readonly Color Back = new(0.05f, 0.05f, 0.06f, 0.85f);
    static readonly Color Fill = new(0.86f, 0.2f, 0.16f, 1f);
    static readonly Color HeroFill = new(0.36f, 0.85f, 0.33f, 1f);
    static readonly Color TipColor = new(1f, 0.92f, 0.55f, 1f);

    public static readonly (string Name, Func<UINode> Build)[] All =
    {
        ("HPUI", () => Bar("HPUI", 150, 18, Fill)),
        ("HeroHead", HeroHead),
        ("DamageTxt", DamageTxt),
    };

    static UINode Piece(string name, float w, float h)
    {
        var n = UINode.Wrap(new GameObject(name, rect: true));
        // Anchored at the bottom centre: the bar sits just above the head point it follows.
        n.Anchor(0, 0).Pivot(0.5f, 0).Size(w, h);
        return n;
    }

    static UINode Bar(string name, float w, float h, Color fill)
    {
        var root = Piece(name, w, h);
        var bar = root.Add<Ashveil.HpUI>();
        root.Child("Back").Stretch().Image(Back, raycast: false);
        bar.m_Image = root.Child("Fill").Stretch(3, 3, 3, 3).Image(fill, raycast: false).Filled(Image.FillMethod.Horizontal, 1f).Get<Image>();
        return root;
    }

    static readonly Color Round = new(0.98f, 0.80f, 0.30f, 1f);
    static readonly Color Slot = new(0.2f, 0.2f, 0.22f, 0.9f);

    /// <summary>
    /// The head bar also carries one ammunition widget per style a weapon names: a rifle's row of icons, a
    /// shotgun's shells, and the unarmed one with the reserve only.
    /// </summary>
    static UINode HeroHead()
    {
        var root = Bar("HeroHead", 190, 24, HeroFill);
        var bar = root.Get<Ashveil.HpUI>()!;
        var ak = Ammo(root, "BulletAK");
        var rifle = ak.Add<Ashveil.BulletAK>();
        rifle.m_Max = 10;
        Icons(ak, rifle.m_Max, 13, 22, 4);
        rifle.m_BulletNum = Reserve(ak);
        bar.m_Bullet.Add(rifle);

        var sg = Ammo(root, "BulletShotGun");
        var shotgun = sg.Add<Ashveil.BulletShotGun>();
        shotgun.m_Max = 8;
        shotgun.m_Distance = 18;
        Icons(sg, shotgun.m_Max, 14, 22, 4);
        shotgun.m_BulletNum = Reserve(sg);
        bar.m_Bullet.Add(shotgun);

        var none = Ammo(root, "BulletNone");
        var unarmed = none.Add<Ashveil.BulletUiBase>();
        unarmed.m_BulletNum = Reserve(none);
        bar.m_Bullet.Add(unarmed);
        return root;
    }

    static UINode Ammo(UINode root, string name)
        => root.Child(name).Anchor(0.5f, 1).Pivot(0.5f, 0).Pos(0, 4).Size(190, 30).Active(false);

    /// <summary>Slots "B1".."Bn" from the left, each with its lit round "Progress".</summary>
    static void Icons(UINode widget, int count, float w, float h, float gap)
    {
        for (int k = 1; k <= count; k++)
        {
            var slot = widget.Child("B" + k).Anchor(0, 0.5f).Pivot(0, 0.5f).Pos((k - 1) * (w + gap), 0).Size(w, h).Image(Slot, raycast: false);
            slot.Child("Progress").Stretch(2, 2, 2, 2).Image(Round, raycast: false);
        }
    }

    static Text Reserve(UINode widget)
    {
        var label = widget.Child("Num").Anchor(1, 0.5f).Pivot(1, 0.5f).Pos(0, 0).Size(50, 30)
            .Text("0", 24, TextAnchor.MiddleRight, TipColor).Get<Text>()!;
        label.fontName = Forms.FontName;
        return label;
    }

    public const int AmmoWidgets = 3;

    static UINode DamageTxt()
    {
        var root = Piece("DamageTxt", 300, 80);
        var anim = root.Child("Anim").Stretch();
        anim.Add<Ashveil.TipAnim>();
        anim.Child("Text").Stretch().Text(string.Empty, 44, TextAnchor.MiddleCenter, TipColor);
        anim.rect.Find("Text")!.GetComponent<Text>()!.fontName = Forms.FontName;
        return root;
    }
}
