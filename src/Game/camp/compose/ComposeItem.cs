using System.Globalization;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// One recipe of the crafting bench: the product with its count and the materials with what the player holds
/// against the need. Making fills the row's bar over the recipe's time, then composes.
/// </summary>
public class ComposeItem : Behaviour
{
    public TargetItem? TargetItem;
    public RawItem? RawItem;
    public Image? Fill;
    public GameObject? Select;
    public RectTransform? TargetItemRectTransform;
    public RectTransform? RawItemContainerRectTransform;

    public DataTable_Compose? Table { get; private set; }
    public ComposeForm? Form { get; private set; }
    public TargetItem? CurrentTarget { get; private set; }
    public readonly List<RawItem> CurrentRaws = new();
    /// <summary>The bar is filling; the row composes once when it is full.</summary>
    public bool Filling => m_Tween.IsActive;

    TweenHandle m_Tween;
    bool m_Wired;

    /// <summary>Sets the row up; false (logged) when the recipe names no product or no usable material.</summary>
    public bool Init(DataTable_Compose row, ComposeForm form)
    {
        Table = row;
        Form = form;
        if (!m_Wired && GetComponent<Button>() is { } button)
        {
            button.onClick.AddListener(() => OnSelect(true));
            m_Wired = true;
        }
        if (Select != null) Select.SetActive(false);
        if (Fill != null) Fill.fillAmount = 0f;
        return InitTarget() && InitRaw();
    }

    public bool InitTarget()
    {
        var ids = Table?.ItemID;
        if (ids == null || ids.Length < 2)
        {
            Log.Warning("Compose {0}: ItemID needs a product id and a count; the recipe is left out.", Table?.Id ?? 0);
            return false;
        }
        if (TargetItem == null || TargetItemRectTransform == null) return false;
        var go = EngineObject.Instantiate(TargetItem.gameObject, TargetItemRectTransform);
        go.transform.localPosition = System.Numerics.Vector3.Zero;
        go.transform.localScale = System.Numerics.Vector3.One;
        CurrentTarget = go.GetComponent<TargetItem>()!;
        CurrentTarget.Init(ids[0], ids[1]);
        return true;
    }

    /// <summary>One material per "id,count" pair of the Raw text, the pairs joined by ";"; a damaged pair is skipped.</summary>
    public bool InitRaw()
    {
        if (Table == null || RawItem == null || RawItemContainerRectTransform == null) return false;
        foreach (var (id, need) in ParseRaw(Table.Id, Table.Raw))
        {
            var go = EngineObject.Instantiate(RawItem.gameObject, RawItemContainerRectTransform);
            go.transform.localPosition = System.Numerics.Vector3.Zero;
            go.transform.localScale = System.Numerics.Vector3.One;
            var raw = go.GetComponent<RawItem>()!;
            raw.Init(id, need);
            CurrentRaws.Add(raw);
        }
        if (CurrentRaws.Count > 0) return true;
        // A recipe without a single material would make its product for nothing.
        Log.Warning("Compose {0}: Raw '{1}' names no material; the recipe is left out.", Table.Id, Table.Raw);
        return false;
    }

    /// <summary>The (item id, count) pairs of a Raw text, read in the invariant culture; a damaged piece is logged and skipped.</summary>
    public static List<(int Id, int Count)> ParseRaw(int rowId, string? raw)
    {
        var pairs = new List<(int, int)>();
        if (string.IsNullOrEmpty(raw)) return pairs;
        foreach (string piece in raw.Split(';'))
        {
            var parts = piece.Split(',');
            if (parts.Length == 2
                && int.TryParse(parts[0].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)
                && int.TryParse(parts[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int count)
                && id > 0 && count > 0)
            {
                pairs.Add((id, count));
                continue;
            }
            Log.Warning("Compose {0}: material '{1}' of Raw '{2}' is not 'id,count'; it is skipped.", rowId, piece, raw);
        }
        return pairs;
    }

    public bool Enough()
    {
        foreach (var raw in CurrentRaws) if (!raw.Enough()) return false;
        return true;
    }

    public void OnSelect(bool on)
    {
        if (!on)
        {
            if (Select != null) Select.SetActive(false);
            return;
        }
        if (Form == null) return;
        // A row whose bar is filling keeps the button off: its materials are already promised.
        Form.RefreshMakeButton(!Filling && Enough());
        Form.CurrentItem = this;
        if (Select != null) Select.SetActive(true);
    }

    public void Refresh()
    {
        foreach (var raw in CurrentRaws) raw.RefreshCount();
    }

    public void MakeThis()
    {
        if (Filling || Table == null) return;
        if (Fill == null) { DoCompose(); return; }
        Fill.fillAmount = 0f;
        Form?.RefreshMakeButton(false);
        m_Tween = Fill.TweenFillAmount(1f, Table.TimeCost).OnComplete(OnFilled);
    }

    void OnFilled()
    {
        m_Tween = default;
        DoCompose();
        if (Fill != null) Fill.fillAmount = 0f;
        OnSelect(true);
    }

    /// <summary>
    /// Spends the materials (bag first) and adds the product to the bag, or to the depository when the bag is
    /// full. Materials may have gone to another recipe meanwhile, and the product needs room somewhere: either
    /// lacking, nothing is spent. A product refused even so gives the materials back where they were taken.
    /// </summary>
    public bool DoCompose()
    {
        var inventory = Game.DataModule?.GetDataModule<InventoryDataModule>();
        var product = CurrentTarget?.Item;
        if (inventory == null || product == null || Table == null) return false;
        Refresh();
        if (!Enough())
        {
            Log.Info("Compose {0}: materials are short now; nothing is composed.", Table.Id);
            Form?.Refresh();
            return false;
        }
        bool toBag = inventory.GetBagRoom(product.ItemID) >= product.Count;
        if (!toBag && inventory.GetDepositoryRoom(product.ItemID) < product.Count)
        {
            var row = product.Table;
            GameServices.Toasts.Notice(CampTexts.Format(CampTexts.NoRoom, row != null ? GameServices.Texts.GetText(row.ItemName) : product.ItemID.ToString(CultureInfo.InvariantCulture)));
            return false;
        }
        m_Taken.Clear();
        foreach (var raw in CurrentRaws)
            if (raw.Item is { } need)
            {
                int fromBag = inventory.ConsumeBagItem(need.ItemID, need.Count);
                int fromDepository = fromBag < need.Count ? inventory.ConsumeDepositoryItem(need.ItemID, need.Count - fromBag) : 0;
                m_Taken.Add((need.ItemID, fromBag, fromDepository));
            }
        bool added = toBag ? inventory.AddBagItem(product.ItemID, product.Count) : inventory.AddDepositoryItem(product.ItemID, product.Count);
        if (!added)
        {
            foreach (var (id, fromBag, fromDepository) in m_Taken)
            {
                if (fromBag > 0) inventory.AddBagItem(id, fromBag);
                if (fromDepository > 0) inventory.AddDepositoryItem(id, fromDepository);
            }
            Log.Error("Compose {0}: the product {1} was refused after its room was checked; the materials are given back.", Table.Id, product.ItemID);
            Form?.Refresh();
            return false;
        }
        GameServices.Toasts.Notice(CampTexts.Text(CampTexts.Composed));
        Form?.Refresh();
        return true;
    }

    readonly List<(int Id, int FromBag, int FromDepository)> m_Taken = new();

    public void Release()
    {
        if (m_Tween.IsActive) m_Tween.Kill();
        m_Tween = default;
        if (CurrentTarget != null)
        {
            CurrentTarget.Release();
            EngineObject.DestroyImmediate(CurrentTarget.gameObject);
        }
        CurrentTarget = null;
        foreach (var raw in CurrentRaws)
        {
            if (raw == null) continue;
            raw.Release();
            EngineObject.DestroyImmediate(raw.gameObject);
        }
        CurrentRaws.Clear();
    }

    protected override void OnDestroy()
    {
        if (m_Tween.IsActive) m_Tween.Kill();
    }
}
