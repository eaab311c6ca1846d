/*
 * Splits a form in two: UIForm holds the identity and state the framework needs, and UIFormLogic,
 * a component on the same object, holds the game's hooks. UIComponent and UIGroup call UIForm's
 * internal methods, which pass the call on to Logic. An exception in a hook is caught and logged
 * there, and only one from OnInit stops the form from opening. Init must come first because it
 * finds Logic; a pooled form keeps it, so a reuse skips OnInit and goes on to OnOpen.
 */
using Ashveil.Engine;

namespace Ashveil.Framework.UI;

/// <summary>The game's logic on a UI form. Hooks are called by <see cref="UIComponent"/> in the order of a form's life.</summary>
public abstract class UIFormLogic : Behaviour
{
    bool m_Visible;
    int m_OriginalLayer;

    public UIForm UIForm { get; internal set; } = null!;
    public string Name { get => gameObject.name; set => gameObject.name = value; }
    public bool Available { get; private set; }
    public Transform CachedTransform => transform;

    /// <summary>Shows or hides the form's object while it stays open.</summary>
    public bool Visible
    {
        get => Available && m_Visible;
        set
        {
            if (!Available) { Log.Warning("UI form '{0}' is not available.", Name); return; }
            if (m_Visible == value) return;
            m_Visible = value;
            InternalSetVisible(value);
        }
    }

    protected virtual void InternalSetVisible(bool visible) => gameObject.SetActive(visible);

    /// <summary>
    /// Runs once per instance. OnClose restores the layer noted here, so an override that skips the
    /// base call leaves 0 to be restored.
    /// </summary>
    protected internal virtual void OnInit(object? userData) => m_OriginalLayer = gameObject.layer;
    protected internal virtual void OnRecycle() { }

    protected internal virtual void OnOpen(object? userData)
    {
        // Available goes first because the Visible setter refuses while it is false; OnClose
        // clears the two in the opposite order for the same reason.
        Available = true;
        Visible = true;
    }

    protected internal virtual void OnClose(bool isShutdown, object? userData)
    {
        EntityLogic.SetLayerRecursively(gameObject, m_OriginalLayer);
        Visible = false;
        Available = false;
    }

    /// <summary>
    /// By default a paused form is deactivated, so a form under one that pauses covered forms
    /// disappears until it is resumed.
    /// </summary>
    protected internal virtual void OnPause() => Visible = false;
    protected internal virtual void OnResume() => Visible = true;
    protected internal virtual void OnCover() { }
    protected internal virtual void OnReveal() { }
    protected internal virtual void OnRefocus(object? userData) { }
    protected internal virtual void OnUpdate(float elapseSeconds, float realElapseSeconds) { }
    protected internal virtual void OnDepthChanged(int uiGroupDepth, int depthInUIGroup) { }
}

/// <summary>The framework's part of an open form: serial id, asset, group and logic.</summary>
public sealed class UIForm : Behaviour
{
    public int SerialId { get; private set; }
    public string UIFormAssetName { get; private set; } = string.Empty;
    public UIGroup UIGroup { get; private set; } = null!;
    public int DepthInUIGroup { get; private set; }
    public bool PauseCoveredUIForm { get; private set; }
    public UIFormLogic Logic { get; private set; } = null!;
    public object? Handle => gameObject;

    internal bool Init(int serialId, string assetName, UIGroup group, bool pauseCovered, bool isNewInstance, object? userData)
    {
        SerialId = serialId;
        UIFormAssetName = assetName;
        UIGroup = group;
        // Stays 0 through OnInit and OnOpen, until the group's Refresh numbers the form.
        DepthInUIGroup = 0;
        PauseCoveredUIForm = pauseCovered;
        // A reused instance has its logic already, and its new user data reaches the game through
        // OnOpen alone.
        if (!isNewInstance) return true;
        var logic = GetComponent<UIFormLogic>();
        if (logic == null)
        {
            Log.Error("UI form '{0}' can not get UI form logic.", assetName);
            return false;
        }
        Logic = logic;
        // Linked before OnInit, so the hook can already read the form's serial, asset name and
        // group.
        logic.UIForm = this;
        try { logic.OnInit(userData); return true; }
        catch (Exception e) { Failed("OnInit", e); return false; }
    }

    // Each hook is called straight: forms open and close all game long (a speech bubble each line), and a
    // delegate or closure per call would be made every time.
    void Failed(string hook, Exception e) => Log.Error("UI form '[{0}]{1}' {2} with exception '{3}'.", SerialId, UIFormAssetName, hook, e);

    internal void Recycle()
    {
        try { Logic.OnRecycle(); } catch (Exception e) { Failed("OnRecycle", e); }
        // Cleared after the hook, so OnRecycle and its error message still have the old serial.
        SerialId = 0; DepthInUIGroup = 0; PauseCoveredUIForm = true;
    }
    /// <summary>
    /// A form whose OnOpen throws stays in its group and still counts as opened.
    /// </summary>
    internal void Open(object? userData) { try { Logic.OnOpen(userData); } catch (Exception e) { Failed("OnOpen", e); } }
    internal void Close(bool isShutdown, object? userData) { try { Logic.OnClose(isShutdown, userData); } catch (Exception e) { Failed("OnClose", e); } }
    internal void Pause() { try { Logic.OnPause(); } catch (Exception e) { Failed("OnPause", e); } }
    internal void Resume() { try { Logic.OnResume(); } catch (Exception e) { Failed("OnResume", e); } }
    internal void Cover() { try { Logic.OnCover(); } catch (Exception e) { Failed("OnCover", e); } }
    internal void Reveal() { try { Logic.OnReveal(); } catch (Exception e) { Failed("OnReveal", e); } }
    internal void Refocus(object? userData) { try { Logic.OnRefocus(userData); } catch (Exception e) { Failed("OnRefocus", e); } }

    /// <summary>
    /// Called by the group for unpaused forms only; an exception here does not keep the other forms
    /// from updating.
    /// </summary>
    internal void UpdateLogic(float e, float r)
    {
        try { Logic.OnUpdate(e, r); }
        catch (Exception ex) { Log.Error("UI form '[{0}]{1}' OnUpdate with exception '{2}'.", SerialId, UIFormAssetName, ex); }
    }

    internal void DepthChanged(int groupDepth, int depthInGroup)
    {
        // Stored before the hook, so it can read the new value. The top form gets the form count:
        // with three open they are 3, 2 and 1 from the top. Each Refresh calls this, even if the
        // depth is the same.
        DepthInUIGroup = depthInGroup;
        try { Logic.OnDepthChanged(groupDepth, depthInGroup); }
        catch (Exception ex) { Log.Error("UI form '[{0}]{1}' OnDepthChanged with exception '{2}'.", SerialId, UIFormAssetName, ex); }
    }
}

/// <summary>The per-group helper the game supplies (it owns the group's canvas).</summary>
public interface IUIGroupHelper
{
    /// <summary>
    /// Called when the group is built and at each assignment of UIGroup.Depth, also with an
    /// unchanged value, and before the forms hear of it.
    /// </summary>
    void SetDepth(int depth);
}
