using System.Numerics;
using Ashveil.Engine;
using EColor = Ashveil.Engine.Core.Color;

namespace Ashveil.Desktop.Tests;

/// <summary>Texts that change every frame in the real window: once their characters are known, drawing them makes nothing.</summary>
public class TextWindowTests
{
    public enum Change { Digits, Fading, RichColours }

    [WindowTheory]
    [InlineData(Change.Digits)]
    [InlineData(Change.Fading)]
    [InlineData(Change.RichColours)]
    public void A_text_changing_every_frame_draws_without_allocating(Change change)
    {
        new HeadlessHost();
        using var host = new DesktopHost { FixedDelta = 1f / 60f, PollInput = false };
        host.Open(vsync: false, antialias: false);
        var camGo = new GameObject("Cam");
        camGo.tag = Camera.MainCameraTag;
        camGo.AddComponent<Camera>();
        var root = UINode.Canvas("Numbers");
        var texts = new Text[8];
        for (int i = 0; i < texts.Length; i++)
            texts[i] = root.Child("Number" + i).Anchor(0.5f, 0.5f).Pos(0, i * 120 - 400).Size(900, 110).Text("0", 64).Get<Text>()!;
        // Every text shown is made before the frames: only the drawing's own bytes are counted.
        var shown = new string[64];
        for (int i = 0; i < shown.Length; i++)
            shown[i] = change == Change.RichColours
                ? $"<color=#{(i * 53) % 256:X2}4020FF>-{i * 37 % 1000}</color> 伤害 <b>{i}</b>"
                : (i * 7919 % 100000).ToString();

        void Frame(int f)
        {
            for (int i = 0; i < texts.Length; i++)
            {
                if (change == Change.Fading) texts[i].color = new EColor(1, 0.8f, 0.2f, 1f - (f + i) % 60 / 60f);
                else texts[i].text = shown[(f + i * 5) % shown.Length];
            }
            host.Frame();
        }

        // Every text shown once and every glyph in the atlas before measuring.
        for (int f = 0; f < shown.Length + 60; f++) Frame(f);
        // The quietest of three windows: a steady cost shows in each, the runtime's one-off work in one only.
        long quietest = long.MaxValue;
        for (int window = 0; window < 3 && quietest > 0; window++)
        {
            long before = host.AllocatedByDrawing;
            for (int f = 0; f < 90; f++) Frame(f);
            quietest = Math.Min(quietest, host.AllocatedByDrawing - before);
        }
        Assert.Equal(0, quietest);
        Assert.True(DesktopRenderer.LastDrawCalls > 0);
    }
}
