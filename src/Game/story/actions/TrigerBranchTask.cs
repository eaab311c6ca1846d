using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// A story action that starts a main task or finishes a branch task on the HUD's task panel. A finishing one
/// registers with the panel while it is in the scene, so the panel's arrow can point at it; a scene loads before
/// its fight HUD opens, so one placed there waits for the HUD to open and registers then.
/// </summary>
public class TrigerBranchTask : BaseStory, IBranchTaskTarget
{
    public int TaskID;
    public bool IsOverTask;

    EventHandler<GameEventArgs>? m_OnFormOpened;
    bool m_Waiting;

    int IBranchTaskTarget.TaskID => TaskID;

    public Transform? TargetTransform => IsDestroyed ? null : transform;

    static MainFightForm? Hud => Game.UI?.GetUIForm(UIFormId.MainFightForm) as MainFightForm;

    protected override void OnEnable()
    {
        if (!IsOverTask) return;
        if (Hud is { } hud) hud.InsertTriggerOverTask(this);
        else WaitForHud();
    }

    void WaitForHud()
    {
        if (m_Waiting || Game.Event == null) return;
        m_OnFormOpened ??= OnFormOpened;
        Game.Event.Subscribe(OpenUIFormSuccessEventArgs.EventId, m_OnFormOpened);
        m_Waiting = true;
    }

    void OnFormOpened(object? sender, GameEventArgs e)
    {
        if (e is not OpenUIFormSuccessEventArgs { UIForm.Logic: MainFightForm hud }) return;
        StopWaiting();
        hud.InsertTriggerOverTask(this);
    }

    void StopWaiting()
    {
        if (!m_Waiting) return;
        m_Waiting = false;
        if (m_OnFormOpened != null) AimTools.SafeUnsubscribe(OpenUIFormSuccessEventArgs.EventId, m_OnFormOpened);
    }

    protected override void OnDisable() => StopWaiting();

    protected override void OnDestroy()
    {
        StopWaiting();
        if (IsOverTask && Hud is { } hud) hud.RemoveTriggerOverTask(this);
    }

    public override void Play()
    {
        if (Hud is not { } hud)
        {
            Log.Warning("Task action {0} (task {1}) played with no fight HUD open; the task is unchanged.", gameObject.name, TaskID);
        }
        else if (IsOverTask) hud.TriggerOverTask(TaskID);
        else hud.TriggerMainTask(TaskID);
        OnComplete();
    }
}
