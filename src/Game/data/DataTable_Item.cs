/*
 * Defines an item: how it is named, shown, sorted, stacked and dropped. A static schema converts
 * the row bytes into typed fields and the getters return them, while the row applies none of these
 * rules itself, so limits such as the stack size have to be enforced by the code that reads them.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>One item.</summary>
public sealed class DataTable_Item : DataRowBase
{
    public static readonly DataRowSchema<DataTable_Item> Schema = new DataRowSchema<DataTable_Item>(static (r, v) => r.m_Id = v)
        .Int("ItemName", static (r, v) => r.m_ItemName = v)
        .Int("ItemDesc", static (r, v) => r.m_ItemDesc = v)
        .String("ItemIcon", static (r, v) => r.m_ItemIcon = v)
        .Int("ItemType", static (r, v) => r.m_ItemType = v)
        .Int("ItemType2", static (r, v) => r.m_ItemType2 = v)
        .Int("ItemQuality", static (r, v) => r.m_ItemQuality = v)
        .Int("MaxStack", static (r, v) => r.m_MaxStack = v)
        .Int("SortInfo", static (r, v) => r.m_SortInfo = v)
        .String("ItemValue", static (r, v) => r.m_ItemValue = v)
        .Bool("IsDropable", static (r, v) => r.m_IsDropable = v)
        .String("PickupItem", static (r, v) => r.m_PickupItem = v)
        .String("PrefabPath", static (r, v) => r.m_PrefabPath = v)
        .Int("ShowInDebug", static (r, v) => r.m_ShowInDebug = v);

    int m_Id;
    /// <summary>
    /// A number, not text, as is m_ItemDesc, so neither can be displayed directly as the item's
    /// name or description.
    /// </summary>
    int m_ItemName;
    int m_ItemDesc;
    string m_ItemIcon = string.Empty;
    int m_ItemType;
    int m_ItemType2;
    int m_ItemQuality;
    /// <summary>
    /// No lower bound is applied, so 0 reaches the caller as it is, and code that divides by it
    /// must guard against that.
    /// </summary>
    int m_MaxStack;
    int m_SortInfo;
    /// <summary>
    /// Left as text because the row does not convert it; the reader has to know which form to
    /// expect.
    /// </summary>
    string m_ItemValue = string.Empty;
    bool m_IsDropable;
    string m_PickupItem = string.Empty;
    string m_PrefabPath = string.Empty;
    int m_ShowInDebug;

    public override int Id => m_Id;
    public int ItemName => m_ItemName;
    public int ItemDesc => m_ItemDesc;
    public string ItemIcon => m_ItemIcon;
    public int ItemType => m_ItemType;
    public int ItemType2 => m_ItemType2;
    public int ItemQuality => m_ItemQuality;
    public int MaxStack => m_MaxStack;
    public int SortInfo => m_SortInfo;
    public string ItemValue => m_ItemValue;
    public bool IsDropable => m_IsDropable;
    public string PickupItem => m_PickupItem;
    public string PrefabPath => m_PrefabPath;
    public int ShowInDebug => m_ShowInDebug;

    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
        => Schema.Parse(this, dataRowBytes, startIndex, length);
}
