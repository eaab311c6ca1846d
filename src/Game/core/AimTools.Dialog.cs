namespace Ashveil;

/// <summary>A dialogue played over a role (a speech bubble that follows it).</summary>
public interface IRoleDialog
{
    bool IsPlaying { get; }
    /// <summary>Plays the dialogue again from its first line.</summary>
    void ReplayDialogById(int dialogId);
    /// <summary>Stops the dialogue and takes its bubble away.</summary>
    void Abort();
}

/// <summary>Who draws the dialogues played over roles: the story's dialogue player.</summary>
public interface IRoleDialogs
{
    IRoleDialog? RolePlayDialog(Role role, int dialogId);
}

public static partial class AimTools
{
    /// <summary>Plays the dialogue over the role as a new bubble in place of the one it had, and remembers it.</summary>
    public static IRoleDialog? RolePlayDialog(Role role, int dialogId)
    {
        role.m_Dialog = GameServices.Dialogs.RolePlayDialog(role, dialogId);
        return role.m_Dialog;
    }

    /// <summary>One of the dialogues, drawn with equal chance.</summary>
    public static IRoleDialog? RolePlayRandomDialog(Role role, IReadOnlyList<int>? dialogIds)
    {
        if (dialogIds == null || dialogIds.Count == 0) return null;
        return RolePlayDialog(role, dialogIds[Ashveil.Engine.Core.Random.Range(0, dialogIds.Count)]);
    }
}
