using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>The speech bubble: a background that keeps its least size and grows to the line, wrapping past its widest.</summary>
public class DialogText : Behaviour
{
    const float Padding = 36f;

    public Text? m_Text;
    public ContentSizeFitter? m_SizeFitter;
    public float m_MaxWidth = 500f;
    public float m_MinHeight = 68f;
    public RectTransform? m_BgRect;
    public RectTransform? m_Corner;

    string? m_Shown;

    public void SetText(string text)
    {
        gameObject.SetActive(true);
        // Set only on a new line: laying a text out again every frame would cost for nothing.
        if (m_Text == null || m_BgRect == null || string.Equals(m_Shown, text, StringComparison.Ordinal)) return;
        m_Shown = text;
        // The size is worked out here from the text; a fitter left to itself would size the bubble to nothing.
        if (m_SizeFitter != null)
        {
            m_SizeFitter.horizontalFit = ContentSizeFitter.FitMode.Unconstrained;
            m_SizeFitter.verticalFit = ContentSizeFitter.FitMode.Unconstrained;
        }
        m_Text.text = text;
        m_BgRect.sizeDelta = new Vector2(m_MaxWidth, m_MinHeight);
        float inner = m_MaxWidth - Padding;
        float width = m_Text.preferredWidth;
        if (width > inner)
        {
            m_Text.horizontalOverflow = HorizontalWrapMode.Wrap;
            float height = m_Text.preferredHeight;
            m_BgRect.sizeDelta = new Vector2(m_MaxWidth, MathF.Max(m_MinHeight, height + Padding));
        }
        else
        {
            m_Text.horizontalOverflow = HorizontalWrapMode.Overflow;
            m_BgRect.sizeDelta = new Vector2(MathF.Max(width + Padding, m_MinHeight), m_MinHeight);
        }
    }

    public string? Shown => m_Shown;
}
