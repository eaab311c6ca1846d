namespace Ashveil;

/// <summary>A camera effect placeholder of the story: it only reports done.</summary>
public class StoryCameraEffect : BaseStory
{
    public override void Play() => OnComplete();
}
