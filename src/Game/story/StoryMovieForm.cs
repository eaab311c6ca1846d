using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The story movie, full screen. Its end tells the story (movie over) and closes the form; a movie that cannot
/// play is logged and ends the same way as soon as a hero is there to go on with, so the story never waits on it.
/// </summary>
public class StoryMovieForm : UGuiForm
{
    public const string ClipName = "Zombie_CG";

    public VideoPlayer? m_VideoPlayer;
    public bool m_Error;

    bool m_Hooked;
    bool m_Ended;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        if (Game.UI?.GetUIForm(UIFormId.GameBlackForm) is { } black) black.Close();
        m_Error = false;
        m_Ended = false;
        if (m_VideoPlayer == null)
        {
            OnError(null, "the form has no video player");
            return;
        }
        m_VideoPlayer.clip = MovieClip.Load(ClipName, out string? error);
        // Once: the form is pooled, and handlers added at every showing would end a second movie twice.
        if (!m_Hooked)
        {
            m_VideoPlayer.loopPointReached += OnEnd;
            m_VideoPlayer.errorReceived += OnError;
            m_Hooked = true;
        }
        if (m_VideoPlayer.clip == null)
        {
            OnError(m_VideoPlayer, error ?? "no clip");
            return;
        }
        m_VideoPlayer.Play();
    }

    void OnEnd(VideoPlayer player) => End();

    void OnError(VideoPlayer? player, string message)
    {
        Log.Error("VideoPlayer Play Movie Error: {0}", message);
        m_Error = true;
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        if (m_Error && Chaptercontroller.Instance.HeroInCtrl != null) End();
    }

    void End()
    {
        if (m_Ended) return;
        m_Ended = true;
        m_Error = false;
        m_VideoPlayer?.Stop();
        GameEvents.Fire(this, StoryEventArgs.Create(StoryEventType.MovieComplete));
        Close();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        m_VideoPlayer?.Stop();
        base.OnClose(isShutdown, userData);
    }
}
