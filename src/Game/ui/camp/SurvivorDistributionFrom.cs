/*
 * Builds one card per NPC in the tent and the two work groups, and lets taps move cards between
 * them. OnOpen fills _allItem from the camp save, and the sorting, totals and limits all work from
 * that list and each card's CurrentGroup, not from the saved records. A tap on a tent card sends
 * it to the group of the selected tab; a tap on a working card sends it back to the tent. Confirm
 * is the step that copies the cards' groups into the records; closing without it drops the moves
 * together with the cards.
 */
using System.Globalization;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// Moves camp NPCs between the tents and the two work groups. Cards move on the form only; confirming writes the
/// groups into the camp save and sends each moved NPC walking from its old place to the new one.
/// </summary>
public class SurvivorDistributionFrom : UGuiForm
{
    public const string WorkshopPage = "WorkshopPage", WeaponPage = "WeaponPage";
    public const string MoveLog = "Role {0} From {1} To {2}";
    /// <summary>Language rows of the four ability names, in ability order.</summary>
    public static readonly int[] AbilityNames = { 9800002, 9800003, 9800004, 9800005 };

    public GameObject? m_NPCPrefab;
    public Transform? m_TentNode, m_WorkShopNode, m_WeaponNode;
    public TabGroup? m_TabGroup;
    public Dropdown? m_DropDown;
    public Text? m_ArtNum;
    public GameObject? m_Empty;
    public Transform? m_NpcEmptyNode;

    CampDataModule? _campData;
    public readonly List<SurvivorItem> _allItem = new();
    CampGroup _currentSelectedGroup = CampGroup.WorkShop;
    /// <summary>
    /// One delegate kept for the form's life, so that OnClose removes the very handler OnOpen
    /// added.
    /// </summary>
    Action<Tab, PointerEventData>? m_OnTab;
    /// <summary>
    /// The drop-down listener is not removed on close, so this flag keeps a reopened form from
    /// adding it again and sorting twice per choice.
    /// </summary>
    bool m_DropDownBound;

    public CampGroup SelectedGroup => _currentSelectedGroup;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _allItem.Clear();
        _campData = Game.DataModule?.GetDataModule<CampDataModule>();
        if (_campData == null) Log.Error("The assignment form found no camp save; it shows nobody.");
        m_OnTab ??= OnTabClick;
        if (m_TabGroup != null)
        {
            m_TabGroup.AddTabsClickEvent(m_OnTab);
            m_TabGroup.TurnTabOn(WorkshopPage);
        }
        RefreshTab();
        // Matches the workshop tab turned on above, whatever group was selected when the form last
        // closed.
        _currentSelectedGroup = CampGroup.WorkShop;
        if (m_DropDown != null)
        {
            // Stops at the shorter of the two lists, so extra options keep their text and extra
            // names are not used.
            for (int i = 0; i < m_DropDown.options.Count && i < AbilityNames.Length; i++)
                m_DropDown.options[i].text = GameServices.Texts.GetText(AbilityNames[i]);
            if (!m_DropDownBound) { m_DropDown.onValueChanged.AddListener(DropDownClick); m_DropDownBound = true; }
            // Set without notice because DropDownClick would sort the tent before any card exists.
            m_DropDown.SetValueWithoutNotify(Group2Ability(CampGroup.WorkShop));
            m_DropDown.RefreshShownValue();
        }
        RefreshEmpty();
        InitGroup(CampGroup.Tent);
        InitGroup(CampGroup.WorkShop);
        InitGroup(CampGroup.Weapon);
        // Sorting and totalling read _allItem, so both come after the three groups are filled.
        SortTent(Group2Ability(_currentSelectedGroup));
        RefreshAbility();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        foreach (var card in _allItem)
        {
            if (card == null) continue;
            card.Release();
            // Destroy takes effect later, so the card is detached first and its node no longer
            // counts it as a child.
            card.transform.SetParent(null, false);
            EngineObject.Destroy(card.gameObject);
        }
        _allItem.Clear();
        if (m_TabGroup != null && m_OnTab != null) m_TabGroup.RemoveTabsClickEvent(m_OnTab);
        m_DropDown?.Hide();
        ReleaseEmpty();
    }

    public void Init() { }
    public void RefreshSurivors() { }

    /// <summary>As many empty slots as a work group may hold.</summary>
    public void RefreshEmpty()
    {
        // Clears the old slots first, so a repeated call does not add a second set.
        ReleaseEmpty();
        if (m_NpcEmptyNode == null || m_Empty == null || _campData == null) return;
        int max = _campData.GetWorkShopSurvivorMax();
        for (int i = 0; i < max; i++)
        {
            var slot = EngineObject.Instantiate(m_Empty, m_NpcEmptyNode);
            slot.SetActive(true);
            slot.transform.localScale = System.Numerics.Vector3.One;
        }
        CrewRows.Fit(m_NpcEmptyNode as RectTransform, max);
    }

    public void ReleaseEmpty()
    {
        if (m_NpcEmptyNode == null) return;
        // Runs from the last child down, because detaching a child at once shifts the indexes of
        // those after it.
        for (int i = m_NpcEmptyNode.childCount - 1; i >= 0; i--)
        {
            var child = m_NpcEmptyNode.GetChild(i);
            child.SetParent(null, false);
            EngineObject.Destroy(child.gameObject);
        }
    }

    /// <summary>
    /// Adds a card for each NPC the save lists in the group. It does not clear earlier cards, so a
    /// second call for the same group would show its NPCs twice.
    /// </summary>
    public void InitGroup(CampGroup group)
    {
        if (_campData == null || m_NPCPrefab == null) return;
        var node = GetRootNode(group);
        if (node == null) return;
        foreach (var npc in _campData.GetNpcDataInGroup(group))
        {
            var go = EngineObject.Instantiate(m_NPCPrefab, node);
            go.SetActive(true);
            go.transform.localScale = System.Numerics.Vector3.One;
            var card = go.GetComponent<SurvivorItem>();
            if (card == null)
            {
                Log.Error("The assignment form's card template has no SurvivorItem.");
                EngineObject.Destroy(go);
                // Every card comes from the same template, so the rest would fail too.
                return;
            }
            card.Init1(this, npc);
            _allItem.Add(card);
        }
    }

    /// <summary>The ability that counts in a group: crafting in the workshop, fighting for the armoury, the first otherwise.</summary>
    public static int Group2Ability(CampGroup group) => group switch
    {
        CampGroup.WorkShop => (int)AbilityType.Ability3,
        CampGroup.Weapon => (int)AbilityType.Ability4,
        _ => (int)AbilityType.Ability1,
    };

    public Transform? GetRootNode(CampGroup group) => group switch
    {
        CampGroup.Tent => m_TentNode,
        CampGroup.WorkShop => m_WorkShopNode,
        CampGroup.Weapon => m_WeaponNode,
        _ => null,
    };

    /// <summary>
    /// Reused between sorts to avoid a new list each time, and emptied after use so that it keeps
    /// no hold on cards.
    /// </summary>
    readonly List<SurvivorItem> m_SortScratch = new();

    /// <summary>The tent's cards by ability k, highest first; every card shows ability k.</summary>
    public void SortTent(int k)
    {
        m_SortScratch.Clear();
        foreach (var card in _allItem)
            if (card != null && card.CurrentGroup == CampGroup.Tent) m_SortScratch.Add(card);
        // Comparing b with a gives descending order: abilities 3, 7, 5 end up as 7, 5, 3.
        // List.Sort is not stable, so cards with equal ability may change places.
        m_SortScratch.Sort((a, b) => b.AbilityOf(k).CompareTo(a.AbilityOf(k)));
        // Placing from index 0 upwards leaves each card already placed where it is.
        for (int i = 0; i < m_SortScratch.Count; i++) m_SortScratch[i].transform.SetSiblingIndex(i);
        m_SortScratch.Clear();
        foreach (var card in _allItem) card?.RefreshAbility(k);
    }

    /// <summary>The chosen group's total of its own ability, over the cards now in it.</summary>
    public void RefreshAbility()
    {
        // Uses the group's own ability, not the one chosen in the drop-down. Two workshop cards
        // with 4 and 6 in the workshop ability show 10.
        int k = Group2Ability(_currentSelectedGroup);
        int sum = 0;
        foreach (var card in _allItem)
            if (card != null && card.CurrentGroup == _currentSelectedGroup) sum += card.AbilityOf(k);
        if (m_ArtNum != null) m_ArtNum.text = sum.ToString(CultureInfo.InvariantCulture);
    }

    public void RefreshTab()
    {
        if (m_TabGroup == null) return;
        foreach (var tab in m_TabGroup.Tabs)
        {
            var open = tab.transform.Find("TabNode/Open");
            var close = tab.transform.Find("TabNode/Close");
            if (open != null) open.gameObject.SetActive(tab.isOn);
            if (close != null) close.gameObject.SetActive(!tab.isOn);
        }
    }

    public void OnTabClick(Tab tab, PointerEventData eventData)
    {
        // A tap on the tab that is already current changes nothing.
        if (m_TabGroup != null && ReferenceEquals(m_TabGroup.curTab, tab)) return;
        if (tab.m_Tag == WorkshopPage) _currentSelectedGroup = CampGroup.WorkShop;
        else if (tab.m_Tag == WeaponPage) _currentSelectedGroup = CampGroup.Weapon;
        else return;
        int k = Group2Ability(_currentSelectedGroup);
        // The ability number doubles as the option index, so the options must stay in ability
        // order. Setting it without notice leaves the single sort to the next line.
        m_DropDown?.SetValueWithoutNotify(k);
        SortTent(k);
        RefreshTab();
        RefreshAbility();
    }

    /// <summary>
    /// Reorders the tent and changes the ability shown on the cards; the selected group and its
    /// total stay as they are.
    /// </summary>
    public void DropDownClick(int index) => SortTent(index);

    public void OnItemClick(SurvivorItem card)
    {
        if (card == null || _campData == null) return;
        CampGroup to;
        if (card.CurrentGroup == CampGroup.Tent)
        {
            // Counts cards rather than saved records, so moves not yet confirmed use up places.
            // With a limit of 3 and three cards in the group, a fourth tap is ignored; going back
            // to the tent has no limit.
            int held = 0;
            foreach (var other in _allItem)
                if (other != null && other.CurrentGroup == _currentSelectedGroup) held++;
            // The same limit serves the workshop and the armoury.
            if (held >= _campData.GetWorkShopSurvivorMax()) return;
            to = _currentSelectedGroup;
            card.ShowNew(true);
        }
        else
        {
            to = CampGroup.Tent;
            card.ShowNew(false);
        }
        var node = GetRootNode(to);
        if (node == null) return;
        card.transform.SetParent(node, false);
        card.transform.localScale = System.Numerics.Vector3.One;
        // Must be set before the two calls below, which choose their cards by CurrentGroup.
        card.CurrentGroup = to;
        SortTent(Group2Ability(_currentSelectedGroup));
        RefreshAbility();
    }

    /// <summary>
    /// Writes every card's group into its record and sends the moved NPCs walking. Outside a running camp (the
    /// debug panel in a fight) the groups are still written; nobody walks, since no walkers exist.
    /// </summary>
    public void Confirm()
    {
        var camp = CampGameController.Instance;
        var walkers = camp?.Survivors;
        int moved = 0;
        foreach (var card in _allItem)
        {
            if (card == null || card.Data == null) continue;
            var record = card.Data;
            // A card moved out and back again matches its record, so it is neither logged nor sent
            // walking.
            if (card.CurrentGroup != record.Group)
            {
                Log.Info(MoveLog, record.RoleID, record.Group, card.CurrentGroup);
                // Needs the old group as the starting place, so it runs before the record is
                // overwritten below.
                walkers?.GoWhere(record.RoleID, record.Group, card.CurrentGroup, record.InCampID);
                moved++;
            }
            record.Group = card.CurrentGroup;
        }
        if (moved > 0 && walkers == null) Log.Info("No camp is running: {0} moves are saved and nobody walks.", moved);
        // Comes after the loop, when the records already hold their new groups.
        camp?.RefreshSurvivorsNum();
        Close();
    }

    public void OnCloseClick() => Close();
}
