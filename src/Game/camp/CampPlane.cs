using Ashveil.Engine;

namespace Ashveil;

/// <summary>The camp's plane: lands with the approach sound then idles, or lifts off then fades into the distance.</summary>
public class CampPlane : Behaviour
{
    public const string InState = "YD_ZSJ_In";
    public const string OutState = "YD_ZSJ_Out";
    public const float ClipSeconds = 8f;

    public Animator? Anim;
    public AudioSource? Audio1;
    public AudioSource? Audio2;
    public AudioSource? Audio3;
    public AudioSource? Audio4;

    Routine? m_Next;

    public void FlyIn() => Fly(InState, Audio3, Audio4);

    public void FlyOut() => Fly(OutState, Audio1, Audio2);

    void Fly(string state, AudioSource? first, AudioSource? then)
    {
        if (Anim != null) Anim.Play(state);
        else Log.Info("The camp plane has no animator; '{0}' is not played.", state);
        first?.Play();
        if (m_Next != null) StopCoroutine(m_Next);
        m_Next = StartCoroutine(Then(first, then));
    }

    System.Collections.IEnumerator Then(AudioSource? first, AudioSource? then)
    {
        yield return new WaitForSeconds(ClipSeconds);
        first?.Stop();
        then?.Play();
        m_Next = null;
    }
}
