/*
 * Checks how an AudioSource keeps its time and playing state. The tests build a short WAV in
 * memory, load it as a clip and step a HeadlessHost by 0.1 s a frame to see when isPlaying drops.
 * Clip lengths are chosen against that step, so changing either one moves the frame at which
 * playback must end.
 */
using System.Buffers.Binary;

namespace Ashveil.Engine.Tests.Rendering;

using Ashveil.Engine.Audio;

public class AudioSourceTests
{
    /// <summary>A mono 16-bit WAV of the given length in silence.</summary>
    static AudioClip Wav(float seconds)
    {
        const int rate = 8000;
        // Two bytes a sample: 0.5 s gives 4000 samples and 8000 bytes. A new array is zeroed, so
        // the silence needs no writing.
        int dataBytes = (int)(rate * seconds) * 2;
        var b = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(b);
        // RIFF counts the bytes after its first eight: 44 − 8 = 36 of header, plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataBytes);
        return AudioClip.FromBytes("Assets/Sound/test.wav", b, out _)!;
    }

    [Fact]
    public void Silent_backend_keeps_one_shots_playing_for_the_clip_length()
    {
        var host = new HeadlessHost(0.1f);
        Audio.Backend = null!;
        var src = new GameObject("Speaker").AddComponent<AudioSource>();
        src.clip = Wav(0.5f);
        src.Play();
        Assert.True(src.isPlaying);
        // Three steps make 0.3 s, short of the 0.5 s clip; three more make 0.6 s and pass its end.
        host.Step(3);
        Assert.True(src.isPlaying);
        Assert.InRange(src.time, 0.25f, 0.35f);
        host.Step(3);
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void Looping_source_plays_until_stopped_or_disabled()
    {
        var host = new HeadlessHost(0.1f);
        var src = new GameObject("Music").AddComponent<AudioSource>();
        src.clip = Wav(0.2f);
        src.loop = true;
        src.Play();
        // One second is five lengths of the 0.2 s clip, so the time read below must have wrapped
        // round.
        host.Step(10);
        Assert.True(src.isPlaying);
        Assert.InRange(src.time, 0f, 0.2f);
        src.Stop();
        Assert.False(src.isPlaying);
        src.Play();
        src.enabled = false;
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_a_clip_set_before_activation_and_start_time_carries()
    {
        var host = new HeadlessHost(0.1f);
        var go = new GameObject("Ambience");
        // Activation is what starts playback here, so clip and time have to be in place before it.
        // From 1.5 s only 0.5 s of the clip remain, which six steps outlast.
        go.SetActive(false);
        var src = go.AddComponent<AudioSource>();
        src.clip = Wav(2f);
        src.time = 1.5f;
        go.SetActive(true);
        Assert.True(src.isPlaying);
        Assert.InRange(src.time, 1.5f, 1.55f);
        host.Step(6);
        Assert.False(src.isPlaying);

        // With no clip set, Play must leave the source stopped.
        var silent = new GameObject("Empty").AddComponent<AudioSource>();
        silent.Play();
        Assert.False(silent.isPlaying);
    }
}
