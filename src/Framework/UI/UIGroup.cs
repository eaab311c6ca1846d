using Ashveil.Engine;

namespace Ashveil.Framework.UI;

/// <summary>
/// An ordered stack of open forms; the newest is on top. After every change the group walks from the top:
/// each form learns its depth; forms under a form that pauses covered forms are covered and paused; the
/// rest are resumed, and all but the topmost unpaused form are covered.
/// </summary>
public sealed class UIGroup
{
    sealed class Info
    {
        public UIForm Form = null!;
        public bool Paused = true;
        public bool Covered = true;
    }

    readonly List<Info> m_Forms = new();   // index 0 is the top
    int m_Depth;
    bool m_Pause;

    public string Name { get; }
    public IUIGroupHelper? Helper { get; }
    public Transform Root { get; }

    internal UIGroup(string name, int depth, IUIGroupHelper? helper, Transform root)
    {
        Name = name;
        Helper = helper;
        Root = root;
        Depth = depth;
    }

    public int Depth
    {
        get => m_Depth;
        set
        {
            if (m_Depth == value && m_Forms.Count == 0) { Helper?.SetDepth(value); return; }
            m_Depth = value;
            Helper?.SetDepth(value);
            Refresh();
        }
    }

    public bool Pause
    {
        get => m_Pause;
        set { if (m_Pause == value) return; m_Pause = value; Refresh(); }
    }

    public int UIFormCount => m_Forms.Count;
    public UIForm? CurrentUIForm => m_Forms.Count > 0 ? m_Forms[0].Form : null;

    public bool HasUIForm(int serialId) { foreach (var i in m_Forms) if (i.Form.SerialId == serialId) return true; return false; }
    public bool HasUIForm(string assetName) { foreach (var i in m_Forms) if (i.Form.UIFormAssetName == assetName) return true; return false; }
    public UIForm? GetUIForm(int serialId) { foreach (var i in m_Forms) if (i.Form.SerialId == serialId) return i.Form; return null; }
    public UIForm? GetUIForm(string assetName) { foreach (var i in m_Forms) if (i.Form.UIFormAssetName == assetName) return i.Form; return null; }
    public UIForm[] GetUIForms(string assetName) => m_Forms.Where(i => i.Form.UIFormAssetName == assetName).Select(i => i.Form).ToArray();
    public UIForm[] GetAllUIForms() => m_Forms.Select(i => i.Form).ToArray();

    // Forms open and close all game long: their entries and the walks' snapshots are kept for reuse.
    readonly Stack<Info> m_FreeInfos = new();
    readonly Stack<List<Info>> m_Snapshots = new();
    readonly Stack<List<UIForm>> m_SnapshotForms = new();

    internal void AddUIForm(UIForm form)
    {
        var info = m_FreeInfos.Count > 0 ? m_FreeInfos.Pop() : new Info();
        info.Form = form;
        info.Paused = info.Covered = true;
        m_Forms.Insert(0, info);
    }

    internal void RemoveUIForm(UIForm form)
    {
        var info = Find(form);
        if (info == null) { Log.Error("Can not find UI form info for serial id '{0}', UI form asset name is '{1}'.", form.SerialId, form.UIFormAssetName); return; }
        if (!info.Covered) { info.Covered = true; form.Cover(); }
        if (!info.Paused) { info.Paused = true; form.Pause(); }
        m_Forms.Remove(info);
        // A walk still holding it finds it gone from the stack whether or not it is reused meanwhile.
        info.Form = null!;
        m_FreeInfos.Push(info);
    }

    internal void RefocusUIForm(UIForm form)
    {
        var info = Find(form);
        if (info == null) { Log.Error("Can not find UI form info."); return; }
        m_Forms.Remove(info);
        m_Forms.Insert(0, info);
    }

    Info? Find(UIForm form)
    {
        foreach (var i in m_Forms) if (i.Form == form) return i;
        return null;
    }

    internal void Update(float e, float r)
    {
        // A form may close itself in its update: walk a snapshot of the current stack.
        var snapshot = m_UpdateScratch;
        snapshot.Clear();
        foreach (var i in m_Forms) if (!i.Paused) snapshot.Add(i.Form);
        for (int k = 0; k < snapshot.Count; k++)
            if (Find(snapshot[k]) is { Paused: false }) snapshot[k].UpdateLogic(e, r);
        snapshot.Clear();
    }

    readonly List<UIForm> m_UpdateScratch = new();

    internal void Refresh()
    {
        bool pause = m_Pause;
        bool cover = false;
        int depth = m_Forms.Count;
        // A hook may open or close forms during the walk (and walk again): each walk has a snapshot of its own.
        var snapshot = m_Snapshots.Count > 0 ? m_Snapshots.Pop() : new List<Info>();
        snapshot.AddRange(m_Forms);
        var forms = m_SnapshotForms.Count > 0 ? m_SnapshotForms.Pop() : new List<UIForm>();
        foreach (var i in snapshot) forms.Add(i.Form);
        for (int k = 0; k < snapshot.Count; k++)
        {
            var info = snapshot[k];
            // Closed by a hook during this walk (its entry may since carry another form).
            if (!ReferenceEquals(info.Form, forms[k]) || !m_Forms.Contains(info)) continue;
            info.Form.DepthChanged(Depth, depth--);
            if (pause)
            {
                if (!info.Covered) { info.Covered = true; info.Form.Cover(); }
                if (!info.Paused) { info.Paused = true; info.Form.Pause(); }
            }
            else
            {
                if (info.Paused) { info.Paused = false; info.Form.Resume(); }
                if (info.Form.PauseCoveredUIForm) pause = true;
                if (cover)
                {
                    if (!info.Covered) { info.Covered = true; info.Form.Cover(); }
                }
                else
                {
                    if (info.Covered) { info.Covered = false; info.Form.Reveal(); }
                    cover = true;
                }
            }
        }
        snapshot.Clear();
        forms.Clear();
        m_Snapshots.Push(snapshot);
        m_SnapshotForms.Push(forms);
    }
}
