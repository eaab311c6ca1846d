using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests;
using Quellen;

namespace Ashveil.Desktop.Tests;

using Ashveil.Framework.ReferencePool;

/// <summary>The tests never touch the player's own data folder: a real start writes only to the tests' private one.</summary>
public class UserFolderTests
{
    /// <summary>Files under a folder whose text holds the marker (other programs may write there too: only ours count).</summary>
    static List<string> FilesHolding(string folder, string marker)
    {
        var found = new List<string>();
        if (!Directory.Exists(folder)) return found;
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            try { if (File.ReadAllText(file).Contains(marker, StringComparison.Ordinal)) found.Add(file); }
            catch (IOException) { }
        }
        return found;
    }

    [WindowFact]
    public void A_start_to_the_menu_writes_to_the_private_folder_and_leaves_the_players_alone()
    {
        // Nothing set up by the test itself: the stores find their folder as the game does.
        new HeadlessHost();
        ReferencePool.ClearAll();
        SettingComponent.Store = null!;
        TGAnalytics.OutputFolder = null;
        ResourceComponent.Backend = new EngineResourceBackend();
        bool toConsole = Log.ToConsole;
        Log.ToConsole = false;
        string marker = "test-run-" + Guid.NewGuid().ToString("N");
        try
        {
            Assert.NotEqual(PrivateUserData.RealFolder, UserData.Folder);
            using var host = new DesktopHost { FixedDelta = 1f / 30f };
            host.Open(vsync: false);
            GameBoot.Start(host);
            for (int i = 0; i < 300 && Game.Procedure?.CurrentProcedure is not ProMenu { MenuForm: not null }; i++) host.Frame();
            Assert.IsType<ProMenu>(Game.Procedure!.CurrentProcedure);
            // What this run writes carries its marker: the settings, the preferences and the save beside them.
            Game.Setting.SetString(marker, marker);
            Assert.True(Game.Setting.Save());
            PlayerPrefs.SetString(marker, marker);
            Assert.True(Game.DataModule.Save());

            Assert.True(FilesHolding(UserData.Folder, marker).Count >= 2, $"the settings and the save are not in {UserData.Folder}");
            var touched = FilesHolding(PrivateUserData.RealFolder, marker);
            Assert.True(touched.Count == 0, "the player's own folder was written to:\n" + string.Join("\n", touched));
        }
        finally
        {
            Log.ToConsole = toConsole;
            SettingComponent.Store = null!;
        }
    }
}
