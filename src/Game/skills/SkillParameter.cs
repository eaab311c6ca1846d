using Ashveil.Engine;

namespace Ashveil;

/// <summary>The presentation of a skill, authored on its entity: what it plays while preparing, singing and casting.</summary>
public sealed class SkillParameter : Behaviour
{
    /// <summary>One presentation step: an animation, effects and a sound.</summary>
    public struct StSkillParameter
    {
        public string anim;
        public int[] effect;
        public bool autoStop;
        public int soundID;
        public bool soundLoop;
        public bool fullBody;
        public bool overrideUpBody;
    }

    public bool HasPrepare;
    public StSkillParameter Prepare;
    public bool HasSing;
    public StSkillParameter Sing;
    public StSkillParameter Cast;
    public int BodyNode;
    public StartAt StartAt;
    public ExecuteOn ExecuteComponentsOn;
    public FinishOn EndOn;
    public float Duration = 1;
    public float Interval = 1;
    public float Velocity;
    public float DefaultLockTime;
    public int StartInputFrame;
    public int WaitForInputStaticFrame;
    public float InputTimeScale = 0.1f;
    public bool HideWeapon;
}
