using Ashveil.Engine;

namespace Ashveil;

/// <summary>On the open road, starts a wave at the night spawn points; in a pass nothing comes.</summary>
public class StoryPathFindMonsterWave : BaseStory
{
    public int m_WaveId;

    public override void Play()
    {
        if (FightGameController.Instance is FightRunGameController road) road.SpawnMonsterUseNightPoint(m_WaveId);
        OnComplete();
    }
}
