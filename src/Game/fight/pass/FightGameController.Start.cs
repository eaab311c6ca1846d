namespace Ashveil;

// What a fight does before its scene is set up, and the HUD's opening motion.
public partial class FightGameController
{
    /// <summary>What the last scene left idle in the pools goes before the new one fills them.</summary>
    static void ReleaseIdle()
    {
        Game.ObjectPool?.ReleaseAllUnused();
        Game.Entity?.ReleaseUnusedInstances();
    }

    /// <summary>The HUD starts without the skill layer's input showing.</summary>
    static void PlayHudStart()
    {
        if (Game.UI?.GetUIForm(UIFormId.MainFightForm) is MainFightForm hud) hud.NormalAnim?.Play(HudAnim.SkillInputEnd);
    }
}
