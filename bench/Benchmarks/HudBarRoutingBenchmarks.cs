/*
 * Measures a frame of the fight HUD while its overhead bars follow moving heads. Setup points
 * resources at the repository's assets and compiles two tables in memory before it opens the form,
 * and needs the open form before it can parent the bars to it. Frame moves the heads, fires two
 * HUD events and steps the host. Setup already runs it 60 times, so m_Frame does not start from
 * zero when measuring begins.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;

namespace Ashveil.Benchmarks;

/// <summary>
/// The fight HUD on its shipped template with one shipped overhead bar per zombie. A frame is what a crowd sends
/// it: every zombie's head moves, the kill counter and the reload ring change, and then the engine runs one frame
/// (the HUD's update, the bars' walk placing every shown bar once, its buttons, layout and tweens), so the cost
/// grows with the bars shown, not with zombies × bars.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Percentiles))]
public class HudBarRoutingBenchmarks
{
    sealed class Percentiles : ManualConfig
    {
        public Percentiles() => AddColumn(StatisticColumn.P95);
    }

    [Params(200, 400)]
    public int Bars;

    HeadlessHost m_Host = null!;
    Transform[] m_Heads = null!;
    /// <summary>
    /// Parallel to m_Heads: head i is bound to its bar under the id 1000 + i.
    /// </summary>
    int[] m_Ids = null!;
    MainFightForm m_Hud = null!;
    int m_Frame;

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
        foreach (string name in new[] { "Form", "Language" })
        {
            var text = File.ReadAllText(Path.Combine(BenchWorld.RepoRoot(), "content", "tables", name + ".tsv"));
            loader.Assets[DataTableExtension.GetDataTableAssetName(name)] = Ashveil.TableCompiler.Compiler.Compile(name, text).Bytes!;
        }
        // Must be set before the two loads below, which find the freshly compiled bytes in it by
        // asset name.
        tables.Manager.AssetLoader = loader;
        tables.Manager.LoadDataTable("Form", DataTableLoadType.Binary, null);
        tables.Manager.LoadDataTable("Language", DataTableLoadType.Binary, null);

        var camGo = new GameObject("Fight camera") { tag = Camera.MainCameraTag };
        var rig = camGo.AddComponent<CameraController>();
        rig.m_MainCamera = camGo.AddComponent<Camera>();
        camGo.transform.position = new Vector3(0, 22, -18);
        camGo.transform.eulerAngles = new Vector3(50, 0, 0);

        UIExtension.OpenUIForm(ui, (int)UIFormId.MainFightForm);
        // The form may not be there at once, so the host is stepped until it is found, 10 frames
        // at most.
        for (int i = 0; i < 10 && UIExtension.GetUIForm(ui, (int)UIFormId.MainFightForm) == null; i++) m_Host.Step();
        m_Hud = (MainFightForm)UIExtension.GetUIForm(ui, (int)UIFormId.MainFightForm)!;

        string barPath = Path.Combine(assets, "Res", "UIForms", MainFightForm.HpUiForm + ".prefab");
        var template = DocumentLoader.LoadTemplate(File.ReadAllText(barPath), barPath)!;
        m_Heads = new Transform[Bars];
        m_Ids = new int[Bars];
        var rng = new System.Random(12);
        for (int i = 0; i < Bars; i++)
        {
            m_Heads[i] = new GameObject("Head " + i).transform;
            // The fixed seed gives the same places every run: x from -15 to 15, z from -10 to 20.
            m_Heads[i].position = new Vector3(rng.NextSingle() * 30 - 15, 1.8f, rng.NextSingle() * 30 - 10);
            m_Ids[i] = 1000 + i;
            var bar = template.Instantiate().GetComponent<HpUI>()!;
            bar.transform.SetParent(m_Hud.m_HpRoot, false);
            bar.SetBindTransform(m_Heads[i], m_Ids[i]);
            bar.SetPercent(80, 100);
        }
        for (int i = 0; i < 60; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        m_Frame++;
        var events = Game.Event;
        // A sine, so the heads sway instead of wandering off: a cycle takes about 63 frames and
        // carries them some 0.4 along each axis and back.
        float step = 0.02f * MathF.Sin(m_Frame * 0.1f);
        for (int i = 0; i < m_Heads.Length; i++) m_Heads[i].position += new Vector3(step, 0, step);
        // Changes every frame and never reaches 0: with 200 bars, frame 1 sends 199, frame 199
        // sends 1 and frame 200 sends 200.
        var left = MainFightFormEventArgs.Create(MainFightFormType.LeftEnemy, Bars - m_Frame % Bars);
        events.FireNow(null, left);
        // Given back only after firing, so a later Create can reuse it instead of allocating.
        ReferencePool.Release(left);
        // Climbs from 0 to 29/30 and starts again every 30 frames.
        var reload = MainFightFormEventArgs.Create(MainFightFormType.ReloadBullet, (m_Frame % 30) / 30f);
        events.FireNow(null, reload);
        ReferencePool.Release(reload);
        m_Host.Step();
    }
}
