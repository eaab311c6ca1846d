/*
 * Holds the display, stacking and pickup values of one item.
 */
using Ashveil.Framework;

namespace Ashveil;

/// <summary>One item.</summary>
public sealed class DataTable_Item : DataRow<DataTable_Item>
{
    /// <summary>
    /// Name and description are numbers, not text, so the words to show have to be looked up by
    /// them.
    /// </summary>
    public int ItemName { get; private set; }
    public int ItemDesc { get; private set; }
    public string ItemIcon { get; private set; } = string.Empty;
    public int ItemType { get; private set; }
    public int ItemType2 { get; private set; }
    public int ItemQuality { get; private set; }
    public int MaxStack { get; private set; }
    public int SortInfo { get; private set; }
    /// <summary>
    /// Unparsed text, so it cannot be used in arithmetic directly.
    /// </summary>
    public string ItemValue { get; private set; } = string.Empty;
    public bool IsDropable { get; private set; }
    public string PickupItem { get; private set; } = string.Empty;
    public string PrefabPath { get; private set; } = string.Empty;
    /// <summary>
    /// A whole number, while IsDropable is a bool.
    /// </summary>
    public int ShowInDebug { get; private set; }
}
