/*
 * Drives toggles, buttons, dropdowns, input fields and scroll lists through simulated pointer and
 * keyboard input. Each test builds its control on a new canvas, then taps, drags, types or sets
 * values and checks the control's state. Most also gather callbacks in a list or counter, so that
 * a missing, repeated or misordered notification shows up. Steps within a test build on each
 * other: a later tap relies on the state the earlier one left.
 */
using System.Numerics;

namespace Ashveil.Engine.Tests.UI;

using Ashveil.Engine.Input;

public class ControlTests : UITestBase
{
    /// <summary>A tab in the way the game's tabs are built: extra click handling after the toggle's own.</summary>
    sealed class TestTab : Toggle
    {
        public readonly List<string> log = new();
        /// <summary>
        /// The base call comes first, so isOn already holds the state after the click; logging
        /// before it would record the old state.
        /// </summary>
        public override void OnPointerClick(PointerEventData e) { base.OnPointerClick(e); log.Add(name + (isOn ? " on" : " off")); }
    }

    [Fact]
    public void Toggle_group_keeps_one_on_and_a_subclass_adds_to_the_click()
    {
        var canvas = NewCanvas();
        var groupNode = canvas.Child("Group").Size(600, 100).Horizontal(controlWidth: false);
        var group = groupNode.Add<ToggleGroup>();
        var toggles = new List<TestTab>();
        var changes = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            var n = groupNode.Child("T" + i).Size(200, 100).Image(Color.gray);
            var t = n.Add<TestTab>();
            t.group = group;
            // The listener captures this copy. Capturing i would make all three listeners report
            // 3, its value once the loop ends.
            int index = i;
            t.onValueChanged.AddListener(on => changes.Add($"{index}:{on}"));
            toggles.Add(t);
        }
        // Gives the group a toggle to switch off later. The log is cleared afterwards so that it
        // holds only what the tap causes.
        toggles[0].isOn = true;
        changes.Clear();
        Canvas.ForceUpdateCanvases();

        new PointerSimulator().Tap("Canvas/Group/T2");
        Assert.True(toggles[2].isOn);
        Assert.False(toggles[0].isOn);
        // The toggle that loses its place reports first, then the tapped one. Both report exactly
        // once.
        Assert.Equal(new[] { "0:False", "2:True" }, changes);
        Assert.Equal(new[] { "T2 on" }, toggles[2].log);
        Assert.Equal(2, toggles[2].index);

        new PointerSimulator().Tap("Canvas/Group/T2");    // the last one on stays on
        Assert.True(toggles[2].isOn);
        // With this set, the same tap that was refused above turns the last toggle off and leaves
        // the group with none on.
        group.allowSwitchOff = true;
        new PointerSimulator().Tap("Canvas/Group/T2");
        Assert.False(group.AnyTogglesOn());

        toggles[1].interactable = false;
        new PointerSimulator().Tap("Canvas/Group/T1");
        Assert.False(toggles[1].isOn);
    }

    [Fact]
    public void Button_listeners_can_be_removed_at_run_time_and_a_group_can_switch_input_off()
    {
        var canvas = NewCanvas();
        var node = canvas.Child("Btn").Size(200, 100).Image(Color.white);
        var panel = node.Group();
        int a = 0, b = 0;
        // Declared before it is assigned because the first listener refers to it; it has its value
        // by the time a tap runs that listener.
        Action? second = null;
        Action first = () => { a++; node.Get<Button>()!.onClick.RemoveListener(second!); };
        second = () => b++;
        node.Button(first).Button(second);
        var sim = new PointerSimulator();
        sim.Tap(Centre());
        Assert.Equal((1, 1), (a, b));                     // removal during the call takes effect next time
        // The first listener asks again to remove one that is already gone, which must do no harm:
        // a reaches 2 while b stays at 1.
        sim.Tap(Centre());
        Assert.Equal((2, 1), (a, b));
        node.Get<CanvasGroup>()!.interactable = false;
        sim.Tap(Centre());
        Assert.Equal(2, a);
    }

    [Fact]
    public void Dropdown_shows_its_options_and_picking_one_sets_the_value_once()
    {
        var canvas = NewCanvas();
        var node = canvas.Child("Drop").Size(300, 80).Image(Color.gray);
        node.Child("Label").Stretch().Text("", 30);
        var dd = node.Add<Dropdown>();
        dd.captionText = ((RectTransform)node.rect.Find("Label")!).gameObject.GetComponent<Text>();
        dd.AddOptions(new List<string> { "Ability1", "Ability2", "Ability3", "Ability4" });
        var values = new List<int>();
        dd.onValueChanged.AddListener(values.Add);

        // Setting the same value twice must notify once, hence a single 2 in the list.
        dd.value = 2;
        dd.value = 2;
        Assert.Equal(new[] { 2 }, values);
        Assert.Equal("Ability3", dd.captionText!.text);

        var sim = new PointerSimulator();
        sim.Tap(Centre());
        Assert.True(dd.isShowing);
        // Item names count from zero, so "Item 3" is the fourth option, "Ability4", and reports
        // the value 3.
        sim.Tap(PointerSimulator.ScreenPointOf(dd.list!.transform.Find("Item 3")!.gameObject));
        Assert.Equal(new[] { 2, 3 }, values);
        // The value is reported during the tap, but the closed state is checked only after a step.
        Host.Step();
        Assert.False(dd.isShowing);
        Assert.Equal("Ability4", dd.captionText.text);

        sim.Tap(Centre());
        sim.Tap(Centre(0, 900));                           // elsewhere: closes without a change
        Host.Step();
        Assert.False(dd.isShowing);
        Assert.Equal(new[] { 2, 3 }, values);
    }

    [Fact]
    public void Input_field_takes_typed_text_when_selected_and_filters_numbers()
    {
        var canvas = NewCanvas();
        var node = canvas.Child("Input").Size(400, 80).Image(Color.white);
        node.Child("Text").Stretch().Text("", 30);
        node.Child("Placeholder").Stretch().Text("Enter…", 30);
        var field = node.Add<InputField>();
        field.textComponent = ((RectTransform)node.rect.Find("Text")!).gameObject.GetComponent<Text>();
        field.placeholder = ((RectTransform)node.rect.Find("Placeholder")!).gameObject.GetComponent<Text>();
        field.contentType = InputField.ContentType.DecimalNumber;
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);

        EventSystem.current.SendText("12");               // not selected: ignored
        Assert.Equal("", field.text);
        new PointerSimulator().Tap(Centre());
        Assert.True(field.isFocused);
        Assert.Same(field, InputField.focused);
        // Characters are filtered one at a time: 1 is kept, a is dropped, the first point and the
        // 5 are kept, the second point is dropped and 0 is kept, which leaves "1.50".
        EventSystem.current.SendText("1a.5.0");
        Assert.Equal("1.50", field.text);
        Assert.False(field.placeholder!.enabled);
        EventSystem.current.SendKey(UIKey.Backspace);
        Assert.Equal("1.5", field.textComponent!.text);
        Assert.True(field.TryGetFloat(out var v) && v == 1.5f);
        new PointerSimulator().Tap(Centre(0, 800));       // tapping elsewhere ends the edit
        Assert.Equal(new[] { "1.5" }, ended);
        Assert.Null(InputField.focused);
        // The placeholder follows the text, not the focus: it hides once there is text and returns
        // when the field is emptied from code.
        field.text = "";
        Assert.True(field.placeholder.enabled);
    }

    [Fact]
    public void Scroll_rect_vertical_position_runs_from_bottom_to_top()
    {
        var canvas = NewCanvas();
        // ScrollList hands back the content node, which is why rows are added straight to it and
        // the ScrollRect is looked up separately below.
        var content = canvas.Child("Scroll").Size(400, 500).ScrollList(spacing: 0);
        for (int i = 0; i < 10; i++) content.Child("Row" + i).With<LayoutElement>(le => le.preferredHeight = 100);
        Canvas.ForceUpdateCanvases();
        var sr = canvas.gameObject.GetComponentInChildren<ScrollRect>()!;
        // Ten rows of 100 make 1000 in a view of 500, so the content can travel 500. Position 1 is
        // the top at y 0, position 0 the bottom at y 500, and 0.5 gives 250.
        Assert.Equal(1000, content.rect.rect.height);
        AssertNear(1f, sr.verticalNormalizedPosition);
        sr.verticalNormalizedPosition = 0f;
        AssertNear(500f, content.rect.anchoredPosition.Y);
        sr.verticalNormalizedPosition = 0.5f;
        AssertNear(250f, content.rect.anchoredPosition.Y);
        sr.verticalNormalizedPosition = 1f;
        new PointerSimulator().Drag(Centre(), Centre(0, -300));   // pulling down at the top stays clamped
        AssertNear(1f, sr.verticalNormalizedPosition);
        EventSystem.current.Scroll(0, Centre(), new Vector2(0, -5));  // the wheel scrolls down by 5 × 20
        AssertNear(100f, content.rect.anchoredPosition.Y);
    }
}
