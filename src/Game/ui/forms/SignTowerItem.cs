using System.Globalization;
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// One part of the sign tower on the tower screen: its SignTower row, icon and material costs. Selected, it
/// shows its costs in the screen's cost strip; owned, it keeps them hidden and never offers the upgrade. A part
/// is built once, when the tower's level reaches the row's Level and its costs are at hand; the camp save keeps it.
/// </summary>
public class SignTowerItem : Behaviour
{
    [NonSerialized] public DataTable_SignTower? Table;
    public SignTowerForm? Form;
    public Image? Icon;
    public GameObject? RawItem;
    public readonly List<RawItem> CurrentRaws = new();
    public GameObject? Select;
    public GameObject? Can;
    public GameObject? Has;
    public Toggle? Toggle;
    public bool HasThis;
    public bool CanUpgrade;

    readonly List<object> m_Assets = new();
    bool m_Listening;

    protected override void Awake()
    {
        if (Toggle == null || m_Listening) return;
        Toggle.onValueChanged.AddListener(OnToggle);
        m_Listening = true;
    }

    void OnToggle(bool on)
    {
        if (on) OnSelected(true);
        else if (Form != null && ReferenceEquals(Form.CurrentItem, this)) Form.CurrentItem = null;
    }

    /// <summary>Binds the part to its screen and row, then loads its icon and makes its cost widgets.</summary>
    public void Init(SignTowerForm form, DataTable_SignTower row)
    {
        Form = form;
        Table = row;
        name = "SignTower_" + row.Id.ToString(CultureInfo.InvariantCulture);
        if (Select != null) Select.SetActive(false);
        if (Has != null) Has.SetActive(false);
        if (row.Icon.Length > 0)
            ItemIcons.Load(Icon, AssetUtility.GetIconPath("SignTower", row.Icon), m_Assets, "icon path error, {0}");
        InitRaw();
        SetHas(Camp?.HasSignTowerPart(row.Id) ?? false);
        RefreshCanUpgrade();
    }

    static CampDataModule? Camp => Game.DataModule?.GetDataModule<CampDataModule>();

    /// <summary>The row's text: a Language id is shown in the player's language, anything else as written.</summary>
    public static string TextOf(string cell)
        => int.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) && id > 0 ? GameServices.Texts.GetText(id) : cell;

    /// <summary>One hidden cost widget under the screen's cache per well-formed "item,count" pair of the row's cost.</summary>
    public void InitRaw()
    {
        var cache = Form != null ? Form.RawCache : null;
        if (Table == null || RawItem == null || cache == null) return;
        foreach (string pair in Table.Cost.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = pair.Split(',', StringSplitOptions.TrimEntries);
            if (parts.Length != 2
                || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int item) || item <= 0
                || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int count) || count <= 0)
            {
                Log.Warning("SignTower {0}: the cost '{1}' is not an item id and a count; it is left out.", Table.Id, pair);
                continue;
            }
            var go = EngineObject.Instantiate(RawItem, cache);
            go.transform.localPosition = Vector3.Zero;
            go.transform.localScale = Vector3.One;
            var raw = go.GetComponent<RawItem>();
            if (raw == null)
            {
                Log.Error("The tower screen's cost template has no material widget.");
                EngineObject.Destroy(go);
                return;
            }
            raw.Init(item, count);
            go.SetActive(false);
            CurrentRaws.Add(raw);
        }
    }

    public void OnSelected(bool selected)
    {
        if (Toggle != null) Toggle.SetIsOnWithoutNotify(selected);
        if (!selected)
        {
            MoveRaws(Form != null ? Form.RawCache : null, false);
            if (Select != null) Select.SetActive(false);
            return;
        }
        bool enough = true;
        foreach (var raw in CurrentRaws)
        {
            raw.RefreshCount();
            if (!raw.Enough()) enough = false;
        }
        if (!HasThis) MoveRaws(Form != null ? Form.RawContainer : null, true);
        if (Form != null)
        {
            Form.CurrentItem = this;
            Form.RefreshUpgradeButton(enough && !HasThis && CanUpgrade);
        }
        if (Select != null) Select.SetActive(true);
    }

    void MoveRaws(Transform? parent, bool show)
    {
        if (parent == null) return;
        foreach (var raw in CurrentRaws)
        {
            raw.transform.SetParent(parent, false);
            raw.gameObject.SetActive(show);
        }
    }

    /// <summary>Marks the part owned (or not); an owned part's costs stay out of sight.</summary>
    public void SetHas(bool has)
    {
        HasThis = has;
        if (Has != null) Has.SetActive(has);
        MoveRaws(Form != null ? Form.RawCache : null, false);
    }

    public void Refresh()
    {
        foreach (var raw in CurrentRaws) raw.RefreshCount();
        RefreshCanUpgrade();
    }

    /// <summary>
    /// Builds the part: its costs spent from bag and depository, the part kept in the camp save and saved. False,
    /// spending nothing, when it is owned, above the tower's level or short of a cost.
    /// </summary>
    public bool UpgradeThis()
    {
        var camp = Camp;
        RefreshCanUpgrade();
        if (Table == null || camp == null || !CanUpgrade || !MaterialCosts.Spend(CurrentRaws))
        {
            Log.Info("SignTower {0} cannot be built now; nothing is spent.", Table?.Id ?? 0);
            return false;
        }
        camp.AddSignTowerPart(Table.Id);
        SetHas(true);
        RefreshCanUpgrade();
        Log.Info("SignTower {0} was built: the tower has {1} more hit points in the camp defence.", Table.Id, SignTowerStrength.HitPointsOf(Table));
        MaterialCosts.Save();
        return true;
    }

    /// <summary>A part not yet owned can be built once the tower reaches its level; the "Can" mark shows it buildable now.</summary>
    public void RefreshCanUpgrade()
    {
        int level = Camp?.GetSignTowerLevel() ?? 1;
        CanUpgrade = Table != null && !HasThis && Table.Level <= level;
        if (Can != null) Can.SetActive(CanUpgrade && MaterialCosts.AllAtHand(CurrentRaws));
    }

    public void Release()
    {
        foreach (var raw in CurrentRaws)
        {
            if (raw == null) continue;
            raw.Release();
            EngineObject.Destroy(raw.gameObject);
        }
        CurrentRaws.Clear();
        ItemIcons.Release(m_Assets);
    }
}
