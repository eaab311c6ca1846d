using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// A story action on a trigger's object. The trigger plays it once; it reports done through <see cref="FireMsg"/>,
/// and once every action of its object is done the object goes (deactivated instead when others re-arm it).
/// </summary>
public abstract class BaseStory : Behaviour
{
    public bool m_Done;
    public bool m_DestoryByOther;

    static readonly List<BaseStory> s_Siblings = new();

    public abstract void Play();

    /// <summary>The kind's end step; every kind ends it in <see cref="FireMsg"/>.</summary>
    public virtual void OnComplete() => FireMsg();

    public virtual void Aborted() { }

    public virtual void FireMsg()
    {
        if (m_Done) return;
        m_Done = true;
        GameEvents.Fire(gameObject, StoryEventArgs.Create(StoryEventType.StoryComplete));
        enabled = false;
        gameObject.GetComponents(s_Siblings);
        bool all = true;
        foreach (var s in s_Siblings) if (!s.m_Done) { all = false; break; }
        s_Siblings.Clear();
        if (!all) return;
        if (m_DestoryByOther) gameObject.SetActive(false);
        else Destroy(gameObject);
    }

    public virtual void Reset()
    {
        m_Done = false;
        enabled = true;
    }
}
