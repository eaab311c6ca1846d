/*
 * Play rewinds and draws the first picture, then Update adds unscaled frame time and redraws until
 * the clip's length is reached. Show turns the current time into a shot and writes its texture,
 * crop and brightness to the image. Stop only halts and rewinds, leaving the last picture up.
 */
using System.Numerics;

namespace Ashveil.Engine.UI;

/// <summary>
/// Plays a <see cref="MovieClip"/> into a <see cref="RawImage"/> on real time, so a paused game does not stop
/// it. The end raises <see cref="loopPointReached"/> once; any fault (no clip, a clip that cannot load) raises
/// <see cref="errorReceived"/> with its message instead.
/// </summary>
public class VideoPlayer : Behaviour
{
    [NonSerialized] public MovieClip? clip;
    public RawImage? targetTexture;

    public event Action<VideoPlayer>? loopPointReached;
    public event Action<VideoPlayer, string>? errorReceived;

    bool m_Playing;
    float m_Time;
    /// <summary>
    /// The shot whose texture was last assigned; Play nulls it so Show assigns the texture afresh.
    /// </summary>
    MovieClip.Shot? m_Shot;

    public bool isPlaying => m_Playing;
    public double time => m_Time;
    public double length => clip?.length ?? 0;

    public void Play()
    {
        if (clip == null)
        {
            m_Playing = false;
            errorReceived?.Invoke(this, "no clip to play");
            return;
        }
        if (targetTexture == null)
        {
            m_Playing = false;
            errorReceived?.Invoke(this, "no image to play into");
            return;
        }
        m_Time = 0f;
        m_Shot = null;
        m_Playing = true;
        Show();
    }

    public void Stop()
    {
        m_Playing = false;
        m_Time = 0f;
    }

    protected internal override void Update()
    {
        if (!m_Playing || clip == null) return;
        m_Time += Time.unscaledDeltaTime;
        if (m_Time >= clip.length)
        {
            m_Time = clip.length;
            // Cleared before the event, so a handler may call Play to start over; the return keeps
            // this frame from touching that new run.
            m_Playing = false;
            loopPointReached?.Invoke(this);
            return;
        }
        Show();
    }

    void Show()
    {
        var image = targetTexture;
        if (clip == null || image == null) return;
        var shot = clip.ShotAt(m_Time, out float into);
        if (shot == null) return;
        if (!ReferenceEquals(shot, m_Shot))
        {
            m_Shot = shot;
            image.texture = shot.Texture;
        }
        // A shot of zero length takes its end values instead of dividing by zero.
        float t = shot.Seconds > 0 ? into / shot.Seconds : 1f;
        float scale = shot.StartScale + (shot.EndScale - shot.StartScale) * t;
        var offset = Vector2.Lerp(shot.StartOffset, shot.EndOffset, t);
        // Scale 2 gives w 0.5, a centred crop starting at 0.25 before the offset.
        float w = 1f / scale;
        image.uvRect = new Rect(0.5f - w / 2f + offset.X, 0.5f - w / 2f + offset.Y, w, w);
        float light = 1f;
        if (shot.FadeIn > 0f && into < shot.FadeIn) light = into / shot.FadeIn;
        float left = shot.Seconds - into;
        // Where both fades overlap, the darker one wins.
        if (shot.FadeOut > 0f && left < shot.FadeOut) light = MathF.Min(light, left / shot.FadeOut);
        image.color = new Color(light, light, light, 1f);
    }
}
