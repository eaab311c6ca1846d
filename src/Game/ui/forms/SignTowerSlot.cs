using Ashveil.Engine;

namespace Ashveil;

/// <summary>One cell of the tower screen's honeycomb: seen only while it holds a part.</summary>
public class SignTowerSlot : Behaviour
{
    public bool HasItem;
    public CanvasGroup? CanvasGroup;

    // What was last written to the group: 0 unwritten, 1 shown, 2 hidden.
    int m_Written;

    protected override void Update()
    {
        HasItem = transform.childCount > 0;
        int state = HasItem ? 1 : 2;
        if (state == m_Written || CanvasGroup == null) return;
        m_Written = state;
        CanvasGroup.alpha = HasItem ? 1f : 0f;
    }
}
