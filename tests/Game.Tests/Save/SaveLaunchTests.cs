using Ashveil.Engine;
using Ashveil.Tests.Journey;

namespace Ashveil.Tests.Save;

/// <summary>Preferences files met at the start of the game, as players bring them: each launch from the launch scene.</summary>
[Trait("Scenario", "SaveLaunch")]
public class SaveLaunchTests : IDisposable
{
    readonly JourneyPlayer m_Player = new();

    public void Dispose() => m_Player.Dispose();

    string PrefsFile => Path.Combine(m_Player.Rig.Folder, PlayerPrefs.FileName);
    string[] WholeFileCopies => Directory.GetFiles(m_Player.Rig.Folder, "Preferences.damaged-*.json");
    IEnumerable<string> Said(LogLevel atLeast) => m_Player.Rig.Logs.Where(l => l.Level >= atLeast).Select(l => l.Text);

    static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Save", "Fixtures", name);

    static IEnumerable<string> KeptKeys(PreferenceStore store) => store.Keys.Where(k => k.StartsWith(DataModuleManager.DamagedSaveKey, StringComparison.Ordinal));

    /// <summary>
    /// The build before the tower's parts were saved wrote this file after a visit to the camp: a survivor moved to
    /// the workshop, a helmet made from the depository's cloth and scrap, three hours on the clock. It loads whole,
    /// without a word of damage and without a copy, and the next save carries the tower's members.
    /// </summary>
    [Fact]
    public void A_save_of_the_build_before_loads_with_everything_and_no_word_of_damage()
    {
        File.Copy(Fixture("Preferences-71aeb33-camp.json"), PrefsFile);
        m_Player.Launch();

        Assert.Empty(Said(LogLevel.Warning));
        Assert.Empty(KeptKeys(PlayerPrefs.Store));
        Assert.Empty(WholeFileCopies);
        Assert.Equal(75180, Game.DataModule.GetTime());
        Assert.Equal(75180, GlobalTime.Instance.CurrentTime);
        var camp = Game.DataModule.GetDataModule<CampDataModule>()!;
        Assert.Equal(new[] { (1, 10021, CampGroup.Tent), (2, 10022, CampGroup.WorkShop), (3, 10023, CampGroup.Tent) },
            camp.GetAllNpcInCamp().Select(n => (n.InCampID, n.RoleID, n.Group)));
        Assert.Equal(new[] { 29, 27, 36, 14 }, camp.GetAllNpcInCamp()[1].Ability);
        Assert.Equal(36, camp.GetAbility(AbilityType.Ability3));
        Assert.Empty(camp.Data.SignTowerParts);
        Assert.Equal(1, camp.GetSignTowerLevel());
        var store = Game.DataModule.GetDataModule<InventoryDataModule>()!;
        Assert.Equal((9, 8, 7, 9), (store.GetDepositoryItemCount(501001), store.GetDepositoryItemCount(501005), store.GetDepositoryItemCount(501003), store.GetDepositoryItemCount(501004)));

        Assert.True(Game.DataModule.Save());
        Assert.Contains("SignTowerParts", PlayerPrefs.GetString(DataModuleManager.SaveKey));
        m_Player.QuitAndRestart();
        Assert.Empty(Said(LogLevel.Warning));
        Assert.Equal(75180, Game.DataModule.GetTime());
        Assert.Equal(CampGroup.WorkShop, Game.DataModule.GetDataModule<CampDataModule>()!.GetAllNpcInCamp()[1].Group);
    }

    /// <summary>
    /// An empty record beside the checksum of the empty text: the whole file is kept once, with one line, and the new
    /// game's first save takes the record's place, so the next start meets a sound save and copies nothing.
    /// </summary>
    [Fact]
    public void An_empty_record_with_its_checksum_is_kept_once_and_the_first_save_replaces_it()
    {
        const string file = """{"strings":{"Saved":"","Saved.sha256":"e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855"}}""";
        File.WriteAllText(PrefsFile, file);
        m_Player.Launch();

        Assert.Equal(file, File.ReadAllText(Assert.Single(WholeFileCopies)));
        Assert.Contains("it is empty, with a checksum beside it", Assert.Single(Said(LogLevel.Error)));
        var onDisk = new PreferenceStore(PrefsFile);
        var record = onDisk.GetString(DataModuleManager.SaveKey);
        Assert.Contains("DataNormal", record);
        Assert.Equal(DataModuleManager.Checksum(record), onDisk.GetString(DataModuleManager.ChecksumKey));

        m_Player.QuitAndRestart();
        Assert.Single(WholeFileCopies);
        Assert.Empty(Said(LogLevel.Warning));
        Assert.Equal(DataModuleManager.DefaultTime, Game.DataModule.GetTime());
    }
}
