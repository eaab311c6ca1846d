namespace Ashveil;

/// <summary>Sets up the scene's elements it names.</summary>
public class StoryActiveElement : BaseStory
{
    public Element?[] m_Element = Array.Empty<Element?>();

    public override void Play()
    {
        foreach (var e in m_Element) if (e != null) e.Init();
        OnComplete();
    }
}
