using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The camp's plane: lands with the approach sound then idles (<see cref="Audio3"/>, <see cref="Audio4"/>), or
/// lifts off then fades into the distance (<see cref="Audio1"/>, <see cref="Audio2"/>).
/// </summary>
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
    // Parked, the plane hides while it stands between the camera and the hero (its model is a roof); in flight it
    // covers nobody and must not vanish as it rolls past a hero hidden for the ride.
    string? m_ParkedTag;
    // Until when a flight moves the model: it flies far from the plane's own spot, which is where the animators'
    // view check looks, so a camera riding with the model would see it stand still in the air.
    float m_FlyingUntil = float.NegativeInfinity;

    /// <summary>What the landing and the take-off move: the "Model" child, or the plane itself without one.</summary>
    public Transform Model => transform.Find(CampPlaneAnimations.ModelPath) ?? transform;

    protected override void Awake() => CampPlaneAnimations.EnsureRegistered();

    public void FlyIn() => Fly(InState, Audio3, Audio4);

    public void FlyOut() => Fly(OutState, Audio1, Audio2);

    void Fly(string state, AudioSource? first, AudioSource? then)
    {
        var model = Model.gameObject;
        m_ParkedTag ??= model.tag;
        model.tag = GameObject.Untagged;
        if (Anim != null)
        {
            Anim.Play(state);
            m_FlyingUntil = Time.time + ClipSeconds;
        }
        else Log.Warning("The camp plane has no animator; '{0}' is not played.", state);
        Sound(state, first);
        if (m_Next != null) StopCoroutine(m_Next);
        m_Next = StartCoroutine(Then(state, first, then));
    }

    // After the animators have run: the model is posed where its flight has it, seen from its spot or not.
    protected override void LateUpdate()
    {
        if (Anim == null || Time.time > m_FlyingUntil + 0.5f) return;
        Anim.Update(0f);
    }

    System.Collections.IEnumerator Then(string state, AudioSource? first, AudioSource? then)
    {
        yield return new WaitForSeconds(ClipSeconds);
        first?.Stop();
        Sound(state, then);
        // Landed: parked on the pad again. A take-off ends far away in the air.
        if (state == InState && m_ParkedTag != null) Model.gameObject.tag = m_ParkedTag;
        m_Next = null;
    }

    static void Sound(string state, AudioSource? source)
    {
        if (source == null || source.clip == null)
        {
            Log.Warning("The camp plane has no sound for a step of '{0}'.", state);
            return;
        }
        source.Play();
        Log.Info("Camp plane '{0}': sound '{1}'.", state, source.clip.name);
    }
}
