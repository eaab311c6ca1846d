using Ashveil.Engine;

namespace Ashveil;

/// <summary>Starts a wave of the running fight at its default spawn points.</summary>
public class StoryMonsterWave : BaseStory
{
    public int m_WaveId;

    public override void Play()
    {
        var wave = FightGameController.Instance?.Wave;
        if (wave == null) Log.Warning("Story {0} starts wave {1}, but no fight waves are running; it counts as done.", gameObject.name, m_WaveId);
        else wave.SpawnWaveByID(m_WaveId, WaveController.DefKey);
        OnComplete();
    }

    /// <summary>
    /// The waves a story of the loaded scenes is still to start: the pass leaves them to it rather than starting
    /// them at set-up. A story that has passed, or that waits on a story that has passed (and so can never come),
    /// holds nothing back.
    /// </summary>
    public static HashSet<int> WavesLeftToStory()
    {
        var held = new HashSet<int>();
        var progress = Game.DataModule?.GetDataModule<ProcedureDataModule>();
        foreach (var action in FindObjectsOfType<StoryMonsterWave>())
        {
            if (action.m_Done || !action.enabled) continue;
            var trigger = action.GetComponent<StoryTrigger>();
            if (trigger == null || !trigger.enabled || trigger.m_Triggered || Passed(trigger, progress)) continue;
            if (trigger is StoryTriggerStory after && after.m_StoryGameObject is { } watched &&
                watched.GetComponent<StoryTrigger>() is { } before && Passed(before, progress)) continue;
            held.Add(action.m_WaveId);
        }
        return held;
    }

    static bool Passed(StoryTrigger t, ProcedureDataModule? progress) => t.m_ID > 0 && progress != null && progress.GetStoryPassed(t.m_ID);
}
