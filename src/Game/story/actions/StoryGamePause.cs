using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// Stops the game (one stop hold at the chapter controller's floor: the time scale a hair above 0 for as long as
/// it holds, so frames and stories still run whatever else stops or slows the game meanwhile) for
/// <see cref="m_Time"/> seconds of real time, or until a releasing pause lets it go. The hold is recorded and
/// given back when the action is aborted or its object goes, so a story cut short never leaves the game stopped.
/// </summary>
public class StoryGamePause : BaseStory
{
    public const float PausedScale = Chaptercontroller.FloorScale;

    public bool m_Pause;
    public float m_Time = -1f;

    TimeHold? m_Hold;
    bool m_Counting;

    /// <summary>Pauses still holding their stop, latest last.</summary>
    static readonly List<StoryGamePause> s_Holding = new();

    public bool Holding => m_Hold != null;
    public static int HoldingCount
    {
        get
        {
            s_Holding.RemoveAll(static p => p.IsDestroyed);
            return s_Holding.Count;
        }
    }

    public override void Play()
    {
        if (!m_Pause)
        {
            // A pause whose world went without telling it (an engine reset) holds nothing any more.
            s_Holding.RemoveAll(static p => p.IsDestroyed);
            if (s_Holding.Count == 0) Log.Warning("Story pause {0} releases, but no story pause is holding.", gameObject.name);
            else s_Holding[^1].Release();
            OnComplete();
            return;
        }
        if (m_Hold != null) return;
        m_Hold = Chaptercontroller.Instance.StopTimeAtFloor();
        s_Holding.Add(this);
        m_Counting = m_Time > 0f;
    }

    protected override void Update()
    {
        if (!m_Counting) return;
        // Real time: the pause lasts its seconds at any frame rate, whatever the scale it set.
        m_Time -= Time.unscaledDeltaTime;
        if (m_Time >= 0f) return;
        m_Counting = false;
        m_Time = float.MaxValue;
        Release();
        OnComplete();
    }

    /// <summary>Gives the stop hold back, once.</summary>
    public void Release()
    {
        if (m_Hold == null) return;
        m_Counting = false;
        s_Holding.Remove(this);
        // A scene change may have cleared every hold already: the handle then gives back nothing.
        TimeHold.Release(ref m_Hold);
    }

    public override void Aborted() => Release();

    protected override void OnDisable() => Release();

    protected override void OnDestroy() => Release();
}
