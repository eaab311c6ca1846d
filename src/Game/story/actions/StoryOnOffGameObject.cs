/*
 * Both Play and Aborted go through Switch, which skips empty entries. Aborted sets fixed states
 * and does not restore remembered ones.
 */
using Ashveil.Engine;

namespace Ashveil;

/// <summary>Switches objects off, then others on; aborting does the reverse.</summary>
public class StoryOnOffGameObject : BaseStory
{
    public GameObject?[] m_Offs = Array.Empty<GameObject?>();
    public GameObject?[] m_Ons = Array.Empty<GameObject?>();

    public override void Play()
    {
        Switch(m_Offs, false);
        // Runs last, so an object listed in both arrays ends up on.
        Switch(m_Ons, true);
        OnComplete();
    }

    public override void Aborted()
    {
        Switch(m_Offs, true);
        Switch(m_Ons, false);
    }

    static void Switch(GameObject?[] objects, bool on)
    {
        foreach (var o in objects) if (o != null) o.SetActive(on);
    }
}
