namespace Ashveil;

/// <summary>Kills every enemy of the running fight; without a fight it never reports done.</summary>
public class StoryKillAllMonster : BaseStory
{
    public override void Play()
    {
        var fight = FightGameController.Instance;
        if (fight == null) return;
        fight.KillAllEnemy();
        OnComplete();
    }
}
