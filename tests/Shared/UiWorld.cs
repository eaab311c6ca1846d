using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil.Testing;

/// <summary>
/// The framework components and the UI root with its three form groups, as the launch scene makes them, for
/// tests and benchmarks that open forms without booting the whole game.
/// </summary>
public static class UiWorld
{
    public static (EventComponent Events, DataTableComponent Tables, UIComponent UI) Build()
    {
        var framework = new GameObject("Framework");
        var events = framework.AddComponent<EventComponent>();
        var tables = framework.AddComponent<DataTableComponent>();
        framework.AddComponent<LocalizationComponent>();
        framework.AddComponent<ResourceComponent>();
        var root = new GameObject("UI", rect: true);
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        var ui = root.AddComponent<UIComponent>();
        ui.UIGroupHelperTypeName = typeof(UGuiGroupHelper).FullName!;
        ((RectTransform)ui.InstanceRoot).StretchToParent();
        ui.AddUIGroup("Default", 1);
        ui.AddUIGroup("Popup", 2);
        ui.AddUIGroup("Top", 3);
        return (events, tables, ui);
    }
}
