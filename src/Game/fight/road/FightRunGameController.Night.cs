using System.Globalization;
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

public partial class FightRunGameController
{
    const int BagGuideHour = 6, BagGuideBeeper = 15;
    const float SceneNightPointRange = 20f;
    const int SceneNightPointMin = 100, SceneNightPointMax = 199;

    bool m_ShowFight;
    bool m_BagGuide;
    public float DamageInNight;
    DataTable_NightParam? m_CurNightParamTable;
    WaveController? cacheWave;
    readonly List<EnemySpawnPoint> m_NightCanUsePoints = new();
    readonly List<EnemySpawnPoint> m_Candidates = new();
    public int NightCircleSpawnPointMax, NightSceneSpawnPointMax, NightFollowHeroPointMax;

    /// <summary>A night fight runs: from the night's start to the next morning.</summary>
    public bool ShowFight => m_ShowFight;
    public IReadOnlyList<EnemySpawnPoint> NightCanUsePoints => m_NightCanUsePoints;
    public DataTable_NightParam? CurNightParamTable => m_CurNightParamTable;
    public WaveController? CacheWave => cacheWave;

    public override void OnGlobalTimeChanged(object? sender, GameEventArgs e)
    {
        if (e is not GlobalTimeChanged changed) return;
        base.OnGlobalTimeChanged(sender, e);
        switch (changed.TimeEvent)
        {
            case TimeEvent.Morning when m_ShowFight:
                Morning();
                break;
            case TimeEvent.Noon:
                // Mid-play like the morning's: its file is written off the main thread.
                if (SetSaveData()) Game.DataModule?.SaveInBackground();
                break;
            case TimeEvent.Dusk:
                m_BGM?.PlayRandom(m_CurDataTable?.Music_Dusk);
                break;
            case TimeEvent.Night:
                if (Game.UI?.GetUIForm(UIFormId.NewdayForm) is { } card) Game.UI.CloseUIForm(card.UIForm);
                // Before the hero stands there is no piece to hold the night; the placement starts it. A piece
                // walked onto by day may still be without its navigation: the night waits for its build.
                if (m_InitHero && !m_NightAfterNav) NightWhenNavigated();
                break;
        }
        if (!m_BagGuide && m_ProcedureData != null && m_ProcedureData.HasGuide(GuideType.Bag) && GlobalTime.Instance.CurrentTimeHour < BagGuideHour)
        {
            m_BagGuide = true;
            Game.Event?.Fire(this, MainFightFormEventArgs.Create(MainFightFormType.ShowBeeprGuide, BagGuideBeeper));
        }
    }

    void Morning()
    {
        JudgeDiff();
        m_NightDefense?.Hide();
        m_ShowFight = false;
        if (Game.UI != null) UIExtension.OpenUIForm(Game.UI, UIFormId.NewdayForm);
        // The save is set now and taken in the next frame, away from the morning's own work; its file is written off the main thread.
        m_SaveNextFrame = SetSaveData();
        m_SaveAskedFrame = Time.frameCount;
        MorningComing();
        ResetNightSpawnPoints();
        Chaptercontroller.Instance.ReSetOtherHeroInFight();
        m_MorningTimed.Clear();
        NightMonstersFall();
        // A night zombie still on its way onto the stage as the morning came is caught a moment later.
        Timer?.AddTimer(1, MorningSweepAgain, (_, _) => NightMonstersFall());
        RemoveElements();
        DamageInNight = 0;
    }

    const float MorningSweepAgain = 1.5f;
    const int MorningFallsPerFrame = 6;
    readonly HashSet<RoleData> m_MorningTimed = new();
    readonly List<(int id, Role role, RoleData life, float at)> m_MorningFalls = new();
    float m_MorningClock;
    bool m_SaveNextFrame;
    int m_SaveAskedFrame;

    /// <summary>Each night zombie falls within a second, at its own moment; a moment finding another life in its role does nothing.</summary>
    void NightMonstersFall()
    {
        var group = Game.Entity?.GetEntityGroup(EntityExtension.RoleGroup);
        if (group == null) return;
        m_RoleScratch.Clear();
        group.GetAllEntities(m_RoleScratch);
        foreach (var e in m_RoleScratch)
        {
            if (e.Logic is not Role r || r.IsDeath || r.RoleData is not { m_NightMonster: true } data || r.m_Timer == null) continue;
            if (!m_MorningTimed.Add(data)) continue;
            m_MorningFalls.Add((r.Id, r, data, m_MorningClock + Ashveil.Engine.Core.Random.Range(0f, 1f)));
        }
        m_RoleScratch.Clear();
    }

    /// <summary>
    /// The morning's falls whose moment has come, a few a frame at most: a clump of them in one frame cost as
    /// much as a whole crowd's step.
    /// </summary>
    void StepMorningFalls(float elapseSeconds, int most = MorningFallsPerFrame)
    {
        if (m_MorningFalls.Count == 0) { m_MorningClock = 0; return; }
        m_MorningClock += elapseSeconds;
        int fallen = 0;
        for (int i = 0; i < m_MorningFalls.Count && fallen < most;)
        {
            var (id, r, life, at) = m_MorningFalls[i];
            if (at > m_MorningClock) { i++; continue; }
            m_MorningFalls[i] = m_MorningFalls[^1];
            m_MorningFalls.RemoveAt(m_MorningFalls.Count - 1);
            if (!ReferenceEquals(r.RoleData, life) || r.IsDeath || !ReferenceEquals(Game.Entity?.GetGameEntity(id), r)) continue;
            r.m_Extension?.ResetNightEffect();
            r.ForceDeath(0);
            fallen++;
        }
    }

    void ForgetMorning()
    {
        m_MorningFalls.Clear();
        m_MorningClock = 0;
    }

    static readonly List<Element> s_ElementScratch = new();
    static readonly HashSet<Element> s_ElementsDone = new();
    static readonly List<Entity> s_EntityScratch = new();

    /// <summary>Every placed element goes in the morning and gives its cell back.</summary>
    static void RemoveElements()
    {
        s_ElementScratch.Clear();
        s_ElementScratch.AddRange(Element.m_All);
        s_ElementsDone.Clear();
        foreach (var element in s_ElementScratch)
        {
            if (element == null || !s_ElementsDone.Add(element)) continue;
            if (element.HoldsCell) GameEvents.Fire(element, ElementEventArgs.Create(element.GridPos, element.RoadId));
            element.Release();
            if (element.gameObject != null) EngineObject.Destroy(element.gameObject);
        }
        s_ElementScratch.Clear();
        s_ElementsDone.Clear();
        var group = Game.Entity?.GetEntityGroup(EntityExtension.ElementGroup);
        if (group == null) return;
        s_EntityScratch.Clear();
        group.GetAllEntities(s_EntityScratch);
        foreach (var e in s_EntityScratch)
            if (Game.Entity!.HasEntity(e.Id)) Game.Entity.HideEntity(e);
        s_EntityScratch.Clear();
    }

    public void MorningComing()
    {
        m_BGM?.PlayRandom(m_CurDataTable?.Music_Day);
        // At once: the HUD's team is right before the morning's card and save, not a frame later.
        GameServices.Hud.Send(this, MainFightFormType.ChangeTeamMate);
    }

    public void NightComing()
    {
        if (m_ShowFight) return;
        if (m_NightDefense != null) m_NightDefense.ShowNight();
        ClearNightPoints();
        SetNightSpwanParam();
        ChooseCirclePoints();
        ChooseFollowHeroPoints();
        ChooseScenePoints();
        SetSpawnNightWave();
        StartSpawnNightWave();
        m_ShowFight = true;
        Chaptercontroller.Instance.ChangeCtrlHero(Chaptercontroller.MainHeroId);
        Chaptercontroller.Instance.SetOtherHeroInFight();
        m_BGM?.PlayRandom(m_CurDataTable?.Music_Night);
    }

    void ClearNightPoints() => m_NightCanUsePoints.Clear();

    public void SaveData()
    {
        if (SetSaveData()) Game.DataModule?.Save();
    }

    /// <summary>Where the run stands, put into the progress record; false when there is no piece to stand on.</summary>
    bool SetSaveData()
    {
        if (m_CurMgr == null || m_ProcedureData == null) return false;
        var data = m_ProcedureData.Data;
        var at = m_CurMgr.transform.position;
        data.mapPosX = at.X;
        data.mapPosZ = at.Z;
        data.id = m_CurId;
        if (Chaptercontroller.Instance.HeroInCtrl is { } hero) data.heroPos = hero.CachedTransform.position;
        data.InCamp = false;
        return true;
    }

    void OnRoleHitted(object? sender, GameEventArgs e)
    {
        if (e is not RoleOnHittedEventArgs hit || !GlobalTime.Instance.InNight()) return;
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        if (hero != null && hit.HittedId == hero.Id) DamageInNight += hit.Damage;
    }

    public void SetNightDamage(float damage) => DamageInNight += damage;
    public void ClearNightDamage() => DamageInNight = 0;

    void OnSearchableEvent(object? sender, GameEventArgs e)
    {
        if (e is StoryEventArgs { Type: StoryEventType.SearchSound } && m_CurDataTable != null) SpawnMonsterUseNightPoint(m_CurDataTable.Event1WaveID);
    }

    /// <summary>A noise brings a horde from the points round the hero.</summary>
    public void SpawnMonsterUseNightPoint(int waveId)
    {
        var row = waveId > 0 ? DataRows.Get<DataTable_Wave>(waveId) : null;
        if (row == null)
        {
            // Nothing would come: the piece's day must not be cleared for it.
            Log.Warning("Road {0}: the noise names wave {1}, which does not exist; nothing comes.", m_CurId, waveId);
            return;
        }
        m_NightDefense?.ShowPoint();
        ClearNightPoints();
        if (!GlobalTime.Instance.InNight())
        {
            SetNightSpwanParam();
            ChooseCirclePoints();
            ChooseFollowHeroPoints();
            ChooseScenePoints();
            SetSpawnNightWave();
        }
        cacheWave?.SpawnWaveByDayTime(1, row);
    }

    public void SpawnNightWave(int id)
    {
        if (!m_Data.TryGetValue(id, out var piece) || piece.wave == null) return;
        piece.wave.OnShow();
        piece.wave.SpawnWaveByDayTime(1);
    }

    public void ClearNightSpwanParam()
    {
        NightFollowHeroPointMax = 12;
        NightCircleSpawnPointMax = 0;
        NightSceneSpawnPointMax = 2;
        cacheWave?.ClearNightSpawnParam();
    }

    void ResetNightSpawnPoints()
    {
        ClearNightSpwanParam();
        foreach (var p in m_NightCanUsePoints) p.MorningReset();
        if (cacheWave != null)
        {
            cacheWave.ClearNight();
            cacheWave.InNight = false;
        }
    }

    void SetNightParamTable()
    {
        int diffId = (Game.DataModule?.GetDataModule<CampDataModule>()?.GetCurrentCamp() ?? 0) + 1;
        int diff = m_PlayerData?.GetDiff(diffId) ?? 1;
        if (diff <= 0) diff = 1;
        var row = Tools.GetNightParamTable(new DiffData(diffId, diff));
        if (row == null)
        {
            Log.Error("No NightParam row for DiffID {0} Diff {1}; the night takes ({0}, 1), the saved difficulty kept.", diffId, diff);
            row = Tools.GetNightParamTable(new DiffData(diffId, 1));
            if (row == null) Log.Error("No NightParam row for DiffID {0} Diff 1 either; the night has a barrier and music but no waves.", diffId);
        }
        m_CurNightParamTable = row;
        Log.Info("设置夜晚参数 ：NightParamID: {0} DiffID：{1} Diff: {2}", row?.Id ?? 0, diffId, diff);
    }

    void SetNightSpwanParam()
    {
        SetNightParamTable();
        cacheWave = m_CurMgr?.wave;
        var p = m_CurNightParamTable?.ParamPoint;
        NightCircleSpawnPointMax = PointMax(p, 0);
        NightSceneSpawnPointMax = PointMax(p, 1);
        NightFollowHeroPointMax = PointMax(p, 2);
        Log.Info("Road ID {0}, Night Point Max {1},{2},{3}", m_CurId, NightCircleSpawnPointMax, NightSceneSpawnPointMax, NightFollowHeroPointMax);
        if (m_CurNightParamTable != null) cacheWave?.SetNightSpawnParam(m_CurNightParamTable);
    }

    /// <summary>A maximum the row leaves out is 0; a negative one is 0 too (the trim would never end).</summary>
    static int PointMax(IReadOnlyList<int>? p, int i) => p != null && i < p.Count ? Math.Max(0, p[i]) : 0;

    /// <summary>Removes random candidates until at most <paramref name="max"/> remain.</summary>
    public static void Trim(List<EnemySpawnPoint> candidates, int max)
    {
        max = Math.Max(0, max);
        while (candidates.Count > max) candidates.RemoveAt(Ashveil.Engine.Core.Random.Range(0, candidates.Count));
    }

    void ChooseCirclePoints()
    {
        m_Candidates.Clear();
        foreach (var agent in m_Statics)
        {
            var point = agent != null ? agent.Point : null;
            if (point == null) continue;
            point.SetNightCanUse(false);
            if (agent!.CheckCanUse()) m_Candidates.Add(point);
        }
        Trim(m_Candidates, NightCircleSpawnPointMax);
        Log.Info("黑圈可用刷怪点共{0}个", m_Candidates.Count);
        foreach (var point in m_Candidates)
        {
            point.QueueID = 2;
            point.SetNightCanUse(true);
        }
        m_NightCanUsePoints.AddRange(m_Candidates);
        m_Candidates.Clear();
    }

    void ChooseFollowHeroPoints()
    {
        m_Candidates.Clear();
        foreach (var agent in m_Dynamics)
        {
            var point = agent != null ? agent.Point : null;
            if (point == null) continue;
            point.SetDynamicCheck(agent);
            m_Candidates.Add(point);
        }
        Trim(m_Candidates, NightFollowHeroPointMax);
        Log.Info("跟随英雄可用刷怪点共{0}个", m_Candidates.Count);
        foreach (var point in m_Candidates) point.QueueID = 2;
        m_NightCanUsePoints.AddRange(m_Candidates);
        m_Candidates.Clear();
    }

    void ChooseScenePoints()
    {
        m_Candidates.Clear();
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        foreach (var point in EnemySpawnPoint.Enabled)
        {
            if (hero == null || !IsSceneNightCandidate(point, hero.CachedTransform.position)) continue;
            point.m_FindPath = true;
            m_Candidates.Add(point);
        }
        Trim(m_Candidates, NightSceneSpawnPointMax);
        Log.Info("场景内可用刷怪点共{0}个", m_Candidates.Count);
        foreach (var point in m_Candidates)
        {
            point.QueueID = 1;
            point.SetNightCanUse(true);
        }
        if (m_Candidates.Count > 0) cacheWave?.SetQueue1CanUse();
        m_NightCanUsePoints.AddRange(m_Candidates);
        m_Candidates.Clear();
    }

    /// <summary>A scene point the night may use: named as one, not on the ring, within 20 m of the hero on the ground plane.</summary>
    public static bool IsSceneNightCandidate(EnemySpawnPoint? point, Vector3 hero)
    {
        if (point == null || point.m_NightCircle || !IsScenePointName(point.name)) return false;
        var d = point.transform.position - hero;
        return d.X * d.X + d.Z * d.Z <= SceneNightPointRange * SceneNightPointRange;
    }

    /// <summary>"S101" to "S199" style: at least four characters, a number from 100 to 199 once every "S" is gone.</summary>
    public static bool IsScenePointName(string name)
    {
        if (name == null || name.Length < 4) return false;
        return int.TryParse(name.Replace("S", string.Empty, StringComparison.Ordinal), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)
            && n >= SceneNightPointMin && n <= SceneNightPointMax;
    }

    void SetSpawnNightWave()
    {
        Log.Info("夜晚可用刷怪点{0}个", m_NightCanUsePoints.Count);
        if (m_NightCanUsePoints.Count == 0 || cacheWave == null) return;
        cacheWave.ClearDay();
        cacheWave.SetSpawnPoints(WaveController.NightKey, m_NightCanUsePoints.ToArray());
        cacheWave.InNight = true;
    }

    void StartSpawnNightWave()
    {
        if (cacheWave == null || m_CurNightParamTable == null) return;
        long day = GlobalTime.Instance.CurentTimeDay;
        int passId = PickNightPass(m_CurNightParamTable.ParamPass, day);
        Log.Info("Road Id {0} Current Day {1} Pass {2}", m_CurId, day, passId);
        var pass = passId > 0 ? DataRows.Get<DataTable_Pass>(passId) : null;
        if (pass?.TempWaveId == null || pass.TempWaveId.Count == 0)
        {
            Log.Error("NightParam row {0} gives day {1} the pass {2}, which has no waves; the night has none.", m_CurNightParamTable.Id, day, passId);
            return;
        }
        foreach (int id in pass.TempWaveId)
        {
            var row = DataRows.Get<DataTable_Wave>(id);
            if (row == null) Log.Error("no such wave id = {0}, passid = {1}", id, passId);
            else cacheWave.SpawnWaveByDayTime(1, row);
        }
    }

    /// <summary>
    /// The night pass of a day from pairs of (day, pass): the last pair of that day; before the first listed day
    /// the first pass; otherwise the nearest listed day below. An empty or odd list gives none (0).
    /// </summary>
    public static int PickNightPass(IReadOnlyList<int>? pairs, long day)
    {
        if (pairs == null || pairs.Count < 2 || pairs.Count % 2 != 0) return 0;
        if (day < pairs[0]) return pairs[1];
        int pass = 0;
        long best = long.MinValue;
        for (int i = 0; i + 1 < pairs.Count; i += 2)
            if (pairs[i] <= day && pairs[i] >= best)
            {
                best = pairs[i];
                pass = pairs[i + 1];
            }
        return pass;
    }

    /// <summary>How the night went: the saved difficulty moves to the row's success or failure step.</summary>
    public void JudgeDiff()
    {
        var row = m_CurNightParamTable;
        if (row == null) return;
        int max = Chaptercontroller.Instance.GetHero(Chaptercontroller.MainHeroId) is Role main ? main.RoleData?.MaxHp ?? 0 : 0;
        bool success = JudgeCondition(row.Con, row.Id, MeasureNight, DamageInNight, max);
        m_PlayerData?.SetDiff(row.DiffID, success ? row.SuccN : row.FailN);
        Log.Info("判定结束 最终结果: {0} DiffID: {1} Diff: {2}", success, row.DiffID, success ? row.SuccN : row.FailN);
    }

    float MeasureNight(int type)
    {
        switch (type)
        {
            case 9:
                int max = Chaptercontroller.Instance.GetHero(Chaptercontroller.MainHeroId) is Role main ? main.RoleData?.MaxHp ?? 0 : 0;
                return max > 0 ? DamageInNight / max : float.NaN;
            case 7: return GlobalTime.Instance.CurentTimeDay;
            case 6: return m_PlayerData?.heros.Datas.Count ?? 0;
            default: return float.NaN;
        }
    }

    /// <summary>
    /// Groups joined by "|", each of conditions joined by "&amp;", a condition "{type,symbol,value}". Empty is a
    /// success. A malformed condition is false (and logged with the row), never an error that stops the morning.
    /// </summary>
    public static bool JudgeCondition(string? con, int rowId, Func<int, float> measure, float damage = float.NaN, float maxHp = float.NaN)
    {
        if (string.IsNullOrWhiteSpace(con)) return true;
        bool any = false;
        foreach (var group in con.Split('|'))
        {
            bool all = true;
            foreach (var raw in group.Split('&'))
            {
                if (!TestCondition(raw.Trim(), rowId, measure, damage, maxHp)) { all = false; break; }
            }
            if (all) any = true;
        }
        return any;
    }

    static bool TestCondition(string c, int rowId, Func<int, float> measure, float damage, float maxHp)
    {
        if (c.Length < 2 || c[0] != '{' || c[^1] != '}')
        {
            Log.Error("NightParam row {0}: condition '{1}' is not three numbers in braces; it is false.", rowId, c);
            return false;
        }
        var parts = c.Substring(1, c.Length - 2).Split(',');
        if (parts.Length != 3
            || !float.TryParse(parts[0].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float type)
            || !float.TryParse(parts[1].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float symbol)
            || !float.TryParse(parts[2].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float value))
        {
            Log.Error("NightParam row {0}: condition '{1}' is not three numbers in braces; it is false.", rowId, c);
            return false;
        }
        float m = measure((int)type);
        bool result = !float.IsNaN(m) && Compare(m, (int)symbol, value);
        switch ((int)type)
        {
            case 9: Log.Info("判定夜间伤害：夜间受到伤害: {0} HP上限: {1} 比值: {2} 条件比值: {3} 符号: {4} 判定结果: {5}", damage, maxHp, m, value, symbol, result); break;
            case 7: Log.Info("判定天数：当前天数: {0} 条件天数: {1} 符号: {2} 判定结果: {3}", m, value, symbol, result); break;
            case 6: Log.Info("判定队员：当前队员数: {0} 条件数量: {1} 符号: {2} 判定结果: {3}", m, value, symbol, result); break;
        }
        return result;
    }

    static bool Compare(float m, int symbol, float c) => symbol switch
    {
        1 => m > c,
        2 => m < c,
        3 => m == c,
        4 => m >= c,
        5 => m <= c,
        _ => false,
    };
}
