using System.Numerics;
using System.Reflection;
using Ashveil.Engine;
using Ashveil.Framework;
using BenchmarkDotNet.Attributes;

namespace Ashveil.Benchmarks;

/// <summary>
/// The camp defence's own share of a frame, headless: every attacker bites the tower's proxy once a frame (one hit
/// event each, which the defence's day form turns into the tower bar's news), a kill every half second counted
/// by the defence runner against a target far off, and the HUD's tower line with its countdown running. One call
/// is one frame; the crowd itself is not simulated, only what the defence adds to it.
/// </summary>
[MemoryDiagnoser]
public class CampDefenseBenchmarks
{
    const int BenchPass = 9904, BenchRow = 9901;

    [Params(60, 200)]
    public int Attackers;

    sealed class BenchFight : ICampDefenseFight
    {
        public int PassID => BenchPass;
        public TimerMgr? Timer { get; } = new();
        public void SpawnDefenseWave(int waveId) { }
        public void MissionSuccess(bool ignoreNext) { }
        public int SignTowerRole => 0;
        public bool SignTowerDown => false;
    }

    readonly BenchFight m_Fight = new();
    readonly CampDefenseController m_Defence = new();
    CampFightShow m_Line = null!;
    Role m_Tower = null!;
    int m_Frame;

    [GlobalSetup]
    public void Setup()
    {
        var entities = BenchWorld.Start(() => new ElementTemplateBackend(),
            new[] { "Role", "Entity", "Animation", "Sound", "Bullet", "HitEffect", "Effect", "Skill", "Pass", "CampDefenseBattle", "Wave" },
            new[] { (EntityExtension.RoleGroup, 100), (EntityExtension.HeroGroup, 10), (EntityExtension.ElementGroup, 10), (EntityExtension.EffectGroup, 10) },
            name => name switch
            {
                "Pass" => new[] { $"{BenchPass}\t2\t4\tBench defence\t[1,1,1]\t3\t[{BenchRow}]\t\t0\t[1]" },
                "CampDefenseBattle" => new[] { $"{BenchRow}\t1\t[100401]\t1000000000\t5\t\t\t0\t0\t0" },
                _ => null,
            });
        var data = new RoleData(entities.GenerateSerialId(), Element.ProxyRoleId, CampType.Element, false, false);
        entities.ShowRole<Role>(data, CampType.Element);
        for (int i = 0; i < 5; i++) EngineLoop.Frame(1f / 60f);
        m_Tower = entities.GetGameEntity(data.Id) as Role ?? throw new InvalidOperationException("the tower's proxy was not shown");
        m_Tower.RoleData!.MaxHp = 1200;
        m_Tower.RoleData.Hp = 1200;

        var pass = Game.DataTable!.GetDataTable<DataTable_Pass>()!.GetDataRow(BenchPass)!;
        m_Defence.Initialize(pass, m_Fight);
        if (!m_Defence.Started) throw new InvalidOperationException("the defence did not start");

        var canvas = UINode.Canvas("MainFightForm", 10);
        var lineNode = canvas.Child("CampFightShow").Size(760, 200).Active(false);
        m_Line = lineNode.Add<CampFightShow>();
        m_Line.m_Hp = lineNode.Child("m_Hp").Size(700, 40).Image(Color.red, raycast: false).Filled(Image.FillMethod.Horizontal, 1f).Get<Image>();
        var time = lineNode.Child("m_Time").Size(300, 70);
        var countdown = time.Add<UICutDownTimer>();
        countdown.text = time.Child("Whole").Size(200, 70).Text("00:10", 48).Get<Text>();
        countdown.fraction = time.Child("Fraction").Size(100, 70).Text(":00", 36).Get<Text>();
        m_Line.m_Time = countdown;
        m_Line.m_Wave1 = lineNode.Child("m_Wave1").Size(300, 60).Text("Wave 1", 40).Get<Text>();
        m_Line.m_Wave2 = lineNode.Child("m_Wave2").Size(200, 60).Text("1/1", 40).Get<Text>();
        lineNode.Active(true);

        var formGo = new GameObject("CampFightBeginForm", rect: true);
        formGo.transform.SetParent(canvas.rect, false);
        var form = formGo.AddComponent<CampFightBeginForm>();
        foreach (var (name, arg) in new[] { ("OnInit", (object?)null), ("OnOpen", null) })
            typeof(UIFormLogic).GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(form, new[] { arg });
        Game.Event!.FireNow(this, ShowSignTowerEventArgs.Create(m_Tower));
        if (form.m_RoleId != m_Tower.Id) throw new InvalidOperationException("the day form does not track the tower");
        // A long countdown runs through the measured frames.
        Game.Event.FireNow(this, SignTowerInfoEventArgs.Create(SignTowerInfoEventArgs.Countdown, 599, 0));
        for (int i = 0; i < 300; i++) Frame();
        if (m_Line.m_Hp!.fillAmount >= 1f) throw new InvalidOperationException("the tower bar never heard of the hits");
    }

    [Benchmark]
    public void Frame()
    {
        var events = Game.Event!;
        var data = m_Tower.RoleData!;
        // The bar moves as the tower loses a point now and then; it never falls in the run.
        data.Hp = 1199 - (m_Frame & 255);
        for (int i = 0; i < Attackers; i++)
        {
            var hit = RoleOnHittedEventArgs.CreateWithSkillInfo(1000 + i, m_Tower.Id, 1, 0, 0);
            events.FireNow(this, hit);
            ReferencePool.Release(hit);
        }
        if (m_Frame % 30 == 0)
        {
            var dead = EnemyDeadEventArgs.Create(5000 + m_Frame, 100401, CampType.Zombie);
            events.FireNow(this, dead);
            ReferencePool.Release(dead);
        }
        m_Fight.Timer!.LogicUpdate(1f / 60f);
        EngineLoop.Frame(1f / 60f);
        m_Frame++;
    }
}
