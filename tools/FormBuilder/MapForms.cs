/*
 * Builds two forms, the world map and the location map, each as a complete node tree whose parts
 * are stored in its form component. MapForm() sets up a separate camera and world root beside the
 * UI, then adds the panels, the marker templates and a touch mask in drawing order. NewMapForm()
 * lays places and roads out around the screen centre from fixed coordinates. Both get their
 * pictures through Icon, which reads PNG files while the form is being built, and both connect
 * buttons to form methods by name.
 */
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil.FormBuilder;

/// <summary>
/// The world map (its render-texture view, the map camera, the marker templates, the quest and camp panels, the
/// clock strip) and the location map (the places as buttons with the party's marker). Icons come from ICONS/Map,
/// drawn by the icon builder; a missing icon leaves its marker a flat colour.
/// </summary>
public static class MapForms
{
    static readonly Color Panel = new(0.07f, 0.08f, 0.10f, 0.92f);
    static readonly Color Strip = new(0f, 0f, 0f, 0.62f);
    static readonly Color ButtonFace = new(0.24f, 0.27f, 0.31f, 1f);
    static readonly Color ButtonGo = new(0.20f, 0.42f, 0.30f, 1f);
    static readonly Color DayFill = new(0.96f, 0.78f, 0.25f, 1f);
    static readonly Color NightFill = new(0.35f, 0.50f, 0.90f, 1f);
    /// <summary>
    /// White with alpha 0: unseen, but an image that can still take touches, as for the drag
    /// surface and the place buttons.
    /// </summary>
    static readonly Color Clear = new(1f, 1f, 1f, 0f);
    static readonly Color Road = new(0.95f, 0.85f, 0.35f, 1f);

    /// <summary>
    /// Pairs a form's name with its builder. The entries are delegates, so listing them builds
    /// nothing; a form missing here cannot be reached through this table.
    /// </summary>
    public static readonly (string Name, Func<UINode> Build)[] All =
    {
        ("MapForm", MapForm),
        ("NewMapForm", NewMapForm),
    };

    static Text Label(UINode n, string text, int size, TextAnchor align = TextAnchor.MiddleCenter, int languageId = 0)
        => Forms.Label(n, text, size, align, Color.white, languageId);

    static UINode Button(UINode parent, string name, string caption, string method, Color face, int languageId)
    {
        var b = parent.Child(name).Image(face).Button();
        // The method name is not checked by the compiler, so it has to be kept equal to the method
        // on the form.
        b.Add<ButtonCall>().m_Method = method;
        Label(b.Child("Text").Stretch(10, 6, 10, 6), caption, 46, languageId: languageId);
        return b;
    }

    /// <summary>A map icon drawn by the icon builder, or none when it has not been drawn.</summary>
    static Sprite? Icon(string name)
    {
        string asset = "Assets/Res/UIForms/ICONS/Map/" + name + ".png";
        string? root = Ashveil.ContentTools.Checkout.FindRoot();
        // Without a checkout root the path is empty, File.Exists returns false, and the case ends
        // in the same message and null as a missing file.
        string file = root == null ? "" : Path.Combine(root, asset);
        if (!File.Exists(file))
        {
            // A missing picture is reported but does not stop the build; callers have to accept
            // null.
            Console.Error.WriteLine($"No icon {asset}; run the icon builder first.");
            return null;
        }
        var texture = Texture2D.FromPng(asset, File.ReadAllBytes(file), out _);
        // A file that exists but gives no texture also ends as null, without a message. The pivot
        // is the middle of the picture.
        return texture == null ? null : Sprite.Create(texture, new Vector2(0.5f, 0.5f));
    }

    // ---- the world map ----

    public static UINode MapForm()
    {
        var root = Forms.FormRoot("MapForm");
        var form = root.Add<Ashveil.MapForm>();

        // Created first so that the markers and panels draw over it. It ignores touches, which are
        // meant for the "Drag" node. The form has to supply the texture.
        var rt = root.Child("MapRT").Stretch();
        var raw = rt.Add<RawImage>();
        raw.raycastTarget = false;
        form.m_MapRT = raw;

        // Camera and map root are plain objects, not UI nodes. Hanging them under the form root
        // ties their lifetime to the form; passing false keeps their local values as they are.
        var world = new GameObject("MapWorld");
        world.transform.SetParent(root.gameObject.transform, false);
        var cameraGo = new GameObject("MapCamera");
        cameraGo.transform.SetParent(world.transform, false);
        // At z -10 with clip planes at 0.3 and 50, the camera covers depths from -9.7 to 40 along
        // its view, so map objects have to stay within that range.
        cameraGo.transform.localPosition = new Vector3(20f, 16f, -10f);
        var camera = cameraGo.AddComponent<Camera>();
        camera.orthographic = true;
        // Taken from the form class, so the built size and the one the form uses at run time stay
        // equal.
        camera.orthographicSize = Ashveil.MapForm.PortraitSize;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 50f;
        // A mask with the single bit of the WorldMap layer: objects left on another layer will not
        // appear on the map.
        camera.cullingMask = 1 << Layers.WorldMap;
        camera.backgroundColor = new Color(0.10f, 0.12f, 0.14f, 1f);
        camera.depth = -10f;
        var mapRoot = new GameObject("MapRoot");
        mapRoot.transform.SetParent(world.transform, false);
        form.m_MapWorld = world.transform;
        form.m_MapCamera = camera;
        form.m_MapRoot = mapRoot.transform;

        var elements = root.Child("ElementRoot").Stretch();
        // Full-size and the first child of "ElementRoot", so markers added later lie above it and
        // get their taps first, while a drag on free ground lands here.
        var drag = elements.Child("Drag").Stretch().Image(Clear);
        form.m_MapDrag = drag.Add<UIMapDrag>();
        // This field and the next hold the same rect.
        form.m_ElementRoot = elements.rect;
        form.m_ElementRootRectTransform = elements.rect;

        Top(root, form);
        QuestPanel(root, form);
        ConfirmPanel(root, form);

        var back = Button(root, "Back", "Back", "OnBackClick", ButtonFace, 9150006).Anchor(0, 1).Pivot(0, 1).Pos(40, -300).Size(260, 120).Active(false);
        form.m_Back = back.gameObject;

        // The templates come from a hidden node, so their place among the siblings does not affect
        // the picture. The mask below has to stay last to lie over the panels and buttons.
        Templates(root, form);

        // Over everything while the arrow walks: no tap reaches the map.
        var mask = root.Child("Mask").Stretch().Image(new Color(0f, 0f, 0f, 0.01f)).Active(false);
        form.m_Mask = mask.gameObject;
        return root;
    }

    /// <summary>
    /// Day and night bars have the same place and size, and the day bar starts visible; switching
    /// over means hiding one and showing the other, each with its own fill.
    /// </summary>
    static void Top(UINode root, Ashveil.MapForm form)
    {
        var top = root.Child("Top").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -60).Size(0, 200).Image(Strip, raycast: false);
        form.m_DayText = Label(top.Child("Day").Anchor(0, 1).Pivot(0, 1).Pos(50, -20).Size(400, 90), "DAY0", 64, TextAnchor.MiddleLeft);
        form.m_TimeText = Label(top.Child("Time").Anchor(1, 1).Pivot(1, 1).Pos(-50, -20).Size(300, 90), "00:00", 64, TextAnchor.MiddleRight);
        // The anchors span the strip, so the width of -100 is measured against it: 50 free on
        // either side, or 980 on a strip 1080 wide.
        var dayBar = top.Child("DayBar").Anchors(0, 0, 1, 0).Pivot(0.5f, 0).Pos(0, 30).Size(-100, 36).Image(new Color(0.2f, 0.2f, 0.2f, 0.9f), raycast: false);
        form.m_TimeFill = dayBar.Child("Fill").Stretch(4, 4, 4, 4).Image(DayFill, raycast: false).Filled(Image.FillMethod.Horizontal, 0f).Get<Image>();
        var nightBar = top.Child("NightBar").Anchors(0, 0, 1, 0).Pivot(0.5f, 0).Pos(0, 30).Size(-100, 36).Image(new Color(0.1f, 0.1f, 0.2f, 0.9f), raycast: false).Active(false);
        form.m_TimeFillNight = nightBar.Child("Fill").Stretch(4, 4, 4, 4).Image(NightFill, raycast: false).Filled(Image.FillMethod.Horizontal, 0f).Get<Image>();
    }

    /// <summary>
    /// Starts hidden, with an empty name and invisible drop slots, so the form has to fill it
    /// before it is opened.
    /// </summary>
    static void QuestPanel(UINode root, Ashveil.MapForm form)
    {
        var quest = root.Child("QuestRoot").Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(0, 120).Size(1040, 700).Image(Panel).Active(false);
        form.m_QuestRoot = quest.gameObject;
        form.m_QuestName = Label(quest.Child("Name").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Pos(0, -30).Size(-80, 100), "", 60);
        var drops = quest.Child("DropShow").Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, -160).Size(880, 200);
        // Centres are at -315, -105, 105 and 315. With slots 190 wide that leaves 20 between them
        // and a row of 820 inside the 880 wide holder.
        for (int i = 0; i < 4; i++)
        {
            var slot = drops.Child("Slot" + (i + 1)).Anchor(0.5f, 0.5f).Pos(-315 + 210 * i, 0).Size(190, 190).Image(new Color(0.18f, 0.20f, 0.23f, 1f), raycast: false);
            var quality = slot.Add<ItemQuality>();
            // The slot's own background is the quality image, so a quality colour tints the whole
            // square.
            quality.m_QualityImage = slot.Get<Image>();
            // The slot stays active but invisible at alpha 0, so a drop shows only after the alpha
            // is raised.
            slot.Group(alpha: 0f);
            slot.Child("Icon").Stretch(16, 16, 16, 16).Image(Color.white, raycast: false);
        }
        form.m_DropShowRectTransform = drops.rect;
        // The three buttons are 300 wide and 330 apart, which leaves 30 between them and a row of
        // 960 on the 1040 panel.
        Button(quest, "Walk", "Walk", "OnWalkClick", ButtonGo, 9150003).Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(-330, 60).Size(300, 130);
        Button(quest, "Drive", "Drive", "OnDriveClick", ButtonGo, 9150004).Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(0, 60).Size(300, 130);
        Button(quest, "Close", "Close", "CloseQuest", ButtonFace, 9100014).Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(330, 60).Size(300, 130);
    }

    static void ConfirmPanel(UINode root, Ashveil.MapForm form)
    {
        var confirm = root.Child("ConfirmRoot").Anchor(0.5f, 0.5f).Size(920, 520).Image(Panel).Active(false);
        form.m_ConfirmRoot = confirm.gameObject;
        Label(confirm.Child("Info").Stretch(60, 220, 60, 60), "Return to the camp?", 56, languageId: 9150007);
        // Centres at -205 and 205 with a width of 360 keep the two answers 50 apart, 25 on each
        // side of the middle.
        Button(confirm, "Yes", "Yes", "ConfirmYes", ButtonGo, 9100011).Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(-205, 60).Size(360, 130);
        Button(confirm, "No", "No", "ConfirmNo", ButtonFace, 9100012).Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(205, 60).Size(360, 130);
    }

    /// <summary>The marker templates, in the order of the map's element kinds.</summary>
    static void Templates(UINode root, Ashveil.MapForm form)
    {
        // The holder is inactive while the templates in it are mostly left active, so a copy under
        // an active parent is visible at once.
        var templates = root.Child("Templates").Active(false);

        var self = templates.Child("Self").Size(130, 130).Image(Color.white, Icon("Self"), raycast: false);
        self.Add<MapItemSelf>();

        // The node itself is 1 by 1 and serves as a point to place and turn. The picture is a
        // child turned by 90 degrees, so its 100 long side lies along the node's x axis.
        var way = templates.Child("Way").Size(1, 1);
        var wayItem = way.Add<MapItemWay>();
        wayItem.m_WayImage = way.Child("Image").Size(30, 100).Rotate(90).Image(Road, raycast: false).Get<Image>();

        var camp = templates.Child("Camp").Size(150, 150).Image(Color.white, Icon("Camp"));
        camp.Add<MapItemCamp>();

        // The clear image covers icon and name, so a tap on either one counts for the marker.
        var normal = templates.Child("NormalTarget").Size(170, 210).Image(Clear);
        var target = normal.Add<MapItemNormalTarget>();
        // Has no sprite yet, unlike the other icons here; until target.Icon gets one it is a plain
        // white square.
        target.Icon = normal.Child("Icon").Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, 0).Size(130, 130).Image(Color.white, raycast: false).Get<Image>();
        target.text = Label(normal.Child("Name").Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(0, 0).Size(360, 70), "", 40);

        var special = templates.Child("SpecialTarget").Size(130, 130).Image(Color.white, Icon("Flag"));
        special.Add<MapItemSpecialTarget>();

        // Uses the same component and layout as "NormalTarget", but with a fixed icon and touches
        // off, so it can be seen and not tapped.
        var ok = templates.Child("OKTarget").Size(170, 210).Image(Clear, raycast: false);
        var okTarget = ok.Add<MapItemNormalTarget>();
        okTarget.Icon = ok.Child("Icon").Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, 0).Size(130, 130).Image(Color.white, Icon("Done"), raycast: false).Get<Image>();
        okTarget.text = Label(ok.Child("Name").Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(0, 0).Size(360, 70), "", 40);

        var zombie = templates.Child("LotZombie").Size(120, 120).Image(new Color(0.6f, 0.1f, 0.1f, 0.9f), raycast: false);
        var z = zombie.Add<MapItemZombie>();
        z.ZTime = Label(zombie.Child("ZTime").Stretch(), "", 36);

        var range = templates.Child("Range").Size(1, 1);
        var sign = range.Add<MapSignRange>();
        sign.HoleImage = range.Child("Hole").Size(8000, 8000).Image(new Color(0f, 0f, 0f, 0.45f), raycast: false).Get<Image>();
        sign.m_Radius = 350f;

        // Shares the camp's component; the grey tint, the smaller size and the missing touch
        // surface set it apart.
        var next = templates.Child("NextCamp").Size(130, 130).Image(new Color(0.75f, 0.75f, 0.75f, 1f), Icon("NextCamp"), raycast: false);
        next.Add<MapItemCamp>();

        // The order is the contract: the position in this array is the element kind, from 0 for
        // "Self" to 8 for "NextCamp". Inserting or sorting would give kinds the wrong marker, so a
        // new template has to follow the order of the kinds.
        form.m_Elements = new[] { self.gameObject, way.gameObject, camp.gameObject, normal.gameObject, special.gameObject, ok.gameObject, zombie.gameObject, range.gameObject, next.gameObject };
    }

    // ---- the location map ----

    public static UINode NewMapForm()
    {
        var root = Forms.FormRoot("NewMapForm");
        var form = root.Add<Ashveil.NewMapForm>();
        root.Child("Background").Stretch().Image(new Color(0.36f, 0.42f, 0.30f, 1f));
        var card = root.Child("Card").Anchor(0.5f, 0.5f).Size(1040, 1900).Image(new Color(0.62f, 0.58f, 0.44f, 1f), raycast: false);
        form.m_TitleTxt = Label(root.Child("Title").Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, -120).Size(900, 140), "Map", 90, languageId: 9150008);

        // A zero-size node at the centre, so the places are offsets from the middle of the screen.
        // The card with the roads is centred too, which is why both can use the same coordinates.
        var target = root.Child("TargetNode").Anchor(0.5f, 0.5f).Size(0, 0);
        form.m_TargetNode = target.rect;
        Roads(card);
        // The camp and "OldTown" both have ID 1 and differ in their LocationType, so an ID alone
        // does not identify a place.
        Location<NewMapLocationCamp>(target, "Camp1", LocationType.Camp, 1, new Vector2(-260, -420), "Camp", 9150010, Icon("Camp"));
        var places = new (string Name, int Id, Vector2 At, string Caption, int Text)[]
        {
            ("OldTown", 1, new Vector2(220, 520), "Old Town", 9150011),
            ("Clinic", 2, new Vector2(-300, 260), "Clinic", 9150012),
            ("Riverside", 3, new Vector2(300, -60), "Riverside", 9150013),
        };
        foreach (var p in places)
        {
            // No icon is passed, because "found" and "unfound" take its spot above the name. They
            // cover each other and are both built active, so the one that does not apply has to be
            // hidden.
            var node = Location<NewMapLocationPlane>(target, p.Name, LocationType.Plane, p.Id, p.At, p.Caption, p.Text, null);
            node.Child("found").Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, 0).Size(150, 150).Image(Color.white, Icon("Found"), raycast: false);
            node.Child("unfound").Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, 0).Size(150, 150).Image(Color.white, Icon("Unfound"), raycast: false);
        }
        Location<NewMapLocation>(target, "Farm", LocationType.Normal, 4, new Vector2(200, -640), "Farm", 9150014, Icon("Flag"));

        // The pivot lies outside the picture: at 120 wide, 1.1 puts its right edge 12 to the left
        // of the marked point and 0.2 its lower edge 24 below. The marker thus stands beside a
        // place and does not cover it.
        var self = root.Child("SelfNode").Anchor(0.5f, 0.5f).Pivot(1.1f, 0.2f).Size(120, 120).Image(Color.white, Icon("Foot"), raycast: false);
        form.m_SelfNode = self.gameObject;
        var plane = root.Child("PlaneNode").Anchor(0.5f, 0.5f).Pivot(1.1f, 0.2f).Size(140, 140).Image(Color.white, Icon("Plane"), raycast: false).Active(false);
        form.m_PlaneNode = plane.gameObject;

        Button(root, "Missions", "Missions", "OnMissionsClick", ButtonGo, 9150005).Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(-230, 110).Size(400, 140);
        Button(root, "Close", "Close", "OnCloseClick", ButtonFace, 9100014).Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(230, 110).Size(400, 140);
        var mask = root.Child("Mask").Stretch().Image(new Color(0f, 0f, 0f, 0.01f)).Active(false);
        form.m_Mask = mask.gameObject;
        return root;
    }

    /// <summary>
    /// The coordinates repeat those of the places in NewMapForm by hand, so moving a place means
    /// changing it here too. The first point comes again at the end to close the loop: six points
    /// give five roads.
    /// </summary>
    static readonly (float X, float Y)[] s_RoadPoints = { (-260, -420), (-300, 260), (220, 520), (300, -60), (200, -640), (-260, -420) };

    /// <summary>Tracks between the places, drawn under them.</summary>
    static void Roads(UINode card)
    {
        // Starts at 1 because a road joins point i to the one before it; the names run from
        // "Road1" to "Road5".
        for (int i = 1; i < s_RoadPoints.Length; i++)
        {
            var a = new Vector2(s_RoadPoints[i - 1].X, s_RoadPoints[i - 1].Y);
            var b = new Vector2(s_RoadPoints[i].X, s_RoadPoints[i].Y);
            var mid = (a + b) * 0.5f;
            var d = b - a;
            // A road is a bar as long as the distance, centred halfway and turned to the slope.
            // From (-260, -420) to (-300, 260) the step is (-40, 680): length about 681, centre
            // (-280, -80), angle about 93 degrees.
            card.Child("Road" + i).Anchor(0.5f, 0.5f).Pos(mid.X, mid.Y).Size(d.Length(), 14)
                .Rotate(MathF.Atan2(d.Y, d.X) * 180f / MathF.PI).Image(new Color(0.45f, 0.36f, 0.24f, 1f), raycast: false);
        }
    }

    /// <summary>
    /// T selects the component that handles the place, while type and id tell it which place it is.
    /// The whole 260 by 230 area is a clear button, so the space around the icon can be tapped as
    /// well.
    /// </summary>
    static UINode Location<T>(UINode parent, string name, LocationType type, int id, Vector2 at, string caption, int textId, Sprite? icon) where T : NewMapLocation, new()
    {
        var node = parent.Child(name).Anchor(0.5f, 0.5f).Pivot(0.5f, 0.5f).Pos(at.X, at.Y).Size(260, 230).Image(Clear).Button();
        var location = node.Add<T>();
        location.Type = type;
        location.ID = id;
        // Null has two causes, a place that brings its own pictures or a PNG that could not be
        // loaded; in both cases the node is left out and the caption remains.
        if (icon != null) node.Child("Icon").Anchor(0.5f, 1).Pivot(0.5f, 1).Pos(0, 0).Size(150, 150).Image(Color.white, icon, raycast: false);
        Label(node.Child("Name").Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(0, 0).Size(320, 70), caption, 42, languageId: textId);
        return node;
    }
}
