using Ashveil.Engine;

namespace Ashveil;

/// <summary>The camera follows the hero again, or the story's own camera target.</summary>
public class StoryCameraFocusHero : BaseStory
{
    public bool m_Is = true;

    public override void Play()
    {
        var cam = CameraController.Instance;
        if (cam == null) Log.Warning("Story {0} moves the camera, but the scene has no camera rig.", gameObject.name);
        else if (m_Is) cam.FollowHero();
        else cam.FollowNone();
        OnComplete();
    }
}
