/*
 * Turns an open request into a live form. An accepted request gets a serial number, then an
 * instance from the free stacks or one made from a cached or newly loaded template. These routes
 * meet in InternalOpen, which puts the form in its UIGroup, runs its open hook and has the group
 * refresh its cover and pause states. InternalClose takes the form out again and offers the
 * instance to the free stack of its asset. The serial ties this together: m_Loading holds it until
 * the template arrives, m_ReleaseOnLoad marks it if it is closed before that, and afterwards the
 * groups find the form by it.
 */
using Ashveil.Engine;

namespace Ashveil.Framework.UI;

[Serializable]
public sealed class UIGroupInfo
{
    public string Name = string.Empty;
    public int Depth;
}

/// <summary>
/// Opens forms from templates into depth-ordered groups and keeps closed instances for reuse.
/// A form whose template must load opens in a later frame; a reused instance opens inside the call.
/// </summary>
public sealed class UIComponent : GameFrameworkComponent
{
    [SerializeField] UIGroupInfo[] m_UIGroups = Array.Empty<UIGroupInfo>();
    [SerializeField] Transform? m_InstanceRoot;
    [SerializeField] string m_UIGroupHelperTypeName = string.Empty;
    [SerializeField] int m_InstanceCapacity = 16;

    readonly Dictionary<string, UIGroup> m_Groups = new(StringComparer.Ordinal);
    readonly Dictionary<int, string> m_Loading = new();       // serial → asset
    /// <summary>
    /// Serials closed while still loading. If 7 is closed before its template arrives, it stays in
    /// m_Loading and is added here; OnLoadSuccess then drops both entries and makes no form.
    /// </summary>
    readonly HashSet<int> m_ReleaseOnLoad = new();
    readonly Dictionary<string, Stack<UIForm>> m_Free = new(StringComparer.Ordinal);
    readonly Dictionary<string, object> m_Assets = new(StringComparer.Ordinal);
    readonly List<UIGroup> m_GroupScratch = new();
    /// <summary>
    /// Raised before use, so the first request gets 1; 0 is the serial of a recycled form and -1
    /// the answer to a rejected request.
    /// </summary>
    int m_Serial;

    /// <summary>
    /// Travels through the loader as its user data, so both callbacks can recover the request; the
    /// caller's own data rides inside.
    /// </summary>
    sealed class OpenInfo
    {
        public int SerialId;
        public string Group = string.Empty;
        public bool PauseCovered;
        public object? UserData;
        public float StartTime;
    }

    public Transform InstanceRoot => m_InstanceRoot ??= CreateRoot();
    public int UIGroupCount => m_Groups.Count;

    Transform CreateRoot()
    {
        var go = new GameObject("UI Form Instances", true);
        go.transform.SetParent(transform, false);
        return go.transform;
    }

    protected override void Awake()
    {
        base.Awake();
        // An empty or repeated name costs only a warning; of two entries with one name the first
        // stays.
        foreach (var g in m_UIGroups)
            if (!AddUIGroup(g.Name, g.Depth)) Log.Warning("Add UI group '{0}' failure.", g.Name);
    }

    public bool HasUIGroup(string name) => m_Groups.ContainsKey(name);
    public UIGroup? GetUIGroup(string name) => m_Groups.TryGetValue(name, out var g) ? g : null;
    public UIGroup[] GetAllUIGroups() => m_Groups.Values.ToArray();

    public bool AddUIGroup(string name, int depth = 0)
    {
        if (string.IsNullOrEmpty(name) || m_Groups.ContainsKey(name)) return false;
        var go = new GameObject($"UI Group - {name}", true);
        go.transform.SetParent(InstanceRoot, false);
        if (go.transform is RectTransform rt) rt.StretchToParent();
        // The helper is attached before the group is built, because the UIGroup constructor
        // assigns Depth and that calls SetDepth at once. An unsuitable type logs an error, and the
        // group is still added, without a helper.
        IUIGroupHelper? helper = null;
        if (!string.IsNullOrEmpty(m_UIGroupHelperTypeName))
        {
            var t = TypeFinder.Find(m_UIGroupHelperTypeName);
            if (t != null && typeof(Component).IsAssignableFrom(t) && typeof(IUIGroupHelper).IsAssignableFrom(t))
                helper = (IUIGroupHelper)go.AddComponent(t);
            else Log.Error("Can not create UI group helper '{0}'.", m_UIGroupHelperTypeName);
        }
        m_Groups[name] = new UIGroup(name, depth, helper, go.transform);
        return true;
    }

    /// <summary>
    /// A change affects only groups added afterwards; those listed in m_UIGroups were already built
    /// in Awake.
    /// </summary>
    public string UIGroupHelperTypeName { get => m_UIGroupHelperTypeName; set => m_UIGroupHelperTypeName = value ?? string.Empty; }

    // ---- queries ----

    public bool HasUIForm(int serialId) { foreach (var g in m_Groups.Values) if (g.HasUIForm(serialId)) return true; return false; }
    public bool HasUIForm(string assetName) { foreach (var g in m_Groups.Values) if (g.HasUIForm(assetName)) return true; return false; }
    public UIForm? GetUIForm(int serialId) { foreach (var g in m_Groups.Values) { var f = g.GetUIForm(serialId); if (f != null) return f; } return null; }
    /// <summary>
    /// One asset may be open several times; this gives the topmost match of the first group that
    /// has one.
    /// </summary>
    public UIForm? GetUIForm(string assetName) { foreach (var g in m_Groups.Values) { var f = g.GetUIForm(assetName); if (f != null) return f; } return null; }
    public UIForm[] GetUIForms(string assetName) => m_Groups.Values.SelectMany(g => g.GetUIForms(assetName)).ToArray();
    public UIForm[] GetAllLoadedUIForms() => m_Groups.Values.SelectMany(g => g.GetAllUIForms()).ToArray();
    public int[] GetAllLoadingUIFormSerialIds() => m_Loading.Keys.ToArray();
    public bool IsLoadingUIForm(int serialId) => m_Loading.ContainsKey(serialId);
    public bool IsLoadingUIForm(string assetName) { foreach (var a in m_Loading.Values) if (a == assetName) return true; return false; }
    public bool IsValidUIForm(UIForm? form) => form != null && HasUIForm(form.SerialId);

    // ---- open and close ----

    public int OpenUIForm(string assetName, string groupName, int priority = 0, bool pauseCoveredUIForm = false, object? userData = null)
    {
        // Both checks run before a serial is taken, so a rejected request uses up no number and
        // fires no event.
        if (string.IsNullOrEmpty(assetName)) { Log.Error("UI form asset name is invalid."); return -1; }
        if (!m_Groups.TryGetValue(groupName ?? string.Empty, out var group))
        {
            Log.Error("UI group '{0}' is not exist.", groupName);
            return -1;
        }
        int serial = ++m_Serial;
        // With a reused instance the hooks and the success event run before the caller has
        // received the serial.
        var pooled = Spawn(assetName);
        if (pooled != null)
        {
            InternalOpen(serial, assetName, group, pooled, pauseCoveredUIForm, false, 0f, userData);
            return serial;
        }
        // Registered before the load starts, because OnLoadSuccess ignores a serial that is not
        // listed here.
        m_Loading[serial] = assetName;
        var info = new OpenInfo { SerialId = serial, Group = group.Name, PauseCovered = pauseCoveredUIForm, UserData = userData, StartTime = Time.realtimeSinceStartup };
        if (m_Assets.TryGetValue(assetName, out var cached)) StartCoroutine(FinishLater(assetName, cached, info));
        else ResourceComponent.Backend.LoadAsset(assetName, null, priority, OnLoadSuccess, OnLoadFailure, info);
        return serial;
    }

    System.Collections.IEnumerator FinishLater(string assetName, object asset, OpenInfo info)
    {
        // The one-frame wait lets the caller receive the serial, and close it if need be, before
        // the form is built.
        yield return null;
        OnLoadSuccess(assetName, asset, 0f, info);
    }

    void OnLoadSuccess(string assetName, object asset, float duration, object? userData)
    {
        if (this == null || userData is not OpenInfo info) return;
        if (m_ReleaseOnLoad.Remove(info.SerialId)) { m_Loading.Remove(info.SerialId); return; }
        // The serial must leave m_Loading before the form opens; otherwise a close from inside
        // OnOpen would only mark it for release and the form would stay.
        if (!m_Loading.Remove(info.SerialId)) return;
        m_Assets[assetName] = asset;
        if (!m_Groups.TryGetValue(info.Group, out var group)) return;
        var go = ResourceComponent.Backend.Instantiate(asset, group.Root);
        if (go == null) { OnLoadFailure(assetName, "Can not instantiate UI form asset.", info); return; }
        var form = go.GetComponent<UIForm>() ?? go.AddComponent<UIForm>();
        InternalOpen(info.SerialId, assetName, group, form, info.PauseCovered, true, Time.realtimeSinceStartup - info.StartTime, info.UserData);
    }

    /// <summary>
    /// Also reached from OnLoadSuccess when instantiating gives null; the serial has then left both
    /// collections, and removing it again does nothing.
    /// </summary>
    void OnLoadFailure(string assetName, string error, object? userData)
    {
        if (this == null || userData is not OpenInfo info) return;
        m_ReleaseOnLoad.Remove(info.SerialId);
        m_Loading.Remove(info.SerialId);
        string message = $"Load UI form failure, asset name '{assetName}', error message '{error}'.";
        Log.Error(message);
        FrameworkEvents.Fire(this, OpenUIFormFailureEventArgs.Create(info.SerialId, assetName, info.Group, info.PauseCovered, message, info.UserData));
    }

    void InternalOpen(int serial, string assetName, UIGroup group, UIForm form, bool pauseCovered, bool isNew, float duration, object? userData)
    {
        var go = form.gameObject;
        // A reused instance still hangs under the group it last served, which may be another one.
        go.transform.SetParent(group.Root, false);
        if (!go.activeSelf) go.SetActive(true);
        if (!form.Init(serial, assetName, group, pauseCovered, isNew, userData))
        {
            FrameworkEvents.Fire(this, OpenUIFormFailureEventArgs.Create(serial, assetName, group.Name, pauseCovered, "UI form init failed.", userData));
            EngineObject.Destroy(go);
            return;
        }
        // Added before OnOpen so that the hook can close its own form. The entry starts paused and
        // covered, so for a form on top the Refresh below calls OnDepthChanged, OnResume and
        // OnReveal in that order, unless the group is paused.
        group.AddUIForm(form);
        form.Open(userData);
        // A form may close itself while it opens; it is gone already, and its opening is not news.
        if (!group.HasUIForm(serial)) return;
        group.Refresh();
        FrameworkEvents.Fire(this, OpenUIFormSuccessEventArgs.Create(form, duration, userData));
    }

    public void CloseUIForm(int serialId, object? userData = null)
    {
        if (IsLoadingUIForm(serialId))
        {
            // Only a mark: IsLoadingUIForm stays true for this serial until the loader answers.
            m_ReleaseOnLoad.Add(serialId);
            return;
        }
        var form = GetUIForm(serialId);
        if (form == null) { Log.Warning("Can not find UI form '{0}'.", serialId); return; }
        CloseUIForm(form, userData);
    }

    public void CloseUIForm(UIForm? form, object? userData = null) => InternalClose(form, false, userData);

    void InternalClose(UIForm? form, bool isShutdown, object? userData)
    {
        if (form == null) { Log.Warning("UI form is invalid."); return; }
        var group = form.UIGroup;
        // Makes a second close of the same form do nothing: after Recycle its serial is 0, which
        // no group holds.
        if (group == null || !group.HasUIForm(form.SerialId)) return;
        int serial = form.SerialId;
        string asset = form.UIFormAssetName;
        // Removal calls OnCover and OnPause where they are still due, so OnClose comes after them,
        // and the Refresh below deals only with the forms that remain.
        group.RemoveUIForm(form);
        form.Close(isShutdown, userData);
        group.Refresh();
        FrameworkEvents.Fire(this, CloseUIFormCompleteEventArgs.Create(serial, asset, group, userData));
        if (!form) return;
        form.Recycle();
        if (form.gameObject.activeSelf) form.gameObject.SetActive(false);
        // Pooled last, so a hook or handler that opens the same asset during this close cannot be
        // given the instance still being closed.
        Unspawn(asset, form);
    }

    public void CloseAllLoadedUIForms(object? userData = null)
    {
        // Walks an array copy, since closing changes the groups, and checks again because one
        // form's close hook may have closed another.
        foreach (var f in GetAllLoadedUIForms()) if (HasUIForm(f.SerialId)) CloseUIForm(f, userData);
    }

    public void CloseAllLoadingUIForms()
    {
        foreach (var s in m_Loading.Keys) m_ReleaseOnLoad.Add(s);
    }

    public void RefocusUIForm(UIForm form, object? userData = null)
    {
        if (form == null || form.UIGroup == null) { Log.Warning("UI form is invalid."); return; }
        form.UIGroup.RefocusUIForm(form);
        // Refreshing first means OnRefocus runs with the new depth and after any resume or reveal.
        form.UIGroup.Refresh();
        form.Refocus(userData);
    }

    UIForm? Spawn(string asset)
    {
        if (!m_Free.TryGetValue(asset, out var s)) return null;
        // Takes the newest instance first and drops those destroyed while they lay in the stack.
        while (s.Count > 0) { var f = s.Pop(); if (f) return f; }
        return null;
    }

    void Unspawn(string asset, UIForm form)
    {
        if (!m_Free.TryGetValue(asset, out var s)) m_Free[asset] = s = new Stack<UIForm>();
        // The capacity counts per asset name: with 16, two assets may keep 32 instances between
        // them.
        if (s.Count >= m_InstanceCapacity) { EngineObject.Destroy(form.gameObject); return; }
        s.Push(form);
    }

    /// <summary>Forms update every frame, also while time stands still (elapsed is then 0, real elapsed is not).</summary>
    protected override void Update()
    {
        m_GroupScratch.Clear();
        // A form's update may add a group, which would break a walk over the dictionary itself;
        // the new group gets its first update next frame.
        foreach (var g in m_Groups.Values) m_GroupScratch.Add(g);
        float e = Time.deltaTime, r = Time.unscaledDeltaTime;
        for (int i = 0; i < m_GroupScratch.Count; i++) m_GroupScratch[i].Update(e, r);
    }

    protected override void OnDestroy()
    {
        foreach (var f in GetAllLoadedUIForms()) if (f) InternalClose(f, true, null);
        base.OnDestroy();
    }
}
