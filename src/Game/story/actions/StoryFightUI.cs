namespace Ashveil;

/// <summary>Fades the whole fight HUD out or back in, at the first frame the HUD is open.</summary>
public class StoryFightUI : BaseStory
{
    public bool m_Show;

    bool m_Play;

    public override void Play() => m_Play = true;

    protected override void Update()
    {
        if (!m_Play || Game.UI?.GetUIForm(UIFormId.MainFightForm) is not MainFightForm hud) return;
        m_Play = false;
        hud.CanvasGroup.alpha = m_Show ? 1f : 0f;
        OnComplete();
    }
}
