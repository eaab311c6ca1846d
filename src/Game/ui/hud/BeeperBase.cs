using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// A beeper's talk: a Beeper row turned into its Dialog lines, played one by one, each waiting its time in
/// real seconds so talks go on while the game is stopped or slowed. One pending step at a time: a new talk
/// or a stop drops whatever was waiting, so two talks never interleave. The step waits out a hidden HUD
/// and goes on when it shows again.
/// </summary>
public abstract class BeeperBase : Behaviour
{
    public const int HeroSpeaker = 2, PanelSpeaker = 1;

    public GameObject? m_TalkNode;
    public BeeperAnim? m_TalkAnim;
    public string m_TalkAnimNameIn = "TalkIn";
    public float m_TalkTextDely = 0.5f;
    public Text? m_TalkText;

    public int m_BeeperId = -1;
    public readonly List<DataTable_Dialog> m_Datas = new();
    public int m_Index;
    public bool m_Loop;
    public bool m_Talking;

    protected enum Step { None, FirstLine, LineEnd, End, Ring }

    Step m_Step;
    float m_Wait;
    bool m_Listening;
    EventHandler<GameEventArgs>? m_OnTalk;
    readonly DialogFormCustomData m_BubbleData = new();

    /// <summary>What the beeper waits for now (for tests).</summary>
    protected Step Pending => m_Step;
    public bool Waiting => m_Step != Step.None;
    public DataTable_Dialog? CurrentLine => m_Index >= 0 && m_Index < m_Datas.Count ? m_Datas[m_Index] : null;

    public virtual void Init()
    {
        if (m_Listening || Game.Event == null) return;
        m_OnTalk ??= OnTalkEvent;
        Game.Event.Subscribe(UITalkEvent.EventId, m_OnTalk);
        m_Listening = true;
    }

    public virtual void Release()
    {
        if (m_Listening && m_OnTalk != null) AimTools.SafeUnsubscribe(UITalkEvent.EventId, m_OnTalk);
        m_Listening = false;
        StopRoutines();
        m_Talking = false;
        m_Loop = false;
        SetTalkNode(false);
    }

    void OnTalkEvent(object? sender, GameEventArgs e)
    {
        if (e is UITalkEvent talk && talk.TalkType == TalkType) Talk(talk.DialogIds);
    }

    protected abstract UITalkType TalkType { get; }

    public virtual void Talk(int id)
    {
        m_Talking = true;
        m_BeeperId = -1;
        SetTalkNode(false);
        StopRoutines();
        if (!InitTalk(id) || m_Datas.Count == 0)
        {
            // Nothing to say: the talk ends as after its last line, so nothing waits for it for good.
            if (m_Datas.Count == 0 && m_BeeperId >= 0) Log.Error("Beeper talk {0} has no lines.", id);
            OnTalkComplete();
            StopTalk(StopDelay);
            return;
        }
        Schedule(Step.FirstLine, m_TalkTextDely);
    }

    public const float StopDelay = 0.5f;

    /// <summary>Loads the talk's lines; false when the talk has no row.</summary>
    protected abstract bool InitTalk(int id);

    /// <summary>The lines of a dialogue, by row id.</summary>
    protected void LoadDialog(int dialogId)
    {
        m_Datas.Clear();
        m_Index = 0;
        var rows = DataRows.Table<DataTable_Dialog>();
        if (rows != null)
            foreach (var row in rows)
                if (row.Dialogid == dialogId) m_Datas.Add(row);
        m_Datas.Sort(static (a, b) => a.Id.CompareTo(b.Id));
    }

    public virtual void TalkNext(int position)
    {
        if (position < 1 || position > m_Datas.Count)
        {
            Log.Error("beeper id = {0}, no such sequence = {1}", m_BeeperId, position);
            return;
        }
        StopRoutines();
        m_Talking = true;
        m_Index = position - 1;
        ShowLine();
    }

    protected virtual void FirstPlay() { }

    protected void ShowLine()
    {
        var line = CurrentLine;
        if (line == null) return;
        switch (line.Speaker)
        {
            case PanelSpeaker:
                if (line.LanguageID > 0)
                {
                    if (m_TalkText != null && Game.Localization != null) m_TalkText.text = Game.Localization.GetInfoById(line.LanguageID);
                    SetTalkNode(true);
                    m_TalkAnim?.Play(m_TalkAnimNameIn);
                    if (line.SoundId > 0) Game.Sound?.PlaySound(line.SoundId);
                }
                break;
            case HeroSpeaker:
                Bubble(line);
                break;
            default:
                // Played as an empty line, so the talk still goes on and nothing is held for good.
                Log.Error("Beeper talk {0}, line {1}: speaker {2} is neither the beeper nor the hero; nothing is shown.", m_BeeperId, line.Id, line.Speaker);
                break;
        }
        Schedule(Step.LineEnd, line.Time);
    }

    void Bubble(DataTable_Dialog line)
    {
        var ui = Game.UI;
        if (ui == null) return;
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        var speaker = hero != null ? hero.CachedTransform.GetTransformInChildEx("HeadPos") ?? hero.CachedTransform : null;
        string text = Game.Localization != null ? Game.Localization.GetInfoById(line.LanguageID) : string.Empty;
        if (ui.GetUIForm(UIFormId.DialogForm) is DialogForm form)
        {
            form.SetTextCustom(speaker, Vector3.Zero, text);
            return;
        }
        if (ui.HasUIForm(UIFormId.DialogForm)) return;
        m_BubbleData.Speaker = speaker;
        m_BubbleData.showText = text;
        m_BubbleData.vec = Vector3.Zero;
        m_BubbleData.m_OnTarget = false;
        m_BubbleData.m_ShowFightUI = true;
        m_BubbleData.m_ShowBlack = false;
        ui.OpenUIForm(UIFormId.DialogForm, m_BubbleData);
    }

    /// <summary>The end of a line: the next one, the first again when looping, or the end of the talk.</summary>
    protected virtual void CheckAndShowNext()
    {
        m_Index++;
        var ui = Game.UI;
        if (ui?.GetUIForm(UIFormId.DialogForm) is DialogForm form && !form.m_OnTarget) ui.CloseUIForm(form);
        if (m_Index >= m_Datas.Count)
        {
            if (m_Loop) m_Index = 0;
            else
            {
                OnTalkComplete();
                StopTalk(StopDelay);
                return;
            }
        }
        ShowLine();
    }

    public virtual void StopTalk(float seconds)
    {
        m_Loop = false;
        StopRoutines();
        if (seconds > 0) Schedule(Step.End, seconds);
        else EndTalk();
    }

    void EndTalk()
    {
        m_Talking = false;
        SetTalkNode(false);
    }

    protected virtual void HideMask() { }
    protected virtual void ShowNext1(DataTable_Dialog line) { }
    protected virtual void ShowNext2(DataTable_Dialog line) { }
    protected virtual void OnTalkComplete() { }

    protected void Schedule(Step step, float seconds)
    {
        m_Step = step;
        m_Wait = seconds;
    }

    protected void StopRoutines() => m_Step = Step.None;

    protected override void Update()
    {
        if (m_Step == Step.None) return;
        m_Wait -= Time.unscaledDeltaTime;
        if (m_Wait > 1e-4f) return;
        var step = m_Step;
        m_Step = Step.None;
        switch (step)
        {
            case Step.FirstLine:
                ShowLine();
                if (m_Index == 0) FirstPlay();
                break;
            case Step.LineEnd: LineEnded(); break;
            case Step.End: EndTalk(); break;
            case Step.Ring: Rang(); break;
        }
    }

    protected virtual void LineEnded() => CheckAndShowNext();

    protected virtual void Rang() { }

    protected void SetTalkNode(bool on)
    {
        if (m_TalkNode != null && m_TalkNode.activeSelf != on) m_TalkNode.SetActive(on);
    }

    protected override void OnDestroy() => Release();
}
