using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// A story placed in a level: armed by its condition (the kind), it waits its delay, is admitted or removed by
/// the running pass, road or camp, then plays every story action on its object once, saves its guide and marks
/// its story id as passed so the story does not play again.
/// </summary>
public abstract class StoryTrigger : Behaviour
{
    public enum eStoryTrigger { Story = 0, Trigger = 1 }

    public int m_ID;
    public float m_DelayTime;
    public int m_PassId;
    public bool m_Day;
    public string m_NightInfo = string.Empty;
    public int m_StoryIndex = 1;
    public bool m_Only;
    public GuideType m_Guide;
    public StoryTrigger? m_ParentTrigger;
    public StoryTrigger? m_ChildTrigger;
    public eStoryTrigger m_TriggerType;
    public bool m_Closed;
    public bool m_UseRate;
    public int m_Rate;

    public bool m_Active;
    public float m_CurTime;
    public bool m_Triggered;

    // One list of actions a depth of stories playing stories, kept: a story played in a fight collects into one made before.
    static readonly List<List<BaseStory>> s_Actions = new() { new List<BaseStory>(16), new List<BaseStory>(16) };
    static int s_Playing;
    static FightGameController? s_LoggedNoIndex;

    protected static ProcedureDataModule? Progress => Game.DataModule?.GetDataModule<ProcedureDataModule>();

    /// <summary>The passed check: a story already played stays off when its scene loads again.</summary>
    protected override void Start()
    {
        if (m_ID > 0 && Progress is { } p && p.GetStoryPassed(m_ID)) enabled = false;
    }

    /// <summary>Arms, unless already armed or guarding a guide the player has finished.</summary>
    public void Trigger()
    {
        if (m_Active) return;
        if (m_Guide != GuideType.None && Progress is { } p && !p.HasGuide(m_Guide)) return;
        m_CurTime = 0f;
        m_Active = true;
    }

    protected override void Update() => Step();

    /// <summary>The base per-frame step: the delay counts game time, only while open, armed and (for by-day) not at night.</summary>
    protected void Step()
    {
        if (m_Closed && m_ParentTrigger is not null) return;
        if (!m_Active || m_Triggered) return;
        if (m_Day && GlobalTime.Instance.InNight()) return;
        m_CurTime += Time.deltaTime;
        if (m_CurTime > m_DelayTime) Play();
    }

    /// <summary>A draw from 0 to 100, both ends included.</summary>
    protected virtual int Draw() => Ashveil.Engine.Core.Random.Range(0, 101);

    public void Play()
    {
        if (m_Triggered) return;
        if (m_UseRate)
        {
            int draw = Draw();
            if (draw > m_Rate)
            {
                Log.Info("Trigger Name {0}, 配置概率 ：{1} 随机数: {2}  放弃执行", gameObject.name, m_Rate, draw);
                Remove();
                return;
            }
        }
        var fight = FightGameController.Instance;
        if (fight != null)
        {
            var index = fight.Table?.StoryIndex;
            if (index == null)
            {
                // Once per fight, so a scene full of stories does not flood the log.
                if (!ReferenceEquals(s_LoggedNoIndex, fight))
                {
                    s_LoggedNoIndex = fight;
                    Log.Info("Pass {0} names no story groups; its stories are removed.", fight.PassID);
                }
                Remove();
                return;
            }
            if (!index.Contains(m_StoryIndex)) { Remove(); return; }
            if (m_Only && fight is FightRunGameController run)
            {
                if (!run.CheckIsTrigger(gameObject.name)) { Remove(); return; }
                run.CacheTrigger(gameObject.name);
            }
        }
        var camp = CampGameController.Instance;
        if (fight == null && camp == null) return;
        if (camp != null && m_PassId != camp.CampID) { Remove(); return; }

        m_Triggered = true;
        if (m_ChildTrigger is not null) m_ChildTrigger.m_Closed = false;
        if (m_TriggerType == eStoryTrigger.Story)
        {
            // Collected first: an action may finish at once and take the object with it.
            if (s_Playing == s_Actions.Count) s_Actions.Add(new List<BaseStory>(16));
            var actions = s_Actions[s_Playing++];
            try
            {
                gameObject.GetComponents(actions);
                for (int i = 0; i < actions.Count; i++) if (!actions[i].IsDestroyed) actions[i].Play();
            }
            finally
            {
                actions.Clear();
                s_Playing--;
            }
        }
        enabled = false;
        var progress = Progress;
        if (progress != null)
        {
            if (m_Guide != GuideType.None && progress.HasGuide(m_Guide)) progress.SaveGuide(m_Guide);
            if (m_ID > 0) progress.SetStoryPassed(m_ID);
        }
    }

    void Remove() => Destroy(gameObject);

    public void Reset()
    {
        enabled = true;
        m_Triggered = false;
        m_Active = false;
    }

    /// <summary>What this kind undoes when its group is aborted.</summary>
    public virtual void Aborted() { }

    /// <summary>Whether the object a trigger watches is the event's sender: the very instance, never two destroyed ones.</summary>
    protected static bool IsSender(object? watched, object? sender) => watched is not null && ReferenceEquals(watched, sender);
}
