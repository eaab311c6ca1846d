/*
 * Wraps the bytes of a sound file and works out its duration, channel count and sample rate
 * without decoding any audio. The factory picks a reader by the RIFF signature or the file
 * extension. WAV files have their chunks walked, and a malformed one gives null and a message. MP3
 * files are walked frame by frame and cannot fail: with no valid frame the values stay 0, as they
 * do for other formats.
 */
using System.Buffers.Binary;

namespace Ashveil.Engine.Assets;

/// <summary>
/// A sound file (WAV or MP3) as loaded; its length comes from the file's headers. The sound backend
/// decodes it on first play and keeps its own object in <see cref="NativeHandle"/>.
/// </summary>
public sealed class AudioClip : Asset
{
    public byte[] FileBytes { get; }

    /// <summary>Length in seconds (0 when the format's headers do not tell).</summary>
    public float length { get; }
    public int channels { get; }
    public int frequency { get; }

    /// <summary>Filled by the sound backend; the engine never reads it.</summary>
    public object? NativeHandle { get; set; }

    AudioClip(string path, byte[] bytes, float length, int channels, int frequency) : base(path)
    {
        FileBytes = bytes;
        this.length = length;
        this.channels = channels;
        this.frequency = frequency;
    }

    /// <summary>Reads the headers. A file that claims to be WAV but is not one fails; other formats load with length 0.</summary>
    public static AudioClip? FromBytes(string path, byte[] bytes, out string? error)
    {
        error = null;
        string ext = Path.GetExtension(path).ToLowerInvariant();
        // The signature outranks the extension: a file named .mp3 that starts with RIFF is read as
        // WAV.
        bool riff = bytes.Length >= 12 && bytes[0] == 'R' && bytes[1] == 'I' && bytes[2] == 'F' && bytes[3] == 'F';
        if (riff || ext == ".wav")
        {
            if (!TryReadWav(bytes, out float len, out int ch, out int hz, out error)) return null;
            return new AudioClip(path, bytes, len, ch, hz);
        }
        if (ext == ".mp3")
        {
            ScanMp3(bytes, out float len, out int ch, out int hz);
            return new AudioClip(path, bytes, len, ch, hz);
        }
        return new AudioClip(path, bytes, 0, 0, 0);
    }

    static bool TryReadWav(byte[] b, out float length, out int channels, out int frequency, out string? error)
    {
        length = 0; channels = 0; frequency = 0;
        if (b.Length < 12 || b[0] != 'R' || b[1] != 'I' || b[2] != 'F' || b[3] != 'F' ||
            b[8] != 'W' || b[9] != 'A' || b[10] != 'V' || b[11] != 'E')
        {
            error = "not a WAV file";
            return false;
        }
        int byteRate = 0;
        // Stays -1 until a data chunk is seen, which tells a missing chunk from an empty one (0, a
        // valid length of 0 seconds).
        long dataSize = -1;
        int pos = 12;
        while (pos + 8 <= b.Length)
        {
            var id = b.AsSpan(pos, 4);
            // Kept as a long because an unsigned 32-bit size can exceed the int range.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(pos + 4, 4));
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8) && size >= 16 && body + 16 <= b.Length)
            {
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 2, 2));
                frequency = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(body + 4, 4));
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(body + 8, 4));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Streaming writers leave the size open; count what is there.
                dataSize = Math.Min(size, b.Length - body);
                // The walk ends here, so the format chunk has to come before the data; one placed
                // later is not seen and the file is refused.
                break;
            }
            // Chunks are padded to an even size: 5 bytes of content move on by 5 + 1. Clamping to
            // the file's end keeps the cast in range and ends the loop on an oversized chunk.
            pos = (int)Math.Min(b.Length, body + size + (size & 1));
        }
        if (byteRate <= 0 || dataSize < 0)
        {
            error = byteRate <= 0 ? "WAV file without a usable format chunk" : "WAV file without a data chunk";
            return false;
        }
        // Bytes of audio over bytes per second: 88200 / 176400 gives 0.5 s.
        length = (float)(dataSize / (double)byteRate);
        error = null;
        return true;
    }

    /// <summary>
    /// Bit rates in kbit/s, indexed by the frame header's four rate bits. The scan rejects indices
    /// 0 and 15 before any lookup, so the zeros at both ends are never used.
    /// </summary>
    static readonly int[] s_RateV1L1 = { 0, 32, 64, 96, 128, 160, 192, 224, 256, 288, 320, 352, 384, 416, 448, 0 };
    static readonly int[] s_RateV1L2 = { 0, 32, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 384, 0 };
    static readonly int[] s_RateV1L3 = { 0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 0 };
    static readonly int[] s_RateV2L1 = { 0, 32, 48, 56, 64, 80, 96, 112, 128, 144, 160, 176, 192, 224, 256, 0 };
    static readonly int[] s_RateV2L23 = { 0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160, 0 };
    static readonly int[] s_SampleRates = { 44100, 48000, 32000 };

    /// <summary>Sums the samples of every MPEG audio frame (exact for constant and variable bit rates).</summary>
    static void ScanMp3(byte[] b, out float length, out int channels, out int frequency)
    {
        length = 0; channels = 0; frequency = 0;
        int pos = 0;
        if (b.Length >= 10 && b[0] == 'I' && b[1] == 'D' && b[2] == '3')
        {
            // The ID3 tag size holds 7 bits per byte: 0, 0, 2, 1 means 2 * 128 + 1 = 257. The tag
            // is jumped over so that its content is not mistaken for frames.
            int tag = (b[6] & 0x7F) << 21 | (b[7] & 0x7F) << 14 | (b[8] & 0x7F) << 7 | (b[9] & 0x7F);
            // The stored size leaves out the 10-byte header and the optional 10-byte footer
            // flagged in byte 5. A tag reaching past the file's end leaves nothing to scan.
            pos = 10 + tag + ((b[5] & 0x10) != 0 ? 10 : 0);
        }
        double seconds = 0;
        while (pos + 4 <= b.Length)
        {
            // A frame starts with eleven set bits; anywhere else the scan moves one byte and tries
            // again, which also gets it past junk between frames.
            if (b[pos] != 0xFF || (b[pos + 1] & 0xE0) != 0xE0) { pos++; continue; }
            int version = (b[pos + 1] >> 3) & 3;    // 0: 2.5, 2: 2, 3: 1
            int layer = (b[pos + 1] >> 1) & 3;      // 1: III, 2: II, 3: I
            int rateIndex = b[pos + 2] >> 4;
            int srIndex = (b[pos + 2] >> 2) & 3;
            int padding = (b[pos + 2] >> 1) & 1;
            // Reserved version, layer and sample rate values, and rate indices that give no frame
            // size, mean this is no usable header, so the search resumes one byte on.
            if (version == 1 || layer == 0 || srIndex == 3 || rateIndex == 0 || rateIndex == 15) { pos++; continue; }
            bool v1 = version == 3;
            int kbps = layer switch
            {
                3 => v1 ? s_RateV1L1[rateIndex] : s_RateV2L1[rateIndex],
                2 => v1 ? s_RateV1L2[rateIndex] : s_RateV2L23[rateIndex],
                _ => v1 ? s_RateV1L3[rateIndex] : s_RateV2L23[rateIndex],
            };
            // The table holds MPEG 1 rates; version 2 halves them and 2.5 quarters them, so 44100
            // becomes 22050 or 11025.
            int sampleRate = s_SampleRates[srIndex] >> (v1 ? 0 : version == 2 ? 1 : 2);
            int samples = layer == 3 ? 384 : (layer == 1 && !v1) ? 576 : 1152;
            int frameBytes = layer == 3
                ? (12 * kbps * 1000 / sampleRate + padding) * 4
                : samples / 8 * kbps * 1000 / sampleRate + padding;
            if (frameBytes < 4) { pos++; continue; }
            // The first accepted frame decides rate and channels for the clip. Channel mode 3 is
            // mono; the others count as two channels.
            if (frequency == 0) { frequency = sampleRate; channels = ((b[pos + 3] >> 6) & 3) == 3 ? 1 : 2; }
            // Uses the frame's own sample rate, and counts a last frame cut short by the file's
            // end in full.
            seconds += samples / (double)sampleRate;
            pos += frameBytes;
        }
        length = (float)seconds;
    }
}
