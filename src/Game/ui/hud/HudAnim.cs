using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The named motions of HUD nodes: the hit flash fades out and hides its node, a panel's "in" fades it in,
/// and the others are marks that end at once. Runs in real time, so a stopped game still finishes a flash.
/// </summary>
public class HudAnim : RealTimeClipPlayer
{
    public const string BeHitted = "fight_behitted";
    public const string SkillInputEnd = "SkillInputEnd";
    public const string TimeLineIn = "TimeLine_In";

    public List<string> m_Clips = new();
    public CanvasGroup? m_Group;
    public float m_Length = 0.4f;

    public string Playing { get; private set; } = string.Empty;

    public void Play(string clip)
    {
        if (!m_Clips.Contains(clip))
        {
            Log.Warning("HUD node '{0}' has no motion '{1}'.", gameObject.name, clip);
            return;
        }
        Playing = clip;
        Restart();
    }

    protected override float Length => m_Length;

    protected override bool Apply(float k)
    {
        switch (Playing)
        {
            case BeHitted:
                if (m_Group != null) m_Group.alpha = 1f - k;
                if (k >= 1f) gameObject.SetActive(false);
                break;
            case TimeLineIn:
                if (m_Group != null) m_Group.alpha = k;
                break;
            default:
                return true;
        }
        return k >= 1f;
    }
}
