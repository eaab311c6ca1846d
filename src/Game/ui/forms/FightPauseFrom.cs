using System.Globalization;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// The pause form of a fight: the game stands still while it is open. It carries the control settings (cast
/// plan, static or moving joystick, control coefficients), kept in the settings store so that they survive a
/// restart, and a debug panel that hands control to another hero or brings one in as an AI teammate.
/// </summary>
public class FightPauseFrom : UGuiForm
{
    public const string CastKey = "Setting.Skill.Cast";
    public const string JoystickKey = "Setting.MoveJoystickStatic";
    public const string Coefficient1Key = "Setting.Skill.CtrlCoefficient1";
    public const string Coefficient2Key = "Setting.Skill.CtrlCoefficient2";

    public Transform? m_CtrlToggleGroup;
    public Transform? m_JoyStickGroup;
    public InputField? m_Input;
    public GameObject? m_EditorJoystick;
    public GameObject? m_SecondLevel;

    public GameObject? Role;
    public Transform? Hero;
    public Transform? Other;
    // The debug panel's read-only fields: the stick's border, inner-to-outer and outer-to-inner thresholds, the roll's time and distance.
    public InputField? b, i, o, t, d;

    TimeHold? m_Hold;
    bool m_TogglesBound;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        m_Hold ??= Chaptercontroller.Instance.StopTime();
        ShowSaved();
    }

    /// <summary>
    /// The toggles and the coefficient show the saved choices, which are the ones played with; nothing is saved
    /// and the HUD is told nothing, since nothing changed.
    /// </summary>
    void ShowSaved()
    {
        int plan = StoredPlan;
        int joystick = Settings?.GetBool(JoystickKey, false) == true ? 1 : 0;
        BindToggles();
        ShowOn(m_CtrlToggleGroup, plan);
        ShowOn(m_JoyStickGroup, joystick);
        Constant.Skill.SkillCast = (SkillCastPlan)plan;
        Constant.Skill.MoveJoyStickStatic = joystick == 1;
        ShowStoredCoefficient();
    }

    static void ShowOn(Transform? group, int index)
    {
        if (group == null || index < 0 || index >= group.childCount) return;
        group.GetChild(index).GetComponent<Toggle>()?.SetIsOnWithoutNotify(true);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        ClearDebug();
        TimeHold.Release(ref m_Hold);
    }

    protected override void OnDestroy()
    {
        TimeHold.Release(ref m_Hold);
        base.OnDestroy();
    }

    /// <summary>Bound to the resume button.</summary>
    public void OnContinue() => Close();

    // ---- settings ----

    static SettingComponent? Settings => Game.Setting;

    static int StoredPlan => Settings?.GetInt(CastKey, 0) ?? 0;

    public void InitToggleGroups()
    {
        int plan = StoredPlan;
        int joystick = Settings?.GetBool(JoystickKey, false) == true ? 1 : 0;
        BindToggles();
        TurnOn(m_CtrlToggleGroup, plan, OnCtrlTriggerChange);
        TurnOn(m_JoyStickGroup, joystick, OnJoyStickTriggerChange);
    }

    void BindToggles()
    {
        if (m_TogglesBound) return;
        m_TogglesBound = true;
        Bind(m_CtrlToggleGroup, OnCtrlTriggerChange);
        Bind(m_JoyStickGroup, OnJoyStickTriggerChange);
    }

    static void Bind(Transform? group, Action<int> onChosen)
    {
        if (group == null) return;
        for (int i = 0; i < group.childCount; i++)
        {
            var toggle = group.GetChild(i).GetComponent<Toggle>();
            if (toggle == null) continue;
            int index = i;
            toggle.onValueChanged.AddListener(on => { if (on) onChosen(index); });
        }
    }

    static void TurnOn(Transform? group, int index, Action<int> onChosen)
    {
        if (group == null || index < 0 || index >= group.childCount) return;
        var toggle = group.GetChild(index).GetComponent<Toggle>();
        if (toggle == null) return;
        // A toggle already on says nothing when set again; the choice still has to reach the statics and the HUD.
        if (toggle.isOn) onChosen(index);
        else toggle.isOn = true;
    }

    public void OnCtrlTriggerChange(int index)
    {
        if (Settings != null)
        {
            Settings.SetInt(CastKey, index);
            Settings.Save();
        }
        Constant.Skill.SkillCast = (SkillCastPlan)index;
        GameEvents.Fire(this, MainFightFormEventArgs.Create(MainFightFormType.ChangeSkillCastPlan, index));
        ShowStoredCoefficient();
        if (index != (int)SkillCastPlan.Plan2 && m_EditorJoystick != null) m_EditorJoystick.SetActive(false);
    }

    public void OnJoyStickTriggerChange(int index)
    {
        if (Settings != null)
        {
            Settings.SetBool(JoystickKey, index == 1);
            Settings.Save();
        }
        Constant.Skill.MoveJoyStickStatic = index == 1;
        GameEvents.Fire(this, MainFightFormEventArgs.Create(MainFightFormType.ChangeMoveJoystick, index));
    }

    /// <summary>A finite number above 0, written with a point; anything else ("0", "NaN", "1,5") is ignored.</summary>
    public static bool TryParseCoefficient(string? text, out float value)
        => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value) && value > 0f;

    static string CoefficientKey => Constant.Skill.SkillCast == SkillCastPlan.Plan2 ? Coefficient2Key : Coefficient1Key;

    public void OnSetCoefficient()
    {
        if (m_Input == null || !TryParseCoefficient(m_Input.text, out float value)) return;
        if (Settings != null)
        {
            Settings.SetFloat(CoefficientKey, value);
            Settings.Save();
        }
        float stored = Settings?.GetFloat(CoefficientKey, 1f) ?? value;
        m_Input.SetTextWithoutNotify(stored.ToString(CultureInfo.InvariantCulture));
        if (Constant.Skill.SkillCast == SkillCastPlan.Plan2) Constant.Skill.CtrlCoefficient2 = stored;
        else Constant.Skill.CtrlCoefficient1 = stored;
    }

    void ShowStoredCoefficient()
    {
        if (m_Input == null) return;
        float stored = Settings?.GetFloat(CoefficientKey, 1f) ?? 1f;
        m_Input.SetTextWithoutNotify(stored.ToString(CultureInfo.InvariantCulture));
    }

    public void OnEditorJoystick()
    {
        if (Constant.Skill.SkillCast != SkillCastPlan.Plan2 || m_EditorJoystick == null) return;
        m_EditorJoystick.SetActive(!m_EditorJoystick.activeSelf);
    }

    public void OnSettingClick(bool open) { }

    // ---- debug ----

    public void InitDebug()
    {
        ClearDebug();
        var table = DataRows.Table<DataTable_Role>();
        if (Role == null || Hero == null || Other == null || table == null) return;
        foreach (var row in table)
        {
            if (row.Camp != Chaptercontroller.HeroCamp) continue;
            int id = row.Id;
            AddDebugButton(Hero, id, () => SwitchControl(id));
            AddDebugButton(Other, id, () => BringTeammate(id));
        }
        ShowThresholds();
    }

    /// <summary>The stick's and the roll's thresholds as they stand; the fields are for reading only.</summary>
    void ShowThresholds()
    {
        var stick = (Game.UI?.GetUIForm(UIFormId.MainFightForm) as MainFightForm)?.m_MoveJoystick;
        if (stick != null)
        {
            Show(b, stick.borderThreshold);
            Show(i, stick.innerToOuterThreshold);
            Show(o, stick.outerToInnerThreshold);
        }
        Show(t, BaseRole.RollTimeThreshold);
        Show(d, BaseRole.RollDisThreshold);
    }

    static void Show(InputField? field, float value) => field?.SetTextWithoutNotify(value.ToString(CultureInfo.InvariantCulture));

    void AddDebugButton(Transform parent, int id, Action onClick)
    {
        var b = EngineObject.Instantiate(Role!, parent);
        b.SetActive(true);
        var label = b.transform.childCount > 0 ? b.transform.GetChild(0).GetComponent<Text>() : null;
        if (label != null) label.text = id.ToString(CultureInfo.InvariantCulture);
        b.GetComponent<Button>()?.onClick.AddListener(onClick);
    }

    /// <summary>Hands control to that hero; a hero is saved once, however often the button is pressed.</summary>
    public void SwitchControl(int roleId)
    {
        var player = Game.DataModule?.GetDataModule<PlayerDataModule>();
        if (player != null)
        {
            if (player.GetHeroData(roleId) == null) player.GainHero(roleId, false);
            player.heros.CtrlHero = roleId;
        }
        Chaptercontroller.Instance.ChangeCtrlHero(roleId);
    }

    public void BringTeammate(int roleId)
    {
        var chapter = Chaptercontroller.Instance;
        if (chapter.GetHero(roleId) is not Role hero)
        {
            Log.Warning("Pause debug: no hero role {0} to bring in.", roleId);
            return;
        }
        hero.Visible = true;
        if (chapter.HeroInCtrl != null) hero.CachedTransform.position = chapter.HeroInCtrl.CachedTransform.position;
        hero.SetLockAi(false);
        hero.ResetAi();
    }

    public void ClearDebug()
    {
        foreach (var parent in new[] { Hero, Other })
        {
            if (parent == null) continue;
            for (int i = parent.childCount - 1; i >= 0; i--) EngineObject.Destroy(parent.GetChild(i).gameObject);
        }
    }
}
