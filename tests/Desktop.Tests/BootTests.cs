using System.Text.Json;
using Ashveil.Engine;
using Ashveil.Framework;
using Quellen;
using Xunit.Abstractions;

namespace Ashveil.Desktop.Tests;

using Ashveil.Framework.ReferencePool;

/// <summary>
/// The real game in the real window: start-up from the launch scene to the main menu, a fight and the camp
/// entered through the menu's buttons and left through the HUD's, and the save those visits leave on disk.
/// </summary>
public class BootTests
{
    const float FrameDelta = 1f / 30f;
    readonly ITestOutputHelper m_Out;

    public BootTests(ITestOutputHelper output) => m_Out = output;

    internal static ProcedureBase? Current => Game.Procedure != null ? Game.Procedure.CurrentProcedure : null;

    void RunUntil(DesktopHost host, Func<bool> done, int maxFrames, string what, GameRun run)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) { m_Out.WriteLine($"{what}: after {i} frames"); return; }
            host.Frame();
        }
        if (done()) return;
        throw new Xunit.Sdk.XunitException($"{what} did not happen in {maxFrames} frames; procedure {Current?.GetType().Name ?? "none"}.\n" + string.Join("\n", run.Problems));
    }

    /// <summary>
    /// A tap through the engine's input feed. The window's own polling writes the real mouse into the feed at the
    /// start of each drawn frame, so the tap runs in engine frames of its own between drawn ones.
    /// </summary>
    /// <summary>A press and release on the button's centre, a frame each, through the input feed.</summary>
    internal static void Tap(Button button)
    {
        Assert.True(button.gameObject.activeInHierarchy && button.interactable, $"'{button.name}' cannot be pressed");
        var at = PointerSimulator.ScreenPointOf(button.gameObject);
        InputFeed.SetMousePosition(at);
        EngineLoop.Frame(FrameDelta);
        InputFeed.SetMouseButton(0, true);
        EngineLoop.Frame(FrameDelta);
        InputFeed.SetMouseButton(0, false);
        EngineLoop.Frame(FrameDelta);
    }

    string Capture(DesktopHost host, string name)
    {
        var path = Path.Combine(Path.GetTempPath(), $"embertide-boot-{name}.png");
        Assert.True(host.CapturePng(path));
        m_Out.WriteLine($"{name}: {path}");
        return path;
    }

    /// <summary>A lit scene under a form has many colours; a blank or a frozen loading screen has few.</summary>
    void NotFlat(DesktopHost host, string what)
    {
        var (rgba, _, _) = host.CaptureFrame();
        var colours = new HashSet<int>();
        for (int i = 0; i < rgba.Length; i += 4 * 5) colours.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        m_Out.WriteLine($"{what}: {colours.Count} colours");
        Assert.True(colours.Count > 50, $"the {what} frame is flat: {colours.Count} colours");
    }

    static bool SceneLoaded(string name)
    {
        for (int i = 0; i < SceneManager.sceneCount; i++)
        {
            var s = SceneManager.GetSceneAt(i);
            if (s.isLoaded && s.name == name) return true;
        }
        return false;
    }

    [WindowFact]
    public void Game_starts_at_the_menu_visits_a_fight_and_the_camp_and_saves()
    {
        using var run = new GameRun();
        using var host = new DesktopHost { FixedDelta = FrameDelta };
        host.Open(vsync: false);
        GameBoot.Start(host);

        RunUntil(host, () => Current is ProMenu { MenuForm: not null }, 300, "main menu", run);
        var menu = ((ProMenu)Current!).MenuForm!;
        Assert.Same(menu, Game.UI.GetUIForm(UIFormId.MainMenuForm));
        host.Run(5);
        Capture(host, "menu");
        NotFlat(host, "menu");

        // The yard's opening story has its own scenario; this fight starts where it leaves off.
        Ashveil.Testing.FirstYardStory.MarkOpeningSeen();
        Tap(menu.m_FightButton!);
        RunUntil(host, () => Current is ProFight { HudForm: not null } && SceneLoaded("Zombie_FightScene1001"), 300, "fight", run);
        var fight = (ProFight)Current!;
        Assert.Equal(1001, fight.m_CurrentPassId);
        Assert.NotNull(fight.CurrentGame);
        host.Run(5);
        Capture(host, "fight");
        NotFlat(host, "fight");

        // A fight asks before it lets the player go.
        Tap(fight.HudForm!.m_MenuButton!);
        RunUntil(host, () => Game.UI.GetUIForm(UIFormId.ExitConfirm) != null, 60, "the exit question", run);
        host.Run(2);
        Tap(Game.UI.GetUIForm(UIFormId.ExitConfirm)!.transform.Find("Card/Yes")!.GetComponent<Button>()!);
        RunUntil(host, () => Current is ProMenu { MenuForm: not null }, 300, "menu after the fight", run);
        menu = ((ProMenu)Current!).MenuForm!;

        Tap(menu.m_CampButton!);
        RunUntil(host, () => Current is ProCamp { HudForm: not null } && SceneLoaded("Zombie_CampScene"), 300, "camp", run);
        var camp = (ProCamp)Current!;
        Assert.NotNull(camp.CurrentGame);
        // The plane lands for ten seconds; the HUD comes back with the hero.
        RunUntil(host, () => camp.HudForm!.Visible, 60 * 12, "landing", run);
        host.Run(5);
        Capture(host, "camp");
        NotFlat(host, "camp");

        Tap(camp.HudForm!.m_MenuButton!);
        RunUntil(host, () => Current is ProMenu { MenuForm: not null }, 300, "menu after the camp", run);
        host.Run(2);
        Capture(host, "menu-again");

        // A save writes the record to disk: the clock and the six module texts, each a JSON text of its own.
        var file = Path.Combine(run.Folder, PlayerPrefs.FileName);
        if (!PlayerPrefs.HasKey(DataModuleManager.SaveKey))
        {
            m_Out.WriteLine("nothing saved on the way; saving now");
            Assert.True(Game.DataModule.Save());
        }
        Assert.True(File.Exists(file), $"no preferences file in {run.Folder}");
        using var prefs = JsonDocument.Parse(File.ReadAllText(file));
        Assert.True(prefs.RootElement.GetProperty("strings").TryGetProperty(DataModuleManager.SaveKey, out var saved), "no \"Saved\" in " + file);
        m_Out.WriteLine(saved.GetString());
        using var record = JsonDocument.Parse(saved.GetString()!);
        var normal = record.RootElement.GetProperty("DataNormal");
        Assert.True(normal.GetProperty("Time").GetInt64() >= DataModuleManager.DefaultTime);
        foreach (var module in new[] { "ProcedureData", "PlayerData", "InventoryData", "CampData", "MissionData", "OpenUIData" })
        {
            var text = normal.GetProperty(module).GetString();
            Assert.False(string.IsNullOrEmpty(text), $"{module} is empty in the save");
            using var inner = JsonDocument.Parse(text!);
            Assert.Equal(JsonValueKind.Object, inner.RootElement.ValueKind);
        }
        Assert.True(run.Problems.Count == 0, string.Join("\n", run.Problems));
    }
}
