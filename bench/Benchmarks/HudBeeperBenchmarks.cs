using Ashveil.Engine;
using Ashveil.Framework;
using BenchmarkDotNet.Attributes;

namespace Ashveil.Benchmarks;

/// <summary>
/// The fight HUD on its shipped template with its beepers: both idle, the small beeper going round a talk (the
/// bag's two lines, looped, so a line changes every three seconds of frames), or the radio panel up over its
/// darkening, waiting on a line. A frame is one headless engine frame; it should allocate nothing, a new line
/// included, once each text has been made.
/// </summary>
[MemoryDiagnoser]
public class HudBeeperBenchmarks
{
    public enum Talk { Idle, SmallTalk, RadioPanel }

    const int LoopedBagTalk = 99;

    [Params(Talk.Idle, Talk.SmallTalk, Talk.RadioPanel)]
    public Talk State;

    HeadlessHost m_Host = null!;
    MainFightForm m_Hud = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost(1f / 60f);
        Log.ToConsole = false;
        ReferencePool.ClearAll();
        Screen.SetSize(450, 975);
        string assets = Path.Combine(BenchWorld.RepoRoot(), "Assets");
        ResourceComponent.Backend = new EngineResourceBackend();
        ResourceLoader.Root = assets;

        var (_, tables, ui) = Ashveil.Testing.UiWorld.Build();
        Game.InitBuiltinComponents();
        var loader = new MemoryTableLoader();
        foreach (string name in new[] { "Form", "Language", "Beeper", "Dialog" })
        {
            var text = File.ReadAllText(Path.Combine(BenchWorld.RepoRoot(), "content", "tables", name + ".tsv"));
            // The bag's talk, looped, so the small beeper talks for as long as the benchmark runs.
            if (name == "Beeper") text = text.TrimEnd('\n') + $"\n{LoopedBagTalk}\t2151\ttrue\t0\tfalse\n";
            loader.Assets[DataTableExtension.GetDataTableAssetName(name)] = Ashveil.TableCompiler.Compiler.Compile(name, text).Bytes!;
            tables.Manager.AssetLoader = loader;
        }
        foreach (string name in new[] { "Form", "Language", "Beeper", "Dialog" }) tables.Manager.LoadDataTable(name, DataTableLoadType.Binary, null);

        UIExtension.OpenUIForm(ui, (int)UIFormId.MainFightForm);
        for (int i = 0; i < 10 && UIExtension.GetUIForm(ui, (int)UIFormId.MainFightForm) == null; i++) m_Host.Step();
        m_Hud = (MainFightForm)UIExtension.GetUIForm(ui, (int)UIFormId.MainFightForm)!;
        var small = m_Hud.m_SmallBeeper!;
        small.gameObject.SetActive(true);
        switch (State)
        {
            case Talk.SmallTalk: small.Show(LoopedBagTalk); break;
            case Talk.RadioPanel: m_Hud.m_BigBeeper!.Show(BeeperBig.CallTalk, null); break;
        }
        // Past the ring and both lines once, so every text the talk shows has been made.
        for (int i = 0; i < 60 * 8; i++) m_Host.Step();
        bool talking = State == Talk.Idle ? !small.m_Talking : State == Talk.SmallTalk ? small.m_Talking : m_Hud.m_BigBeeper!.IsOpen;
        if (!talking) throw new InvalidOperationException($"the beepers are not in the state {State}");
    }

    [Benchmark]
    public void Frame() => m_Host.Step();
}
