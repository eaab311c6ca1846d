using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// The always-open form that shows toast lines and notice banners asked for by <see cref="ToastEventArgs"/>.
/// Lines and banners are pooled copies of the "FightTips" and "Notice" templates.
/// </summary>
public class CommonToast : UGuiForm
{
    public const int BagFullTipsId = 12;
    public const float BagFullInterval = 3f;

    public Transform? m_TipsRoot;
    public Transform? m_NoticeRoot;

    float m_ToastTime = float.NegativeInfinity;
    ObjectCache? m_ObjectTipsCache;
    ObjectCache? m_ObjectNoticeCache;

    const string TipsTemplate = "FightTips";
    const string PopupGroup = "Popup";

    /// <summary>Where notices stand while a screen is open: at its foot, clear of its title and tabs.</summary>
    public static readonly Vector2 NoticeFoot = new(0, 40);

    bool m_NoticeAtFoot;
    bool m_KeptTop;
    Vector2 m_TopAnchor, m_TopPivot, m_TopPosition;

    /// <summary>
    /// Notices come under the HUD's top row, but the camp's and the bag's screens keep their title and tabs there:
    /// while one is open they come at the foot of the screen instead.
    /// </summary>
    void PlaceNotices(bool atFoot)
    {
        if (m_NoticeRoot is not RectTransform rect) return;
        if (!m_KeptTop)
        {
            m_KeptTop = true;
            m_TopAnchor = rect.anchorMin;
            m_TopPivot = rect.pivot;
            m_TopPosition = rect.anchoredPosition;
        }
        if (atFoot == m_NoticeAtFoot) return;
        m_NoticeAtFoot = atFoot;
        var anchor = atFoot ? new Vector2(m_TopAnchor.X, 0) : m_TopAnchor;
        rect.anchorMin = rect.anchorMax = anchor;
        rect.pivot = atFoot ? new Vector2(m_TopPivot.X, 0) : m_TopPivot;
        rect.anchoredPosition = atFoot ? NoticeFoot : m_TopPosition;
        if (rect.gameObject.GetComponent<VerticalLayoutGroup>() is { } layout)
            layout.childAlignment = atFoot ? TextAnchor.LowerCenter : TextAnchor.UpperCenter;
    }
    const string NoticeTemplate = "Notice";

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        Game.Event?.Subscribe(ToastEventArgs.EventId, OnToast);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        AimTools.SafeUnsubscribe(ToastEventArgs.EventId, OnToast);
        base.OnClose(isShutdown, userData);
    }

    void OnToast(object? sender, GameEventArgs e)
    {
        if (e is not ToastEventArgs toast) return;
        if (toast.Notice) ShowNotice(toast.ToastInfo);
        else if (toast.ById) ShowToastById(toast.ToastId);
        else ShowToast(toast.ToastInfo);
    }

    /// <summary>A tip by its game-text id; bag-full tips closer than 3 s of game time to the last shown one are dropped.</summary>
    public void ShowToastById(int toastId)
    {
        if (toastId == BagFullTipsId)
        {
            if (Time.time - m_ToastTime < BagFullInterval) return;
            m_ToastTime = Time.time;
        }
        ShowToast(AimTools.GetGameTxt(toastId));
    }

    public void ShowToast(string? text)
    {
        if (m_TipsRoot == null) { Log.Warning("CommonToast has no tips root."); return; }
        m_ObjectTipsCache ??= new ObjectCache(AssetUtility.FormPath(TipsTemplate), UIExtension.LoadPriority, m_TipsRoot);
        string shown = text ?? string.Empty;
        if (!m_ObjectTipsCache.HasTemplate)
        {
            ShowOnceLoaded(m_ObjectTipsCache, shown);
            return;
        }
        // Shown at once: a callback capturing the text would build its closure at every collected item.
        var copy = m_ObjectTipsCache.Get();
        if (copy != null) SetTip(copy, shown);
    }

    // Waits for the template: only this early tip pays for a closure.
    static void ShowOnceLoaded(ObjectCache cache, string shown) => cache.ShowObject(go => SetTip(go, shown));

    static void SetTip(GameObject go, string shown)
    {
        go.transform.SetAsLastSibling();
        var label = go.transform.Find("Text")?.gameObject.GetComponent<Text>();
        if (label != null) label.text = shown;
    }

    /// <summary>A banner; its text is the second child of the copy's first child.</summary>
    public void ShowNotice(string? text)
    {
        if (m_NoticeRoot == null) { Log.Warning("CommonToast has no notice root."); return; }
        PlaceNotices(Game.UI?.GetUIGroup(PopupGroup)?.UIFormCount > 0);
        m_ObjectNoticeCache ??= new ObjectCache(AssetUtility.FormPath(NoticeTemplate), UIExtension.LoadPriority, m_NoticeRoot);
        string shown = text ?? string.Empty;
        m_ObjectNoticeCache.ShowObject(go =>
        {
            go.transform.SetAsLastSibling();
            var t = go.transform;
            if (t.childCount == 0 || t.GetChild(0).childCount < 2) return;
            var label = t.GetChild(0).GetChild(1).gameObject.GetComponent<Text>();
            if (label != null) label.text = shown;
        });
    }
}
