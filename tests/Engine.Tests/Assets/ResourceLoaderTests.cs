/*
 * Exercises ResourceLoader, which turns asset paths into text, bytes, textures, sounds, fonts and
 * templates. LoadAsset queues a request that Host.Step answers in a later frame through a success
 * or a failure callback, while Load returns its result at once and gives null on failure. Tests
 * write small files with WriteAsset, load them by path and check the value, the callback or the
 * log. Wav and Mp3 build minimal sound files in memory, and ThrowingJob feeds the queue a job that
 * fails on purpose.
 */
using System.Buffers.Binary;

namespace Ashveil.Engine.Tests.Assets;

using Ashveil.Engine.Scene;

public class ResourceLoaderTests : AssetTestBase
{
    [Fact]
    public void AnswersInALaterFrameWithTheUserData()
    {
        // The file starts with a byte order mark and the expected text is plain hello, so the
        // loader has to strip it.
        var path = WriteAsset("Res/Text/a.txt", "\uFEFFhello");
        var answers = new List<(string path, object asset, object? data, int frame)>();
        var token = new object();
        ResourceLoader.LoadAsset(path, 0, (p, a, d) => answers.Add((p, a, d, Time.frameCount)), (_, e, _) => Assert.Fail(e), token);
        Assert.Empty(answers);

        Host.Step();
        var (p, asset, data, frame) = Assert.Single(answers);
        Assert.Equal((path, "hello", token, 1), (p, (string)asset, data, frame));

        // A request made inside a callback is never answered in the same frame.
        ResourceLoader.LoadAsset(path, 0, (_, _, _) =>
            ResourceLoader.LoadAsset(path, 0, (p2, a2, d2) => answers.Add((p2, a2, d2, Time.frameCount))));
        // Frame 2 answers the outer request, which queues the inner one; the list still holds the
        // one answer from frame 1. The next step, frame 3, answers the inner request.
        Host.Step();
        Assert.Single(answers);
        Host.Step();
        Assert.Equal(3, answers[1].frame);
    }

    [Fact]
    public void HigherPriorityFirstThenRequestOrder()
    {
        foreach (var n in new[] { "a", "b", "c", "d", "e" }) WriteAsset($"Res/{n}.txt", n);
        var order = new List<string>();
        void Load(string n, int priority) => ResourceLoader.LoadAsset($"Assets/Res/{n}.txt", priority, (_, a, _) => order.Add((string)a));
        Load("a", 0);
        Load("b", 50);
        Load("c", 50);
        Load("d", 10);
        // The failing request takes its turn in the same order as the others, through its failure
        // callback. Priorities sort as 50, 50, 20, 10, 0, 0, and ties keep request order: b before
        // c, a before e.
        ResourceLoader.LoadAsset("Assets/Res/missing.txt", 20, null, (_, _, _) => order.Add("missing"));
        Load("e", 0);
        Host.Step();
        Assert.Equal(new[] { "b", "c", "missing", "d", "a", "e" }, order);
    }

    /// <summary>
    /// Paths are judged relative to Assets, whether or not they carry that prefix.
    /// Res/a/../../../x.txt climbs three levels from a folder two deep, so it ends one level above
    /// Assets.
    /// </summary>
    [Theory]
    [InlineData("Assets/Res/Nope.prefab", "not found")]
    [InlineData("Assets/../secret.txt", "leaves the Assets folder")]
    [InlineData("Res/a/../../../x.txt", "leaves the Assets folder")]
    [InlineData("/etc/passwd", "absolute")]
    [InlineData("", "empty")]
    [InlineData("Res/a\0.txt", "NUL character")]
    [InlineData("Assets/\0", "NUL character")]
    public void FailuresAnswerTheFailureCallbackAndLog(string path, string reason)
    {
        string? error = null;
        ResourceLoader.LoadAsset(path, typeof(string), 0, (_, _, _) => Assert.Fail("loaded"), (p, e, _) => error = e);
        Assert.Null(error);
        Host.Step();
        Assert.Contains(reason, error);
        Assert.True(Logs.Has(LogLevel.Warning, reason), Logs.All);
    }

    [Fact]
    public void CachesByPathUntilUnloaded()
    {
        var path = WriteAsset("Res/Entity/Box.prefab", """{ "objects": [ { "id": 1, "name": "Box" } ] }""");
        var first = ResourceLoader.Load<Template>(path)!;
        Assert.Same(first, ResourceLoader.Load<Template>("Res/Entity/Box.prefab"));
        var instance = first.Instantiate();

        object? released = null;
        // AssetUnloaded is static, so a handler left subscribed would outlive this test; the
        // finally block removes it even when the assert fails.
        ResourceLoader.AssetUnloaded += OnUnloaded;
        try { Assert.True(ResourceLoader.Unload(first)); }
        finally { ResourceLoader.AssetUnloaded -= OnUnloaded; }
        Assert.Same(first, released);
        Assert.True(first.Root == null);  // the prototype is gone
        Assert.False(instance == null);   // its instances stay
        Assert.False(ResourceLoader.IsCached(path));
        Assert.NotSame(first, ResourceLoader.Load<Template>(path));

        void OnUnloaded(string p, object a) => released = a;
    }

    [Fact]
    public void ResetDropsPendingRequests()
    {
        var path = WriteAsset("Res/a.txt", "a");
        bool answered = false;
        ResourceLoader.LoadAsset(path, 0, (_, _, _) => answered = true, (_, _, _) => answered = true);
        EngineLoop.Reset();
        Host.Step(2);
        Assert.False(answered);
        Assert.Equal(0, ResourceLoader.PendingCount);
    }

    [Fact]
    public void KindsFollowTheRequestedTypeOrTheExtension()
    {
        WriteAsset("Res/DataTables/Role.bytes", new byte[] { 1, 2, 3 });
        WriteAsset("Res/UIForms/ICONS/Items/gun.png", Png(64, 32));
        WriteAsset("Res/Sound/beep.wav", Wav(8000, 1, 16, seconds: 0.5));
        WriteAsset("Res/Music/theme.mp3", Mp3(frames: 10));
        WriteAsset("Builtin/Cjk.ttf", new byte[] { 0, 1, 0, 0, 0, 10, 0, 0, 0, 0, 0, 0 });
        WriteAsset("Builtin/Fake.ttf", new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 });

        Assert.Equal(new byte[] { 1, 2, 3 }, ResourceLoader.Load<byte[]>("Assets/Res/DataTables/Role.bytes"));
        var tex = ResourceLoader.Load<Texture2D>("Assets/Res/UIForms/ICONS/Items/gun.png")!;
        Assert.Equal((64, 32, 33), (tex.width, tex.height, tex.FileBytes!.Length));
        var wav = Assert.IsType<AudioClip>(ResourceLoader.Load("Assets/Res/Sound/beep.wav"));
        // 8000 samples a second at 2 bytes each is 16000 bytes a second, so half a second gives
        // 8000 data bytes, which the loader has to turn back into 0.5.
        Assert.Equal((0.5f, 1, 8000), (wav.length, wav.channels, wav.frequency));
        var mp3 = ResourceLoader.Load<AudioClip>("Assets/Res/Music/theme.mp3")!;
        // An MPEG-1 layer III frame holds 1152 samples, so 10 frames last 11520 / 44100, about
        // 0.2612 s. The ID3 tag in front must not count toward the length.
        Assert.Equal(10 * 1152 / 44100f, mp3.length, 4);
        var font = ResourceLoader.Load<Font>(string.Format("Builtin/{0}", "Cjk"))!;
        Assert.Equal("Assets/Builtin/Cjk.ttf", font.path);
        Assert.Null(ResourceLoader.Load<Font>("Builtin/Fake"));
        Assert.True(Logs.Has(LogLevel.Error, "Builtin/Fake", "not a TrueType"), Logs.All);
        Assert.Null(ResourceLoader.Load<Texture2D>("Assets/Res/DataTables/Role.bytes"));
        Assert.Null(ResourceLoader.Load<List<int>>("Assets/Res/DataTables/Role.bytes"));
    }

    [Fact]
    public void TextureFromPixels()
    {
        // Pixels take 4 bytes each: 2 x 1 needs 8, while 2 x 2 needs 16, so an array of 8 is
        // refused there.
        var t = new Texture2D(2, 1, new byte[8]);
        Assert.Equal((2, 1, ""), (t.width, t.height, t.path));
        Assert.Throws<ArgumentException>(() => new Texture2D(2, 2, new byte[8]));
    }

    static byte[] Wav(int rate, int channels, int bits, double seconds)
    {
        int byteRate = rate * channels * bits / 8;
        int data = (int)(byteRate * seconds);
        var b = new byte[44 + data];
        "RIFF"u8.CopyTo(b);
        // A RIFF size leaves out the 8 bytes of its own id and size field, hence 44 + data - 8.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + data);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), byteRate);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(channels * bits / 8));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), (short)bits);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), data);
        return b;
    }

    /// <summary>An ID3 tag, then MPEG-1 layer III frames at 128 kbit/s, 44.1 kHz (417 bytes each).</summary>
    static byte[] Mp3(int frames)
    {
        var tag = new byte[10 + 20];
        "ID3"u8.CopyTo(tag);
        tag[3] = 3;
        // The tag size leaves out the 10-byte header. ID3 stores it with 7 bits per byte, so 20
        // fits in the last byte and the others stay zero.
        tag[9] = 20;
        var b = new byte[tag.Length + frames * 417];
        tag.CopyTo(b, 0);
        for (int i = 0; i < frames; i++)
        {
            // 144 * 128000 / 44100 is 417.96, cut to 417 as no frame is padded. A wrong stride
            // would put the next header where a parser does not look for it.
            int at = tag.Length + i * 417;
            b[at] = 0xFF; b[at + 1] = 0xFB; b[at + 2] = 0x90; b[at + 3] = 0x00;
        }
        return b;
    }

    [Fact]
    public void APathWithANulIsRefusedEverywhere_NeverThrown()
    {
        Assert.False(ResourceLoader.Exists("Res/a\0b.txt"));
        Assert.Null(ResourceLoader.Load<string>("Res/a\0b.txt"));
        Assert.False(ResourceLoader.Unload("Res/a\0b.txt"));
        Assert.True(Logs.Has(LogLevel.Error, "NUL character"), Logs.All);
    }

    [Fact]
    public void ALinkLeadingOutOfTheAssetsFolderIsNotFollowed_OneInsideIs()
    {
        var outside = Path.Combine(Path.GetTempPath(), "embertide-outside-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(outside, "secret");
        try
        {
            WriteAsset("Res/inside.txt", "mine");
            Directory.CreateDirectory(Path.Combine(AssetRoot, "Res", "Links"));
            File.CreateSymbolicLink(Path.Combine(AssetRoot, "Res", "Links", "out.txt"), outside);
            File.CreateSymbolicLink(Path.Combine(AssetRoot, "Res", "Links", "in.txt"), Path.Combine(AssetRoot, "Res", "inside.txt"));
            // Here the link is a folder in the middle of the path and the file at its end is an
            // ordinary one, so checking the last segment alone would miss it.
            Directory.CreateSymbolicLink(Path.Combine(AssetRoot, "Res", "Up"), Path.GetTempPath());

            Assert.Null(ResourceLoader.Load<string>("Res/Links/out.txt"));
            Assert.Null(ResourceLoader.Load<string>("Res/Up/" + Path.GetFileName(outside)));
            Assert.False(ResourceLoader.Exists("Res/Links/out.txt"));
            Assert.Equal("mine", ResourceLoader.Load<string>("Res/Links/in.txt"));
            Assert.True(Logs.Has(LogLevel.Error, "symbolic link"), Logs.All);
        }
        finally { File.Delete(outside); }
    }

    [Fact]
    public void ADocumentWithBrokenUtf8FailsItsLoad_TextAssetsStayLenient()
    {
        // 0xC3 opens a two-byte UTF-8 sequence and needs a byte from 0x80 to 0xBF after it, but
        // '}' is 0x7D. The fault lies at offset 2, counting from zero, as both messages report.
        var bad = new byte[] { (byte)'{', (byte)' ', 0xC3, (byte)'}' };
        WriteAsset("Res/Bad.prefab", bad);
        WriteAsset("Scene/Bad.scene", bad);
        string? templateError = null, sceneError = null;
        ResourceLoader.LoadAsset("Assets/Res/Bad.prefab", 0, (_, _, _) => Assert.Fail("loaded"), (_, e, _) => templateError = e);
        SceneLoader.LoadScene("Bad", LoadSceneMode.Additive, (_, _, _) => Assert.Fail("loaded"), (_, e, _) => sceneError = e);
        Host.Step();
        Assert.Contains("not valid UTF-8 (byte 2)", templateError);
        Assert.Contains("not valid UTF-8 (byte 2)", sceneError);

        // Asked again, the same answer: the failed read leaves nothing behind that looks like a template placing itself.
        Assert.Null(ResourceLoader.Load<Template>("Assets/Res/Bad.prefab"));
        // One error for each of the two attempts at Bad.prefab; the scene's failure concerns
        // Bad.scene and is not counted.
        Assert.Equal(2, Logs.Lines.Count(l => l.level == LogLevel.Error && l.text.Contains("Bad.prefab") && l.text.Contains("not valid UTF-8")));
    }

    /// <summary>
    /// Run always throws, after giving its answer first when AnswerFirst is set. That covers both
    /// states in which the queue can meet an exception: job still unanswered, and job already
    /// answered.
    /// </summary>
    sealed class ThrowingJob : ResourceLoader.Job
    {
        public readonly List<string> Answers = new();
        public bool AnswerFirst;
        public override void Run()
        {
            if (AnswerFirst) { Answered = true; Answers.Add("ok"); }
            throw new InvalidOperationException("boom");
        }
        public override void Fail(string error)
        {
            // Fail may be called on a job that answered before it threw; this guard keeps it to
            // one answer.
            if (Answered) return;
            Answered = true;
            Answers.Add(error);
        }
    }

    [Fact]
    public void AJobThatThrowsIsAnsweredWithAFailureOnce_AndTheQueueGoesOn()
    {
        var silent = new ThrowingJob();
        var answered = new ThrowingJob { AnswerFirst = true };
        ResourceLoader.Enqueue(silent);
        ResourceLoader.Enqueue(answered);
        string? after = null;
        // Requested after both throwing jobs, so it loads in the same step only if neither
        // exception stops the queue.
        ResourceLoader.LoadAsset(WriteAsset("Res/after.txt", "x"), 0, (_, a, _) => after = (string)a);
        Host.Step();

        Assert.Contains("boom", Assert.Single(silent.Answers));
        Assert.Equal("ok", Assert.Single(answered.Answers));
        Assert.Equal("x", after);
    }
}
