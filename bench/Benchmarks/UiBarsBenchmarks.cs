using System.Numerics;
using Ashveil.Engine;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;

namespace Ashveil.Benchmarks;

/// <summary>
/// The UI's share of a fight frame: one overhead bar per zombie (background, hit-point fill and a number) that
/// follows its body's head projected through the fight camera, over a HUD of buttons, counters, a task list and
/// the held joystick. A frame moves every bar, lets a sixteenth of them take damage, ticks the kill counter now
/// and then, drags the joystick, runs the UI's layout step and reads the draw list as the window does.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Percentiles))]
public class UiBarsBenchmarks
{
    sealed class Percentiles : ManualConfig
    {
        public Percentiles() => AddColumn(StatisticColumn.P95);
    }

    [Params(200, 400)]
    public int Bars;

    Camera m_Camera = null!;
    RectTransform[] m_Bars = null!;
    Image[] m_Fills = null!;
    Text[] m_Numbers = null!;
    Vector3[] m_Homes = null!;
    Text m_Kills = null!;
    readonly string[] m_Counts = new string[101];
    int m_Frame;
    Vector2 m_StickCentre;

    [GlobalSetup]
    public void Setup()
    {
        new HeadlessHost(1f / 60f);
        Log.ToConsole = false;
        Screen.SetSize(450, 975);
        for (int i = 0; i < m_Counts.Length; i++) m_Counts[i] = i.ToString();

        var camGo = new GameObject("Fight camera") { tag = Camera.MainCameraTag };
        m_Camera = camGo.AddComponent<Camera>();
        camGo.transform.position = new Vector3(0, 22, -18);
        camGo.transform.eulerAngles = new Vector3(50, 0, 0);

        BuildHud();
        var bars = UINode.Canvas("Bars", -1);
        m_Bars = new RectTransform[Bars];
        m_Fills = new Image[Bars];
        m_Numbers = new Text[Bars];
        m_Homes = new Vector3[Bars];
        var rng = new System.Random(12);
        for (int i = 0; i < Bars; i++)
        {
            var bar = bars.Child("Bar " + i).Size(90, 14).Image(new Color(0, 0, 0, 0.6f), raycast: false);
            var fill = bar.Child("Fill").Stretch(2, 2, 2, 2).Image(new Color(0.9f, 0.2f, 0.2f, 1), raycast: false)
                .Filled(Image.FillMethod.Horizontal, 1f);
            var number = bar.Child("Hp").Anchor(0.5f, 1).Pivot(0.5f, 0).Size(90, 24).Text("100", 20, raycast: false);
            m_Bars[i] = bar.rect;
            m_Fills[i] = fill.Get<Image>()!;
            m_Numbers[i] = number.Get<Text>()!;
            m_Homes[i] = new Vector3(rng.NextSingle() * 30 - 15, 0, rng.NextSingle() * 30 - 10);
        }

        // The joystick is held all fight long: press it once, then drag it every frame.
        Canvas.ForceUpdateCanvases();
        m_StickCentre = new Vector2(110, 200);
        EventSystem.current.mouseEnabled = false;
        EventSystem.current.UpdatePointer(PointerEventData.MouseId, m_StickCentre, true);
        for (int i = 0; i < 30; i++) Frame();
        if (UISystem.BuildDrawList().Count < Bars * 3) throw new InvalidOperationException("the bars are not all drawn");
    }

    void BuildHud()
    {
        var hud = UINode.Canvas("MainFightForm", 10);
        hud.Group();
        hud.Child("Stick").Anchor(0, 0).Pivot(0, 0).Size(560, 700).Joystick(120);
        var top = hud.Child("Top").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).Size(0, 120).Horizontal(spacing: 20, padding: 10);
        top.Child("Wave").Size(200, 100).Text("Wave 3", 40);
        m_Kills = top.Child("Kills").Size(200, 100).Text("0", 40).Get<Text>()!;
        top.Child("Time").Size(200, 100).Text("02:00", 40);
        var tasks = hud.Child("Tasks").Anchor(0, 0.7f).Pivot(0, 1).Size(400, 0).Vertical(spacing: 8, padding: 6, controlHeight: true).Fit(height: true);
        for (int i = 0; i < 3; i++) tasks.Child("Task " + i).Image(new Color(0, 0, 0, 0.4f), raycast: false).Label("Hold the gate " + i, 30);
        string[] buttons = { "Fire", "Skill1", "Skill2", "Skill3", "Reload", "Switch", "Pause", "Bag" };
        for (int i = 0; i < buttons.Length; i++)
            hud.Child(buttons[i]).Anchor(1, 0).Pos(-120 - (i % 3) * 170, 140 + (i / 3) * 170).Size(150, 150)
                .Image(new Color(1, 1, 1, 0.5f)).Button().Label(buttons[i], 28);
        var weapon = hud.Child("Weapon").Anchor(1, 1).Pivot(1, 1).Pos(-20, -140).Size(320, 120).Image(new Color(0, 0, 0, 0.5f), raycast: false);
        weapon.Child("Ammo").Stretch(10, 10, 10, 60).Text("30 / 120", 36);
        weapon.Child("Durability").Anchors(0, 0, 1, 0).Pivot(0.5f, 0).Size(-20, 12).Pos(0, 8).Image(Color.white, raycast: false)
            .Filled(Image.FillMethod.Horizontal, 0.8f);
    }

    /// <summary>A steady fight frame.</summary>
    [Benchmark]
    public int Frame()
    {
        int f = ++m_Frame;
        float t = f / 60f;
        for (int i = 0; i < m_Bars.Length; i++)
        {
            var home = m_Homes[i];
            float a = t * 0.7f + i;
            var head = home + new Vector3(MathF.Cos(a) * 1.5f, 2.1f, MathF.Sin(a) * 1.5f);
            var s = m_Camera.WorldToScreenPoint(head);
            m_Bars[i].position = new Vector3(s.X, s.Y, 0);
            if ((i + f) % 16 == 0)
            {
                int hp = 100 - (f / 16 + i) % 100;
                m_Fills[i].fillAmount = hp / 100f;
                m_Numbers[i].text = m_Counts[hp];
            }
        }
        if (f % 6 == 0) m_Kills.text = m_Counts[(f / 6) % 100];
        float sa = t * 3f;
        EventSystem.current.UpdatePointer(PointerEventData.MouseId, m_StickCentre + new Vector2(MathF.Cos(sa), MathF.Sin(sa)) * 60f, true);
        Canvas.ForceUpdateCanvases();
        return UISystem.BuildDrawList().Count;
    }

    /// <summary>A fight frame in which one zombie dies and another comes in: one bar hidden, one shown.</summary>
    [Benchmark]
    public int FrameWithTurnover()
    {
        int n = m_Bars.Length, k = m_Frame % n;
        m_Bars[(k + n - 1) % n].gameObject.SetActive(true);   // last frame's dead comes back
        m_Bars[k].gameObject.SetActive(false);
        return Frame();
    }
}
