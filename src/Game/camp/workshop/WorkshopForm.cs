using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The camp workshop. The making page shows the workshop level, the crew with their summed skill and one entry
/// per makeable Equip row; the equipment page lists the stored pieces beside the worn ones.
/// </summary>
public class WorkshopForm : UGuiForm, IWornEquipHost
{
    public const string MakingTab = "WorkShop";
    public const string EquipTab = "Equip";

    public TabGroup? m_TabGroup;
    public EquipMakeItems? m_EquipsMaker;
    /// <summary>The worn equipment on the equipment page, where its slots take pieces off.</summary>
    public WorkshopEquipMakeItem? m_Equips;
    /// <summary>The worn equipment and the hero's figures on the making page.</summary>
    public WorkshopEquipMakeItem? m_MakingEquips;
    public EquipItems? m_EquipItems;
    public WorkShopFromPopup? m_Pop;
    public WorkshopCrewCard? m_NpcPrefab;
    public RectTransform? m_NpcNode;
    public GameObject? m_Empty;
    public RectTransform? m_NpcEmptyNode;
    public Text? m_ArtNum;
    public Text? m_WorkShopLevel;
    public GameObject? m_UpgradeBtn;

    CampDataModule? _campData;
    readonly List<WorkshopCrewCard> _allItem = new();
    Action<Tab, PointerEventData>? m_OnTabClick;

    public CampDataModule? CampData => _campData;
    public IReadOnlyList<WorkshopCrewCard> Crew => _allItem;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _campData = Game.DataModule?.GetDataModule<CampDataModule>();
        if (_campData == null) Log.Error("The workshop opened without a camp module; nothing can be made.");
        if (m_TabGroup != null)
        {
            m_OnTabClick ??= OnTabClick;
            m_TabGroup.AddTabsClickEvent(m_OnTabClick);
            m_TabGroup.TurnTabOn(MakingTab);
        }
        RefreshTabs();
        m_Pop?.Close();
        InitLevel();
        InitCrew();
        m_EquipsMaker?.Init(this);
        m_MakingEquips?.Init(this);
        m_Equips?.Init(this);
        m_EquipItems?.Init(this);
    }

    void OnTabClick(Tab tab, PointerEventData e) => RefreshTabs();

    /// <summary>Each tab shows its "TabNode/Open" look while on and its "TabNode/Close" look while off.</summary>
    void RefreshTabs()
    {
        if (m_TabGroup == null) return;
        foreach (var tab in m_TabGroup.Tabs)
        {
            tab.transform.Find("TabNode/Open")?.gameObject.SetActive(tab.isOn);
            tab.transform.Find("TabNode/Close")?.gameObject.SetActive(!tab.isOn);
            if (tab.page != null) tab.page.IsOn = tab.isOn;
        }
    }

    void InitLevel()
    {
        int level = _campData?.GetWorkShopLevel() ?? 1;
        if (m_WorkShopLevel != null) m_WorkShopLevel.text = CampTexts.Format(CampTexts.LevelFormat, level);
        // The button opens the camp's upgrade board while a level is left.
        if (m_UpgradeBtn != null) m_UpgradeBtn.SetActive(level < CampDataModule.WorkShopLevelMax);
        if (m_NpcEmptyNode == null || m_Empty == null) return;
        for (int i = m_NpcEmptyNode.childCount - 1; i >= 0; i--) EngineObject.DestroyImmediate(m_NpcEmptyNode.GetChild(i).gameObject);
        int slots = _campData?.GetWorkShopSurvivorMax() ?? 0;
        for (int i = 0; i < slots; i++)
        {
            var go = EngineObject.Instantiate(m_Empty, m_NpcEmptyNode);
            go.transform.localScale = Vector3.One;
            go.SetActive(true);
        }
        CrewRows.Fit(m_NpcEmptyNode, slots);
    }

    void InitCrew()
    {
        ReleaseCrew();
        int sum = 0;
        if (_campData != null && m_NpcPrefab != null && m_NpcNode != null)
        {
            foreach (var npc in _campData.GetNpcDataInGroup(CampGroup.WorkShop))
            {
                var go = EngineObject.Instantiate(m_NpcPrefab.gameObject, m_NpcNode);
                go.transform.localScale = Vector3.One;
                go.SetActive(true);
                var card = go.GetComponent<WorkshopCrewCard>()!;
                card.Init(npc);
                _allItem.Add(card);
            }
            _allItem.Sort((a, b) => WorkshopCrewCard.Skill(b.Data!).CompareTo(WorkshopCrewCard.Skill(a.Data!)));
            for (int i = 0; i < _allItem.Count; i++)
            {
                _allItem[i].transform.SetSiblingIndex(i);
                sum += WorkshopCrewCard.Skill(_allItem[i].Data!);
            }
        }
        if (m_ArtNum != null) m_ArtNum.text = sum.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    void ReleaseCrew()
    {
        foreach (var card in _allItem)
        {
            if (card == null) continue;
            card.Release();
            EngineObject.DestroyImmediate(card.gameObject);
        }
        _allItem.Clear();
    }

    /// <summary>Lists a stored record on the equipment page.</summary>
    public void AddEquipData(EquipData record) => m_EquipItems?.AddItem(record);

    /// <summary>After a make every entry, and the hero panels, are drawn again.</summary>
    public void RefreshAll()
    {
        m_EquipsMaker?.RefreshAll();
        RefreshWorn();
    }

    public void RefreshWorn()
    {
        m_Equips?.Refill();
        m_MakingEquips?.Refill();
    }

    public void ShowPopup(EquipData record, DataTable_Item? item, Sprite? icon, bool up, Action? click) => m_Pop?.SetData(record, item, icon, up, click);

    /// <summary>A worn piece of the hero-team panel tapped while the workshop is open: offered to take off here.</summary>
    public void ShowTakeOff(TeamFromEquipItem slot)
    {
        if (slot.m_Data == null) return;
        ShowPopup(slot.m_Data, slot.m_ItemTable, slot.GetIcon(), false, () =>
        {
            slot.OnPutOff();
            RefreshWorn();
        });
    }

    /// <summary>Takes a worn piece off into storage and lists it.</summary>
    public void PutOff(EquipData record)
    {
        var player = Game.DataModule?.GetDataModule<PlayerDataModule>();
        var inventory = Game.DataModule?.GetDataModule<InventoryDataModule>();
        if (player == null || inventory == null) return;
        inventory.AddEquipItem(record);
        AddEquipData(record);
        player.DelEquip(record.EquipID);
        RefreshWorn();
    }

    /// <summary>The workshop is raised on the camp's upgrade board, which lists the next level's materials.</summary>
    public void OnUpgrade()
    {
        if (Game.UI == null) { Log.Error("No UI: the camp upgrade board cannot open."); return; }
        Game.UI.OpenUIForm(UIFormId.CampUpgradeForm);
    }

    /// <summary>After the workshop rose: its level, its crew slots and every entry's state again.</summary>
    public void RefreshLevel()
    {
        InitLevel();
        m_EquipsMaker?.RefreshAll();
    }

    public void OnCloseBtn() => Close();

    protected override void OnClose(bool isShutdown, object? userData)
    {
        if (m_TabGroup != null && m_OnTabClick != null) m_TabGroup.RemoveTabsClickEvent(m_OnTabClick);
        ReleaseCrew();
        m_EquipsMaker?.Release();
        m_MakingEquips?.Release();
        m_Equips?.Release();
        m_EquipItems?.Release();
        m_Pop?.Close();
        base.OnClose(isShutdown, userData);
    }
}
