using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.UI.Bag;

namespace Ashveil.Tests.UI.Placing;

/// <summary>The quick bag and the pick-up prompts stay out of the hero's way and off the controls, on a phone and on a wide window.</summary>
public class HudLayoutTests
{
    static readonly string[] Controls =
    {
        "Normal/DragHideNode/ControlButton/Fire", "Normal/DragHideNode/ControlButton/Roll", "Normal/DragHideNode/Health",
        "Normal/DragHideNode/ThrowObj", "Normal/PauseButton", "Normal/PassiveButton", "MenuButton", "DebugOpener",
    };

    static Rect On(Transform t) => ((RectTransform)t).GetWorldRect();

    [Theory]
    [InlineData(450, 975)]
    [InlineData(1100, 1000)]
    [InlineData(900, 1300)]
    public void The_quick_bag_lies_along_the_edge_clear_of_the_hero_and_the_controls(int width, int height)
    {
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
}
