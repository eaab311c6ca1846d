using Ashveil.Framework;

namespace Ashveil;

/// <summary>Arms when the HUD is told that at most <see cref="m_MonsterCount"/> enemies are left.</summary>
public class StoryTriggerMonsterCount : StoryEventTrigger
{
    public int m_MonsterCount;

    protected override int EventId => MainFightFormEventArgs.EventId;

    protected override void OnStoryEvent(object? sender, GameEventArgs e)
    {
        if (e is MainFightFormEventArgs { Type: MainFightFormType.LeftEnemy } m && m.IntValue1 <= m_MonsterCount) Trigger();
    }
}
