/*
 * Loads each scene form template through ResourceLoader and checks that the references its logic
 * component holds are set. Load does the shared part: it listens to the log while loading,
 * requires silence from Warning upwards and returns the root object for the caller to inspect.
 */
using Ashveil;
using Ashveil.Engine;

namespace Ashveil.Tests.Procedures;

/// <summary>The committed templates of the scene forms load cleanly and carry every control their logic uses.</summary>
public class SceneFormTemplateTests
{
    static GameObject Load(string name)
    {
        var lines = new List<string>();
        void OnLog(LogLevel level, string text) { if (level >= LogLevel.Warning) lines.Add(text); }
        // Log.Written is static, so the finally block detaches the handler even if an assertion
        // throws.
        Log.Written += OnLog;
        try
        {
            var t = ResourceLoader.Load<Template>(AssetUtility.FormPath(name));
            Assert.NotNull(t);
            Assert.Empty(lines);
            Assert.Contains(name, t!.Root.name);
            return t.Root;
        }
        finally { Log.Written -= OnLog; }
    }

    [Fact]
    public void SceneForms_CarryTheirLogicAndControls()
    {
        new HeadlessHost();
        // Clears any asset root set by an earlier test, so the default assets are read.
        ResourceLoader.Root = null!;

        var menu = Load("MainMenuForm").GetComponent<MainMenuForm>()!;
        Assert.All(new object?[] { menu.m_LevelListNode, menu.m_LevelButton, menu.m_RoadListNode, menu.m_RoadButton, menu.m_StartButton,
            menu.m_FightButton, menu.m_CampButton, menu.m_LevelsButton, menu.m_RoadsButton, menu.m_CameraButton, menu.m_ShadowsToggle,
            menu.m_ClearButton }, Assert.NotNull);
        Assert.NotNull(menu.m_LevelButton!.GetComponent<Button>());
        // Passing true includes inactive children, so the label is found even while the button
        // template is switched off.
        Assert.NotNull(menu.m_RoadButton!.GetComponentInChildren<Text>(true));

        var loading = Load("LoadingForm").GetComponent<LoadingForm>()!;
        Assert.NotNull(loading.Tips);
        Assert.NotNull(loading.m_Bar);

        var black = Load("GameBlackForm").GetComponent<GameBlackForm>()!;
        Assert.NotNull(black.m_Image);

        var hud = Load("MainFightForm").GetComponent<MainFightForm>()!;
        Assert.NotNull(hud.m_MenuButton);
    }
}
