using Ashveil.Engine;

namespace Ashveil.FormBuilder;

/// <summary>The story's forms: the full-screen movie, and the dialog form with its bars, touch panel and speech bubble.</summary>
public static class StoryForms
{
    public const float BarWidth = 1125f, BarHeight = 260f;

    static readonly Color BubbleFace = new(0.97f, 0.95f, 0.88f, 0.96f);
    static readonly Color BubbleInk = new(0.10f, 0.10f, 0.12f, 1f);

    public static readonly (string Name, Func<UINode> Build)[] All =
    {
        ("StoryMovieForm", StoryMovieForm),
        ("DialogForm", DialogForm),
    };

    public static UINode StoryMovieForm()
    {
        var root = Forms.FormRoot("StoryMovieForm");
        // Black behind the stills, so their fades go to black and a still's edges never show the yard.
        root.Image(Color.black);
        var screen = root.Child("Screen").Stretch();
        var raw = screen.Add<RawImage>();
        raw.raycastTarget = false;
        var form = root.Add<Ashveil.StoryMovieForm>();
        var player = root.Add<VideoPlayer>();
        player.targetTexture = raw;
        form.m_VideoPlayer = player;
        return root;
    }

    public static UINode DialogForm()
    {
        var root = Forms.FormRoot("DialogForm");
        var form = root.Add<Ashveil.DialogForm>();
        // Takes the touches while a story holds the fight; a bubble over the fight lets them through.
        var panel = root.Child("m_Panel").Stretch().Image(Color.clear);
        form.m_Panel = panel.Get<Image>();
        var up = root.Child("m_UpBlack").Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, 0).Size(BarWidth, BarHeight).Image(Color.black, raycast: false);
        var down = root.Child("m_DownBlack").Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(0, 0).Size(BarWidth, BarHeight).Image(Color.black, raycast: false);
        form.m_UpBlack = (RectTransform)up.gameObject.transform;
        form.m_DownBlack = (RectTransform)down.gameObject.transform;

        var bubble = root.Child("DialogText").Anchor(0, 0).Pivot(0.5f, 0).Pos(562, 1200).Size(500, 68).Image(BubbleFace, raycast: false);
        bubble.Get<Image>()!.type = Image.Type.Sliced;
        var text = bubble.Add<Ashveil.DialogText>();
        var fitter = bubble.Add<ContentSizeFitter>();
        var tail = bubble.Child("m_Corner").Anchor(0.5f, 0).Pivot(0.5f, 0.5f).Pos(0, 0).Size(36, 36).Rotate(45).Image(BubbleFace, raycast: false);
        var label = bubble.Child("Text").Stretch(18, 10, 18, 10);
        text.m_Text = Forms.Label(label, string.Empty, 40, TextAnchor.MiddleCenter, BubbleInk);
        text.m_SizeFitter = fitter;
        text.m_BgRect = (RectTransform)bubble.gameObject.transform;
        text.m_Corner = (RectTransform)tail.gameObject.transform;
        form.m_Text = text;
        return root;
    }
}
