using System.Globalization;
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The material lists of the camp's upgrades: read from a row's flat (item id, count) list, shown as material
/// widgets, checked against bag and depository, spent, and the spending saved.
/// </summary>
public static class MaterialCosts
{
    /// <summary>The (item, count) pairs of a flat list; a pair without a positive item and count, or a lone last number, is logged and left out.</summary>
    public static List<(int Item, int Count)> Pairs(IReadOnlyList<int>? flat, string table, int rowId)
    {
        var pairs = new List<(int, int)>();
        if (flat == null) return pairs;
        for (int i = 0; i + 1 < flat.Count; i += 2)
        {
            if (flat[i] > 0 && flat[i + 1] > 0 && DataRows.Get<DataTable_Item>(flat[i]) != null) pairs.Add((flat[i], flat[i + 1]));
            else RowWarnings.Once(table + ".Cost" + Num(i), rowId, "{0} {1}: the cost {2} x{3} is not a known item and a count; it is left out.",
                table, rowId, flat[i], flat[i + 1]);
        }
        if (flat.Count % 2 == 1) RowWarnings.Once(table + ".CostTail", rowId, "{0} {1}: the cost list ends with a lone {2}; it is left out.", table, rowId, flat[^1]);
        return pairs;
    }

    static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>One material widget from the template under the container per pair, added to the list.</summary>
    public static void Show(IEnumerable<(int Item, int Count)> pairs, GameObject? template, Transform? container, List<RawItem> into)
    {
        if (template == null || container == null)
        {
            Log.Error("A material list has no widget template or container; its costs are not shown.");
            return;
        }
        foreach (var (item, count) in pairs)
        {
            var go = EngineObject.Instantiate(template, container);
            go.transform.localPosition = Vector3.Zero;
            go.transform.localScale = Vector3.One;
            var raw = go.GetComponent<RawItem>();
            if (raw == null)
            {
                Log.Error("A material list's widget template has no material widget.");
                EngineObject.Destroy(go);
                return;
            }
            raw.Init(item, count);
            into.Add(raw);
        }
    }

    /// <summary>Every widget counts again; true when each need is met (an empty list asks for nothing).</summary>
    public static bool AllAtHand(List<RawItem> raws)
    {
        bool enough = true;
        foreach (var raw in raws)
        {
            if (raw == null) return false;
            raw.RefreshCount();
            if (!raw.Enough()) enough = false;
        }
        return enough;
    }

    /// <summary>Spends every need, the bag first and the rest from the depository. False, spending nothing, when one is short.</summary>
    public static bool Spend(List<RawItem> raws)
    {
        var inventory = Game.DataModule?.GetDataModule<InventoryDataModule>();
        if (inventory == null)
        {
            Log.Error("No inventory module: nothing is spent.");
            return false;
        }
        if (!AllAtHand(raws)) return false;
        foreach (var raw in raws)
            if (raw.Item is { } need) inventory.ConsumeItem(need.ItemID, need.Count);
        foreach (var raw in raws) raw.RefreshCount();
        return true;
    }

    /// <summary>
    /// Saves what an upgrade changed: in the camp through the camp's own save (which also marks the save as made
    /// there), elsewhere straight away.
    /// </summary>
    public static void Save()
    {
        var camp = CampGameController.Instance;
        if (camp != null) camp.SaveData();
        else if (Game.DataModule != null) Game.DataModule.Save();
        else Log.Error("No save module: the upgrade lasts until the game closes.");
    }
}
