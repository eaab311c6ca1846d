/*
 * Opens the bag and, for the camp, the depository beside it, and holds what must last as long as
 * the screen: the slowed time, the hidden lower HUD and the subscription to the hero's death.
 * OnOpen takes these and OnClose gives them back; OnDestroy releases the time hold and the
 * subscription if no close came. Refreshes run in a coroutine at the end of the frame, and
 * DelayRefreshCamp also does one at once. The debug list adds a stack by closing the bag, waiting
 * for the end of the frame and opening it again.
 */
using System.Collections;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// The bag screen (1010), and the bag-and-depository screen of the camp (1009) when opened with true. Slows the
/// game while open, hides the fight HUD's lower controls and closes when the hero dies.
/// </summary>
public class InventoryForm : UGuiForm
{
    public BagController? m_Bag1;
    public DepositoryController? m_Depository;
    public Button? m_TakeButton;
    public Button? m_SaveButton;
    public GameObject? debug;
    public GameObject? debugItem;

    bool _hasDepository;
    /// <summary>
    /// Null while no hold is owned. OnOpen fills it with ??=, so a second open without a close
    /// takes no second hold.
    /// </summary>
    TimeHold? m_Slow;
    bool m_Listening;
    /// <summary>
    /// Kept in a field so that Unsubscribe is given the same delegate as Subscribe.
    /// </summary>
    EventHandler<Ashveil.Framework.Event.GameEventArgs>? m_OnHeroDead;
    readonly List<GameObject> m_DebugEntries = new();

    public bool HasDepository => _hasDepository;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        // Only a bool true counts; null or any other value opens the bag alone.
        _hasDepository = userData is true;
        if (FightGameController.Instance is FightRunGameController road) road.ShowGrid();
        if (debug != null) debug.SetActive(false);
        ShowCancelBtn(false);
        m_Bag1?.OpenInventory();
        if (_hasDepository) m_Depository?.OpenInventory();
        else if (m_Depository != null) m_Depository.gameObject.SetActive(false);
        m_Slow ??= Chaptercontroller.Instance.SlowTime();
        GameEvents.Fire(this, MainFightFormEventArgs.Create(MainFightFormType.HideBottom, 1));
        Listen(true);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        CloseDebug();
        m_Bag1?.CloseInventory();
        if (_hasDepository) m_Depository?.CloseInventory();
        TimeHold.Release(ref m_Slow);
        GameEvents.Fire(this, MainFightFormEventArgs.Create(MainFightFormType.HideBottom, 0));
        GameServices.Hud.Send(this, MainFightFormType.ChangeBagNum);
        Listen(false);
    }

    // A form torn down without its close (a scene change) still gives back its slow hold.
    protected override void OnDestroy()
    {
        TimeHold.Release(ref m_Slow);
        Listen(false);
        base.OnDestroy();
    }

    /// <summary>
    /// A call for the state already reached does nothing, so OnClose followed by OnDestroy
    /// unsubscribes once. Without an event component the flag keeps its value.
    /// </summary>
    void Listen(bool on)
    {
        if (on == m_Listening || Game.Event == null) return;
        m_OnHeroDead ??= OnHeroDead;
        if (on) Game.Event.Subscribe(HeroDeathEventArgs.EventId, m_OnHeroDead);
        else Game.Event.Unsubscribe(HeroDeathEventArgs.EventId, m_OnHeroDead);
        m_Listening = on;
    }

    void OnHeroDead(object? sender, Ashveil.Framework.Event.GameEventArgs e) => Close();

    // ---- buttons ----

    public void OnClose() => Close();
    public void Delete() => m_Bag1?.Delete();
    public void Use() => m_Bag1?.Use();
    public void SaveAll() => m_Bag1?.SaveAll();
    public void TakeAll() => m_Depository?.TakeAll();

    public void ShowCancelBtn(bool show)
    {
        var cancel = transform.Find("cancel");
        if (cancel != null) cancel.gameObject.SetActive(show);
    }

    // ---- refresh after moves ----

    public void RefreshInventory() => StartCoroutine(RefreshAtEndOfFrame());

    public void DelayRefresh() => StartCoroutine(RefreshAtEndOfFrame());

    IEnumerator RefreshAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        m_Bag1?.UpdateItemList();
        if (_hasDepository) m_Depository?.UpdateItemList();
    }

    /// <summary>The moves between bag and depository rewrite both lists at once and again at the end of the frame.</summary>
    internal static void DelayRefreshCamp()
    {
        var form = Game.UI != null ? Game.UI.GetUIForm(UIFormId.InventoryForm_Camp) as InventoryForm : null;
        if (form == null) return;
        form.m_Bag1?.UpdateItemList();
        form.m_Depository?.UpdateItemList();
        // A coroutine cannot start on an inactive object, so a hidden form gets only the immediate
        // rewrite.
        if (form.gameObject.activeInHierarchy) form.DelayRefresh();
    }

    // ---- debug item list ----

    public void OpenDebug()
    {
        if (debug == null || debugItem == null) return;
        // Removes the entries of an earlier opening. It also hides the panel, so it has to run
        // before the panel is shown.
        CloseDebug();
        debug.SetActive(true);
        var list = DebugList();
        var table = DataRows.Table<DataTable_Item>();
        if (list == null || table == null) return;
        foreach (var row in table)
        {
            if (row.ItemType == (int)ItemType.Weapon || row.ItemType == (int)ItemType.Bullet) continue;
            var entry = EngineObject.Instantiate(debugItem, list);
            entry.SetActive(true);
            var label = entry.transform.childCount > 0 ? entry.transform.GetChild(0).GetComponent<Text>() : null;
            if (label != null) label.text = GameServices.Texts.GetText(row.ItemName);
            int id = row.Id;
            entry.GetComponent<Button>()?.onClick.AddListener(() => DebugAddItem(id));
            m_DebugEntries.Add(entry);
        }
    }

    /// <summary>
    /// Follows the first child three levels down from the debug panel; null when a level has no
    /// child. The caller has already checked that the panel exists.
    /// </summary>
    Transform? DebugList()
    {
        var t = debug!.transform;
        for (int depth = 0; depth < 3; depth++)
        {
            if (t.childCount == 0) return null;
            t = t.GetChild(0);
        }
        return t;
    }

    public void DebugAddItem(int id)
    {
        // ItemPanel.UpdateItemList rebuilds the saved list from the widgets, so a stack added
        // while the bag is open would have no widget and be lost at the next rewrite.
        m_Bag1?.CloseInventory();
        // The coroutine started next needs an active object.
        gameObject.SetActive(true);
        StartCoroutine(AddAtEndOfFrame(id));
    }

    IEnumerator AddAtEndOfFrame(int id)
    {
        yield return WaitForEndOfFrame.Instance;
        var row = DataRows.Get<DataTable_Item>(id);
        var module = Game.DataModule?.GetDataModule<InventoryDataModule>();
        // Adds one full stack: a MaxStack of 20 adds 20, and a MaxStack of 0 still adds 1.
        if (row != null && module != null) module.AddBagItem(id, Math.Max(1, row.MaxStack));
        m_Bag1?.OpenInventory();
        CloseDebug();
    }

    public void CloseDebug()
    {
        foreach (var e in m_DebugEntries) if (e != null) EngineObject.Destroy(e);
        m_DebugEntries.Clear();
        if (debug != null) debug.SetActive(false);
    }
}
