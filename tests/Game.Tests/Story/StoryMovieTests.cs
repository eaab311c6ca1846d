/*
 * Plays the story movie form over a temporary asset folder and also checks the clip reader on its
 * own. The constructor points the static resource root at that folder, registers the two shipped
 * form templates and counts movie-complete events, so a test can tell one ending from none or two.
 * WriteClip must run before the form is opened, since the form looks for its clip under that root;
 * the missing-clip test leaves it out on purpose. The parse test needs no files, and the
 * shipped-movie test points the root at the repository's assets instead.
 */
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.UI;

namespace Ashveil.Tests.Story;

/// <summary>The story movie form over clips written in the test, and the engine's player and clip reader.</summary>
public class StoryMovieTests : IDisposable
{
    readonly HudWorld m_W = new();
    readonly string m_Assets = Path.Combine(Path.GetTempPath(), "embertide-movie-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Starts at zero for each test, as xUnit builds a new instance of the class for every case.
    /// </summary>
    int m_Ends;

    public StoryMovieTests()
    {
        Directory.CreateDirectory(Path.Combine(m_Assets, "Res", "Movies"));
        ResourceLoader.Root = m_Assets;
        m_W.S.Resources.Add(AssetUtility.FormPath("StoryMovieForm"), HudWorld.Shipped("StoryMovieForm"));
        m_W.S.Resources.Add(AssetUtility.FormPath("GameBlackForm"), HudWorld.Shipped("GameBlackForm"));
        // Other story events arrive under the same id, so only those typed MovieComplete are
        // counted.
        Game.Event.Subscribe(StoryEventArgs.EventId, (_, e) => { if (e is StoryEventArgs { Type: StoryEventType.MovieComplete }) m_Ends++; });
    }

    public void Dispose()
    {
        // The root is static and would otherwise carry the temporary folder over into later tests.
        ResourceLoader.Root = null!;
        m_W.Dispose();
        // A file still held open leaves the folder behind instead of failing the test.
        try { Directory.Delete(m_Assets, true); } catch (IOException) { }
    }

    /// <summary>
    /// Writes a one-shot clip lasting the given seconds. The copy does not overwrite, so a second
    /// call in the same test would throw.
    /// </summary>
    void WriteClip(float seconds)
    {
        var still = Path.Combine(Ashveil.Tests.DataTables.RepoPaths.Root, "Assets", "Res", "Movies", "Zombie_CG_Radio.png");
        File.Copy(still, Path.Combine(m_Assets, "Res", "Movies", "Still.png"));
        // The invariant culture keeps the decimal point: under a comma culture 0.5 would be
        // written as 0,5 and break the JSON.
        File.WriteAllText(Path.Combine(m_Assets, "Res", "Movies", "Zombie_CG.movie"),
            "{ \"shots\": [ { \"image\": \"Res/Movies/Still.png\", \"seconds\": " + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", \"endScale\": 1.2, \"fadeIn\": 0.1 } ] }");
    }

    static bool MovieOpen => Game.UI.HasUIForm(UIFormId.StoryMovieForm);

    [Fact]
    public void A_short_clip_ends_once_closing_the_black_card_at_the_start_and_a_second_showing_ends_once_too()
    {
        WriteClip(0.5f);
        m_W.Open<GameBlackForm>(UIFormId.GameBlackForm);
        var movie = m_W.Open<StoryMovieForm>(UIFormId.StoryMovieForm);
        Assert.False(HudWorld.IsOpen(UIFormId.GameBlackForm));
        Assert.True(movie.m_VideoPlayer!.isPlaying);
        Time.timeScale = 0f;   // a story pause does not stop the movie
        // At 60 frames a second a 0.5 s clip takes 30 frames, so it is still open after 24 and
        // gone by 34, even with the time scale at zero.
        m_W.Frames(24);
        Assert.True(MovieOpen);
        m_W.Frames(10);
        Assert.False(MovieOpen);
        Assert.Equal(1, m_Ends);
        Time.timeScale = 1f;

        // The clip has to start from its beginning again, and the count must go from 1 to 2, not
        // further.
        m_W.Open<StoryMovieForm>(UIFormId.StoryMovieForm);
        m_W.Frames(40);
        Assert.False(MovieOpen);
        Assert.Equal(2, m_Ends);
        Assert.DoesNotContain(m_W.S.LogLines, l => l.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_missing_clip_is_logged_and_the_movie_ends_once_a_hero_is_there_to_go_on()
    {
        // With no hero the form stays open after the failed play and sends no ending; setting one
        // below is what lets it close.
        Chaptercontroller.Instance.HeroInCtrl = null;
        m_W.Open<StoryMovieForm>(UIFormId.StoryMovieForm);
        m_W.Frames(30);
        Assert.Contains(m_W.S.LogLines, l => l.Text.StartsWith("VideoPlayer Play Movie Error", StringComparison.Ordinal));
        Assert.True(MovieOpen);
        Assert.Equal(0, m_Ends);
        Chaptercontroller.Instance.HeroInCtrl = m_W.W.Show(Chaptercontroller.MainHeroId, CampType.Hero, inCtrl: true);
        m_W.Frames(3);
        Assert.False(MovieOpen);
        Assert.Equal(1, m_Ends);
    }

    /// <summary>
    /// In order: no JSON at all, an empty shot list, a shot without an image, a negative duration
    /// and a duration given as text. Each must come back as null with a reason, not as an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{ \"shots\": [] }")]
    [InlineData("{ \"shots\": [ { \"seconds\": 1 } ] }")]
    [InlineData("{ \"shots\": [ { \"image\": \"a.png\", \"seconds\": -1 } ] }")]
    [InlineData("{ \"shots\": [ { \"image\": \"a.png\", \"seconds\": \"long\" } ] }")]
    public void A_damaged_clip_document_is_refused_with_its_reason(string json)
    {
        Assert.Null(MovieClip.Parse("Bad", json, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void The_shipped_movie_lasts_about_eight_seconds_over_its_five_stills()
    {
        // Replaces the temporary root set by the constructor, so the real clip and its textures
        // are read; Dispose clears it as usual.
        ResourceLoader.Root = Path.Combine(Ashveil.Tests.DataTables.RepoPaths.Root, "Assets");
        var clip = MovieClip.Load(StoryMovieForm.ClipName, out var error);
        Assert.True(clip != null, error);
        Assert.Equal(5, clip.Shots.Count);
        Assert.InRange(clip.length, 7.5f, 8.5f);
        Assert.All(clip.Shots, s => Assert.NotNull(s.Texture));
    }
}
