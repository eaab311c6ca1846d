using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// Runs one visit to the camp. The camp procedure creates it once the camp HUD is open, calls
/// <see cref="Initialize"/> with the camp id, forwards every frame to <see cref="Update"/> and calls
/// <see cref="Release"/> on leave. While it runs <see cref="Instance"/> is set, which is how the rest of the
/// game knows it is in the camp.
/// </summary>
public sealed class CampGameController
{
    const int TimeKParam = 2;
    public const string EnterTag = "Enter";
    public const string EntrancePosition = "H1";
    public const string LandingPosition = "H12";
    /// <summary>Seconds from the plane's leaving to the road fight.</summary>
    public const float FlySeconds = 10f;
    public const string SavedOnQuitLog = "The game closes in the camp: the visit is saved.";

    public static CampGameController? Instance { get; private set; }

    public int CampID { get; private set; }
    public DataTable_Camp? Table { get; private set; }
    public TimerMgr Timer { get; private set; } = new();
    public CampDataModule? DataModule { get; private set; }
    /// <summary>The day-phase light of the Camp row's EnvParam row; none without one.</summary>
    public EnvController? Env { get; private set; }
    /// <summary>Game seconds added to the clock per real second in the camp.</summary>
    public long TimeK { get; private set; }
    /// <summary>The walking NPCs of this visit.</summary>
    public CampSurvivorController? Survivors => m_Survivor;

    CampSurvivorController? m_Survivor;
    CampPlane? m_Plane;

    ProCamp? m_ProCamp;
    ChangeData m_ChangeDataFrom;
    float m_ElapsedRefreshTime;
    // False until the hero is placed and the survivors are handled; nothing is saved before that.
    bool m_Init;
    bool m_Subscribed;
    // Whether this visit started music, and which: only that is stopped when the visit ends.
    bool m_Bgm;
    int m_BgmSerial;

    /// <summary>The scene request that brought the game here.</summary>
    public ChangeData ChangeDataFrom => m_ChangeDataFrom;

    public void Initialize(int campId)
    {
        m_Init = false;
        CampID = campId;
        m_ProCamp = Game.Procedure != null ? Game.Procedure.CurrentProcedure as ProCamp : null;
        if (m_ProCamp != null) m_ChangeDataFrom = m_ProCamp.GetFromChangeData();
        else
        {
            // Only tests start a visit outside the camp procedure; the request variable is all they have.
            var fsm = Game.Procedure != null ? Game.Procedure.ProcedureFsm : null;
            var request = fsm?.GetData<VarChangeData>(Constant.ProData.ChangeData);
            if (request != null) m_ChangeDataFrom = request.Value;
        }

        Table = Game.DataTable != null ? Game.DataTable.GetDataTable<DataTable_Camp>()?.GetDataRow(campId) : null;
        if (Table == null) Log.Warning("Camp {0} is not in the Camp table.", campId);
        Timer = new TimerMgr();
        InitEnv();
        DataModule = Game.DataModule?.GetDataModule<CampDataModule>();
        m_Survivor = new CampSurvivorController();
        m_Survivor.Initialize(this);
        TimeK = ReadTimeK();
        // Camp defence stops the clock and nothing on the way back starts it: every visit runs it again.
        Chaptercontroller.Instance.FlushTime = true;
        m_ElapsedRefreshTime = 0f;

        Instance = this;
        m_Bgm = false;
        m_BgmSerial = 0;
        LoadingForm.HideLoading();
        InitChapter();
        InitUI();
        InitPlane();
        CameraController.Instance?.CameraSetSoft(true);
        if (Game.Event != null && !m_Subscribed)
        {
            Game.Event.Subscribe(GlobalTimeChanged.EventId, OnGlobalTimeChanged);
            m_Subscribed = true;
        }
    }

    void InitEnv()
    {
        Env?.OnRelease();
        Env = null;
        if (Table == null) return;
        var row = Game.DataTable?.GetDataTable<DataTable_EnvParam>()?.GetDataRow(Table.EnvId);
        if (row == null)
        {
            Log.Error("Camp {0}: EnvParam row {1} is missing; the scene keeps its own light and fog.", CampID, Table.EnvId);
            return;
        }
        Env = new EnvController();
        Env.Initialize(row);
    }

    static long ReadTimeK()
    {
        var row = Game.DataTable != null ? Game.DataTable.GetDataTable<DataTable_GameParam>()?.GetDataRow(TimeKParam) : null;
        if (row != null && long.TryParse(row.Param, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out long k))
            return k;
        Log.Error("GameParam row {0} holds no camp clock rate; the camp clock stands still.", TimeKParam);
        return 0;
    }

    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        m_ElapsedRefreshTime += elapseSeconds;
        // One clock step a frame at most: seconds piled up while the clock was stopped are paid out one per frame.
        if (m_ElapsedRefreshTime >= 1f && Chaptercontroller.Instance.FlushTime)
        {
            GlobalTime.Instance.ElapseTimeBySecond(TimeK);
            m_ElapsedRefreshTime -= 1f;
        }
        Timer.LogicUpdate(elapseSeconds);
        m_Survivor?.UpdateGoWhere(elapseSeconds);
    }

    /// <summary>
    /// The controlled hero stands in the camp unarmed: at once at the entrance on foot; by plane hidden while
    /// the plane lands, then at the landing spot ten seconds later. The survivors are handled once it stands.
    /// </summary>
    public void InitChapter()
    {
        var chapter = Chaptercontroller.Instance;
        // Saved teammates turn into camp NPCs and lose their hero records: the main hero leads in the camp.
        if (Chaptercontroller.SavedCtrlHero != PlayerDataModule.MainHeroId && chapter.GetHero(PlayerDataModule.MainHeroId) != null)
            chapter.ChangeCtrlHero(PlayerDataModule.MainHeroId);
        chapter.SetHerosInFight();
        var hero = chapter.HeroInCtrl;
        if (hero == null)
        {
            Log.Info("No controlled hero to place in camp {0}.", CampID);
            return;
        }
        hero.SetCtrl(true);
        if (m_ChangeDataFrom.ByPlane)
        {
            var landing = FindCampPosition(LandingPosition);
            hero.Visible = false;
            hero.InStory(true);
            var camera = CameraController.Instance;
            if (camera != null)
            {
                if (camera.m_StoryMovieTarget != null) camera.m_StoryMovieTarget.position = landing;
                camera.FollowNone();
            }
            if (Game.UI?.GetUIForm(UIFormId.MainFightForm) is { } hud) hud.Visible = false;
            chapter.m_HeroCachePos = landing;
            Timer.AddTimer(1, FlySeconds, (_, _) =>
            {
                if (!hero.Available) return;
                hero.ChapterReset();
                hero.Visible = true;
                hero.CachedTransform.position = landing;
                hero.InStory(false);
                CameraController.Instance?.FollowHero();
                if (Game.UI?.GetUIForm(UIFormId.MainFightForm) is { } shown) shown.Visible = true;
                HandleSurvivors();
            });
        }
        else
        {
            var at = FindCampPosition(EntrancePosition);
            hero.Visible = true;
            hero.ChapterReset();
            hero.CachedTransform.position = at;
            chapter.m_HeroCachePos = at;
            CameraController.Instance?.FollowHero();
            HandleSurvivors();
        }
        hero.AddWeapon((WeaponItemData?)null);
    }

    /// <summary>Rescued teammates walk in and become camp NPCs of the tents; then the first save.</summary>
    public void HandleSurvivors()
    {
        m_Survivor?.Show();
        var player = Game.DataModule?.GetDataModule<PlayerDataModule>();
        var camp = DataModule;
        if (player != null && camp != null)
        {
            foreach (var hero in player.GetAllSurvivorData())
                camp.SetNpcInCamp(hero.Id, hero.Ability);
            RefreshSurvivorsNum();
            player.ClearSurvivorData();
        }
        else Log.Error("Camp {0}: no player or camp module; the rescued teammates stay on the team.", CampID);
        GameServices.Hud.Send(this, MainFightFormType.ChangeTeamMate);
        m_Init = true;
        SaveData();
    }

    /// <summary>Every crew sign in the scene shows its group's count again.</summary>
    public void RefreshSurvivorsNum()
    {
        foreach (var sign in EngineObject.FindObjectsOfType<SurvivorNum>(true)) sign.Refresh();
    }

    /// <summary>The scene's plane, which lands when the visit came by plane.</summary>
    public void InitPlane()
    {
        var node = GameObject.Find("Camp_Node/Plane");
        m_Plane = node != null ? node.GetComponent<CampPlane>() : null;
        if (m_Plane == null || !m_ChangeDataFrom.ByPlane) return;
        m_Plane.FlyIn();
        // The plane comes in from far behind the camera over the pad: the camera rides with it until the hero steps out.
        CameraController.Instance?.SetFollowTarget(m_Plane.Model);
    }

    /// <summary>The world position of the scene's first "Enter" object of that name; zero when there is none.</summary>
    public static System.Numerics.Vector3 FindCampPosition(string name)
    {
        foreach (var go in GameObject.FindGameObjectsWithTag(EnterTag))
            if (go.name == name) return go.transform.position;
        Log.Warning("The camp has no entry point '{0}'; the hero stands at the origin.", name);
        return System.Numerics.Vector3.Zero;
    }

    /// <summary>The HUD in camp mode; once the camp's first story has been seen, the location tips open on every visit.</summary>
    public void InitUI()
    {
        if (m_ProCamp?.HudForm is { } hud) hud.SetInCamp();
        else if (Game.UI?.GetUIForm(UIFormId.MainFightForm) is MainFightForm open) open.SetInCamp();
        var procedure = Game.DataModule?.GetDataModule<ProcedureDataModule>();
        if (procedure != null && !procedure.HasGuide(GuideType.FirstCampUi) && Game.UI != null)
            UIExtension.OpenUIForm(Game.UI, UIFormId.LocationTipsForm);
    }

    /// <summary>The plane leaves with the hero: hero and HUD go, and the road fight is asked for ten seconds later.</summary>
    public void FlyToFightRun(int roadId)
    {
        // Without a plane the hero still leaves after the same wait.
        m_Plane?.FlyOut();
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        if (hero != null)
        {
            hero.Visible = false;
            hero.InStory(true);
            hero.m_Extension?.HideHpUi(true);
        }
        if (Game.UI?.GetUIForm(UIFormId.MainFightForm) is { } hudForm) hudForm.Visible = false;
        var missions = Game.DataModule?.GetDataModule<MissionDataModule>();
        if (missions != null)
        {
            missions.CurrentMission = null;
            missions.CurrentMissionEnemyParam = string.Empty;
        }
        Timer.AddTimer(1, FlySeconds, (_, _) =>
        {
            if (m_ProCamp != null) m_ProCamp.GotoFightProcedure(roadId, true);
            else if (Game.Procedure?.CurrentProcedure is ProCamp camp) camp.GotoFightProcedure(roadId, true);
            else Log.Warning("The plane landed outside the camp; road {0} is not asked for.", roadId);
        });
    }

    public void Release(bool isShutdown)
    {
        if (!isShutdown) SaveData();
        Env?.OnRelease();
        Env = null;
        StopBGM();
        if (Instance == this) Instance = null;
        if (!isShutdown) CameraController.Instance?.CameraSetSoft(false);
        Timer.Clear();
        RearmHero();
        if (m_Subscribed)
        {
            if (Game.Event != null) Game.Event.Unsubscribe(GlobalTimeChanged.EventId, OnGlobalTimeChanged);
            m_Subscribed = false;
        }
        m_Survivor?.Release();
        m_Survivor = null;
        m_Plane = null;
    }

    /// <summary>The controlled hero leaves the camp with its saved weapon again.</summary>
    static void RearmHero()
    {
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        if (hero == null || !hero.Available || hero.RoleData == null) return;
        hero.AddWeapon(Game.DataModule?.GetDataModule<PlayerDataModule>()?.GetWeaponData(hero.RoleData.TypeId));
    }

    /// <summary>Stops the visit's music and, given ids, plays one of those Music rows picked at random.</summary>
    public void PlayBGM(IReadOnlyList<int>? musicIds)
    {
        StopBGM();
        if (musicIds == null || musicIds.Count == 0) return;
        int id = musicIds[Ashveil.Engine.Core.Random.Range(0, musicIds.Count)];
        if (Game.Sound == null)
        {
            Log.Warning("No sound component; camp music {0} is not played.", id);
            return;
        }
        m_BgmSerial = Game.Sound.PlayMusic(id, this) ?? 0;
        m_Bgm = m_BgmSerial > 0;
    }

    /// <summary>Stops the music this visit started; music that anyone else started plays on.</summary>
    public void StopBGM()
    {
        if (!m_Bgm) return;
        m_Bgm = false;
        if (SoundExtension.MusicSerialId == m_BgmSerial) Game.Sound?.StopMusic();
        m_BgmSerial = 0;
    }

    /// <summary>Writes the whole save, marked as made in the camp; refused until the visit has started.</summary>
    public void SaveData()
    {
        if (!m_Init || Game.DataModule == null) return;
        var procedure = Game.DataModule.GetDataModule<ProcedureDataModule>();
        if (procedure != null) procedure.Data.InCamp = true;
        Game.DataModule.Save();
    }

    /// <summary>
    /// The game closes during the visit: it is saved as leaving by the Menu would save it, so what was made, spent
    /// and slept since arriving is there at the next start. During a landing there is nothing new to keep.
    /// </summary>
    public void SaveOnQuit()
    {
        if (!m_Init)
        {
            Log.Info("The game closes while the hero lands in the camp; the last save stands.");
            return;
        }
        SaveData();
        Log.Info(SavedOnQuitLog);
    }

    void OnGlobalTimeChanged(object? sender, GameEventArgs e)
    {
        if (e is not GlobalTimeChanged changed) return;
        if (changed.TimeEvent == TimeEvent.Morning) SaveData();
        HandleCampTimeTask();
    }

    /// <summary>Finishes every equipment-making task that is due by the clock, in list order.</summary>
    public void HandleCampTimeTask()
    {
        var camp = DataModule;
        if (camp == null) return;
        long now = GlobalTime.Instance.CurrentTime;
        var tasks = camp.Data.TimeTasks;
        for (int i = 0; i < tasks.Count;)
        {
            var task = tasks[i];
            if (task.Finish > now) { i++; continue; }
            EquipMakingFinish(task);
            camp.DelTask(task);
        }
    }

    /// <summary>Stores the made piece at full endurance, then tells the workshop which record was stored.</summary>
    public void EquipMakingFinish(TimeTaskData task)
    {
        var stored = StoreMadeEquip(task.Item);
        if (Game.Event != null) Game.Event.Fire(this, EquipMakingFinishEventArgs.Create(task.Item, stored));
    }

    static EquipData? StoreMadeEquip(int itemId)
    {
        var item = Game.DataTable != null ? Game.DataTable.GetDataTable<DataTable_Item>()?.GetDataRow(itemId) : null;
        if (item == null || !int.TryParse(item.ItemValue, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int equipId))
        {
            Log.Error("Equipment made from item {0} names no Equip row; nothing is stored.", itemId);
            return null;
        }
        var inventory = Game.DataModule?.GetDataModule<InventoryDataModule>();
        if (inventory == null) { Log.Error("No inventory module: the equipment of item {0} is lost.", itemId); return null; }
        return inventory.AddEquipItem(equipId);
    }
}
