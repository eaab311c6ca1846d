/*
 * Opens the HUD at several window sizes and compares the world rectangles of its parts, so
 * overlaps are found by geometry. Each test sets the screen size first, builds the world and the
 * HUD, steps frames, and then measures; measuring earlier could read an unsettled layout. The
 * screen size is shared static state, so each test restores the default in a finally block, which
 * runs after the using has disposed the world.
 */
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.UI.Bag;

namespace Ashveil.Tests.UI.Placing;

/// <summary>The quick bag and the pick-up prompts stay out of the hero's way and off the controls, on a phone and on a wide window.</summary>
public class HudLayoutTests
{
    /// <summary>
    /// Paths from the HUD's root. The quick bag test uses the list as it is, and the beeper test
    /// adds further controls to it.
    /// </summary>
    static readonly string[] Controls =
    {
        "Normal/DragHideNode/ControlButton/Fire", "Normal/DragHideNode/ControlButton/Roll", "Normal/DragHideNode/Health",
        "Normal/DragHideNode/ThrowObj", "Normal/PauseButton", "Normal/PassiveButton", "MenuButton", "DebugOpener",
    };

    /// <summary>
    /// Takes only UI nodes: the cast throws on a plain Transform.
    /// </summary>
    static Rect On(Transform t) => ((RectTransform)t).GetWorldRect();

    [Theory]
    [InlineData(450, 975)]
    [InlineData(1100, 1000)]
    [InlineData(900, 1300)]
    public void The_quick_bag_lies_along_the_edge_clear_of_the_hero_and_the_controls(int width, int height)
    {
        // Set before the HUD exists, so that it is laid out for this window from the start.
        Screen.SetSize(width, height);
        try
        {
            using var w = new BagWorld();
            BagWorld.Fill(w.Bag.ItemsInBag1, ItemState.InBag, "501001:5 501003:7 502001:1");
            var hud = w.H.Open<MainFightForm>(UIFormId.MainFightForm);
            w.Frames(3);
            var bag = hud.BagRoot!;
            Assert.Equal(15, bag.SlotCount);
            // The hero stands in the middle of the view.
            var middle = new Rect(width * 0.35f, height * 0.35f, width * 0.3f, height * 0.3f);
            // For 450×975 the middle spans x 157.5 to 292.5 and y 341.25 to 633.75, and no slot
            // may overlap it.
            var controls = Controls.Select(p => (p, On(hud.transform.Find(p)!))).ToList();
            for (int i = 0; i < bag.SlotCount; i++)
            {
                var slot = On(bag.SlotContainer!.GetChild(i));
                Assert.True(slot.xMin >= 0 && slot.xMax <= width && slot.yMin >= 0 && slot.yMax <= height, $"slot {i} at {slot} leaves the {width}×{height} window");
                Assert.False(slot.Overlaps(middle), $"slot {i} at {slot} covers the middle");
                foreach (var (path, rect) in controls) Assert.False(slot.Overlaps(rect), $"slot {i} at {slot} covers {path} at {rect}");
            }
            // See-through where empty: no backing behind the strip, and an empty slot only a faint outline.
            Assert.True((bag.GetComponent<Image>()?.color.a ?? 0f) <= 0.2f);
            // Slots with a widget are skipped, so the alpha limit applies to the empty ones of the
            // 15.
            for (int i = 0; i < bag.SlotCount; i++)
                if (bag.WidgetAt(i) == null) Assert.True(bag.SlotContainer!.GetChild(i).GetComponent<Image>()!.color.a <= 0.2f, $"empty slot {i} is not see-through");
            // The pick-up prompts come up above the hero, not over it.
            foreach (var prompt in new[] { "Normal/WeaponPick", "Normal/EquipPick" })
                Assert.True(On(hud.transform.Find(prompt)!).yMin > height * 0.5f, prompt);
            w.H.Close(hud);
        }
        finally { Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight); }
    }

    [Theory]
    [InlineData(450, 975)]
    [InlineData(1100, 1000)]
    [InlineData(900, 1300)]
    public void The_task_card_and_the_clock_strip_leave_the_top_buttons_free(int width, int height)
    {
        Screen.SetSize(width, height);
        try
        {
            using var w = new BagWorld();
            var hud = w.H.Open<MainFightForm>(UIFormId.MainFightForm);
            w.Frames(1);
            var buttons = new[] { "Normal/PauseButton", "Normal/PassiveButton", "MenuButton", "DebugOpener" };
            // Both cards are held against all four buttons, eight pairs for a window.
            foreach (var card in new[] { "Normal/Quest", "Normal/TimeBG2" })
            {
                var rect = On(hud.transform.Find(card)!);
                foreach (var path in buttons)
                    Assert.False(rect.Overlaps(On(hud.transform.Find(path)!)), $"{card} at {rect} runs under {path}");
            }
            w.H.Close(hud);
        }
        finally { Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight); }
    }

    /// <summary>
    /// The small beeper once held, its talk and the defence's tower line, all shown at once over a full quick bag:
    /// the pager and its talk cover no stack and no control, and the tower line (its bar and its "1/3") runs under
    /// no button, on a phone and on a wide window.
    /// </summary>
    [Theory]
    [InlineData(450, 975)]
    [InlineData(1100, 1000)]
    [InlineData(900, 1300)]
    public void The_beeper_and_the_tower_line_cover_no_stack_and_no_button(int width, int height)
    {
        Screen.SetSize(width, height);
        try
        {
            using var w = new BagWorld();
            BagWorld.Fill(w.Bag.ItemsInBag1, ItemState.InBag, "501001:5 501003:7 502001:1");
            var hud = w.H.Open<MainFightForm>(UIFormId.MainFightForm);
            var pager = hud.m_SmallBeeper!;
            // Pager, talk and tower line are switched on by hand and before the frames run, so
            // they are laid out together as the crowded case.
            pager.gameObject.SetActive(true);
            pager.m_TalkNode!.SetActive(true);
            var line = hud.transform.Find("Normal/CampFightShow")!;
            line.gameObject.SetActive(true);
            w.Frames(3);
            var bag = hud.BagRoot!;
            // Empty slots are listed as well, so the pager must clear the whole strip and not just
            // the three stacks.
            var slots = Enumerable.Range(0, bag.SlotCount).Select(i => ($"slot {i}", On(bag.SlotContainer!.GetChild(i)))).ToList();
            Rect Of(string path) => On(hud.transform.Find(path)!);
            var buttons = Controls.Concat(new[] { "Normal/DragHideNode/Search", "Normal/DragHideNode/LockFindTarget", "Normal/DragHideNode/Weapon",
                "Normal/DragHideNode/MoveJoystick/Base", "Normal/DragHideNode/BtnBackpack", "Normal/DragHideNode/TeamGo" }).Select(p => (p, Of(p))).ToList();
            var cards = new[] { "Normal/Quest", "Normal/TimeBG2", "Normal/TaskRoot", "Normal/Saving" }.Select(p => (p, Of(p))).ToList();
            var middle = ("the middle", new Rect(width * 0.35f, height * 0.35f, width * 0.3f, height * 0.3f));
            // Overlaps are gathered rather than asserted one by one, so a failed run names all of
            // them for this window.
            var faults = new List<string>();
            // Only records; nothing fails until the count is checked at the end.
            void Clear(string what, Rect rect, IEnumerable<(string, Rect)> others)
            {
                foreach (var (name, other) in others)
                    if (rect.Overlaps(other)) faults.Add($"{what} at {rect} covers {name} at {other}");
            }
            var pagerRect = On(pager.transform);
            var talk = On(pager.m_TalkNode.transform);
            Clear("the pager", pagerRect, slots.Concat(buttons).Concat(cards));
            // The talk has two more things to avoid than the pager: the middle of the view and the
            // pager itself.
            Clear("the beeper's talk", talk, slots.Concat(buttons).Concat(cards).Append(middle).Append(("the pager", pagerRect)));
            // The empty suffix stands for the line's own rectangle, the rest for its children.
            // They are held against buttons and the pager only, so the line may pass over cards
            // and slots.
            foreach (var part in new[] { "", "/HpBar", "/m_Wave2", "/m_Wave1", "/m_Time" })
                Clear("the tower line" + part, Of("Normal/CampFightShow" + part), buttons.Append(("the pager", pagerRect)));
            Assert.True(faults.Count == 0, $"{width}×{height}:\n" + string.Join("\n", faults));
            w.H.Close(hud);
        }
        finally { Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight); }
    }
}
