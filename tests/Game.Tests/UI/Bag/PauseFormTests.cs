/*
 * Tests the pause form against a settings file on disk, with PauseWorld playing the part of the
 * machine that survives a restart. A choice travels from a toggle or input field through the form
 * into Game.Setting and the static Constant.Skill values, and NewRun clears the statics so that a
 * later opening has to bring them back from the file. The tests also watch the stop and slow holds
 * on Chaptercontroller and Time.timeScale, which are shared between worlds and must be back at
 * rest when a world ends.
 */
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.UI.Bag;

/// <summary>The pause form: it stops the game while open and keeps the control settings across runs.</summary>
public class PauseFormTests
{
    /// <summary>
    /// Wraps a BagWorld with the pause form, a SettingComponent and a preference store on a file of
    /// its own. Dispose it even when a test fails, since it changes statics that later tests read.
    /// </summary>
    sealed class PauseWorld : IDisposable
    {
        public readonly BagWorld B = new();
        /// <summary>
        /// A fresh GUID in the name keeps the stored settings of one test out of another's.
        /// </summary>
        readonly string m_File = Path.Combine(Path.GetTempPath(), "embertide-pause-" + Guid.NewGuid().ToString("N") + ".json");

        public PauseWorld()
        {
            B.H.S.Resources.Add(AssetUtility.FormPath("FightPauseFrom"), HudWorld.Shipped("FightPauseFrom"));
            B.H.S.Root.AddComponent<SettingComponent>();
            // Game is fetched by reflection to run InitBuiltinComponents, after the
            // SettingComponent has been added to the root, so that Game.Setting can be used by the
            // tests.
            typeof(UGuiForm).Assembly.GetType("Ashveil.Game")!.GetMethod("InitBuiltinComponents")!.Invoke(null, null);
            SettingComponent.Store = new PreferenceStore(m_File);
            NewRun();
        }

        /// <summary>A new run: the statics start over and the store is read back from its file.</summary>
        public void NewRun()
        {
            Constant.Skill.SkillCast = SkillCastPlan.Plan1;
            Constant.Skill.CtrlCoefficient1 = Constant.Skill.CtrlCoefficient2 = 0f;
            Constant.Skill.MoveJoyStickStatic = false;
            SettingComponent.Store = new PreferenceStore(m_File);
        }

        /// <summary>Opens and waits out the fade-in, during which the form takes no taps.</summary>
        public FightPauseFrom Open()
        {
            var form = B.H.Open<FightPauseFrom>(UIFormId.FightFightPauseForm);
            B.Frames(30);
            return form;
        }

        public void Dispose()
        {
            // NewRun goes first because it builds a store on the file, and the file is deleted
            // last so that nothing done while the world shuts down can leave it behind.
            NewRun();
            B.Dispose();
            File.Delete(m_File);
        }
    }

    /// <summary>
    /// Taps the toggle at the given child index as a player would. Index 0 is Plan1 and index 1 is
    /// Plan2 in the control group, so the tests cast the same number to SkillCastPlan.
    /// </summary>
    static void Choose(Transform? group, int index) => new PointerSimulator().Tap(PointerSimulator.ScreenPointOf(group!.GetChild(index).gameObject));

    /// <summary>
    /// Each row gives the typed text, the plan chosen and the two coefficients expected afterwards,
    /// where 1 is the fallback read when nothing is stored. "1.5" under plan 0 gives 1.5 and 1,
    /// under plan 1 it gives 1 and 1.5. "1,5" must be refused under any culture, not read as 1.5 or
    /// 15.
    /// </summary>
    [Theory]
    [InlineData("0", 0, 1f, 1f)]
    [InlineData("-2", 0, 1f, 1f)]
    [InlineData("1.5", 0, 1.5f, 1f)]
    [InlineData("1.5", 1, 1f, 1.5f)]
    [InlineData("NaN", 0, 1f, 1f)]
    [InlineData("Infinity", 1, 1f, 1f)]
    [InlineData("1,5", 0, 1f, 1f)]
    [InlineData("abc", 1, 1f, 1f)]
    public void A_coefficient_is_kept_only_when_it_is_a_finite_number_above_zero_and_under_the_plan_chosen(string text, int plan, float first, float second)
    {
        using var w = new PauseWorld();
        var form = w.Open();
        Choose(form.m_CtrlToggleGroup, plan);
        form.m_Input!.text = text;
        form.OnSetCoefficient();
        var store = Game.Setting;
        Assert.Equal(first, store.GetFloat(FightPauseFrom.Coefficient1Key, 1f));
        Assert.Equal(second, store.GetFloat(FightPauseFrom.Coefficient2Key, 1f));
        Assert.Equal((SkillCastPlan)plan, Constant.Skill.SkillCast);
        // Picks the coefficient of the chosen plan; a value of 1 here means the entry was refused.
        // So "abc" under plan 1 leaves second at 1 and the field still reads "abc". An accepted
        // entry of exactly 1 could not be told from a refusal this way.
        float kept = plan == 0 ? first : second;
        // A refused entry changes nothing, the field included; a kept one shows the stored value.
        Assert.Equal(kept != 1f ? kept.ToString(System.Globalization.CultureInfo.InvariantCulture) : text, form.m_Input.text);
    }

    [Fact]
    public void Plan_joystick_and_coefficient_survive_a_restart_and_the_game_stands_still_only_while_open()
    {
        using var w = new PauseWorld();
        var form = w.Open();
        w.B.Frames(1);
        Assert.Equal(0f, Time.timeScale);
        // With nothing stored the first toggles are on, and the joystick editor is only for the second plan.
        Assert.True(form.m_CtrlToggleGroup!.GetChild(0).GetComponent<Toggle>()!.isOn);
        Assert.True(form.m_JoyStickGroup!.GetChild(0).GetComponent<Toggle>()!.isOn);
        form.OnEditorJoystick();
        Assert.False(form.m_EditorJoystick!.activeSelf);

        Choose(form.m_CtrlToggleGroup, 1);
        Choose(form.m_JoyStickGroup, 1);
        form.OnEditorJoystick();
        Assert.True(form.m_EditorJoystick.activeSelf);
        form.m_Input!.text = "2.5";
        form.OnSetCoefficient();
        w.B.H.Close(form);
        w.B.Frames(2);
        Assert.Equal(0, Chaptercontroller.Instance.StopHolds);
        Assert.Equal(1f, Time.timeScale);

        // Clears the statics and rereads the file. Plan1 right after it proves that the Plan2 seen
        // after opening comes from the stored settings and not from a leftover static.
        w.NewRun();
        Assert.Equal(SkillCastPlan.Plan1, Constant.Skill.SkillCast);
        form = w.Open();
        Assert.Equal(SkillCastPlan.Plan2, Constant.Skill.SkillCast);
        Assert.True(Constant.Skill.MoveJoyStickStatic);
        Assert.True(form.m_CtrlToggleGroup!.GetChild(1).GetComponent<Toggle>()!.isOn);
        Assert.Equal("2.5", form.m_Input!.text);
        w.B.H.Close(form);
        w.B.Frames(1);
        Assert.Equal(0, Chaptercontroller.Instance.StopHolds);
    }

    [Fact]
    public void Forms_left_open_at_the_end_of_a_world_give_their_holds_back_there_and_the_next_world_starts_clean()
    {
        // The block ends with the bag and the pause form still open, holding one slow and one stop
        // between them, so disposing the world is what has to release both.
        using (var w = new PauseWorld())
        {
            w.B.OpenBag();
            w.Open();
            Assert.Equal((1, 1), (Chaptercontroller.Instance.StopHolds, Chaptercontroller.Instance.SlowHolds));
        }
        // The next world listens from before its own reset, so anything the last one left behind shows here.
        using var next = new Ashveil.Tests.Modules.ModuleWorld();
        Assert.DoesNotContain(next.Logs, l => l.Level == LogLevel.Error);
        Assert.Equal((0, 0), (Chaptercontroller.Instance.StopHolds, Chaptercontroller.Instance.SlowHolds));
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_debug_hero_button_saves_a_hero_once_however_often_it_is_pressed()
    {
        using var w = new PauseWorld();
        var form = w.Open();
        form.InitDebug();
        var heroRow = w.B.H.S.TablesComponent.GetDataTable<DataTable_Role>()!.First(r => r.Camp == Chaptercontroller.HeroCamp && r.Id != Chaptercontroller.MainHeroId);
        // The second call repeats the first with the same hero: it must leave a single saved entry
        // and keep that hero in control.
        form.SwitchControl(heroRow.Id);
        form.SwitchControl(heroRow.Id);
        Assert.Single(w.B.H.Player.heros.Datas, h => h.Id == heroRow.Id);
        Assert.Equal(heroRow.Id, w.B.H.Player.heros.CtrlHero);
        Assert.True(form.Hero!.childCount > 0);
        w.B.H.Close(form);
    }

    [Fact]
    public void Opening_saves_nothing_and_tells_the_hud_nothing_and_the_debug_fields_show_the_thresholds()
    {
        using var w = new PauseWorld();
        var hud = w.B.H.Open<MainFightForm>(UIFormId.MainFightForm);
        var commands = new List<MainFightFormType>();
        // Collects the commands sent to the HUD while the pause form opens. It subscribes after
        // the HUD is open and unsubscribes before the assertions, so only the opening is recorded.
        EventHandler<Ashveil.Framework.Event.GameEventArgs> onHud = (_, e) => { if (e is MainFightFormEventArgs m) commands.Add(m.Type); };
        Game.Event.Subscribe(MainFightFormEventArgs.EventId, onHud);
        // Chosen but not yet saved: an opening that saved would write it to the file.
        Game.Setting.SetInt(FightPauseFrom.CastKey, 1);
        var form = w.Open();
        w.B.Frames(2);
        Game.Event.Unsubscribe(MainFightFormEventArgs.EventId, onHud);
        Assert.DoesNotContain(MainFightFormType.ChangeSkillCastPlan, commands);
        Assert.DoesNotContain(MainFightFormType.ChangeMoveJoystick, commands);
        // A second store built on the same path sees just what has reached the file, while
        // Game.Setting would also return the unsaved value.
        Assert.False(new PreferenceStore(SettingComponent.Store!.FilePath).HasKey(FightPauseFrom.CastKey));
        // The saved plan still shows and is the one played with.
        Assert.True(form.m_CtrlToggleGroup!.GetChild(1).GetComponent<Toggle>()!.isOn);
        Assert.Equal(SkillCastPlan.Plan2, Constant.Skill.SkillCast);

        form.InitDebug();
        var stick = hud.m_MoveJoystick!;
        string F(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The two arrays are compared position by position, so a threshold and its field must keep
        // the same place in both. Numbers are formatted with the invariant culture, as the fields
        // are expected to be.
        Assert.Equal(new[] { F(stick.borderThreshold), F(stick.innerToOuterThreshold), F(stick.outerToInnerThreshold), F(BaseRole.RollTimeThreshold), F(BaseRole.RollDisThreshold) },
            new[] { form.b, form.i, form.o, form.t, form.d }.Select(f => f!.text));
        w.B.H.Close(form);
        w.B.H.Close(hud);
    }
}
