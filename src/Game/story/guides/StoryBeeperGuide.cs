namespace Ashveil;

/// <summary>Tells the HUD to show the beeper's guide.</summary>
public class StoryBeeperGuide : BaseStory
{
    public int m_BeeperId;

    public override void Play()
    {
        GameEvents.Fire(this, MainFightFormEventArgs.Create(MainFightFormType.ShowBeeprGuide, m_BeeperId));
        OnComplete();
    }
}
