using Ashveil.Engine;
using Ashveil.Framework;
using BenchmarkDotNet.Attributes;

namespace Ashveil.Benchmarks;

/// <summary>
/// Opening the camp's bag-and-depository screen on its shipped template: 15 bag slots and 150 depository slots
/// made, the saved stacks sorted and given widgets, one frame run (layout), then the screen closed (both lists
/// rewritten from the slots, slots destroyed). Sized by how many depository stacks the save holds.
/// </summary>
[MemoryDiagnoser]
public class DepositoryBenchmarks
{
    [Params(0, 75, 150)]
    public int Stacks;

    HeadlessHost m_Host = null!;
    UIComponent m_UI = null!;
    InventoryDataModule m_Bag = null!;

    [GlobalSetup]
    public void Setup()
    {
        (m_Host, m_UI, m_Bag) = BagBench.World();
        m_Bag.ItemsInDepository.Clear();
        int[] kinds = { 501001, 501003, 501004, 501005, 401003, 703001, 703002, 601001 };
        for (int i = 0; i < Stacks; i++)
            m_Bag.ItemsInDepository.Add(new ItemData(kinds[i % kinds.Length], 1 + i % 7) { State = ItemState.InDepository });
        // The first opening reads the template; the measured ones reuse it, as every opening after the first in play.
        OpenAndClose();
    }

    [Benchmark]
    public void OpenAndClose()
    {
        UIExtension.OpenUIForm(m_UI, (int)UIFormId.InventoryForm_Camp, true);
        InventoryForm? form = null;
        for (int i = 0; i < 10 && (form = UIExtension.GetUIForm(m_UI, (int)UIFormId.InventoryForm_Camp) as InventoryForm) == null; i++) m_Host.Step();
        m_Host.Step();
        m_UI.CloseUIForm(form!.UIForm);
        m_Host.Step();
    }
}

/// <summary>A steady frame with the fight's bag screen open over a bag of that many stacks: nothing is rewritten.</summary>
[MemoryDiagnoser]
public class BagScreenFrameBenchmarks
{
    [Params(5, 15)]
    public int Stacks;

    HeadlessHost m_Host = null!;

    [GlobalSetup]
    public void Setup()
    {
        (m_Host, var ui, var bag) = BagBench.World();
        bag.ItemsInBag1.Clear();
        for (int i = 0; i < Stacks; i++) bag.ItemsInBag1.Add(new ItemData(i % 2 == 0 ? 501001 : 401003, 1 + i) { State = ItemState.InBag });
        UIExtension.OpenUIForm(ui, (int)UIFormId.InventoryForm, false);
        for (int i = 0; i < 60; i++) m_Host.Step();
    }

    [Benchmark]
    public void Frame() => m_Host.Step();
}

static class BagBench
{
    public static (HeadlessHost, UIComponent, InventoryDataModule) World()
    {
        var host = new HeadlessHost(1f / 60f);
        Log.ToConsole = false;
        ReferencePool.ClearAll();
        Screen.SetSize(450, 975);
        string assets = Path.Combine(BenchWorld.RepoRoot(), "Assets");
        ResourceComponent.Backend = new EngineResourceBackend();
        ResourceLoader.Root = assets;

        var (_, tables, ui) = Ashveil.Testing.UiWorld.Build();
        Game.InitBuiltinComponents();
        Game.InitCustomComponents();
        Game.DataModule.InitDefault();
        Game.DataModule.RegistDataModule<InventoryDataModule>();
        var bag = Game.DataModule.GetDataModule<InventoryDataModule>()!;
        var loader = new MemoryTableLoader();
        foreach (string name in new[] { "Form", "Language", "Item" })
        {
            var text = File.ReadAllText(Path.Combine(BenchWorld.RepoRoot(), "content", "tables", name + ".tsv"));
            loader.Assets[DataTableExtension.GetDataTableAssetName(name)] = Ashveil.TableCompiler.Compiler.Compile(name, text).Bytes!;
            tables.Manager.AssetLoader = loader;
            tables.Manager.LoadDataTable(name, DataTableLoadType.Binary, null);
        }

        bag.ItemsInBag1.Clear();
        foreach (var id in new[] { 301001, 302001, 501001, 501003, 601001 }) bag.AddBagItem(id, 5);
        return (host, ui, bag);
    }
}
