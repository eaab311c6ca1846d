using Ashveil.Engine;

namespace Ashveil;

/// <summary>The endurance bar of an equipment piece: its share of the maximum, coloured by the piece's wear warning.</summary>
public class EquipEndure : Behaviour
{
    public Image? m_Image;
    public Color m_Color0 = new(0.40f, 0.80f, 0.40f, 1f);
    public Color m_Color1 = new(0.95f, 0.75f, 0.25f, 1f);
    public Color m_Color2 = new(0.90f, 0.25f, 0.20f, 1f);

    public void Refresh(EquipData? record)
    {
        if (m_Image == null || record == null) return;
        float max = record.EndureMax;
        m_Image.fillAmount = max > 0 ? Math.Clamp(record.Endure / max, 0f, 1f) : 0f;
        switch (record.Warning)
        {
            case 0: m_Image.color = m_Color0; break;
            case 1: m_Image.color = m_Color1; break;
            case 2: m_Image.color = m_Color2; break;
        }
    }
}
