using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests;
using Quellen;

namespace Ashveil.Desktop.Tests;

using Ashveil.Framework.ReferencePool;

/// <summary>The tests never touch the player's own data folder: a real start writes only to the tests' private one.</summary>
public class UserFolderTests
{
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
        try
        {
            Assert.NotEqual(PrivateUserData.RealFolder, UserData.Folder);
            using var host = new DesktopHost { FixedDelta = 1f / 30f };
            host.Open(vsync: false);
            GameBoot.Start(host);
            for (int i = 0; i < 300 && Game.Procedure?.CurrentProcedure is not ProMenu { MenuForm: not null }; i++) host.Frame();
            Assert.IsType<ProMenu>(Game.Procedure!.CurrentProcedure);
            Game.DataModule.Save();

            Assert.True(File.Exists(Path.Combine(UserData.Folder, PlayerPrefs.FileName)), $"nothing saved in {UserData.Folder}");
            var changes = PrivateUserData.ChangesInRealFolder();
            Assert.True(changes.Count == 0, "the player's own folder was touched:\n" + string.Join("\n", changes));
        }
        finally
        {
            Log.ToConsole = toConsole;
            SettingComponent.Store = null!;
        }
    }
}
