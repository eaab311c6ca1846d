/*
 * Takes the stack from the ItemObject on the same object at start and picks the frame sprite by
 * its quality.
 */
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>The quality frame of an item: sprite number ItemQuality of the stack's row.</summary>
public class ItemQuality : Behaviour
{
    public Image? m_QualityImage;
    public List<Sprite> m_QualitySprites = new();
    public ItemData? m_Item;

    protected override void Start()
    {
        var holder = GetComponent<ItemObject>();
        if (holder != null) m_Item = holder.item;
        Refresh();
    }

    public void Refresh()
    {
        // A missing stack or row gives -1, which, like a quality past the end of the list, leaves
        // the image unchanged.
        int quality = m_Item?.Table?.ItemQuality ?? -1;
        if (m_QualityImage == null || quality < 0 || quality >= m_QualitySprites.Count) return;
        m_QualityImage.sprite = m_QualitySprites[quality];
    }
}
