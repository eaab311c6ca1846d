using System.Globalization;
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// A trap of the bag in the defence panel: dropped on the ground its element is made there and one is spent
/// once the element exists, so a miss or a template that loads nothing costs nothing.
/// </summary>
public class BagDefenseItem : DefenseDragItem
{
    public const float HideAbove = 0.3f;

    [NonSerialized] public DataTable_Item? m_Data;
    int m_Loading;

    public int ItemId => m_Data?.Id ?? 0;
    static InventoryDataModule? Bag => Game.DataModule?.GetDataModule<InventoryDataModule>();
    int InBag => Bag?.GetBag1ItemCount(ItemId) ?? 0;

    protected override string IconPath => AssetUtility.GetIconPath("Bag", m_Data?.ItemIcon ?? string.Empty);
    protected override string CountText => m_Data?.MaxStack == 1 ? "1" : InBag.ToString(CultureInfo.InvariantCulture);
    protected override bool CanPress => InBag - m_Loading >= 1;

    // The drag image sits under the pointer itself, unclamped; the panel goes once it is above the panel's band.
    protected override Vector2 Clamp(Vector2 p) => p;
    protected override bool ShouldHidePanel(PointerEventData eventData, Vector2 at) => at.Y > Screen.height * HideAbove;

    protected override void Dropped(Vector2 pointer, Vector2 showPoint)
    {
        if (pointer.X < Screen.width * ScreenMin || pointer.X > Screen.width * ScreenMax ||
            pointer.Y < Screen.height * ScreenMin || pointer.Y > Screen.height * ScreenMax) return;
        if (!RayGround(showPoint, out var hit, out _)) return;
        ShowElement(hit.point);
    }

    void ShowElement(Vector3 at)
    {
        if (m_Data == null || string.IsNullOrEmpty(m_Data.PrefabPath))
        {
            Log.Warning("Item {0} has no element to place.", ItemId);
            return;
        }
        string path = TemplatePath(m_Data);
        int itemId = ItemId;
        m_Loading++;
        ResourceComponent.Backend.LoadAsset(path, null, ItemIcons.Priority,
            (_, asset, _, _) =>
            {
                m_Loading--;
                var go = ResourceComponent.Backend.Instantiate(asset, null);
                if (go == null) { Log.Error("path error, {0}", path); return; }
                go.transform.position = at;
                if (!go.activeSelf) go.SetActive(true);
                Placed(go, itemId);
            },
            (_, _, _) => { m_Loading--; Log.Error("path error, {0}", path); }, null);
    }

    public static string TemplatePath(DataTable_Item row) =>
        string.Format(CultureInfo.InvariantCulture, "Assets/Res/Entity/{0}.prefab", row.PrefabPath);

    /// <summary>Whether a loaded template makes an element when placed.</summary>
    public static bool PlacesElement(object? asset) => asset switch
    {
        Template t => t.Root.GetComponent<Element>() != null,
        GameObject go => go.GetComponent<Element>() != null,
        _ => false,
    };

    void Placed(GameObject go, int itemId)
    {
        var element = go.GetComponent<Element>();
        if (element == null)
        {
            // Nothing to fight with: it goes again and costs nothing.
            Log.Warning("Template of item {0} has no element: nothing placed, nothing spent.", itemId);
            EngineObject.Destroy(go);
            return;
        }
        var defence = CampDefenseController.Current;
        if (defence != null) defence.Placements.AddElement(element, itemId);
        else
        {
            element.ItemID = itemId;
            element.HoldsCell = false;
            element.Init();
        }
        Bag?.ConsumeItem(itemId, 1);
        if (this == null) return;
        int left = InBag;
        SetNumber(m_Data?.MaxStack == 1 ? "1" : left.ToString(CultureInfo.InvariantCulture));
        if (left <= 0) EngineObject.Destroy(gameObject);
    }
}
