using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The quality frame of an equipment piece: sprite number quality. The game draws its frames plain, so a
/// quality without a sprite colours the frame with the quality's colour instead.
/// </summary>
public class EquipQuality : Behaviour
{
    public Image? m_QualityImage;
    public List<Sprite> m_QualitySprites = new();

    public void Refresh(int quality)
    {
        if (m_QualityImage == null || quality < 0) return;
        if (quality < m_QualitySprites.Count) m_QualityImage.sprite = m_QualitySprites[quality];
        else m_QualityImage.color = Tools.GetQualityColor(quality);
    }
}
