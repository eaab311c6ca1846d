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

    /// <summary>
    /// The head bar also carries one ammunition widget per style a weapon names; the last is the unarmed one.
    /// They stay empty until heroes carry weapons.
    /// </summary>
    static UINode HeroHead()
    {
        var root = Bar("HeroHead", 190, 24, HeroFill);
        var bar = root.Get<Ashveil.HpUI>()!;
        for (int i = 0; i < AmmoWidgets; i++)
        {
            var widget = root.Child("Bullet" + i).Anchor(0.5f, 1).Pivot(0.5f, 0).Pos(0, 4).Size(190, 30);
            bar.m_Bullet.Add(widget.Add<Ashveil.BulletUiBase>());
            widget.Active(false);
        }
        return root;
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
