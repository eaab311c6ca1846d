using Ashveil.Engine.Storage;
using BenchmarkDotNet.Attributes;

namespace Ashveil.Benchmarks;

/// <summary>
/// Reading the saved record at start-up: a new manager loads "Saved" and fills the six modules, as preload does.
/// The record is a new game's with one mission whose pass carries <see cref="Swollen"/> characters of enemy
/// parameters (0: a save as play writes it), or, <see cref="WrongKind"/>, as many digits in quotes where the pass's
/// point number belongs, so that its module cannot be read and is kept aside. Each iteration puts the record back,
/// since a refused one is taken out of "Saved".
/// </summary>
[MemoryDiagnoser]
public class SaveLoadBenchmarks
{
    [Params(0, 1 << 20, 10 << 20)]
    public int Swollen;

    [Params(false, true)]
    public bool WrongKind;

    readonly RoadBench m_Boot = new();
    string m_Record = null!;
    string? m_Checksum;

    [GlobalSetup]
    public void Setup()
    {
        m_Boot.LaunchToMenu();
        var missions = Game.DataModule.GetDataModule<MissionDataModule>() ?? throw new InvalidOperationException("no mission module");
        var param = Swollen == 0 || WrongKind ? "1,1,1,1,1,1" : new string('1', Swollen);
        missions.Missions.Datas.Add(new MissionData { QuestID = 1, SeriesID = 1, Passes = { new MissionPassData(1002, 3, param) } });
        if (!Game.DataModule.Save()) throw new InvalidOperationException("the record was not saved");
        m_Record = PlayerPrefs.GetString("Saved");
        // The record's writer escapes a module text's quotes as \u0022.
        const string point = "\\u0022PointID\\u0022:3";
        if (WrongKind)
        {
            if (!m_Record.Contains(point, StringComparison.Ordinal)) throw new InvalidOperationException("no point number in the record");
            m_Record = m_Record.Replace(point, "\\u0022PointID\\u0022:\\u0022" + new string('1', Swollen) + "\\u0022");
        }
        m_Checksum = PlayerPrefs.Store.TryGetString("Saved.sha256", out var sum) ? sum : null;
        Console.WriteLine($"// save load bench: record of {m_Record.Length} characters");
    }

    [GlobalCleanup]
    public void Cleanup() => m_Boot.Cleanup();

    [IterationSetup]
    public void PutTheRecordBack()
    {
        PlayerPrefs.SetString("Saved", m_Record);
        if (m_Checksum != null) PlayerPrefs.SetString("Saved.sha256", m_Checksum);
    }

    [Benchmark]
    public DataModuleManager Load()
    {
        var m = new DataModuleManager();
        m.LoadAndRegisterGameModules();
        return m;
    }
}
