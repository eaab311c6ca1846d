using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.UI;

/// <summary>The defence's forms: the tower line, the day and end panels, and the panel heroes and traps are dragged from.</summary>
public class CampDefenseFormTests
{
    const int Clamp = 502001, Hero = 10001, Bandage = 401003, Medicine = 301001, NoTemplate = 302001;

    /// <summary>A pass fight with a scene controller over the sign tower the test builds.</summary>
    sealed class TowerFight : FightGameController
    {
        public TowerFight() { Instance = this; Timer = new TimerMgr(); }
        public void StartScene() { Scene = new SceneController(null); Scene.Initialize(1004, false); }
        public void Leave() { Scene?.OnRelease(); if (Instance == this) Instance = null; }
    }

    sealed class Rig : IDisposable
    {
        public readonly HudWorld W = new();
        public readonly TowerFight Fight = new();
        public readonly BreakableObstacle Tower;
        public readonly List<string> Infos = new();
        public readonly Camera Camera;

        public Rig()
        {
            foreach (var t in new[] { "Pass", "Item", "CampDefense", "CampDefenseBattle", "Rolename" }) W.S.LoadTable(t);
            // The set of listed heroes lives on the chapter controller, which outlives a test.
            Chaptercontroller.Instance._CampHeroId.Clear();
            foreach (var name in new[] { "CampFightBeginForm", "CampDefenseForm" })
                W.S.Resources.Add(AssetUtility.FormPath(name), HudWorld.Shipped(name));
            var go = new GameObject("SignTower");
            go.SetActive(false);
            Tower = go.AddComponent<BreakableObstacle>();
            Tower.SingTower = true;
            Tower.HP = 600;
            go.SetActive(true);
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.transform.position = new Vector3(0, 20, 0);
            cam.transform.localEulerAngles = new Vector3(90, 0, 0);
            Camera = cam.AddComponent<Camera>();
            Game_.Event.Subscribe(SignTowerInfoEventArgs.EventId, (_, e) =>
            {
                var i = (SignTowerInfoEventArgs)e;
                Infos.Add($"{i.Type}:{i.Int1}:{i.Int2}");
            });
        }

        public Role Proxy => (Role)Game_.Entity.GetGameEntity(Tower.VisualRole)!;

        public void ShowTower()
        {
            Fight.StartScene();
            W.Frames(3);
            Assert.NotEqual(0, Tower.VisualRole);
        }

        public void Dispose()
        {
            Fight.Leave();
            EngineObject.DestroyImmediate(Tower.gameObject);
            W.Dispose();
        }
    }

    /// <summary>
    /// The form learns the tower whether its proxy appeared before it opened or after; a hit then sends the bar
    /// its share (150 of 600 fills a quarter), and the HUD line shows countdown and wave as they come.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_tower_line_follows_the_tower_shown_before_or_after_the_form(bool towerFirst)
    {
        using var rig = new Rig();
        var hud = rig.W.Open<MainFightForm>(UIFormId.MainFightForm);
        if (towerFirst) rig.ShowTower();
        var form = rig.W.Open<CampFightBeginForm>(UIFormId.CampFightBeginForm);
        if (!towerFirst) rig.ShowTower();
        Assert.Equal(rig.Tower.VisualRole, form.m_RoleId);
        rig.W.Send(null, MainFightFormEventArgs.Create(MainFightFormType.ShowCampDefense));
        rig.W.Frames(1);
        var line = hud.transform.Find("Normal/CampFightShow")!.GetComponent<CampFightShow>()!;
        Assert.True(line.isActiveAndEnabled);

        rig.Proxy.RoleData!.Hp = 150;
        Game_.Event.FireNow(null, RoleOnHittedEventArgs.CreateWithSkillInfo(5, rig.Proxy.Id, 10, 0, 0));
        Game_.Event.FireNow(null, SignTowerInfoEventArgs.Create(SignTowerInfoEventArgs.Countdown, 7, 0));
        Game_.Event.FireNow(null, SignTowerInfoEventArgs.Create(SignTowerInfoEventArgs.WaveNumber, 2, 3));
        rig.W.Frames(1);
        Assert.Contains("1:150:600", rig.Infos);
        Assert.Equal(0.25f, line.m_Hp!.fillAmount, 3);
        Assert.Equal("00:07", line.m_Time!.text!.text);
        Assert.Equal(("Wave 2", "2/3"), (line.m_Wave1!.text, line.m_Wave2!.text));
        Assert.True(form.m_Begin!.activeSelf);
    }

    /// <summary>The tower's fall shows the failure with an empty bar; a success after it changes nothing.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fallen_tower_keeps_the_failure_panel_and_success_leads_back_to_camp(bool towerFalls)
    {
        using var rig = new Rig();
        var form = rig.W.Open<CampFightBeginForm>(UIFormId.CampFightBeginForm);
        rig.ShowTower();
        if (towerFalls) Game_.Event.FireNow(null, EnemyDeadEventArgs.Create(rig.Tower.VisualRole, 0, CampType.Element));
        Game_.Event.FireNow(null, StoryEventArgs.Create(StoryEventType.MissionSuccess));
        rig.W.Frames(1);
        Assert.Equal((false, !towerFalls, towerFalls), (form.m_Begin!.activeSelf, form.m_Succ!.activeSelf, form.m_Faild!.activeSelf));
        Assert.Equal(towerFalls, rig.Infos.Contains("1:0:600"));
        if (towerFalls) return;
        new PointerSimulator().Tap(PointerSimulator.ScreenPointOf(form.m_Succ.transform.Find("Card/BackToCamp")!.gameObject));
        Assert.Contains(rig.W.S.LogLines, l => l.Text == "Back to camp 1 asked outside the fight procedure: nothing to leave.");
    }

    /// <summary>
    /// The opening banner stands through the countdown and goes as the first wave comes, also when the HUD opened
    /// over the form (which pauses the forms beneath it).
    /// </summary>
    [Fact]
    public void The_opening_banner_goes_as_the_first_wave_comes()
    {
        using var rig = new Rig();
        var form = rig.W.Open<CampFightBeginForm>(UIFormId.CampFightBeginForm);
        rig.W.Open<MainFightForm>(UIFormId.MainFightForm);
        var defence = new CampDefenseController();
        defence.Initialize(Game.DataTable!.GetDataTable<DataTable_Pass>()!.GetDataRow(1004)!, rig.Fight);
        float countdown = defence.CurData!.WaveTime;
        rig.Fight.Timer!.LogicUpdate(countdown - 1f);
        rig.W.Frames(60 * 5);
        Assert.True(form.m_Begin!.activeSelf);
        rig.Fight.Timer.LogicUpdate(2f);
        rig.W.Frames(1);
        Assert.False(defence.WavePending);
        Assert.False(form.m_Begin.activeSelf);
        defence.OnRelease();
    }

    static DataTable_Pass DefencePass => Game.DataTable!.GetDataTable<DataTable_Pass>()!.GetDataRow(1004)!;

    static void KillWalkers(int from, int n)
    {
        for (int i = 0; i < n; i++) Game_.Event.FireNow(null, EnemyDeadEventArgs.Create(1000 + from + i, 0, CampType.Zombie));
    }

    /// <summary>
    /// The HUD shown again over a running defence reads it as it stands: a wave still to come counts on from
    /// where it was, a wave that has come keeps its countdown gone, a won defence stays on its last wave, and
    /// the bar shows the tower's own share.
    /// </summary>
    [Theory]
    [InlineData("counting", "00:06", "Wave 1", "1/3")]
    [InlineData("came", null, "Wave 1", "1/3")]
    [InlineData("won", null, "Wave 3", "3/3")]
    public void The_line_shown_again_reads_the_defence_as_it_stands(string moment, string? countdown, string wave1, string wave2)
    {
        using var rig = new Rig();
        var hud = rig.W.Open<MainFightForm>(UIFormId.MainFightForm);
        rig.ShowTower();
        rig.W.Open<CampFightBeginForm>(UIFormId.CampFightBeginForm);
        var defence = new CampDefenseController();
        defence.Initialize(DefencePass, rig.Fight);
        rig.W.Frames(2);
        var line = hud.transform.Find("Normal/CampFightShow")!.GetComponent<CampFightShow>()!;
        Assert.True(line.isActiveAndEnabled);
        rig.Proxy.RoleData!.Hp = 300;
        // The first wave comes 10 s in.
        rig.Fight.Timer!.LogicUpdate(moment == "counting" ? 4f : 11f);
        if (moment == "won") KillWalkers(0, 26);
        rig.W.Frames(2);
        line.gameObject.SetActive(false);
        rig.W.Frames(1);
        line.gameObject.SetActive(true);
        rig.W.Frames(1);
        Assert.Equal(countdown != null, line.m_Time!.gameObject.activeSelf);
        if (countdown != null) Assert.Equal(countdown, line.m_Time.text!.text);
        Assert.Equal((wave1, wave2), (line.m_Wave1!.text, line.m_Wave2!.text));
        Assert.Equal(0.5f, line.m_Hp!.fillAmount, 3);
        defence.OnRelease();
    }

    /// <summary>
    /// The tower's killing blow ends the defence there and then, for the form and the defence alike, whether the
    /// form hears it as a hit or not: kills made before the proxy's death event comes, the last wave's last
    /// walker among them, bring no wave and no success, and the pending wave never comes.
    /// </summary>
    [Theory]
    [InlineData(14, 12, true)]
    [InlineData(14, 12, false)]
    [InlineData(6, 8, true)]
    public void Kills_between_the_towers_killing_blow_and_its_death_event_win_nothing(int before, int inGap, bool hitHeard)
    {
        using var rig = new Rig();
        var form = rig.W.Open<CampFightBeginForm>(UIFormId.CampFightBeginForm);
        rig.ShowTower();
        var defence = new CampDefenseController();
        defence.Initialize(DefencePass, rig.Fight);
        bool won = false;
        Game_.Event.Subscribe(StoryEventArgs.EventId, (_, e) => won |= e is StoryEventArgs { Type: StoryEventType.MissionSuccess });
        KillWalkers(0, before);
        rig.W.Frames(1);
        int wave = defence.CurIdx;
        rig.Proxy.ForceDeath(0);
        if (hitHeard) Game_.Event.FireNow(null, RoleOnHittedEventArgs.CreateWithSkillInfo(5, rig.Proxy.Id, 10, 0, 0));
        Assert.True(rig.Fight.Scene!.GetSignTowerVirtualRole() != 0);
        rig.Fight.Timer!.LogicUpdate(20f);
        KillWalkers(before, inGap);
        rig.W.Frames(90);
        Assert.False(won);
        Assert.Equal(wave, defence.CurIdx);
        Assert.True(defence.TowerLost);
        Assert.DoesNotContain(rig.W.S.LogLines, l => l.Text.Contains("does not come", StringComparison.Ordinal));
        Assert.Equal((false, false, true), (form.m_Begin!.activeSelf, form.m_Succ!.activeSelf, form.m_Faild!.activeSelf));
        defence.OnRelease();
    }

    static Vector2 ScreenOf(Rig rig, Vector3 world)
    {
        var p = rig.Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Releases of a dragged entry: one that never left the panel does nothing; the trap off the screen's middle
    /// band is not spent; on ground the teammate comes out and the trap is made and spent; a kill zone refuses
    /// the teammate; without ground nothing is placed and nothing is lost.
    /// </summary>
    [Theory]
    [InlineData("hero", "stay", false, 1)]
    [InlineData("hero", "ground", true, 0)]
    [InlineData("hero", "killzone", false, 1)]
    [InlineData("hero", "noground", false, 1)]
    [InlineData("trap", "stay", false, 2)]
    [InlineData("trap", "outside", false, 2)]
    [InlineData("trap", "ground", true, 1)]
    [InlineData("trap", "noground", false, 2)]
    public void A_release_places_or_keeps_the_entry(string kind, string release, bool placed, int left)
    {
        using var rig = new Rig();
        rig.W.Player.GainHero(Hero, false);
        rig.W.Bag.AddBagItem(Clamp, 2);
        var clip = new GameObject("Element_Clip");
        clip.AddComponent<Element>();
        rig.W.S.Resources.Add("Assets/Res/Entity/Element_Clip.prefab", clip);
        var kill = new GameObject("Pit") { layer = Layers.Ground };
        kill.transform.position = new Vector3(3, -0.5f, 0);
        kill.AddComponent<BoxCollider>().size = new Vector3(2, 1.2f, 2);
        kill.AddComponent<RoleDeath>();
        if (release == "noground") { rig.W.W.Ground.SetActive(false); kill.SetActive(false); }
        var defence = new CampDefenseController();
        var form = rig.W.Open<CampDefenseForm>(UIFormId.CampDefenseForm);
        rig.W.Frames(2);
        var entry = kind == "hero"
            ? (DefenseDragItem)form.m_Content1!.GetComponentInChildren<CampDefenseItem>()!
            : form.m_Bag!.m_Content!.GetComponentInChildren<BagDefenseItem>()!;
        Assert.NotNull(entry);
        var from = PointerSimulator.ScreenPointOf(entry.gameObject);
        var to = release switch
        {
            "stay" => from + new Vector2(10, 0),
            "killzone" => ScreenOf(rig, new Vector3(3, 0, 0)),
            "outside" => new Vector2(Screen.width * 0.5f, Screen.height * 0.99f),
            _ => ScreenOf(rig, new Vector3(-2, 0, 1)),
        };
        var finger = new PointerSimulator();
        finger.Press(from).MoveTo(to, 8);
        if (release != "stay") Assert.True(entry.PanelHidden);
        finger.Release();
        Assert.False(entry.PanelHidden);
        rig.W.Frames(3);
        if (kind == "hero")
        {
            Assert.Equal(placed, Game_.Entity.GetGameEntity(((CampDefenseItem)entry).m_RoleEntityId) is Role);
            Assert.Equal(left, form.HeroEntries);
        }
        else
        {
            Assert.Equal(left, rig.W.Bag.GetBag1ItemCount(Clamp));
            Assert.Equal(placed, EngineObject.FindObjectsOfType<Element>().Any(e => e.ItemID == Clamp));
        }
        rig.W.Close(form);
        defence.OnRelease();
    }

    /// <summary>
    /// The traps offered are the bag's placeables whose template places an element, one entry a stack: not the
    /// bandage and medicine (their template is a preview), not a placeable without a template, and none whose
    /// template is missing (logged), so nothing can be spent for nothing.
    /// </summary>
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void Only_placeables_whose_template_places_an_element_are_offered(bool clampTemplate, int entries)
    {
        using var rig = new Rig();
        if (clampTemplate)
        {
            var clip = new GameObject("Element_Clip");
            clip.AddComponent<Element>();
            rig.W.S.Resources.Add("Assets/Res/Entity/Element_Clip.prefab", clip);
        }
        rig.W.S.Resources.Add("Assets/Res/Entity/Element_Medicine.prefab", new GameObject("Element_Medicine"));
        // Two stacks of clamps; a bandage, a medicine kit and a placeable that names no template.
        rig.W.Bag.AddBagItem(Clamp, 12);
        foreach (int id in new[] { Bandage, Medicine, NoTemplate }) rig.W.Bag.AddBagItem(id, 1);
        var form = rig.W.Open<CampDefenseForm>(UIFormId.CampDefenseForm);
        rig.W.Frames(3);
        Assert.Equal(entries, form.m_Bag!.Entries);
        foreach (var entry in form.m_Bag.m_Content!.GetComponentsInChildren<BagDefenseItem>(false)) Assert.Equal(Clamp, entry.ItemId);
        Assert.Equal(!clampTemplate, rig.W.S.LogLines.Any(l => l.Text == "path error, Assets/Res/Entity/Element_Clip.prefab"));
        rig.W.Close(form);
    }

    /// <summary>
    /// A teammate is listed once per defence, comes out at its saved hit points, is listed again by the next
    /// defence, and not at all when knocked out; the game runs slowed exactly while the panel is open.
    /// </summary>
    [Fact]
    public void Teammates_are_listed_once_per_defence_and_the_game_is_slowed_while_the_panel_is_open()
    {
        using var rig = new Rig();
        rig.W.Player.GainHero(Hero, false);
        rig.W.Player.GetHeroData(Hero)!.CurHp = 50;
        var pass = Game.DataTable!.GetDataTable<DataTable_Pass>()!.GetDataRow(1004)!;
        var defence = new CampDefenseController();
        defence.Initialize(pass, rig.Fight);
        var form = rig.W.Open<CampDefenseForm>(UIFormId.CampDefenseForm);
        rig.W.Frames(2);
        Assert.Equal((0.2f, 1), (Time.timeScale, form.HeroEntries));
        rig.W.Close(form);
        Assert.Equal(1f, Time.timeScale);
        form = rig.W.Open<CampDefenseForm>(UIFormId.CampDefenseForm);
        rig.W.Frames(2);
        Assert.Equal(1, form.HeroEntries);
        var entry = form.m_Content1!.GetComponentInChildren<CampDefenseItem>()!;
        new PointerSimulator().Drag(PointerSimulator.ScreenPointOf(entry.gameObject), ScreenOf(rig, new Vector3(-2, 0, 1)), 8);
        rig.W.Frames(3);
        var placed = (Role)Game_.Entity.GetGameEntity(entry.m_RoleEntityId)!;
        Assert.True(placed.RoleData!.Hp == 50, string.Join(" | ", rig.W.S.LogLines.Select(l => l.Text)));
        Assert.Equal(CampType.NPC, placed.Camp);
        Assert.Equal(0, form.HeroEntries);
        rig.W.Close(form);

        foreach (int hp in new[] { 50, 0 })
        {
            defence.OnRelease();
            Chaptercontroller.Instance.RemoveLastScene();
            rig.W.Player.GetHeroData(Hero)!.CurHp = hp;
            defence = new CampDefenseController();
            defence.Initialize(pass, rig.Fight);
            form = rig.W.Open<CampDefenseForm>(UIFormId.CampDefenseForm);
            rig.W.Frames(2);
            Assert.Equal(hp > 0 ? 1 : 0, form.HeroEntries);
            rig.W.Close(form);
        }
        defence.OnRelease();
        Assert.Equal(1f, Time.timeScale);
    }
}
