using Ashveil.Engine;

namespace Ashveil;

public static partial class AimTools
{
    public const string BubbleNodeName = "svr";

    /// <summary>A speech bubble over a role: a new "svr" child with the dialogue, over the fight, kept on its speaker.</summary>
    public static StoryDialog? NewBubble(Role? role, int dialogId)
    {
        if (role == null || role.IsDestroyed)
        {
            Log.Warning("Dialogue {0} has no role to say it.", dialogId);
            return null;
        }
        var old = role.CachedTransform.Find(BubbleNodeName);
        if (old != null) EngineObject.Destroy(old.gameObject);
        var node = new GameObject(BubbleNodeName);
        // Off while it is set up, so the dialogue wakes with its fields in place.
        node.SetActive(false);
        node.transform.SetParent(role.CachedTransform, false);
        var dialog = node.AddComponent<StoryDialog>();
        dialog.m_DialogID = dialogId;
        dialog.m_DestoryByOther = true;
        dialog.m_Dialogs = new[] { new StoryDialog.stStoryDialog { m_Role = role } };
        dialog.m_ShowFightUI = true;
        dialog.m_ShowBlack = false;
        dialog.m_OnTarget = true;
        node.SetActive(true);
        dialog.Play();
        return dialog;
    }
}
