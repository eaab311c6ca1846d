using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// The base of every screen. A form has its own canvas (sorting always overridden), canvas group and raycaster,
/// fills its group, and keeps every canvas inside it at group depth × 1000 + depth in group × 100 plus the
/// offset the template gave it. Buttons marked with <see cref="ButtonCall"/> are bound to the form's methods.
/// </summary>
public abstract class UGuiForm : UIFormLogic
{
    public const int DepthFactor = 100;

    Canvas m_CachedCanvas = null!;
    CanvasGroup m_CanvasGroup = null!;
    readonly List<Canvas> m_CachedCanvasContainer = new();

    /// <summary>The sorting order the form's canvas had in its template.</summary>
    public int OriginalDepth { get; private set; }

    /// <summary>The current sorting order of the form's own canvas.</summary>
    public int Depth => m_CachedCanvas != null ? m_CachedCanvas.sortingOrder : 0;

    public Canvas CachedCanvas => m_CachedCanvas;
    public CanvasGroup CanvasGroup => m_CanvasGroup;

    public void Close() => Close(false);

    /// <summary>Closes at once; forms have no fade-out, so the flag changes nothing.</summary>
    public void Close(bool ignoreFade)
    {
        StopAllCoroutines();
        UIExtension.CloseUIForm(Game.UI, this);
    }

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        m_CachedCanvas = GetOrAdd<Canvas>();
        m_CachedCanvas.overrideSorting = true;
        OriginalDepth = m_CachedCanvas.sortingOrder;
        m_CanvasGroup = GetOrAdd<CanvasGroup>();
        if (transform is RectTransform rt)
        {
            rt.StretchToParent();
            rt.localPosition = System.Numerics.Vector3.Zero;
        }
        GetOrAdd<GraphicRaycaster>();
        ButtonCall.BindAll(this);
    }

    T GetOrAdd<T>() where T : Component, new() => gameObject.GetComponent<T>() ?? gameObject.AddComponent<T>();

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        // A routine left from the last showing must not run into this one.
        StopAllCoroutines();
    }

    protected override void OnResume()
    {
        base.OnResume();
        StopAllCoroutines();
    }

    protected override void OnDepthChanged(int uiGroupDepth, int depthInUIGroup)
    {
        int oldDepth = Depth;
        base.OnDepthChanged(uiGroupDepth, depthInUIGroup);
        // Own canvas first, then the nested ones: all move by the same step, so their offsets stay as authored.
        GetComponentsInChildren(true, m_CachedCanvasContainer);
        int delta = UGuiGroupHelper.DepthFactor * uiGroupDepth + DepthFactor * depthInUIGroup - oldDepth + OriginalDepth;
        for (int i = 0; i < m_CachedCanvasContainer.Count; i++)
            m_CachedCanvasContainer[i].sortingOrder += delta;
        m_CachedCanvasContainer.Clear();
    }
}
