/*
 * Checks the sound and localization extensions, which turn table ids into played clips and shown
 * text. For sounds, a row supplies the asset and play settings, the fake resources deliver the
 * clip a frame later, and the recording backend keeps the options each voice was started with. For
 * text, an id selects a row and the current language selects the column. Warnings and errors are
 * read back from the fixture's log.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.DataTables;

namespace Ashveil.Tests.Services;

public class SoundExtensionTests
{
    [Fact]
    public void A_sound_row_plays_in_the_sound_group_with_its_priority_loop_volume_and_blend()
    {
        using var s = new Services(tables: "Sound");
        var at = new Vector3(1, 2, 3);
        // A bite is heard where it happens (groans, which come from no one place, are not).
        int? id = Game_.Sound.PlaySound(311, at);
        s.Host.Step(2);

        Assert.NotNull(id);
        // The 30 is the priority of the asset load; the row's own priority concerns voices within
        // the group.
        Assert.Equal(("Assets/Res/Sound/Zombie_Bite.wav", 30), Assert.Single(s.Resources.Requests));
        var (_, o) = Assert.Single(s.Audio.Played);
        Assert.Equal(0.9f, o.volume, 4);
        Assert.False(o.loop);
        Assert.Equal(1f, o.spatialBlend);
        Assert.Equal(at, o.position);
        Assert.Equal(0f, o.startTime);
        Assert.True(Game_.Sound.IsPlaying(id.Value));
    }

    [Fact]
    public void A_sound_from_a_clip_already_in_memory_is_playing_not_loading_and_stops_when_told()
    {
        // The first play is there to bring the clip into memory, so that the second one starts
        // without a load.
        using var s = new Services(tables: "Sound");
        Game_.Sound.PlaySound(301, Vector3.Zero);
        s.Host.Step(2);
        int id = Game_.Sound.PlaySound(301, Vector3.Zero)!.Value;
        s.Host.Step(1);

        // A sound started from memory must not be left listed as loading, or StopSound would treat
        // it as not yet playing.
        Assert.False(Game_.Sound.IsLoadingSound(id));
        Assert.True(Game_.Sound.IsPlaying(id));
        Assert.True(Game_.Sound.StopSound(id));
        s.Host.Step(1);
        Assert.False(Game_.Sound.IsPlaying(id));
    }

    [Theory]
    [InlineData(301, 101, true)]     // a full group of 128s gives a voice up to a 200
    [InlineData(101, 301, false)]    // a full group of 200s keeps its voices from a 128
    public void The_rows_priority_decides_what_a_full_group_gives_up_while_loading_keeps_its_own(int filler, int newcomer, bool plays)
    {
        using var s = new Services(tables: "Sound");
        // The Sound group has four voices in this fixture, so four plays fill it.
        for (int i = 0; i < 4; i++) Game_.Sound.PlaySound(filler, Vector3.Zero);
        s.Host.Step(2);
        int? id = Game_.Sound.PlaySound(newcomer, Vector3.Zero);
        s.Host.Step(2);

        // Load requests carry 30 for either row, so a row's priority cannot change the order in
        // which assets load.
        Assert.All(s.Resources.Requests, r => Assert.Equal(30, r.Priority));
        Assert.Equal(plays, Game_.Sound.IsPlaying(id!.Value));
        // The group stays at four voices in both cases: the newcomer either takes one over or is
        // turned away.
        Assert.Equal(4, s.Audio.LiveCount);
    }

    [Fact]
    public void A_full_group_drops_quieter_sounds_again_and_again_but_logs_only_the_first()
    {
        using var s = new Services(tables: "Sound");
        for (int i = 0; i < 4; i++) Game_.Sound.PlaySound(101, Vector3.Zero);
        s.Host.Step(2);
        var drops = new List<string>();
        // Collects just the lines about dropped sounds, so other log output cannot affect the
        // count.
        void OnLog(LogLevel l, string t) { if (t.Contains("dropped")) drops.Add(t); }
        Log.Written += OnLog;
        try
        {
            for (int i = 0; i < 5; i++)
            {
                // Each of the five plays meets a group full of higher-priority voices and is
                // dropped, yet one line is logged in all.
                Game_.Sound.PlaySound(301, Vector3.Zero);
                s.Host.Step(1);
            }
        }
        finally { Log.Written -= OnLog; }
        Assert.Contains("Zombie", Assert.Single(drops));
        Assert.Equal(4, s.Audio.LiveCount);
    }

    [Fact]
    public void The_start_time_form_starts_into_the_clip()
    {
        using var s = new Services(tables: "Sound");
        // The float overload takes the start time in place of a position, here 1.5 seconds into
        // the clip.
        Game_.Sound.PlaySound(302, 1.5f, null);
        s.Host.Step(2);
        Assert.Equal(1.5f, Assert.Single(s.Audio.Played).Options.startTime);
    }

    [Fact]
    public void A_missing_sound_or_music_row_is_logged_and_plays_nothing()
    {
        using var s = new Services(tables: new[] { "Sound", "Music" });
        // A missing row gives a null id, and the checks below make sure no load was requested
        // either.
        Assert.Null(Game_.Sound.PlaySound(99999));
        Assert.Null(Game_.Sound.PlayMusic(99999));
        s.Host.Step(2);

        Assert.True(s.Logged(LogLevel.Warning, "Can not load sound '99999' from data table."));
        Assert.True(s.Logged(LogLevel.Warning, "Can not load music '99999' from data table."));
        Assert.Empty(s.Resources.Requests);
        // A failed PlayMusic must not leave an id behind, since StopMusic and the next PlayMusic
        // rely on it.
        Assert.Null(SoundExtension.MusicSerialId);
    }

    [Fact]
    public void Music_loops_unbound_in_the_music_group_and_a_second_one_replaces_the_first()
    {
        using var s = new Services(tables: "Music");
        var first = Game_.Sound.PlayMusic(1);
        s.Host.Step(2);
        // Music loads with priority 20, where sounds use 30.
        Assert.Equal(("Assets/Res/Music/Road_Day.mp3", 20), s.Resources.Requests[0]);
        var (_, o) = Assert.Single(s.Audio.Played);
        Assert.True(o.loop);
        Assert.Equal(0f, o.spatialBlend);
        Assert.Equal(0f, o.volume);          // fading in from silence

        var second = Game_.Sound.PlayMusic(2);
        // The first track fades out and the second fades in, so enough time must pass for the old
        // voice to end before voices are counted.
        s.Host.StepSeconds(1.5f);

        Assert.NotEqual(first, second);
        Assert.Equal(second, SoundExtension.MusicSerialId);
        Assert.False(Game_.Sound.IsPlaying(first!.Value));
        Assert.True(Game_.Sound.IsPlaying(second!.Value));
        Assert.Equal(1, s.Audio.LiveCount);

        // Stopping clears the stored id at once, which is what makes the second call harmless.
        Game_.Sound.StopMusic();
        Assert.Null(SoundExtension.MusicSerialId);
        Game_.Sound.StopMusic();   // nothing playing: nothing happens
    }

    /// <summary>
    /// An empty name and an unknown one produce different warnings, but both answer muted and
    /// volume 0, and the setters return without throwing.
    /// </summary>
    [Theory]
    [InlineData("", "Sound group is invalid.")]
    [InlineData("Voices", "Sound group 'Voices' is invalid.")]
    public void Group_helpers_on_a_bad_group_warn_and_answer_muted_and_silent(string group, string warning)
    {
        using var s = new Services();
        Assert.True(Game_.Sound.IsMuted(group));
        Assert.Equal(0f, Game_.Sound.GetVolume(group));
        Game_.Sound.SetVolume(group, 0.5f);
        Game_.Sound.Mute(group, true);
        Assert.True(s.Logged(LogLevel.Warning, warning));
    }

    [Fact]
    public void Group_helpers_read_and_write_the_group()
    {
        using var s = new Services();
        Game_.Sound.SetVolume("Sound", 0.25f);
        Game_.Sound.Mute("Music", true);
        Assert.Equal(0.25f, Game_.Sound.GetVolume("Sound"));
        // Muting Music must leave Sound as it was.
        Assert.False(Game_.Sound.IsMuted("Sound"));
        Assert.True(Game_.Sound.IsMuted("Music"));
    }
}

public class LocalizationExtensionTests
{
    /// <summary>
    /// Writes one binary row: the id, then eleven texts in column order. English, traditional,
    /// simplified and Spanish fill the first, second, third and fifth places; the rest are empty
    /// but must be written, because the reader expects each column.
    /// </summary>
    static byte[] LanguageRow(int id, string english, string traditional, string simplified, string spanish)
        => new RawTable().Row(w =>
        {
            w.Write(id);
            foreach (var text in new[] { english, traditional, simplified, "", spanish, "", "", "", "", "", "" }) w.Write(text);
        }).ToArray();

    [Theory]
    [InlineData(Language.English, "Line one\nLine two")]
    [InlineData(Language.ChineseSimplified, "第一行\n第二行")]
    [InlineData(Language.ChineseTraditional, "第一行（繁）")]
    [InlineData(Language.Spanish, "Línea uno")]
    public void The_column_of_the_current_language_is_shown_with_line_breaks(Language language, string expected)
    {
        using var s = new Services();
        // The doubled backslash stores a backslash and an n as two characters, as a table would.
        // GetInfoById has to turn them into a real line break.
        s.PutTable("Language", LanguageRow(5, "Line one\\nLine two", "第一行（繁）", "第一行\\n第二行", "Línea uno"));
        Game_.Localization.Language = language;
        Assert.Equal(expected, Game_.Localization.GetInfoById(5));
    }

    [Fact]
    public void Id_0_gives_null_quietly_and_a_missing_row_gives_null_with_an_error()
    {
        using var s = new Services(tables: "Language");
        // The answer is the text "null" and not a null reference, so callers can show it directly.
        Assert.Equal("null", Game_.Localization.GetInfoById(0));
        Assert.Equal("null", Game_.Localization.GetInfoById(-4));
        // Must come before the lookup of 123, which does log; up to here, ids of zero and below
        // have stayed silent.
        Assert.Empty(s.LogLines);
        Assert.Equal("null", Game_.Localization.GetInfoById(123));
        Assert.True(s.Logged(LogLevel.Error, "can not get data table: 123"));
    }

    [Fact]
    public void The_item_gain_tip_names_the_item_and_the_count_from_its_sender()
    {
        using var s = new Services(tables: new[] { "Language", "Item" });
        var sent = new ToastRecorder();
        using (GameServices.Override(toasts: sent))
        {
            var sender = new object();
            // The item's name comes from the Item and Language tables, so both have to be loaded.
            // The count of 3 appears as +3.
            AimTools.ShowGetItemTips(501001, 3, sender);
            // The sender is compared as the same object, showing that it is passed through to the
            // toast service along with the text.
            Assert.Equal((sender, "<color=white>Got </color><color=red>Wood</color> <color=red>+3</color>"), Assert.Single(sent.Tips));
        }
    }

    [Fact]
    public void Game_tips_are_the_rows_9000000_above_their_id()
    {
        using var s = new Services(tables: "Language");
        // Id 1001 reads row 9001001. The placeholder comes back unfilled, so the caller has to
        // format the wave number in.
        Assert.Equal("Wave {0}", AimTools.GetGameTxt(1001));
    }
}
