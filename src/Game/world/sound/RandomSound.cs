/*
 * Each Play switches off the object held in m_Last, then switches on a randomly drawn one and
 * remembers it there.
 */
using Ashveil.Engine;

namespace Ashveil;

/// <summary>Plays one of its child sound objects, never the one that played last.</summary>
public class RandomSound : Behaviour
{
    public GameObject?[] m_RandomSound = Array.Empty<GameObject?>();
    public GameObject? m_Last;

    public void Play()
    {
        var sounds = m_RandomSound;
        if (sounds == null || sounds.Length == 0) return;
        if (m_Last != null) m_Last.SetActive(false);
        int i = Ashveil.Engine.Core.Random.Range(0, sounds.Length);
        if (sounds[i] == null) return;
        // A repeat moves on one slot, wrapping round: of 3 entries, 2 becomes 0.
        if (ReferenceEquals(sounds[i], m_Last)) i = (i + 1) % sounds.Length;
        var next = sounds[i];
        if (next == null) return;
        m_Last = next;
        next.SetActive(true);
    }
}
