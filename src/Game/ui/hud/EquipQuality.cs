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

    bool m_KeptPlain;
    Color m_PlainColor;
    Sprite? m_PlainSprite;

    public void Refresh(int quality)
    {
        if (m_QualityImage == null || quality < 0) return;
        KeepPlain();
        if (quality < m_QualitySprites.Count) m_QualityImage.sprite = m_QualitySprites[quality];
        else m_QualityImage.color = Tools.GetQualityColor(quality);
    }

    /// <summary>Back to the frame as it was made, for a slot that no longer holds a piece.</summary>
    public void Clear()
    {
        if (m_QualityImage == null || !m_KeptPlain) return;
        m_QualityImage.color = m_PlainColor;
        m_QualityImage.sprite = m_PlainSprite;
    }

    void KeepPlain()
    {
        if (m_KeptPlain) return;
        m_KeptPlain = true;
        m_PlainColor = m_QualityImage!.color;
        m_PlainSprite = m_QualityImage.sprite;
    }
}
