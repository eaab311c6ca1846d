/*
 * Plays sounds and music by looking up the table row of an id, building the asset path and play
 * parameters, and passing them to the SoundComponent. The PlaySound overloads all end in Play, the
 * PlayMusic overloads in PlayMusicAt. Sounds may overlap freely, while music is limited to one
 * track, whose serial id is the shared state that StopMusic needs to end it. The group helpers go
 * through Group and tolerate a name that does not exist.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>Sounds and music played by Sound and Music table id.</summary>
public static class SoundExtension
{
    public const string SoundGroup = "Sound";
    public const string MusicGroup = "Music";
    public const int MusicPriority = 64;
    public const float MusicVolume = 0.7f;
    public const float MusicFadeIn = 1f;
    /// <summary>
    /// Used when music stops. On a change of track the old one fades out over this second while the
    /// new one is requested with its own fade-in, so the two can be heard together.
    /// </summary>
    public const float FadeVolumeDuration = 1f;
    public const int SoundLoadPriority = 30;
    public const int MusicLoadPriority = 20;

    /// <summary>
    /// Set by PlayMusicAt alone; null after a stop, a failed start or an engine reset.
    /// </summary>
    static int? s_MusicSerialId;

    static SoundExtension()
    {
        // A serial id from before a reset must not reach StopSound afterwards, so it is forgotten
        // here without a stop.
        EngineLoop.Resetting += () => s_MusicSerialId = null;
    }

    /// <summary>The sound serial id of the music now playing, or none.</summary>
    public static int? MusicSerialId => s_MusicSerialId;

    public static int? PlaySound(this SoundComponent soundComponent, int soundId, Entity? bindingEntity = null, object? userData = null)
        => Play(soundComponent, soundId, null, bindingEntity, null, userData);

    public static int? PlaySound(this SoundComponent soundComponent, int soundId, Vector3 worldPosition, object? userData = null)
        => Play(soundComponent, soundId, null, null, worldPosition, userData);

    public static int? PlaySound(this SoundComponent soundComponent, int soundId, float startTime, Entity? bindingEntity, object? userData = null)
        => Play(soundComponent, soundId, startTime, bindingEntity, null, userData);

    // A row's asset path is made once: fights play the same sounds many times a second.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<DataTable_Sound, string> s_Paths = new();

    static string PathOf(DataTable_Sound row)
    {
        // The key is the row object, not its id: a reloaded table brings new row objects and so
        // new paths, and the weak table lets the old entries go with their rows.
        if (!s_Paths.TryGetValue(row, out var asset))
        {
            asset = AssetUtility.SoundPath(row.AssetName);
            s_Paths.AddOrUpdate(row, asset);
        }
        return asset;
    }

    /// <summary>Loads a Sound row's clip ahead of its first play; 0 or an unknown id does nothing.</summary>
    public static void PreloadSound(this SoundComponent soundComponent, int soundId)
    {
        // Zero is skipped silently here, while other unknown ids log a warning. Play has no such
        // check, so playing id 0 without a row for it does warn.
        if (soundId == 0) return;
        var row = Game.DataTable?.GetDataTable<DataTable_Sound>()?.GetDataRow(soundId);
        if (row == null)
        {
            Log.Warning("Can not load sound '{0}' from data table.", soundId);
            return;
        }
        soundComponent.PreloadSound(PathOf(row), SoundLoadPriority);
    }

    /// <summary>
    /// The overloads pass a binding entity or a position, not both; if both came in, the position
    /// would win. A null startTime leaves the time that Create gave the parameters.
    /// </summary>
    static int? Play(SoundComponent soundComponent, int soundId, float? startTime, Entity? binding, Vector3? position, object? userData)
    {
        var row = Game.DataTable?.GetDataTable<DataTable_Sound>()?.GetDataRow(soundId);
        if (row == null)
        {
            Log.Warning("Can not load sound '{0}' from data table.", soundId);
            return null;
        }
        var p = PlaySoundParams.Create();
        p.Priority = row.Priority;
        p.Loop = row.Loop;
        p.VolumeInSoundGroup = row.Volume;
        p.SpatialBlend = row.SpatialBlend;
        if (startTime.HasValue) p.Time = startTime.Value;
        var asset = PathOf(row);
        int serial = position.HasValue
            ? soundComponent.PlaySound(asset, SoundGroup, SoundLoadPriority, p, position.Value, userData)
            : soundComponent.PlaySound(asset, SoundGroup, SoundLoadPriority, p, binding, userData);
        // Callers get a positive serial id or null, so they need not test for zero or negative
        // results.
        return serial > 0 ? serial : null;
    }

    public static int? PlayMusic(this SoundComponent soundComponent, int musicId, object? userData = null)
        => PlayMusicAt(soundComponent, musicId, null, userData);

    /// <summary>
    /// Pass the start time as a float: a double such as 1.5 binds to the other overload and is
    /// taken as userData.
    /// </summary>
    public static int? PlayMusic(this SoundComponent soundComponent, int musicId, float startTime, object? userData = null)
        => PlayMusicAt(soundComponent, musicId, startTime, userData);

    static int? PlayMusicAt(SoundComponent soundComponent, int musicId, float? startTime, object? userData)
    {
        // Stopping comes before the look-up, so an unknown music id still ends the current track
        // and leaves silence.
        soundComponent.StopMusic();
        var row = Game.DataTable?.GetDataTable<DataTable_Music>()?.GetDataRow(musicId);
        if (row == null)
        {
            Log.Warning("Can not load music '{0}' from data table.", musicId);
            return null;
        }
        var p = PlaySoundParams.Create();
        p.Priority = MusicPriority;
        // Music repeats until StopMusic or the next PlayMusic ends it.
        p.Loop = true;
        p.VolumeInSoundGroup = MusicVolume;
        p.FadeInSeconds = MusicFadeIn;
        p.SpatialBlend = 0f;
        if (startTime.HasValue) p.Time = startTime.Value;
        int serial = soundComponent.PlaySound(AssetUtility.GetMusicAsset(row.AssetName), MusicGroup, MusicLoadPriority, p, (Entity?)null, userData);
        s_MusicSerialId = serial > 0 ? serial : null;
        return s_MusicSerialId;
    }

    public static void StopMusic(this SoundComponent soundComponent)
    {
        if (!s_MusicSerialId.HasValue) return;
        soundComponent.StopSound(s_MusicSerialId.Value, FadeVolumeDuration);
        // Cleared at once, though the fade still runs: a second call during it does nothing, and
        // MusicSerialId already reports none.
        s_MusicSerialId = null;
    }

    public static bool IsMuted(this SoundComponent soundComponent, string soundGroupName)
    {
        var group = Group(soundComponent, soundGroupName);
        // A group that cannot be found counts as muted, in line with GetVolume, which gives 0 for
        // it.
        return group == null || group.Mute;
    }

    public static void Mute(this SoundComponent soundComponent, string soundGroupName, bool mute)
    {
        var group = Group(soundComponent, soundGroupName);
        if (group != null) group.Mute = mute;
    }

    public static float GetVolume(this SoundComponent soundComponent, string soundGroupName)
        => Group(soundComponent, soundGroupName)?.Volume ?? 0f;

    public static void SetVolume(this SoundComponent soundComponent, string soundGroupName, float volume)
    {
        var group = Group(soundComponent, soundGroupName);
        if (group != null) group.Volume = volume;
    }

    /// <summary>
    /// Empty and unknown names both log a warning and give null, which each caller must handle. The
    /// warning repeats on every call.
    /// </summary>
    static SoundGroup? Group(SoundComponent soundComponent, string soundGroupName)
    {
        if (string.IsNullOrEmpty(soundGroupName))
        {
            Log.Warning("Sound group is invalid.");
            return null;
        }
        var group = soundComponent.GetSoundGroup(soundGroupName);
        if (group == null) Log.Warning("Sound group '{0}' is invalid.", soundGroupName);
        return group;
    }
}
