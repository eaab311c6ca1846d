/*
 * Runs the camp HUD from opening to closing and turns stick input into joystick events. Opening
 * finds and hooks the stick, shows it and subscribes to two events: HUD commands, of which only
 * the weapon refresh is acted on, and clock changes, which show or hide the camp-defence label.
 * Stick callbacks go out again through Fire, with no direct call to the role. A separate debug
 * list builds one button per weapon and drops the chosen one beside the controlled hero. Closing
 * undoes the subscriptions and the debug list, while the stick's listeners stay for the next
 * opening.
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
    public GameObject? m_WeaponDebug;
    public GameObject? m_WeaponDebugBtn;

    VirtualJoystick? m_JoyStick;
    readonly List<object> m_Assets = new();
    EventHandler<Ashveil.Framework.Event.GameEventArgs>? m_OnCommand;
    EventHandler<Ashveil.Framework.Event.GameEventArgs>? m_OnClock;
    /// <summary>
    /// True while both handlers are subscribed; it lets Listen be called from opening, closing and
    /// destruction without doubling or repeating anything.
    /// </summary>
    bool m_Listening;
    /// <summary>
    /// Never reset, because the stick's listeners are not removed on closing; hooking again on a
    /// reopen would send each move twice.
    /// </summary>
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
        CloseDebug();
        if (m_JoyStick != null) m_JoyStick.visible = false;
        Listen(false);
        ItemIcons.Release(m_Assets);
    }

    protected override void OnPause()
    {
        base.OnPause();
        if (m_JoyStick != null) m_JoyStick.visible = false;
        // The role gets its stop here, since a finger still on the hidden stick sends no more
        // moves: OnMove drops them while the stick is not visible.
        Fire(JoystickEventArgs.Create(JoystickType.MoveEnd));
    }

    protected override void OnDestroy()
    {
        // Covers a form torn down without being closed; after a normal close the flag is already
        // false and this does nothing.
        Listen(false);
        base.OnDestroy();
    }

    void Listen(bool on)
    {
        // With no event component the flag stays as it was, so a later call can still subscribe.
        if (on == m_Listening || Game.Event == null) return;
        // The delegates are kept in fields because unsubscribing has to pass the same instances
        // that were subscribed; a new lambda would not match.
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
        // The parent is switched, so whatever sits beside the text under that node goes with it. A
        // clock of 90000 hides it, 172800 shows it again.
        var parent = m_DefText != null ? m_DefText.transform.parent : null;
        if (parent != null) parent.gameObject.SetActive(DefenceLabelShown(GlobalTime.Instance.CurrentTime));
    }

    public void DoSomething(object? sender, MainFightFormEventArgs args)
    {
        if (args.Type != MainFightFormType.RefreshWeapon) return;
        var hero = Game.DataModule?.GetDataModule<PlayerDataModule>()?.GetHeroData(args.IntValue1);
        // A hero without a record passes null on to the panel, so the call is still made and the
        // previous hero's weapon is not simply kept.
        m_CurrentWeapon?.SetData(hero?.GetCurWeapon());
    }

    // ---- buttons ----

    public void OpenInv() => Game.UI.OpenUIForm(UIFormId.InventoryForm, false);
    public void OpenChangeRole() => Game.UI.OpenUIForm(UIFormId.ChangeRoleForm, true);
    public void OpenCampDefense() => Game.UI.OpenUIForm(UIFormId.CampDefenseForm, true);

    // ---- debug weapon list ----

    readonly List<GameObject> m_DebugButtons = new();

    /// <summary>Lists the weapons shown in debug; a choice lies beside the hero with a full reserve.</summary>
    public void OpenDebug()
    {
        if (m_WeaponDebug == null || m_WeaponDebugBtn == null) return;
        // Clears the buttons of an earlier opening first, otherwise a second press would list each
        // weapon twice.
        CloseDebug();
        m_WeaponDebug.SetActive(true);
        var list = DebugList(m_WeaponDebug.transform);
        var table = DataRows.Table<DataTable_Item>();
        // The panel is already active at this point, so a missing list node or item table leaves
        // it open with no new buttons.
        if (list == null || table == null) return;
        foreach (var row in table)
        {
            if (row.ItemType != (int)ItemType.Weapon || row.ShowInDebug != 1) continue;
            var b = EngineObject.Instantiate(m_WeaponDebugBtn, list);
            b.SetActive(true);
            var caption = b.transform.childCount > 0 ? b.transform.GetChild(0).GetComponent<Text>() : null;
            if (caption != null) caption.text = GameServices.Texts.GetText(row.ItemName);
            // Each button's closure captures its own copy of the id, so a click adds the weapon of
            // that row.
            int id = row.Id;
            b.GetComponent<Button>()?.onClick.AddListener(() => DebugAddItem(id));
            m_DebugButtons.Add(b);
        }
    }

    /// <summary>
    /// Follows the first child three levels down from the panel to the node that holds the buttons,
    /// and gives null if a level has no child. The prefab's child order therefore matters: a new
    /// first sibling on any of those levels would redirect the list.
    /// </summary>
    static Transform? DebugList(Transform panel)
    {
        var t = panel;
        for (int depth = 0; depth < 3; depth++)
        {
            if (t.childCount == 0) return null;
            t = t.GetChild(0);
        }
        return t;
    }

    public void DebugAddItem(int id)
    {
        gameObject.SetActive(true);
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        var weapon = new WeaponItemData(id, 1, 0, 0);
        // A weapon without a table row gets a reserve of 0.
        weapon.BulletCountAll = weapon.WeaponTable?.TotalBullet ?? 0;
        // Without a fight there is no scene piece to put it under: it goes to the top of the scene.
        if (hero != null) Tools.CreatePickable(hero.transform.position + Vector3.UnitY * 0.2f, weapon, true, GameServices.SceneRoot.FightSceneRoot);
        else Log.Warning("Debug weapon {0} is not dropped: no hero to drop it beside.", id);
        CloseDebug();
    }

    public void CloseDebug()
    {
        // Destroys just the buttons made by OpenDebug; the null test passes over those already
        // gone with their parent.
        foreach (var b in m_DebugButtons) if (b != null) EngineObject.Destroy(b);
        m_DebugButtons.Clear();
        if (m_WeaponDebug != null) m_WeaponDebug.SetActive(false);
    }

    // ---- the move stick ----

    void HookStick()
    {
        if (m_StickHooked || m_JoyStick == null) return;
        m_StickHooked = true;
        m_JoyStick.onMoveStart.AddListener(OnMoveStart);
        m_JoyStick.onMove.AddListener(OnMove);
        m_JoyStick.onTouchUp.AddListener(OnTouchUp);
    }

    public void OnMoveStart() => Fire(JoystickEventArgs.Create(JoystickType.MoveStart, Vector2.Zero));

    public void OnMove(Vector2 v)
    {
        // Keeps a drag that outlasts a pause or a close from starting the role again after its
        // move has ended.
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
