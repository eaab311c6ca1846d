/*
 * Turns one search of a container into sounds, noise events and a loot roll. On wake the
 * container's table row fixes the stand time and settles the random choices once, so a container
 * keeps its sounds and noise flags however often it is searched. During the search, Progress is
 * fed the stand ratio and emits noise at intervals, while SearchEnd silences what was started.
 * Open then plays the end sound and lets RollDrop pick loot and move the saved step of the drop
 * group, which other containers with the same m_DropConId read too.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// A loot container: standing at it plays rummaging and may make noise zombies hear; opened, it creaks or rings
/// and drops loot by the saved drop-condition chain of its group.
/// </summary>
public class Searchable : BaseStandOpen
{
    public const float DropLift = 0.2f;
    public const string EmptyDropLog = "判定掉落为空";

    public bool Opened;
    public int m_TypeId;
    public int m_DropConId;
    public int m_AnimType = 1;
    public float m_SoundSourceInterval = 0.3f;
    public float m_SoundSourceRange1;
    public float m_SoundSourceRange2;
    public bool m_HasIngSoundSource;
    public bool m_HasEndSoundSource;
    public string m_Anim = "Search01";
    [NonSerialized] public DataTable_SearchItem? m_DropGroup;
    [NonSerialized] public DataTable_DropCon? m_DropConTable;
    public int m_IngSoundId = -1;
    public int m_EndSoundId = -1;
    public int m_SearchSoundId = -1;
    public int? m_IngSoundSerialId;
    public int? m_EndSoundSerialId;
    public int? m_SearchdSoundSerialId;
    public float m_EndSoundTime;
    public List<ItemData>? m_Droped;
    public float _SoundCacheTime;

    protected override void OnWake()
    {
        StandTime = ReadStandTime(SearchStandTimeParam, StandTime);
        var row = DataRows.Get<DataTable_SearchItem>(m_TypeId);
        m_DropGroup = row;
        if (row == null)
        {
            // Without its row the container keeps what its scene says about standing.
            Log.Error("{0} DataTable_SearchItem not this typeid = {1}", name, m_TypeId);
            // Sound ids stay at their scene values, and the ids' default of -1 fails the "> 0"
            // tests that guard playback.
            return;
        }
        NeedStand = true;
        StandTime = row.SearchTime;
        m_Anim = SearchAnim(m_AnimType);
        if (row.SearchSoundID is { Count: > 0 } ing) m_IngSoundId = ing[Draw(0, ing.Count)];
        // A rate of 30 passes for draws 0 to 29, so 30 times in 100.
        if (row.SoundID is { Count: > 0 } end && Draw(0, 100) < row.SoundRate) m_EndSoundId = end[Draw(0, end.Count)];
        // Rolled on its own after the first list: a win here replaces the sound chosen above, and
        // only this path sets a cut-off time.
        if (row.SoundID2 is { Count: > 0 } end2 && Draw(0, 100) < row.SoundRate2)
        {
            m_EndSoundId = end2[Draw(0, end2.Count)];
            m_EndSoundTime = row.SoundTime;
        }
        // The noise rolls read the other way round: a rate of 100 is silent.
        m_HasIngSoundSource = Draw(0, 101) > row.SoundRate;
        // With 101 possible draws, a rate of 30 makes noise for 31 to 100, which is 70 cases of
        // 101.
        m_HasEndSoundSource = Draw(0, 101) > row.SoundRate2;
        m_SoundSourceRange1 = row.SoundRange;
        m_SoundSourceRange2 = row.SoundRange2;
        NeedStand = true;
    }

    /// <summary>
    /// The upper bound is exclusive, so a list's Count can be passed as it is without running past
    /// the last index.
    /// </summary>
    static int Draw(int min, int max) => Ashveil.Engine.Core.Random.Range(min, max);

    public override bool CanSearchState() => SearchStateReady();
    public override bool SearchAborted() => SearchStateLeft();
    public override void StartSearch() => EnterSearchPose(m_Anim);

    protected override void BeforeSearchState()
    {
        if (m_IngSoundId > 0) m_IngSoundSerialId = PlayHere(m_IngSoundId);
        if (m_SearchSoundId > 0) m_SearchdSoundSerialId = PlayHere(m_SearchSoundId);
    }

    int? PlayHere(int soundId) => Game.Sound?.PlaySound(soundId, transform.position);

    public override void Progress(float ratio)
    {
        if (!m_HasIngSoundSource) return;
        // A ratio of zero restarts the interval, so time gathered in a broken-off search does not
        // bring the next noise forward.
        if (ratio == 0f)
        {
            _SoundCacheTime = 0f;
            return;
        }
        // Adds one physics step per call, so the interval is right only if Progress is called once
        // per physics step.
        _SoundCacheTime += Time.fixedDeltaTime;
        if (_SoundCacheTime > m_SoundSourceInterval)
        {
            _SoundCacheTime = 0f;
            MakeNoise(m_SoundSourceRange1);
        }
    }

    void MakeNoise(float range)
    {
        var noise = new SoundSource(-1, SoundSourceType.Search, range, 0f, transform.position);
        Game.Event?.Fire(this, HeroEventArgs.Create(noise));
    }

    public override void SearchEnd()
    {
        Stop(ref m_IngSoundSerialId);
        Stop(ref m_EndSoundSerialId);
        Stop(ref m_SearchdSoundSerialId);
    }

    /// <summary>
    /// Clears the serial even when the sound has already ended, so a stale id is not stopped twice.
    /// </summary>
    static void Stop(ref int? serial)
    {
        if (serial is int id && Game.Sound != null && Game.Sound.IsPlaying(id)) Game.Sound.StopSound(id);
        serial = null;
    }

    public override void Open()
    {
        base.Open();
        WorldStory.SearchSucc(gameObject);
        if (m_HasEndSoundSource) MakeNoise(m_SoundSourceRange2);
        if (m_EndSoundId > 0)
        {
            int? serial = PlayHere(m_EndSoundId);
            m_EndSoundSerialId = serial;
            // Only a ringing sound is cut short; the others play out.
            if (serial is int id && m_EndSoundTime > 0f)
                TimerHeap.AddTimer((uint)MathF.Round(m_EndSoundTime * 1000f), 0, s_StopSound, id);
            WorldStory.SearchSound(this);
        }
        RollDrop();
        FinishOpening();
        Opened = true;
    }

    /// <summary>
    /// Gets the sound id as its argument and captures no container, so the timer can fire after
    /// this object is gone.
    /// </summary>
    static readonly Action<int> s_StopSound = id =>
    {
        if (Game.Sound != null && Game.Sound.IsPlaying(id)) Game.Sound.StopSound(id);
    };

    void RollDrop()
    {
        var player = Game.DataModule?.GetDataModule<PlayerDataModule>();
        // Without player data the chain is read from step 1, and the new step is not stored.
        int step = player?.GetDropConN(m_DropConId) ?? 1;
        m_DropConTable = Tools.GetDropConData(new DropConData(m_DropConId, step));
        var row = m_DropConTable;
        if (row == null)
        {
            Log.Error("{0}: no DropCon row for group {1} step {2}; nothing drops and the step stays.", name, m_DropConId, step);
            return;
        }
        // The added 1 makes DropRollRange itself a possible roll, as the upper bound is exclusive.
        int dropId = Tools.PickDropId(row, Ashveil.Engine.Core.Random.Range(0, Tools.DropRollRange + 1));
        bool held;
        if (dropId <= 0)
        {
            Log.Info(EmptyDropLog);
            // An empty drop counts as a failed condition, so the group moves on to FailN.
            held = false;
        }
        else
        {
            var hero = Chaptercontroller.Instance.HeroInCtrl;
            // Loot appears at the hero's feet, lifted by DropLift; the container's own position
            // serves only when no hero is controlled.
            var at = (hero != null ? hero.transform.position : transform.position) + new Vector3(0f, DropLift, 0f);
            m_Droped = Tools.CreatePickableByDropTable(at, dropId, true, GameServices.SceneRoot.FightSceneRoot);
            held = Tools.JudgeDropCon(row.Con, m_Droped);
        }
        player?.SetDropConN(m_DropConId, held ? row.SuccN : row.FailN);
    }
}
