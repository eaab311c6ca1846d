namespace Ashveil;

/// <summary>Stops (or lets again) everyone looking for targets; it never reports done.</summary>
public class StoryLockFindTarget : BaseStory
{
    public bool m_Lock;

    public override void Play() => Chaptercontroller.Instance.LockFindTarget = m_Lock;
}
