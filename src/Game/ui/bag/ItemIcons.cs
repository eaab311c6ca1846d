using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>Loads an icon texture into an image as a centred sprite of the whole texture, keeping the asset for release.</summary>
public static class ItemIcons
{
    public const int Priority = 50;

    /// <summary>
    /// Loads into the image; a failed load logs the format with the name given (the path when none), or nothing
    /// when the format is null.
    /// </summary>
    public static void Load(Image? image, string path, List<object> assets, string? failureFormat = "talent icon path error, {0}", string? failureName = null)
    {
        ResourceComponent.Backend.LoadAsset(path, typeof(Texture2D), Priority,
            (_, asset, _, _) =>
            {
                if (asset is not Texture2D texture) return;
                assets.Add(asset);
                // The widget may have gone while the icon was on its way.
                if (image != null && image) image.sprite = Sprite.Create(texture, new Vector2(0.5f, 0.5f));
            },
            (_, _, _) => { if (failureFormat != null) Log.Error(failureFormat, failureName ?? path); },
            null);
    }

    public static void Release(List<object> assets)
    {
        for (int i = 0; i < assets.Count; i++) ResourceComponent.Backend.UnloadAsset(assets[i]);
        assets.Clear();
    }
}
