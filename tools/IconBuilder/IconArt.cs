/*
 * Turns an icon's face colour, quality and kind into the bytes of a 128 by 128 PNG. Build paints
 * from back to front on one canvas: frame colour, face, disc, then the glyph's shadow and the
 * glyph itself. Draw chooses the shapes by kind and runs once for each of the two, with a Pen that
 * adds its own offset and ink to every shape. Glyph code therefore works in plain canvas
 * coordinates, with y growing downwards and 64, 64 as the centre. No state is kept between calls.
 */
using Ashveil.ContentTools;

namespace Ashveil.IconBuilder;

/// <summary>
/// The generated icons: a dark face in its own hue (one item's is the same in every folder), a light
/// glyph for the kind of thing (a pistol, a vest, a gear, a head...) and, for items, a frame in the quality's
/// colour, so a player tells a slot's content at a glance. The same name always gives the same bytes.
/// </summary>
public static class IconArt
{
    /// <summary>
    /// The disc and the glyph shapes are written in fixed coordinates for a 128 canvas, so a change
    /// here does not scale them.
    /// </summary>
    public const int Size = 128;
    /// <summary>
    /// Border width in pixels: the face covers 9 to 119 both ways.
    /// </summary>
    const int Frame = 9;

    static readonly (byte, byte, byte, byte) Glyph = (238, 234, 222, 255);
    /// <summary>
    /// The one colour in this class that is not opaque: alpha 110 of 255, about 43 percent.
    /// </summary>
    static readonly (byte, byte, byte, byte) Shadow = (0, 0, 0, 110);

    /// <summary>Frame colours by quality 0..5: none, common, fine, rare, epic, legendary.</summary>
    static readonly (byte, byte, byte, byte)[] s_Quality =
    {
        (90, 90, 96, 255), (196, 196, 190, 255), (86, 196, 96, 255), (70, 140, 236, 255), (176, 96, 226, 255), (242, 156, 44, 255),
    };

    public static byte[] Build(IconName icon)
    {
        var (r, g, b) = icon.Face;
        var c = new PictureCanvas(Size, Size);
        // A negative quality means no quality frame: the border then takes the face's hue at 0.45,
        // a little darker than the field inside at 0.55. Quality 0 is not the same case, as it has
        // its own grey in the table. Anything above 5 is held at the last entry, so 7 gives the
        // colour of 5.
        var frame = icon.Quality >= 0 ? s_Quality[Math.Min(icon.Quality, s_Quality.Length - 1)] : Darker(r, g, b, 0.45f);
        // The order matters, as each step covers part of the one before: the fill survives only as
        // the 9 pixel border. For a face with red 200 and no quality, red is 90 in the border, 110
        // in the field and 150 in the disc.
        c.Fill(frame);
        c.Rect(Frame, Frame, Size - Frame, Size - Frame, Darker(r, g, b, 0.55f));
        c.Circle(64, 64, 44, Darker(r, g, b, 0.75f));
        // The glyph twice: a drop shadow a few pixels down, then the glyph itself.
        Draw(new Pen(c, 3, 4, Shadow), icon.Kind);
        // Must come after the shadow, which would otherwise lie over the glyph.
        Draw(new Pen(c, 0, 0, Glyph), icon.Kind);
        return c.ToPng();
    }

    /// <summary>Draws with an offset, so one glyph routine gives both the shadow and the glyph.</summary>
    readonly struct Pen
    {
        /// <summary>
        /// A reference, so both pens paint on the same canvas although the struct itself is copied.
        /// </summary>
        readonly PictureCanvas m_C;
        readonly float m_Dx, m_Dy;
        public readonly (byte, byte, byte, byte) Ink;
        public Pen(PictureCanvas c, float dx, float dy, (byte, byte, byte, byte) ink) { m_C = c; m_Dx = dx; m_Dy = dy; Ink = ink; }
        /// <summary>
        /// The casts drop fractions, while the other shapes pass theirs on. With the whole offsets
        /// used here, 3 and 4, all shapes of a glyph move together; a fractional offset would pull
        /// rectangles away from the rest.
        /// </summary>
        public void Rect(float x0, float y0, float x1, float y1) => m_C.Rect((int)(x0 + m_Dx), (int)(y0 + m_Dy), (int)(x1 + m_Dx), (int)(y1 + m_Dy), Ink);
        public void Circle(float x, float y, float r) => m_C.Circle(x + m_Dx, y + m_Dy, r, Ink);
        public void Ring(float x, float y, float r, float w) => m_C.Ring(x + m_Dx, y + m_Dy, r, w, Ink);
        public void Tri(float ax, float ay, float bx, float by, float cx, float cy) => m_C.Triangle(ax + m_Dx, ay + m_Dy, bx + m_Dx, by + m_Dy, cx + m_Dx, cy + m_Dy, Ink);
        public void Line(float ax, float ay, float bx, float by, float w) => m_C.Line(ax + m_Dx, ay + m_Dy, bx + m_Dx, by + m_Dy, w, Ink);
        /// <summary>
        /// Split along the diagonal from the first corner to the third, so the corners must follow
        /// the outline in order, and that diagonal must lie inside the shape. Corners given
        /// crosswise would fill a different figure.
        /// </summary>
        public void Quad(float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy)
        {
            Tri(ax, ay, bx, by, cx, cy);
            Tri(ax, ay, cx, cy, dx, dy);
        }
    }

    /// <summary>The glyph kinds <see cref="IconNames"/> gives; an unknown kind draws a plain diamond.</summary>
    public static readonly string[] Kinds =
    {
        "pistol", "rifle", "seeker", "crossbow", "blades", "lure", "grenade", "dashblade", "heavyblade",
        "ammo", "medicine", "missile", "bandage", "kit",
        "wood", "scrap", "cloth", "parts", "battery", "beeper",
        "decoy", "clamp", "barricade", "mine", "firewall", "mesh", "shock",
        "drink", "ammobox",
        "helmet", "vest", "gloves", "trousers", "boots",
        "head-0", "head-1", "head-2", "head-3", "talent", "skill-fan", "skill-slash", "skill-bolt", "skill-whirl", "skill-beam", "skill-volley",
        "skill-rain", "skill-zeal", "skill-cross", "tower-base", "tower-lamp", "tower-fence", "tower-mast", "tower-store",
    };

    /// <summary>
    /// The pen has one ink, so overlapping shapes merge into a single outline, and inner detail
    /// shows only where a gap is left between shapes. Many parts overlap by a few pixels on purpose
    /// of joining without a seam.
    /// </summary>
    static void Draw(Pen p, string kind)
    {
        switch (kind)
        {
            case "pistol":
                p.Rect(30, 44, 98, 60); p.Rect(84, 38, 94, 44); p.Quad(38, 58, 60, 58, 56, 94, 34, 94); p.Rect(56, 62, 70, 70);
                break;
            case "rifle":
                p.Rect(14, 50, 112, 60); p.Quad(14, 50, 30, 50, 30, 80, 14, 86); p.Rect(56, 60, 68, 86); p.Rect(40, 44, 80, 50); p.Rect(100, 44, 104, 50);
                break;
            case "seeker":
                // The sight's cross lines run 20 each way from the ring's centre at 82, 34, so
                // they stick out 4 beyond its radius of 16.
                p.Rect(18, 54, 108, 64); p.Quad(18, 54, 32, 54, 32, 82, 18, 88); p.Rect(58, 64, 68, 86); p.Ring(82, 34, 16, 5); p.Line(82, 14, 82, 54, 3); p.Line(62, 34, 102, 34, 3);
                break;
            case "crossbow":
                p.Line(20, 44, 64, 30, 7); p.Line(64, 30, 108, 44, 7); p.Line(20, 44, 64, 74, 3); p.Line(108, 44, 64, 74, 3); p.Rect(60, 30, 68, 106); p.Tri(58, 22, 70, 22, 64, 8);
                break;
            case "blades":
                p.Tri(64, 12, 74, 54, 54, 54); p.Tri(116, 64, 74, 74, 74, 54); p.Tri(64, 116, 54, 74, 74, 74); p.Tri(12, 64, 54, 54, 54, 74); p.Circle(64, 64, 14);
                break;
            case "lure":
                p.Circle(60, 72, 32); p.Rect(54, 30, 66, 42); p.Line(60, 30, 78, 16, 4); p.Circle(82, 14, 6);
                break;
            case "grenade":
                p.Circle(64, 76, 30); p.Rect(52, 36, 76, 48); p.Line(76, 40, 98, 60, 6); p.Ring(48, 36, 8, 4);
                break;
            case "dashblade":
                p.Line(30, 98, 96, 32, 10); p.Tri(92, 26, 110, 18, 102, 36); p.Line(20, 88, 40, 108, 8); p.Line(18, 110, 30, 98, 8);
                break;
            case "heavyblade":
                p.Line(28, 104, 82, 50, 8); p.Quad(70, 22, 112, 40, 96, 76, 66, 56); p.Circle(28, 104, 7);
                break;
            case "ammo":
                // Three rounds start at x 34, 58 and 82. Each is 16 wide, which leaves gaps of 8.
                for (int i = 0; i < 3; i++) { float x = 34 + i * 24; p.Rect(x, 48, x + 16, 100); p.Tri(x, 48, x + 16, 48, x + 8, 26); }
                break;
            case "medicine":
                p.Rect(52, 24, 76, 104); p.Rect(24, 52, 104, 76);
                break;
            case "missile":
                p.Quad(58, 28, 70, 28, 70, 92, 58, 92); p.Tri(58, 28, 70, 28, 64, 10); p.Tri(58, 78, 58, 98, 42, 104); p.Tri(70, 78, 70, 98, 86, 104); p.Tri(58, 96, 70, 96, 64, 118);
                break;
            case "bandage":
                p.Line(30, 96, 98, 28, 26); p.Circle(56, 70, 4); p.Circle(66, 62, 4); p.Circle(74, 54, 4);
                break;
            case "kit":
                p.Rect(30, 30, 40, 104); p.Rect(88, 30, 98, 104); p.Rect(22, 44, 106, 56); p.Rect(22, 72, 106, 84);
                break;
            case "wood":
                p.Rect(26, 40, 98, 60); p.Circle(98, 50, 10); p.Rect(30, 68, 102, 88); p.Circle(102, 78, 10);
                break;
            case "scrap":
                p.Quad(24, 60, 56, 30, 98, 44, 82, 72); p.Quad(34, 82, 70, 70, 104, 84, 60, 104); p.Tri(50, 56, 60, 40, 70, 60);
                break;
            case "cloth":
                p.Quad(26, 34, 102, 34, 92, 96, 36, 96); p.Tri(26, 34, 50, 34, 30, 60);
                break;
            case "parts":
                p.Ring(64, 64, 34, 14);
                for (int i = 0; i < 8; i++)
                {
                    // Eight gear teeth, 45 degrees apart. Each starts at radius 30, short of the
                    // ring's 34, so it joins the ring, and ends at 44: the first runs from 94, 64
                    // to 108, 64.
                    float a = i * MathF.PI / 4, ca = MathF.Cos(a), sa = MathF.Sin(a);
                    p.Line(64 + ca * 30, 64 + sa * 30, 64 + ca * 44, 64 + sa * 44, 12);
                }
                break;
            case "battery":
                p.Rect(26, 40, 102, 98); p.Rect(36, 30, 50, 40); p.Rect(78, 30, 92, 40);
                break;
            case "beeper":
                p.Rect(38, 40, 90, 104); p.Line(80, 40, 90, 14, 6);
                break;
            case "decoy":
                // The wheels are centred at y 90 with radius 12, so they show below the body,
                // which ends at 86.
                p.Quad(20, 64, 108, 64, 108, 86, 20, 86); p.Quad(38, 64, 46, 44, 84, 44, 94, 64); p.Circle(40, 90, 12); p.Circle(90, 90, 12);
                break;
            case "clamp":
                p.Ring(64, 70, 38, 9);
                // Seven teeth from x 34 to 94, each 8 wide with a gap of 2. Their bases at y 72
                // lie inside the bar drawn next, from 70 to 78, so they grow out of it.
                for (int i = 0; i < 7; i++) { float x = 34 + i * 10; p.Tri(x - 4, 72, x + 4, 72, x, 58); }
                p.Rect(20, 70, 108, 78);
                break;
            case "barricade":
                p.Rect(26, 30, 36, 104); p.Rect(92, 30, 102, 104); p.Quad(20, 50, 108, 80, 108, 92, 20, 62); p.Quad(20, 80, 108, 50, 108, 62, 20, 92);
                break;
            case "mine":
                p.Circle(64, 72, 28); p.Rect(58, 30, 70, 46);
                for (int i = 0; i < 6; i++)
                {
                    // Six spikes, 60 degrees apart, around the body's own centre at 64, 72. They
                    // start at 26, inside the radius of 28, and end at 40, so 12 pixels show.
                    float a = i * MathF.PI / 3, ca = MathF.Cos(a), sa = MathF.Sin(a);
                    p.Line(64 + ca * 26, 72 + sa * 26, 64 + ca * 40, 72 + sa * 40, 6);
                }
                break;
            case "firewall":
                // The flames stand at y 104, inside the bar from 100 to 110, which ties the three
                // together.
                p.Tri(24, 104, 50, 104, 36, 50); p.Tri(44, 104, 84, 104, 64, 22); p.Tri(76, 104, 104, 104, 92, 44); p.Rect(20, 100, 108, 110);
                break;
            case "mesh":
                // Lines at 28, 46, 64, 82 and 100 in both directions. Running from 24 to 104, they
                // pass the outermost crossings by 4.
                for (int i = 0; i < 5; i++) { float o = 28 + i * 18; p.Line(o, 24, o, 104, 4); p.Line(24, o, 104, o, 4); }
                break;
            case "shock":
            // Shares the picture of "shock", so a change to the shapes alters both kinds.
            case "skill-bolt":
                p.Quad(68, 14, 86, 14, 62, 58, 44, 58); p.Quad(44, 58, 84, 58, 60, 114, 54, 114); p.Tri(54, 114, 84, 58, 70, 58);
                break;
            case "drink":
                p.Rect(42, 30, 86, 104); p.Rect(46, 24, 82, 30); p.Rect(42, 54, 86, 70);
                break;
            case "ammobox":
                p.Rect(22, 50, 106, 104); p.Quad(22, 50, 36, 34, 92, 34, 106, 50); p.Rect(56, 60, 72, 92); p.Tri(56, 60, 72, 60, 64, 52);
                break;
            case "helmet":
                p.Circle(64, 70, 38); p.Rect(18, 70, 110, 84); p.Rect(26, 84, 102, 110);
                break;
            case "vest":
                p.Quad(30, 30, 50, 22, 50, 106, 30, 106); p.Quad(78, 22, 98, 30, 98, 106, 78, 106); p.Rect(46, 44, 82, 106); p.Tri(50, 22, 78, 22, 64, 44);
                break;
            case "gloves":
                p.Rect(40, 50, 88, 104); p.Rect(40, 24, 50, 54); p.Rect(52, 18, 62, 54); p.Rect(64, 20, 74, 54); p.Rect(76, 26, 86, 54); p.Quad(88, 66, 104, 52, 110, 60, 88, 84);
                break;
            case "trousers":
                p.Rect(32, 20, 96, 40); p.Quad(32, 38, 62, 38, 58, 108, 34, 108); p.Quad(66, 38, 96, 38, 94, 108, 70, 108);
                break;
            case "boots":
                p.Rect(36, 20, 66, 88); p.Quad(36, 80, 94, 80, 102, 104, 36, 104);
                break;
            case "head-0":
            case "head-1":
            case "head-2":
            case "head-3":
                // Four heads (bare, cap, long hair, beanie), so the camp's people differ in shape as well as hue.
                if (kind == "head-2") { p.Circle(64, 50, 30); p.Rect(34, 50, 94, 84); }
                // Common to all four heads, and the whole picture for head-0. The last circle
                // covers y 70 to 102 and so bridges the gap between the head, which ends at 74,
                // and the shoulders, which start at 82.
                p.Circle(64, 50, 24); p.Quad(24, 112, 34, 82, 94, 82, 104, 112); p.Circle(64, 86, 16);
                // The second rectangle is the peak, reaching out to x 104 on the right only.
                if (kind == "head-1") { p.Rect(38, 26, 90, 38); p.Rect(78, 34, 104, 40); }
                // The bobble spans y 4 to 16 and the hat begins at 12, so the two touch.
                if (kind == "head-3") { p.Circle(64, 34, 22); p.Rect(40, 34, 88, 40); p.Circle(64, 10, 6); }
                break;
            case "talent":
                // Four triangles form a five-pointed star: one for the top point, a wide one for
                // both side points and one for each leg.
                p.Tri(64, 14, 80, 58, 48, 58); p.Tri(16, 50, 112, 50, 64, 82); p.Tri(64, 70, 30, 112, 44, 66); p.Tri(64, 70, 98, 112, 84, 66);
                break;
            case "skill-fan":
                // Five rays of length 70 from 64, 104, spread about straight up in steps of 0.32
                // radians, roughly 18 degrees. The sine is subtracted because y grows downwards.
                // The middle ray ends at 64, 34 and the last, for i = 2, near 22, 48.
                for (int i = -2; i <= 2; i++) { float a = MathF.PI / 2 + i * 0.32f; p.Line(64, 104, 64 + MathF.Cos(a) * 70, 104 - MathF.Sin(a) * 70, 8); }
                break;
            case "skill-slash":
                for (int i = 0; i < 12; i++)
                {
                    // Twelve short lines follow an arc of radius 80 around 24, 104, each starting
                    // at the angle where the last one ended. The width grows from 4 to 15, which
                    // gives the sweep its taper. The angles run from -1.45 to -0.13, so with the
                    // sine added the arc goes from about 34, 25 at the top to 103, 94 at the lower
                    // right.
                    float a0 = -1.45f + i * 0.11f, a1 = a0 + 0.11f, w = 4 + i;
                    p.Line(24 + MathF.Cos(a0) * 80, 104 + MathF.Sin(a0) * 80, 24 + MathF.Cos(a1) * 80, 104 + MathF.Sin(a1) * 80, w);
                }
                break;
            case "skill-whirl":
                p.Ring(64, 64, 42, 10); p.Ring(64, 64, 22, 8); p.Tri(100, 40, 116, 70, 92, 68);
                break;
            case "skill-beam":
                p.Circle(26, 64, 16); p.Rect(26, 56, 112, 72); p.Line(30, 44, 108, 44, 3); p.Line(30, 84, 108, 84, 3);
                break;
            case "skill-volley":
                // Three arrows at y 34, 64 and 94. Each head begins at x 90, 4 before its shaft
                // ends, so no gap shows.
                for (int i = 0; i < 3; i++) { float y = 34 + i * 30; p.Line(22, y, 94, y, 6); p.Tri(90, y - 10, 90, y + 10, 110, y); }
                break;
            case "skill-rain":
                // Five drops 19 apart from x 26 to 102. The remainder of i by 2 lowers every
                // second one by 26, so the tips lie at y 32, 58, 32, 58, 32.
                for (int i = 0; i < 5; i++) { float x = 26 + i * 19, y = 32 + (i % 2) * 26; p.Circle(x, y + 16, 8); p.Tri(x - 7, y + 12, x + 7, y + 12, x, y); }
                break;
            case "skill-zeal":
                p.Tri(36, 108, 92, 108, 64, 14); p.Tri(30, 108, 58, 108, 38, 56); p.Tri(70, 108, 98, 108, 90, 52); p.Circle(64, 94, 18);
                break;
            case "skill-cross":
                p.Line(24, 24, 104, 104, 12); p.Line(104, 24, 24, 104, 12); p.Circle(64, 64, 14);
                break;
            case "tower-base":
                p.Rect(22, 78, 106, 108); p.Quad(34, 78, 46, 30, 82, 30, 94, 78); p.Rect(28, 90, 36, 96); p.Rect(92, 90, 100, 96);
                break;
            case "tower-lamp":
                p.Circle(64, 48, 22); p.Rect(54, 70, 74, 108); p.Line(26, 30, 40, 38, 5); p.Line(102, 30, 88, 38, 5); p.Line(64, 10, 64, 20, 5);
                break;
            case "tower-fence":
                // Pickets 10 wide with gaps of 10, from x 22 to 112; the rail drawn after the loop
                // joins them.
                for (int i = 0; i < 5; i++) { float x = 22 + i * 20; p.Rect(x, 44, x + 10, 108); p.Tri(x, 44, x + 10, 44, x + 5, 24); }
                p.Rect(18, 70, 110, 78);
                break;
            case "tower-mast":
                // Both rings are centred on the mast's tip at y 20, so the larger one, with radius
                // 30, runs past the top edge of the picture.
                p.Line(64, 20, 40, 110, 6); p.Line(64, 20, 88, 110, 6); p.Line(48, 80, 80, 80, 5); p.Ring(64, 20, 18, 4); p.Ring(64, 20, 30, 4);
                break;
            case "tower-store":
                // The roof's base at y 50 lies 2 below the top of the walls, so the two join.
                p.Rect(24, 48, 104, 104); p.Tri(18, 50, 110, 50, 64, 18); p.Rect(52, 68, 76, 104);
                break;
            default:
                // Two triangles share the edge at y 64, with points at 20 and 108. A kind without
                // a case ends here and raises no error, so a misspelt name shows up only as a
                // diamond in the icon.
                p.Tri(64, 20, 104, 64, 24, 64); p.Tri(24, 64, 104, 64, 64, 108);
                break;
        }
    }

    /// <summary>
    /// Scales each channel and drops the fraction; the result is opaque. The factor has to stay
    /// between 0 and 1, since a larger one could push a channel past what a byte holds.
    /// </summary>
    static (byte, byte, byte, byte) Darker(byte r, byte g, byte b, float k) => ((byte)(r * k), (byte)(g * k), (byte)(b * k), 255);
}
