using System.Globalization;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// One makeable Equip row on the workshop's making page, in one of four states: workshop level too low, crew
/// skill too low, a making task running (days left and a bar), or makeable once its materials are at hand.
/// </summary>
public class EquipMakeItem : Behaviour
{
    /// <summary>The entry's state; its value is the index of the state's object in <see cref="StateNode"/>.</summary>
    public enum ItemState { CanMake = 0, Making = 1, NoArt = 2, NoLevel = 3 }

    public const long SecondsPerDay = 24 * 60 * 60;

    public RawItem? m_RawItem;
    public List<GameObject> StateNode = new();
    public RectTransform? m_RawNode;
    public Text? m_Level;
    public Text? m_Art;
    /// <summary>Under the crew skill an entry needs: who to send to the workshop for it.</summary>
    public Text? m_ArtHint;
    public Text? m_NeedTime;
    public Text? m_ItemName;
    public Text? m_LeftTime;
    public Image? m_Icon;
    public Image? m_Progress;
    public Button? m_MakeBtn;
    public EquipQuality? m_Quality;

    DataTable_Equip? _table;
    DataTable_Item? _itemTable;
    ItemState _currentState;
    readonly List<object> _cacheList = new();
    readonly List<RawItem> _currentRaws = new();
    long _needTime;
    TimeTaskData? _makeTask;
    bool _making;
    bool _subscribed;
    bool m_Wired;
    WorkshopForm? m_Form;
    EventHandler<GameEventArgs>? m_OnTime, m_OnFinish;

    public DataTable_Equip? Table => _table;
    public DataTable_Item? ItemTable => _itemTable;
    public ItemState CurrentState => _currentState;
    public long NeedTime => _needTime;
    public TimeTaskData? MakeTask => _makeTask;
    public IReadOnlyList<RawItem> Raws => _currentRaws;

    /// <summary>Making days in game seconds, computed in single precision and cut toward zero.</summary>
    public static long NeedSeconds(float makeTime) => (long)(makeTime * 24f * 60f * 60f);

    /// <summary>How far a task is, 0 to 1; a task that ends at or before its start is done.</summary>
    public static float Progress(long now, long start, long finish)
    {
        if (finish <= start) return 1f;
        return (float)Math.Clamp((double)(now - start) / (finish - start), 0.0, 1.0);
    }

    /// <summary>Sets the entry up for the row; false (logged) when the row has no equipment Item row to show.</summary>
    public bool Init(DataTable_Equip row, WorkshopForm form)
    {
        _table = row;
        m_Form = form;
        _itemTable = FindItemRow(row.Id);
        if (_itemTable == null)
        {
            Log.Warning("Equip {0} has no Item row of type 7 naming it; the workshop does not offer it.", row.Id);
            return false;
        }
        if (Game.Event != null && !_subscribed)
        {
            m_OnTime ??= OnClobalTimeChanged;
            m_OnFinish ??= OnMakingFinish;
            Game.Event.Subscribe(GlobalTimeChanged.EventId, m_OnTime);
            Game.Event.Subscribe(EquipMakingFinishEventArgs.EventId, m_OnFinish);
            _subscribed = true;
        }
        if (m_MakeBtn != null && !m_Wired)
        {
            m_MakeBtn.onClick.AddListener(MakeOnClick);
            m_Wired = true;
        }
        _needTime = NeedSeconds(row.MakeTime);
        ItemIcons.Load(m_Icon, AssetUtility.GetIconPath("Equip", _itemTable.ItemIcon), _cacheList, "icon path error, {0}");
        if (m_ItemName != null) m_ItemName.text = GameServices.Texts.GetText(_itemTable.ItemName);
        var need = row.Need;
        if (need != null && m_RawItem != null && m_RawNode != null)
            for (int i = 0; i + 1 < need.Length; i += 2)
            {
                var raw = EngineObject.Instantiate(m_RawItem.gameObject, m_RawNode).GetComponent<RawItem>()!;
                raw.transform.localScale = System.Numerics.Vector3.One;
                raw.Init(need[i], need[i + 1]);
                _currentRaws.Add(raw);
            }
        RefreshState();
        m_Quality?.Refresh(row.Color);
        return true;
    }

    static DataTable_Item? FindItemRow(int equipId)
    {
        var items = DataRows.Table<DataTable_Item>();
        if (items == null) return null;
        string key = equipId.ToString(CultureInfo.InvariantCulture);
        foreach (var item in items)
            if (item.ItemType == ItemData.EquipItemType && item.ItemValue == key) return item;
        return null;
    }

    /// <summary>Chooses the state, first match wins: level, crew skill, a running task, else makeable.</summary>
    public void RefreshState()
    {
        if (_table == null || _itemTable == null) return;
        var camp = m_Form?.CampData;
        int level = camp?.GetWorkShopLevel() ?? 1;
        int art = camp?.GetAbility(AbilityType.Ability3) ?? 0;
        _making = false;
        _makeTask = null;
        foreach (var raw in _currentRaws) raw.RefreshCount();
        if (level < _table.Level)
        {
            _currentState = ItemState.NoLevel;
            if (m_Level != null) m_Level.text = _table.Level.ToString(CultureInfo.InvariantCulture);
        }
        else if (art <= _table.Ability)
        {
            // A crew exactly as skilled as the row asks is not enough, an empty one of skill 0 included: the card
            // says "more than" the figure, and whom to send.
            _currentState = ItemState.NoArt;
            if (m_Art != null) m_Art.text = CampTexts.Format(CampTexts.SkillAboveFormat, _table.Ability.ToString(CultureInfo.InvariantCulture));
            if (m_ArtHint != null) m_ArtHint.text = CampTexts.Text(CrewCount(camp) == 0 ? CampTexts.CrewNoneHint : CampTexts.CrewMoreHint);
        }
        else if (camp?.HasEquipMakeTask(_itemTable.Id) is { } task)
        {
            _currentState = ItemState.Making;
            _makeTask = task;
            _making = true;
            RefreshMakingNode();
        }
        else
        {
            _currentState = ItemState.CanMake;
            if (m_NeedTime != null) m_NeedTime.text = CampTexts.Format(CampTexts.NeedDaysFormat, _table.MakeTime.ToString(CultureInfo.InvariantCulture));
            if (m_MakeBtn != null) m_MakeBtn.interactable = Enough();
        }
        ActiveNode();
    }

    static int CrewCount(CampDataModule? camp)
    {
        int n = 0;
        if (camp != null)
            foreach (var npc in camp.GetAllNpcInCamp())
                if (npc.Group == CampGroup.WorkShop) n++;
        return n;
    }

    /// <summary>Every material is at hand, counting bag and depository.</summary>
    public bool Enough()
    {
        foreach (var raw in _currentRaws) if (!raw.Enough()) return false;
        return true;
    }

    void ActiveNode()
    {
        for (int k = 0; k < StateNode.Count; k++)
            if (StateNode[k] != null) StateNode[k].SetActive(k == (int)_currentState);
        if (m_RawNode != null) m_RawNode.gameObject.SetActive(_currentState is ItemState.CanMake or ItemState.NoArt);
    }

    /// <summary>Days left and the bar of the running task.</summary>
    public void RefreshMakingNode()
    {
        var task = _makeTask;
        if (task == null) return;
        long now = GlobalTime.Instance.CurrentTime;
        double left = Math.Max(0, task.Finish - now) / (double)SecondsPerDay;
        if (m_LeftTime != null) m_LeftTime.text = CampTexts.Format(CampTexts.DaysLeftFormat, left.ToString("0.00", CultureInfo.InvariantCulture));
        if (m_Progress != null) m_Progress.fillAmount = Progress(now, task.Start, task.Finish);
    }

    /// <summary>
    /// The make button. Another entry may have used shared materials since this one was drawn, so the state and
    /// the counts are checked again before anything is spent.
    /// </summary>
    public void MakeOnClick()
    {
        if (_table == null || _itemTable == null) return;
        RefreshState();
        if (_currentState != ItemState.CanMake || !Enough())
        {
            Log.Info("Equip {0} cannot be made now ({1}); nothing is spent.", _table.Id, _currentState);
            m_Form?.RefreshAll();
            return;
        }
        if (_needTime <= 0) MakeThisNow();
        else MakeThis();
        m_Form?.RefreshAll();
    }

    void MakeThisNow()
    {
        var inventory = Game.DataModule?.GetDataModule<InventoryDataModule>();
        if (inventory == null) { Log.Error("No inventory module; equip {0} is not made.", _table!.Id); return; }
        ConsumeItems();
        var stored = inventory.AddEquipItem(_table!.Id);
        m_Form?.AddEquipData(stored);
        GameServices.Toasts.Notice(CampTexts.Text(CampTexts.EquipmentMade));
        RefreshState();
    }

    void MakeThis()
    {
        var camp = m_Form?.CampData;
        if (camp == null) { Log.Error("No camp module; equip {0} is not made.", _table!.Id); return; }
        ConsumeItems();
        long now = GlobalTime.Instance.CurrentTime;
        _makeTask = camp.AddEquipMakeTask(now, now + _needTime, _itemTable!.Id);
        _currentState = ItemState.Making;
        ActiveNode();
        RefreshMakingNode();
        _making = true;
    }

    /// <summary>Each material from the bag first, the rest from the depository.</summary>
    void ConsumeItems()
    {
        var inventory = Game.DataModule?.GetDataModule<InventoryDataModule>();
        if (inventory == null) return;
        foreach (var raw in _currentRaws)
            if (raw.Item is { } need) inventory.ConsumeItem(need.ItemID, need.Count);
    }

    void OnClobalTimeChanged(object? sender, GameEventArgs e)
    {
        if (_making) RefreshMakingNode();
    }

    void OnMakingFinish(object? sender, GameEventArgs e)
    {
        if (e is not EquipMakingFinishEventArgs made || _itemTable == null || made.ItemID != _itemTable.Id) return;
        if (made.Equip != null) m_Form?.AddEquipData(made.Equip);
        GameServices.Toasts.Notice(CampTexts.Text(CampTexts.EquipmentMade));
        RefreshState();
    }

    public void Release()
    {
        ItemIcons.Release(_cacheList);
        foreach (var raw in _currentRaws) if (raw != null) raw.Release();
        _currentRaws.Clear();
        if (_subscribed)
        {
            if (m_OnTime != null) AimTools.SafeUnsubscribe(GlobalTimeChanged.EventId, m_OnTime);
            if (m_OnFinish != null) AimTools.SafeUnsubscribe(EquipMakingFinishEventArgs.EventId, m_OnFinish);
            _subscribed = false;
        }
    }

    protected override void OnDestroy() => Release();
}
