using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>What the dialog form is opened with: whom the bubble follows, its offset and text, and how it shows.</summary>
public sealed class DialogFormCustomData
{
    public Transform? Speaker;
    public Vector3 vec;
    public string showText = string.Empty;
    public bool m_OnTarget;
    public bool m_ShowFightUI;
    public bool m_ShowBlack = true;
}
