using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// The picture over a pick-up: the item's bag icon on a small card turned to the camera, so loot on the ground
/// says what it is as the bag does. One material per item, shared by every copy that shows it, loaded once
/// (at the pass's stocking or the item's first drop): a drop of an item seen before costs nothing. The card is
/// unlit, so it reads at night as by day, and throws no shadow. It is turned to the camera as the pick-up appears
/// and lands, and the lying ones again only when the camera turns.
/// </summary>
internal static class PickupIcons
{
    const int LoadPriority = 50;

    static readonly Dictionary<int, Material> s_ByItem = new();
    // The camera's turn the lying cards were last turned to.
    static Quaternion s_Turned;
    static bool s_HasTurned;

    static PickupIcons() => EngineLoop.Resetting += () =>
    {
        s_ByItem.Clear();
        s_HasTurned = false;
    };

    /// <summary>The item's card material, its icon on its way if it was not asked for before; none for an item without an icon.</summary>
    internal static Material? For(DataTable_Item? row)
    {
        if (row == null || string.IsNullOrEmpty(row.ItemIcon)) return null;
        if (s_ByItem.TryGetValue(row.Id, out var material)) return material;
        // Hidden until its picture has come: a blank card would say nothing.
        material = new Material(Color.white) { name = "Pick-up icon " + row.ItemIcon, unlit = true, enabled = false };
        s_ByItem[row.Id] = material;
        Load(material, AssetUtility.GetIconPath("Bag", row.ItemIcon));
        return material;
    }

    static void Load(Material material, string path)
    {
        ResourceComponent.Backend.LoadAsset(path, typeof(Texture2D), LoadPriority,
            (_, asset, _, _) =>
            {
                if (asset is not Texture2D texture)
                {
                    Log.Warning("Pick-up icon {0} is no picture; the pick-up shows without it.", path);
                    return;
                }
                material.mainTexture = texture;
                material.enabled = true;
            },
            (_, error, _) => Log.Warning("Pick-up icon {0} did not load ({1}); the pick-up shows without it.", path, error),
            null);
    }

    /// <summary>Puts the item's card on the renderer and turns it to face the camera.</summary>
    internal static void Show(MeshRenderer icon, DataTable_Item? row)
    {
        var material = For(row);
        if (material == null)
        {
            icon.gameObject.SetActive(false);
            return;
        }
        if (!ReferenceEquals(icon.sharedMaterial, material)) icon.sharedMaterial = material;
        if (!icon.gameObject.activeSelf) icon.gameObject.SetActive(true);
        Face(icon.transform);
    }

    /// <summary>Parallel to the screen: the card's face looks back along the camera's view.</summary>
    internal static void Face(Transform card)
    {
        var camera = MainCamera();
        if (camera != null) card.rotation = camera.transform.rotation;
    }

    /// <summary>
    /// Turns the lying pick-ups' cards again when the camera has turned since (a level turned at load, a camera
    /// set from its level's row after the loot was laid); while it keeps its angle, as in a fight, nothing is written.
    /// </summary>
    internal static void FollowCamera(List<Pickable> lying)
    {
        var camera = MainCamera();
        if (camera == null) return;
        var rotation = camera.transform.rotation;
        if (s_HasTurned && rotation == s_Turned) return;
        s_Turned = rotation;
        s_HasTurned = true;
        for (int i = 0; i < lying.Count; i++)
        {
            var icon = lying[i] != null ? lying[i].m_Icon : null;
            if (icon != null) icon.transform.rotation = rotation;
        }
    }

    static Camera? MainCamera()
    {
        var controller = CameraController.Instance;
        return controller != null && controller.m_MainCamera != null ? controller.m_MainCamera : Camera.main;
    }
}
