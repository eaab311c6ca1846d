namespace Ashveil;

/// <summary>The game's dialogue player: each dialogue over a role is a story bubble.</summary>
public sealed class StoryBubbles : IRoleDialogs
{
    public IRoleDialog? RolePlayDialog(Role role, int dialogId) => AimTools.NewBubble(role, dialogId);
}
