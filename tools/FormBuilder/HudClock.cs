/*
 * Fills the node it is given with the clock's bars, progress marker, sun, moon and captions, and
 * hands them to a GlobalTimeUI component added to that same node. Build sets the starting look
 * only: day bar colours, sun shown, moon and captions hidden. Bars and progress marker take their
 * x from the same constant, so they have to be moved together.
 */
using Ashveil.Engine;

namespace Ashveil.FormBuilder;

/// <summary>
/// The clock strip inside the HUD's "Normal/TimeBG2": three phase bars on a dark band with the time marker
/// over them, the sun or the moon at its left, and below the miles left, the floor or the camp mark (day- or
/// night-coloured).
/// </summary>
public static class HudClock
{
    static readonly Color Band = new(0.07f, 0.08f, 0.10f, 0.65f);
    static readonly Color Day = new(0.95f, 0.80f, 0.35f, 1f);
    static readonly Color Dusk = new(0.90f, 0.45f, 0.20f, 1f);
    static readonly Color Night = new(0.20f, 0.25f, 0.50f, 1f);
    static readonly Color Marker = new(1f, 1f, 1f, 1f);
    static readonly Color Sun = new(1f, 0.85f, 0.25f, 1f);
    static readonly Color Moon = new(0.80f, 0.85f, 0.95f, 1f);
    static readonly Color TextColor = new(0.96f, 0.93f, 0.86f, 1f);

    /// <summary>
    /// The three bars and their gaps add up to BarsWidth: 130 + 5 + 40 + 5 + 130 = 310. A change to
    /// a width or offset in Build has to keep that sum.
    /// </summary>
    public const float BarsLeft = 60f, BarsWidth = 310f, BarHeight = 18f;

    public static void Build(UINode time)
    {
        var ui = time.Add<GlobalTimeUI>();
        time.Child("Band").Stretch(0, 40, 0, 0).Image(Band, raycast: false);
        ui.m_Day = Bar(time, "Day", 0f, 130f, Day);
        ui.m_Dusk = Bar(time, "Dusk", 135f, 40f, Dusk);
        ui.m_Night = Bar(time, "Night", 180f, 130f, Night);
        // The pivot is the marker's middle, so at BarsLeft its centre line stands exactly on the
        // left end of the day bar.
        ui.m_Progress = time.Child("Progress").Anchor(0, 1).Pivot(0.5f, 0.5f).Pos(BarsLeft, -30).Size(6, 44).Image(Marker, raycast: false).rect;
        ui.SunNode = time.Child("Sun").Anchor(0, 1).Pivot(0.5f, 0.5f).Pos(28, -30).Size(36, 36).Image(Sun, raycast: false).gameObject;
        ui.MoonNode = time.Child("Moon").Anchor(0, 1).Pivot(0.5f, 0.5f).Pos(28, -30).Size(30, 30).Image(Moon, raycast: false).Active(false).gameObject;

        // Miles, floors and camp mark share the bottom centre and start hidden, so showing two at
        // once would overlap them.
        var miles = time.Child("Miles").Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(0, 0).Size(300, 42).Active(false);
        ui.MilesNode = miles.gameObject;
        ui.m_LeftMiles = Forms.Label(miles.Child("Value").Anchors(0, 0, 0.5f, 1).Pivot(1, 0.5f).Stretch(0, 0, 150, 0), "0", 34, TextAnchor.MiddleRight, TextColor);
        Forms.Label(miles.Child("Unit").Anchors(0.5f, 0, 1, 1).Stretch(158, 0, 0, 0), "mi", 30, TextAnchor.MiddleLeft, TextColor, languageId: 9100038);
        var floors = time.Child("Floors").Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(0, 0).Size(300, 42).Active(false);
        ui.FloorsNode = floors.gameObject;
        ui.m_Floors = Forms.Label(floors.Child("Value").Stretch(), "1/1", 34, TextAnchor.MiddleCenter, TextColor);
        var camp = time.Child("Camp").Anchor(0.5f, 0).Pivot(0.5f, 0).Pos(0, 0).Size(60, 36).Image(Day, raycast: false).Active(false);
        ui.CampNode = camp.gameObject;
        ui.m_CampMark = camp.Get<Image>();
        ui.m_CampDay = Day;
        ui.m_CampNight = Night;
    }

    /// <summary>
    /// The pivot is on the left edge, so x is where the bar begins: Dusk runs from 60 + 135 = 195
    /// to 235, and Night starts at 240.
    /// </summary>
    static RectTransform Bar(UINode time, string name, float x, float width, Color colour)
        => time.Child(name).Anchor(0, 1).Pivot(0, 0.5f).Pos(BarsLeft + x, -30).Size(width, BarHeight).Image(colour, raycast: false).rect;
}
