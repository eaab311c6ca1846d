using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.DataTables;
using Ashveil.Tests.UI;

namespace Ashveil.Tests.Story;

/// <summary>
/// The form fixture (real form templates, UI groups, the built tables) with the story's tables, a save with
/// the progress module, and fight controllers of a chosen pass set as the running one. Dialog rows given are
/// added to the shipped ones.
/// </summary>
sealed class StoryFixture : IDisposable
{
    public readonly FormFixture F;
    public readonly ProcedureDataModule Progress;
    readonly List<StubFight> m_Fights = new();

    public StoryFixture(float frameDelta = 1f / 60f, params string[] dialogRows) : this(null, frameDelta, dialogRows) { }

    public StoryFixture(IResourceBackend? backend, float frameDelta, params string[] dialogRows)
    {
        F = new FormFixture(backend, frameDelta);
        var tables = GameEntry.GetComponent<DataTableComponent>()!.Manager;
        var overlay = new Ashveil.Tests.Services.OverlayTableLoader();
        if (dialogRows.Length > 0)
        {
            var shipped = File.ReadAllLines(Path.Combine(RepoPaths.TableSources, "Dialog.tsv")).Where(l => l.Length > 0);
            var compiled = Ashveil.TableCompiler.Compiler.Compile("Dialog", string.Join("\n", shipped.Concat(dialogRows)) + "\n");
            Assert.True(compiled.Ok, string.Join("; ", compiled.Errors));
            overlay.Overrides[DataTableExtension.GetDataTableAssetName("Dialog")] = compiled.Bytes!;
        }
        tables.AssetLoader = overlay;
        foreach (var t in new[] { "Dialog", "Pass", "GameParam", "Role" }) tables.LoadDataTable(t, DataTableLoadType.Binary, null);
        var gameType = typeof(UGuiForm).Assembly.GetType("Ashveil.Game")!;
        gameType.GetMethod("InitCustomComponents")!.Invoke(null, null);
        var save = (DataModuleManager)gameType.GetProperty("DataModule")!.GetValue(null)!;
        save.InitDefault();
        save.RegistDataModule<ProcedureDataModule>();
        Progress = save.GetDataModule<ProcedureDataModule>()!;
        Chaptercontroller.Instance.ClearTime();
        F.Logs.Clear();
    }

    public void Step(int frames = 1) => F.Step(frames);

    public bool Logged(string part) => F.Logs.Exists(l => l.Text.Contains(part, StringComparison.Ordinal));

    /// <summary>A fight of that pass runs (a road fight when asked), without waves or scene.</summary>
    public StubFight Fight(int passId, bool road = false)
    {
        var f = new StubFight(passId, road);
        m_Fights.Add(f);
        return f;
    }

    public void Dispose()
    {
        foreach (var f in m_Fights) f.End();
        F.Dispose();
        Chaptercontroller.Instance.ClearTime();
    }
}

/// <summary>A fight controller that only names its pass, made the running one.</summary>
sealed class StubFight
{
    readonly FightGameController m_Controller;

    public StubFight(int passId, bool road) => m_Controller = road ? new Road(passId) : new Pass(passId);

    public FightGameController Controller => m_Controller;

    public void End()
    {
        if (m_Controller is Pass p) p.End();
        else ((Road)m_Controller).End();
    }

    sealed class Pass : FightGameController
    {
        public Pass(int id) { Instance = this; PassID = id; m_Table = Game.DataTable.GetDataTable<DataTable_Pass>()!.GetDataRow(id); }
        public void End() { if (Instance == this) Instance = null; }
    }

    sealed class Road : FightRunGameController
    {
        public Road(int id) { Instance = this; PassID = id; m_Table = Game.DataTable.GetDataTable<DataTable_Pass>()!.GetDataRow(id); }
        public void End() { if (Instance == this) Instance = null; }
    }
}

/// <summary>A trigger whose chance draws are given by the test.</summary>
sealed class DrawnTrigger : StoryTrigger
{
    public int NextDraw;
    protected override int Draw() => NextDraw;
}

/// <summary>An action that reports done when the test says so, counting its plays.</summary>
sealed class CountingStory : BaseStory
{
    public int Plays;
    public bool DoneAtOnce = true;
    public override void Play()
    {
        Plays++;
        if (DoneAtOnce) OnComplete();
    }
}
