/*
 * Checks what UI graphics produce before anything reaches a screen: the runs parsed from rich
 * text, the glyphs and line counts of laid-out text, and the triangles and texture coordinates an
 * image writes into a mesh. The tests that need a graphic build a node on a fresh canvas, fetch
 * the component and compare its output with numbers worked out by hand. Image tests call
 * PopulateMesh themselves, then judge the mesh by its area, its corner points or its index count.
 * Expected text widths rest on the approximate measurer that the base class installs.
 */
using System.Numerics;

namespace Ashveil.Engine.Tests.UI;

public class GraphicTests : UITestBase
{
    [Fact]
    public void Rich_text_colour_tags_become_runs_and_bad_tags_stay_as_text()
    {
        var sb = new System.Text.StringBuilder();
        var runs = new List<TextRun>();
        // Run positions count characters of the stripped text, not of the markup: 剩余 is 0-1, the
        // red 4 is at 2, 个 is at 3 and ok starts at 4. That makes four runs, with the plain
        // stretches getting runs of their own.
        RichText.Parse("剩余<color=red>4</color>个<color=#00FF0080><b>ok</b></color>", true, sb, runs);
        Assert.Equal("剩余4个ok", sb.ToString());
        Assert.Equal(4, runs.Count);
        Assert.False(runs[0].hasColor);
        Assert.Equal((2, 1), (runs[1].start, runs[1].length));
        Assert.Equal(Color.red, runs[1].color);
        Assert.False(runs[2].hasColor);
        Assert.True(runs[3].bold && runs[3].hasColor);
        // Hex 80 is 128, and 128 / 255 is about 0.502, hence the wider tolerance.
        AssertNear(0.5f, runs[3].color.a, 0.01f);

        // An unknown tag name, a closing tag with no partner and an unreadable colour value must
        // reach the player as typed.
        Assert.Equal("a<colour=red>b</x>c", RichText.Strip("a<colour=red>b</x>c"));
        Assert.Equal("<color=nope>x", RichText.Strip("<color=nope>x"));
        // The builder still holds the first result here, so the exact match below also proves that
        // Parse replaces its content and does not append.
        RichText.Parse("<color=red>4</color>", false, sb, runs);
        Assert.Equal("<color=red>4</color>", sb.ToString());
    }

    [Fact]
    public void Text_measures_wide_and_narrow_characters_wraps_and_breaks_lines()
    {
        var canvas = NewCanvas();
        var t = canvas.Child("T").Size(200, 400).Text("", 20, TextAnchor.UpperLeft).Get<Text>()!;
        t.text = "中文ab";
        // At size 20 a wide character takes the full 20 and a narrow one 0.55 × 20 = 11, which
        // adds up to 62.
        AssertNear(20 + 20 + 11 + 11, t.preferredWidth);
        t.text = "line one\nline two";
        Assert.Equal(2, t.lineCount);
        // A line is 1.2 times the font size high, so 24 at size 20.
        AssertNear(2 * 24, t.preferredHeight);
        t.text = "one two three four five six";                // 11 px a character: 200 holds 18
        Assert.Equal(2, t.lineCount);
        // Y grows upwards, so the first glyph with a smaller yTop than glyph 0 opens the second
        // line.
        var glyphs = t.glyphs;
        // "one two three four" is 18 characters (198 px): the break falls at the space before "five".
        Assert.Equal('f', (char)glyphs.First(g => g.yTop < glyphs[0].yTop).codePoint);
        // Glyph 0 sits on the left edge, so asking for a larger x skips the f and finds the second
        // letter of "five".
        Assert.Equal('i', (char)glyphs.First(g => g.yTop < glyphs[0].yTop && g.x > glyphs[0].x).codePoint);
        t.text = "一二三四五六七八九十一二";                      // CJK breaks anywhere: 10 to a line
        Assert.Equal(2, t.lineCount);
        t.text = "<color=red>红</color>字";
        Assert.Equal(Color.red, t.glyphs[0].color);
        Assert.Equal(Color.white, t.glyphs[1].color);
        t.alignment = TextAnchor.MiddleCenter;
        AssertNear(-20f, t.glyphs[0].x);                        // two 20-wide glyphs centred on 0
    }

    /// <summary>
    /// Adds up half the absolute cross product of each index triple. The absolute value makes
    /// winding irrelevant, and overlapping triangles count twice, so a mesh that covers an area
    /// double shows up as too large. Corners (0,0), (200,0) and (0,200) give 20000.
    /// </summary>
    static float MeshArea(UIMesh m)
    {
        float a = 0;
        for (int i = 0; i < m.indices.Count; i += 3)
        {
            var p0 = m.positions[m.indices[i]]; var p1 = m.positions[m.indices[i + 1]]; var p2 = m.positions[m.indices[i + 2]];
            a += MathF.Abs((p1.X - p0.X) * (p2.Y - p0.Y) - (p2.X - p0.X) * (p1.Y - p0.Y)) * 0.5f;
        }
        return a;
    }

    /// <summary>
    /// The full rect is 40000 square units, so a horizontal 0.3 must cover 12000. A radial 0.125 is
    /// 45 degrees, which reaches a corner: a triangle with two sides of 100, or 5000, exactly an
    /// eighth. The amounts 0 and 1 pin the empty and the full mesh.
    /// </summary>
    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, 0.3f)]
    [InlineData(Image.FillMethod.Vertical, 1, 0.75f)]
    [InlineData(Image.FillMethod.Radial90, 0, 0.5f)]
    [InlineData(Image.FillMethod.Radial180, 1, 0.5f)]
    [InlineData(Image.FillMethod.Radial360, 2, 0.125f)]
    [InlineData(Image.FillMethod.Radial360, 0, 0.75f)]
    [InlineData(Image.FillMethod.Radial360, 0, 1f)]
    [InlineData(Image.FillMethod.Radial360, 0, 0f)]
    // Radial fills sweep an angle, so the amounts here sit where angle and area agree (halves, diagonals, corners).
    public void Filled_image_covers_its_fill_amount_of_the_rect(Image.FillMethod method, int origin, float amount)
    {
        var img = NewCanvas().Child("I").Size(200, 200).Filled(method, amount, origin).Get<Image>()!;
        var mesh = new UIMesh();
        img.PopulateMesh(mesh);
        AssertNear(amount * 200 * 200, MeshArea(mesh), 1f);
    }

    [Fact]
    public void Radial_fill_starts_at_its_origin_and_runs_clockwise()
    {
        var img = NewCanvas().Child("I").Size(200, 200).Filled(Image.FillMethod.Radial360, 0.25f, (int)Image.Origin360.Top).Get<Image>()!;
        var mesh = new UIMesh();
        img.PopulateMesh(mesh);
        // A quarter from the top, clockwise: the top-right quadrant only.
        foreach (var p in mesh.positions) Assert.True(p.X >= -0.01f && p.Y >= -0.01f, $"vertex {p} outside the top-right quadrant");
        img.fillClockwise = false;
        // The mesh is used again without being cleared. Vertices left from the clockwise fill
        // would break the check below, so PopulateMesh has to start afresh.
        img.PopulateMesh(mesh);
        foreach (var p in mesh.positions) Assert.True(p.X <= 0.01f && p.Y >= -0.01f, $"vertex {p} outside the top-left quadrant");
        // Amounts above 1 are clamped when set, so the getter reads back 1.
        img.fillAmount = 2f;
        Assert.Equal(1f, img.fillAmount);
    }

    [Fact]
    public void Sprite_texture_coordinates_follow_its_rect_and_the_material_keeps_named_parameters()
    {
        var tex = new Texture2D(256, 128, new byte[256 * 128 * 4]);
        var sprite = Sprite.Create(tex, new Rect(64, 0, 64, 64), new Vector2(0.5f, 0.5f));
        var img = NewCanvas().Child("I").Size(64, 64).Image(Color.white, sprite).Get<Image>()!;
        var mesh = new UIMesh();
        img.PopulateMesh(mesh);
        Assert.Same(tex, img.mainTexture);
        // The sprite spans x 64 to 128 of 256 and y 0 to 64 of 128, so its corners run from (0.25,
        // 0) to (0.5, 0.5).
        Assert.Contains(new Vector2(0.25f, 0f), mesh.uvs);
        Assert.Contains(new Vector2(0.5f, 0.5f), mesh.uvs);

        var mat = new UIMaterial(UIMaterial.Spotlight);
        mat.SetFloat("_R", 0.8f); mat.SetFloat("_FR", 0.2f); mat.SetColor("_Color", new Color(0, 0, 0, 0.5f));
        img.material = mat;
        Assert.Equal(0.8f, img.material!.GetFloat("_R"));
        Assert.Equal(0.5f, img.material.GetColor("_Color").a);
    }

    /// <summary>A text element that fills itself from a table, in the way the game's localised texts do.</summary>
    sealed class TableText : Text
    {
        /// <summary>
        /// Has to be set before the component is enabled, because OnEnable reads it; 0 or less
        /// leaves the text alone.
        /// </summary>
        public int id;
        public int enables;
        /// <summary>
        /// Turns a typed backslash and n into a real line break before the base class measures the
        /// text. The value must not be null, since Replace is called on it.
        /// </summary>
        public override string text { get => base.text; set => base.text = value.Replace("\\n", "\n"); }
        /// <summary>
        /// The assignment goes through the overridden setter, so id 3 ends as two lines: "第3行" and
        /// "二".
        /// </summary>
        protected internal override void OnEnable() { base.OnEnable(); enables++; if (id > 0) text = "第" + id + "行\\n二"; }
    }

    [Fact]
    public void Text_can_be_subclassed_and_keeps_measuring()
    {
        var node = NewCanvas().Child("T").Size(400, 200);
        // With the node inactive, adding the component does not run OnEnable yet. This leaves time
        // to set id, and activation then gives the single enable counted below.
        node.gameObject.SetActive(false);
        var t = node.Add<TableText>();
        t.id = 3; t.fontSize = 20;
        node.gameObject.SetActive(true);
        Assert.Equal(1, t.enables);
        Assert.Equal("第3行\n二", t.text);
        Assert.Equal(2, t.lineCount);
        // A subclass must still be collected for drawing, not just measured.
        Assert.Contains(UISystem.BuildDrawList(), i => i.graphic == t);
    }

    [Fact]
    public void Nine_slice_keeps_its_corners_and_stretches_the_middle()
    {
        var tex = new Texture2D(30, 30, new byte[30 * 30 * 4]);
        var sprite = Sprite.Create(tex, new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f), border: new Vector4(10, 10, 10, 10));
        var img = NewCanvas().Child("I").Size(200, 100).Image(Color.white, sprite).Get<Image>()!;
        img.type = Image.Type.Sliced;
        var mesh = new UIMesh();
        img.PopulateMesh(mesh);
        // Nine patches of two triangles with three indices each make 54.
        Assert.Equal(9 * 6, mesh.indices.Count);
        Assert.Contains(new Vector2(-90, -40), mesh.positions);      // inner corner of the bottom-left patch: 10 in
        Assert.Contains(new Vector2(90, 40), mesh.positions);
        AssertNear(200 * 100, MeshArea(mesh), 0.5f);
        // Without the middle patch, the inner 180 × 80 (200 and 100 less 10 on both sides) drops
        // out, leaving a frame of 5600.
        img.fillCenter = false;
        img.PopulateMesh(mesh);
        AssertNear(200 * 100 - 180 * 80, MeshArea(mesh), 0.5f);
    }
}
