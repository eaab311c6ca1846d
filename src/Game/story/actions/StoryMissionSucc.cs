namespace Ashveil;

/// <summary>Wins the running pass, unless the hero is dead or there is no fight.</summary>
public class StoryMissionSucc : BaseStory
{
    public override void Play()
    {
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        var fight = FightGameController.Instance;
        if (hero != null && hero.IsDeath || fight == null) return;
        fight.MissionSuccess(false);
        OnComplete();
    }
}
