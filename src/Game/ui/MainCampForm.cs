/*
 * Ties the camp HUD widgets to the game's events while the form is open. Opening finds the stick,
 * hooks it, subscribes and refreshes the defence label; closing hides the stick and unsubscribes.
 * Stick movement goes out as joystick events with no sender, while weapon and clock events come in
 * to redraw the weapon panel and the label.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// The lighter camp HUD a story action can open: the move stick, the weapon panel, and buttons for the bag, the
/// hero switch and the camp defence. The camp-defence label is hidden during day 1 of the clock.
/// </summary>
public class MainCampForm : UGuiForm
{
    public Text? m_DefText;
    public UICurrentWeapon? m_CurrentWeapon;

    VirtualJoystick? m_JoyStick;
    readonly List<object> m_Assets = new();
    EventHandler<Ashveil.Framework.Event.GameEventArgs>? m_OnCommand;
    EventHandler<Ashveil.Framework.Event.GameEventArgs>? m_OnClock;
    bool m_Listening;
    bool m_StickHooked;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        ItemIcons.Release(m_Assets);
        m_JoyStick = GetComponentInChildren<VirtualJoystick>(true);
        HookStick();
        if (m_JoyStick != null) m_JoyStick.visible = true;
        Listen(true);
        RefreshDefenceLabel();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        if (m_JoyStick != null) m_JoyStick.visible = false;
        Listen(false);
        ItemIcons.Release(m_Assets);
    }

    protected override void OnPause()
    {
        base.OnPause();
        if (m_JoyStick != null) m_JoyStick.visible = false;
        // Ends a walk in progress: once the stick is hidden OnMove drops its input, so the stop
        // has to be sent from here.
        Fire(JoystickEventArgs.Create(JoystickType.MoveEnd));
    }

    protected override void OnDestroy()
    {
        // Covers a form destroyed without being closed; after a normal close m_Listening is
        // already false and this does nothing.
        Listen(false);
        base.OnDestroy();
    }

    void Listen(bool on)
    {
        // A repeated call with the same value must not subscribe twice. Without Game.Event the
        // flag stays as it was, so a later call can still try.
        if (on == m_Listening || Game.Event == null) return;
        // Both delegates are created once and kept, because Unsubscribe needs the same instances
        // that Subscribe got.
        m_OnCommand ??= (s, e) => { if (e is MainFightFormEventArgs args) DoSomething(s, args); };
        m_OnClock ??= (_, _) => RefreshDefenceLabel();
        if (on)
        {
            Game.Event.Subscribe(MainFightFormEventArgs.EventId, m_OnCommand);
            Game.Event.Subscribe(GlobalTimeChanged.EventId, m_OnClock);
        }
        else
        {
            Game.Event.Unsubscribe(MainFightFormEventArgs.EventId, m_OnCommand);
            Game.Event.Unsubscribe(GlobalTimeChanged.EventId, m_OnClock);
        }
        m_Listening = on;
    }

    /// <summary>Shown except during day 1 of the clock, [86400, 172800).</summary>
    public static bool DefenceLabelShown(long clock) => clock < GlobalTime.SecondsPerDay || clock >= 2 * GlobalTime.SecondsPerDay;

    void RefreshDefenceLabel()
    {
        var parent = m_DefText != null ? m_DefText.transform.parent : null;
        // The parent is switched, so whatever else it holds hides with the text. A clock of 86399
        // shows it, 86400 hides it and 172800 shows it again.
        if (parent != null) parent.gameObject.SetActive(DefenceLabelShown(GlobalTime.Instance.CurrentTime));
    }

    public void DoSomething(object? sender, MainFightFormEventArgs args)
    {
        if (args.Type != MainFightFormType.RefreshWeapon) return;
        var hero = Game.DataModule?.GetDataModule<PlayerDataModule>()?.GetHeroData(args.IntValue1);
        // When no hero data is found, null is passed on to the panel.
        m_CurrentWeapon?.SetData(hero?.GetCurWeapon());
    }

    // ---- buttons ----

    public void OpenInv() => Game.UI.OpenUIForm(UIFormId.InventoryForm, false);
    public void OpenChangeRole() => Game.UI.OpenUIForm(UIFormId.ChangeRoleForm, true);
    public void OpenCampDefense() => Game.UI.OpenUIForm(UIFormId.CampDefenseForm, true);

    // ---- the move stick ----

    void HookStick()
    {
        // Opening the form again must not add the listeners twice, or one move would fire two
        // events. If no stick was found the flag stays false and the next opening tries again.
        if (m_StickHooked || m_JoyStick == null) return;
        m_StickHooked = true;
        m_JoyStick.onMoveStart.AddListener(OnMoveStart);
        m_JoyStick.onMove.AddListener(OnMove);
        m_JoyStick.onTouchUp.AddListener(OnTouchUp);
    }

    public void OnMoveStart() => Fire(JoystickEventArgs.Create(JoystickType.MoveStart, Vector2.Zero));

    public void OnMove(Vector2 v)
    {
        if (m_JoyStick != null && !m_JoyStick.visible) return;
        // Mirrored in x as the fight HUD's stick: the role turns opposite to a y-up stick.
        Fire(JoystickEventArgs.Create(JoystickType.Move, new Vector2(-v.X, v.Y)));
    }

    public void OnTouchUp() => Fire(JoystickEventArgs.Create(JoystickType.MoveEnd));
    public void OnTouchStart() { }
    public void OnMoveEnd() { }

    static void Fire(JoystickEventArgs e)
    {
        if (Game.Event != null) Game.Event.Fire(null, e);
    }
}
