/*
 * Works out and carries out the ammunition refill of one weapon. Init binds the weapon and builds
 * its material rows, and CalculateCast derives three results from the weapon's reserve and the
 * player's stock: nxs, castInfo and AddBulletCount. The rows show nxs, SetCount draws the bar from
 * AddBulletCount, and MakeThis pays castInfo, so CalculateCast has to run after each change of
 * reserve or stock. Refresh does that without rebuilding the rows, which keeps the selection as it
 * is.
 */
using System.Numerics;
using System.Globalization;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// One weapon of the refill form: its reserve as a text and a bar, the materials a full refill needs, and how far
/// what the player holds would fill it. All sums are whole numbers, so an exact need is never rounded up.
/// </summary>
public class BulletLoadItem : Behaviour, IPointerClickHandler
{
    public Text? m_Num;
    public ItemQuality? m_Quality;
    public Image? m_WeaponIcon;
    public Text? m_WeaponName;
    public GameObject? m_SelectNode;
    public Transform? m_FillNode;
    public GameObject? RawItem;

    public WeaponItemData? TargetItem;
    public readonly List<RawItem> CurrentRaws = new();
    public int AddBulletCount;

    /// <summary>Materials the refill would take, in the order of the weapon's cost pairs.</summary>
    public readonly List<(int Item, int Count)> castInfo = new();
    /// <summary>Materials a complete refill needs, in cost order.</summary>
    public readonly List<(int Item, int Count)> nxs = new();

    BulletLoadForm? _form;
    Transform? m_RawNode;
    /// <summary>
    /// Filled by ItemIcons.Load and handed back in Release, so the icon's asset is held as long as
    /// the row shows it.
    /// </summary>
    readonly List<object> _cache = new();

    /// <summary>
    /// InitRaw appends to CurrentRaws, so Release has to run before a second Init, as InitWeapons
    /// does. A null weapon hides the row, and the null TargetItem then turns Refresh, SetCount and
    /// MakeThis into no-ops.
    /// </summary>
    public void Init(WeaponItemData? weapon, BulletLoadForm form, Transform? rawNode)
    {
        TargetItem = weapon;
        _form = form;
        m_RawNode = rawNode;
        if (weapon == null)
        {
            gameObject.SetActive(false);
            return;
        }
        gameObject.SetActive(true);
        InitWeapon();
        InitRaw();
        SetCount();
    }

    void InitWeapon()
    {
        var row = TargetItem!.Table;
        if (m_Quality != null)
        {
            m_Quality.m_Item = TargetItem;
            m_Quality.Refresh();
        }
        if (row == null) return;
        ItemIcons.Load(m_WeaponIcon, AssetUtility.GetIconPath("Bag", row.ItemIcon), _cache);
        if (m_WeaponName != null) m_WeaponName.text = GameServices.Texts.GetText(row.ItemName);
    }

    void InitRaw()
    {
        CalculateCast();
        if (RawItem == null || m_RawNode == null) return;
        foreach (var (item, need) in nxs)
        {
            var go = EngineObject.Instantiate(RawItem, m_RawNode);
            go.transform.localScale = Vector3.One;
            var raw = go.GetComponent<RawItem>();
            if (raw == null) { EngineObject.Destroy(go); continue; }
            raw.Init(item, need);
            // The weapons of the form share one m_RawNode, so rows start hidden and OnSelect shows
            // those of the picked weapon.
            go.SetActive(false);
            CurrentRaws.Add(raw);
        }
    }

    public void OnPointerClick(PointerEventData eventData) => OnSelect(true);

    public void OnSelect(bool selected)
    {
        foreach (var raw in CurrentRaws) raw.gameObject.SetActive(selected);
        // The setter calls OnSelect(false) on the row picked before, which hides that row's
        // materials.
        if (selected && _form != null) _form.CurrentItem = this;
        if (m_SelectNode != null) m_SelectNode.SetActive(selected);
    }

    public void Refresh()
    {
        if (TargetItem == null) return;
        CalculateCast();
        foreach (var raw in CurrentRaws)
        {
            if (raw.Item == null) continue;
            raw.Item.Count = NeedOf(raw.Item.ItemID);
            raw.RefreshCount();
        }
        SetCount();
    }

    int NeedOf(int item)
    {
        foreach (var (i, n) in nxs) if (i == item) return n;
        // A material without an entry in nxs shows a need of 0.
        return 0;
    }

    /// <summary>
    /// What a refill needs and adds. A weapon without a positive reserve size or with a cost of 0 or less needs
    /// and adds nothing; a reserve above its size counts as full.
    /// </summary>
    public void CalculateCast()
    {
        castInfo.Clear();
        nxs.Clear();
        AddBulletCount = 0;
        var weapon = TargetItem;
        var row = weapon?.WeaponTable;
        var cost = row?.BulletCost;
        if (weapon == null || row == null || cost == null) return;
        long total = row.TotalBullet;
        bool broken = total <= 0;
        // The cost is a flat list of item and amount pairs, the amount being the price of a whole
        // reserve. An odd last entry is ignored, and one bad amount stops the refill for the whole
        // weapon.
        for (int p = 0; p + 1 < cost.Length; p += 2) if (cost[p + 1] <= 0) broken = true;
        var module = Game.DataModule?.GetDataModule<InventoryDataModule>();
        long missing = broken ? 0 : Math.Max(0, total - weapon.BulletCountAll);

        int limit = -1;
        long limitHave = 0, limitCost = 1;
        for (int p = 0; p + 1 < cost.Length; p += 2)
        {
            int item = cost[p];
            long c = cost[p + 1];
            // Rounds up in whole numbers by adding total - 1. With a size of 120, 30 rounds held
            // and a cost of 10, the need is (90 * 10 + 119) / 120 = 8; with a cost of 4 it is (360
            // + 119) / 120 = 3, which is exact.
            long need = broken ? 0 : (missing * c + total - 1) / total;
            nxs.Add((item, (int)need));
            if (broken) continue;
            long have = module?.GetItemCount(item) ?? 0;
            // The smallest have / cost; the earlier pair on a tie.
            if (limit < 0 || have * limitCost < limitHave * c)
            {
                limit = nxs.Count - 1;
                limitHave = have;
                limitCost = c;
            }
        }
        if (broken || limit < 0) return;

        long limitNeed = nxs[limit].Count;
        // Testing the scarcest material is enough: if it covers its share of the missing rounds,
        // the others, with a higher have / cost, cover theirs too.
        if (limitNeed > 0 && limitHave < limitNeed)
        {
            // Rounds come out rounded down and materials rounded up, so the price stays within the
            // counted stock. Going on with needs of 8 and 3 and a stock of 5 and 2, the first pair
            // limits: 5 * 120 / 10 = 60 rounds, paid with 5 and 2.
            AddBulletCount = (int)(limitHave * total / limitCost);
            for (int p = 0; p + 1 < cost.Length; p += 2)
                castInfo.Add((cost[p], (int)((AddBulletCount * (long)cost[p + 1] + total - 1) / total)));
        }
        else
        {
            castInfo.AddRange(nxs);
            AddBulletCount = (int)missing;
        }
    }

    public void SetCount()
    {
        var weapon = TargetItem;
        var row = weapon?.WeaponTable;
        if (weapon == null || row == null) return;
        if (m_Num != null) m_Num.text = string.Format(CultureInfo.InvariantCulture, "弹药量：{0}/{1}", weapon.BulletCountAll, row.TotalBullet);
        if (m_FillNode == null) return;
        long total = row.TotalBullet, n = m_FillNode.childCount;
        long held = Math.Clamp(weapon.BulletCountAll, 0, Math.Max(0, total));
        long f = total > 0 ? held * n / total : 0;
        long g = total > 0 ? Math.Min(total, held + AddBulletCount) * n / total : 0;
        for (int s = 0; s < n; s++)
        {
            var segment = m_FillNode.GetChild(s);
            var image = segment.childCount > 0 ? segment.GetChild(0).GetComponent<Image>() : null;
            if (image == null) continue;
            var c = image.color;
            // Opaque marks the rounds held, half clear those the refill would add. With 10
            // segments, 30 of 120 held and 60 to add, f is 2 and g is 7: two opaque, five half
            // clear, three invisible.
            c.a = s < f ? 1f : s < g ? 0.5f : 0f;
            image.color = c;
        }
    }

    /// <summary>Takes the materials, bag first, and adds the rounds; it runs (and says so) even when it adds nothing.</summary>
    public void MakeThis()
    {
        var weapon = TargetItem;
        var module = Game.DataModule?.GetDataModule<InventoryDataModule>();
        if (weapon == null || module == null) return;
        foreach (var (item, amount) in castInfo)
        {
            int inBag = module.GetBag1ItemCount(item);
            int fromBag = Math.Min(inBag, amount);
            if (fromBag > 0) module.ConsumeBagItem(item, fromBag);
            if (inBag < amount) module.ConsumeDepositoryItem(item, amount - inBag);
        }
        GameServices.Toasts.Notice(BulletLoadForm.DoneText);
        weapon.BulletCountAll += AddBulletCount;
        GameEvents.Fire(this, OnBagDataChangedEventArgs.Create());
        // Comes after the loop, because the refresh clears and refills castInfo. It also brings
        // AddBulletCount up to date, so a second press pays for what is still missing.
        _form?.Refresh();
    }

    /// <summary>The refill condition of the weapon; the form itself does not ask it.</summary>
    public bool CheckCondition(out int cause)
    {
        var con = TargetItem?.WeaponTable?.BulletCostCon;
        int code = con != null && con.Length > 0 ? con[0] : 0;
        // The cause names the kind of condition, not the outcome: 1 is given back whether or not
        // the hero in con[1] has data. A missing or empty condition counts as 0 and passes.
        cause = code switch { -1 => -1, 1 => 1, _ => 0 };
        if (code == -1) return false;
        if (code != 1) return true;
        int hero = con!.Length > 1 ? con[1] : 0;
        return Game.DataModule?.GetDataModule<PlayerDataModule>()?.GetHeroData(hero) != null;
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
        ItemIcons.Release(_cache);
    }
}
