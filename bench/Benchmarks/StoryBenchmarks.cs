using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;
using BenchmarkDotNet.Attributes;

namespace Ashveil.Benchmarks;

/// <summary>
/// A level full of waiting story: <see cref="Triggers"/> triggers of mixed kinds (story, mission success, movie
/// over, enemy count, date, zone), each with two idle actions (a pause and an open-form not yet played), while
/// story objects report done about 50 times a second and one speech bubble follows a walking speaker. A frame is
/// one headless engine frame; the cost should grow with the triggers' per-frame steps only, and allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class StoryBenchmarks
{
    [Params(150, 300)]
    public int Triggers;

    HeadlessHost m_Host = null!;
    Transform m_Speaker = null!;
    GameObject[] m_Chatter = null!;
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
        tables.Manager.AssetLoader = loader;
        tables.Manager.LoadDataTable("Form", DataTableLoadType.Binary, null);
        tables.Manager.LoadDataTable("Language", DataTableLoadType.Binary, null);

        var camGo = new GameObject("Camera") { tag = Camera.MainCameraTag };
        camGo.AddComponent<CameraController>().m_MainCamera = camGo.AddComponent<Camera>();
        camGo.transform.position = new Vector3(0, 15, -9);
        camGo.transform.eulerAngles = new Vector3(55, 0, 0);

        m_Speaker = new GameObject("Speaker").transform;
        UIExtension.OpenUIForm(ui, (int)UIFormId.DialogForm, new DialogFormCustomData { Speaker = m_Speaker, showText = "Only a few left!", m_ShowFightUI = true, m_ShowBlack = false });
        for (int i = 0; i < 10 && UIExtension.GetUIForm(ui, (int)UIFormId.DialogForm) == null; i++) m_Host.Step();
        if (UIExtension.GetUIForm(ui, (int)UIFormId.DialogForm) == null) throw new InvalidOperationException("the dialog form did not open");

        m_Chatter = new GameObject[20];
        for (int i = 0; i < m_Chatter.Length; i++) m_Chatter[i] = new GameObject("Chatter " + i);
        for (int i = 0; i < Triggers; i++)
        {
            var go = new GameObject("Story " + i);
            go.transform.position = new Vector3(i % 20 * 3f, 0, i / 20 * 3f);
            switch (i % 6)
            {
                case 0: go.AddComponent<StoryTriggerStory>().m_StoryGameObject = m_Chatter[i % m_Chatter.Length]; break;
                case 1: go.AddComponent<StoryTriggerMissionSuccess>(); break;
                case 2: go.AddComponent<StoryTriggerMovieOver>(); break;
                case 3: go.AddComponent<StoryTriggerMonsterCount>().m_MonsterCount = -1; break;
                case 4: var date = go.AddComponent<StoryTriggerDate>(); date.m_DayNumber = 99; break;
                default:
                    var box = go.AddComponent<BoxCollider>();
                    box.isTrigger = true;
                    go.AddComponent<StoryTriggerCollider>();
                    break;
            }
            go.AddComponent<StoryGamePause>().m_Pause = true;
            go.AddComponent<StoryOpenForm>().m_FormId = UIFormId.FightStartForm;
        }
        // Chatter objects report done by a story event each, as finished actions do; none is watched to its end.
        for (int i = 0; i < 600; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        m_Frame++;
        float t = m_Frame / 60f;
        m_Speaker.position = new Vector3(MathF.Sin(t) * 4f, 1.8f, MathF.Cos(t) * 4f);
        // About 50 a second at 60 frames a second, from senders no trigger is waiting for to the end.
        if (m_Frame % 6 != 0) GameEvents.Fire(m_Chatter[m_Frame % m_Chatter.Length].transform, StoryEventArgs.Create(StoryEventType.StoryComplete));
        m_Host.Step();
    }
}
