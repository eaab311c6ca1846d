using Ashveil.Engine;

namespace Ashveil;

public static partial class GameServices
{
    static IRoleDialogs? s_Dialogs = new StoryBubbles();
    static bool s_DialogsReported;

    /// <summary>The dialogues over roles: the story's bubbles unless a test puts its own.</summary>
    public static IRoleDialogs Dialogs => s_Dialogs ?? MissingDialogs();

    /// <summary>Installs (or, with null, removes) the dialogue player; returns the one there before.</summary>
    public static IRoleDialogs? InstallDialogs(IRoleDialogs? dialogs)
    {
        var before = s_Dialogs;
        s_Dialogs = dialogs;
        s_DialogsReported = false;
        return before;
    }

    static IRoleDialogs MissingDialogs()
    {
        if (!s_DialogsReported)
        {
            s_DialogsReported = true;
            Log.Error("Wiring fault: game service {0} ({1}) is not installed; its calls do nothing.", nameof(Dialogs), nameof(IRoleDialogs));
        }
        return NoDialogs.Instance;
    }

    sealed class NoDialogs : IRoleDialogs
    {
        public static readonly NoDialogs Instance = new();
        public IRoleDialog? RolePlayDialog(Role role, int dialogId) => null;
    }
}
