using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// A story action that starts a main task or finishes a branch task on the HUD's task panel. A finishing one
/// registers with the panel while it is in the scene, so the panel's arrow can point at it.
/// </summary>
public class TrigerBranchTask : BaseStory, IBranchTaskTarget
{
    public int TaskID;
    public bool IsOverTask;

    int IBranchTaskTarget.TaskID => TaskID;

    public Transform? TargetTransform => IsDestroyed ? null : transform;

    static MainFightForm? Hud => Game.UI?.GetUIForm(UIFormId.MainFightForm) as MainFightForm;

    protected override void OnEnable()
    {
        if (IsOverTask && Hud is { } hud) hud.InsertTriggerOverTask(this);
    }

    protected override void OnDestroy()
    {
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
