using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

public partial class FightRunGameController
{
    const int LoadPriority = 0;
    const int FirstRoadArriveId = 201001;
    const float KillMonsterDistanceSq = 3600f;

    readonly List<int> m_LoadIds = new();
    readonly List<int> m_ReleaseIds = new();
    readonly HashSet<int> m_FailedIds = new();
    readonly Dictionary<string, bool> m_Loads = new(StringComparer.Ordinal);
    readonly List<int> m_KillMonsterIds = new();
    readonly List<int> m_KillMonsterIds1 = new();
    readonly List<Entity> m_RoleScratch = new();
    int m_NextId, m_NextCheckId;
    float m_LeftRoadDistance, m_LeftTotalRoadDistance, m_MapDistance, m_LastPos;
    Ashveil.Framework.Resource.LoadAssetSuccessCallback? m_OnPieceLoaded, m_OnPreloaded;
    Ashveil.Framework.Resource.LoadAssetFailureCallback? m_OnPieceFailed, m_OnPreloadFailed;

    /// <summary>Miles left to the end of the road, never below 0.</summary>
    public float LeftDistance => Math.Max(0f, m_LeftRoadDistance + m_MapDistance);
    public float GetlastDistance() => m_LeftTotalRoadDistance - m_LeftRoadDistance;
    public int NextId => m_NextId;
    public int NextCheckId => m_NextCheckId;
    public IReadOnlyList<int> ReleaseIds => m_ReleaseIds;
    public IReadOnlyList<int> KillMonsterIds => m_KillMonsterIds;

    void LoadScenePrefab()
    {
        m_IsRoad = m_Localtion!.PassType == RoadRunPassType;
        if (m_IsRoad) InitRoadDistance();
        else
        {
            FloorsMax = 0;
            foreach (var r in Rows<DataTable_Road>())
                if (r.RoadID == m_Localtion.RoadId) FloorsMax = Math.Max(FloorsMax, r.Number);
        }
        LoadSceneAsset(m_CurId);
        if (!m_IsRoad) return;
        LoadSceneAsset(m_CurId - 1);
        LoadSceneAsset(m_CurId + 1);
        LoadSceneAsset(m_CurId - 2);
        LoadSceneAsset(m_CurId + 2);
    }

    static IEnumerable<T> Rows<T>() where T : DataRowBase
        => (IEnumerable<T>?)Game.DataTable?.GetDataTable<T>() ?? Array.Empty<T>();

    /// <summary>0 requested now, 1 loaded or on its way, 2 no such piece (the end of a road, or a piece that failed to load).</summary>
    public int LoadSceneAsset(int id)
    {
        if (m_Data.ContainsKey(id) || m_LoadIds.Contains(id)) return 1;
        var row = DataRows.Get<DataTable_Road>(id);
        if (row == null || m_FailedIds.Contains(id)) return 2;
        m_LoadIds.Add(id);
        if (id == FirstRoadArriveId) Arrive(id, 0f);
        m_OnPieceLoaded ??= OnPieceLoaded;
        m_OnPieceFailed ??= OnPieceFailed;
        ResourceComponent.Backend.LoadAsset(AssetUtility.GetScenePath(row.Prefab), null, LoadPriority, m_OnPieceLoaded, m_OnPieceFailed, id);
        return 0;
    }

    void OnPieceFailed(string assetName, string error, object? userData)
    {
        if (userData is not int id)
        {
            Log.Error("path error, {0}", assetName);
            return;
        }
        // Named as the Road row names the template, not by its path.
        Log.Error("path error, {0}", DataRows.Get<DataTable_Road>(id)?.Prefab ?? assetName);
        DropLoad(id);
    }

    /// <summary>A piece that cannot be had is dropped from the set, so the rest goes on without it.</summary>
    void DropLoad(int id)
    {
        m_FailedIds.Add(id);
        m_LoadIds.Remove(id);
        if (m_SetUp) TryCompleteSet();
    }

    /// <summary>
    /// Templates that came while a piece was queued to go or another was being copied: copying one and letting
    /// another go in the same frame held that frame up for both, so the copy waits for a frame without a release.
    /// </summary>
    readonly List<(string name, object asset, int id)> m_Arrived = new();
    bool m_PlacedThisFrame;

    /// <summary>
    /// Objects and components copied a frame once the hero stands on the road: a piece of a few hundred objects
    /// copied whole held its frame up by a millisecond and more; in slices it takes a handful of frames, hidden.
    /// </summary>
    const int CopySlice = 200;
    (SlicedCopy copy, string name, object asset, int id)? m_Copy;

    /// <summary>Whether a piece is being copied a slice a frame.</summary>
    public bool Copying => m_Copy != null;

    void OnPieceLoaded(string assetName, object asset, float duration, object? userData)
    {
        if (userData is not int id) return;
        if (m_InitHero && m_IsRoad && (m_ReleaseIds.Count > 0 || m_Copy != null))
        {
            m_Arrived.Add((assetName, asset, id));
            return;
        }
        BeginCopy(assetName, asset, id);
    }

    /// <summary>One waiting template begun, in a frame in which no piece went and none is being copied.</summary>
    void CopyArrived()
    {
        if (m_Arrived.Count == 0 || m_Copy != null) return;
        var (name, asset, id) = m_Arrived[0];
        m_Arrived.RemoveAt(0);
        BeginCopy(name, asset, id);
    }

    /// <summary>On the road, a piece is copied in slices; before the hero stands (behind the loading form) at once.</summary>
    void BeginCopy(string assetName, object asset, int id)
    {
        var root = asset switch
        {
            Ashveil.Engine.Assets.Template t => t.Root,
            GameObject g => g,
            _ => null,
        };
        if (m_InitHero && m_IsRoad && m_SetUp && root != null && m_LoadIds.Contains(id))
        {
            m_Copy = (new SlicedCopy(root), assetName, asset, id);
            StepCopy();
            return;
        }
        CopyPiece(assetName, asset, id);
    }

    void StepCopy()
    {
        if (m_Copy is not { } c || !c.copy.Step(CopySlice)) return;
        m_Copy = null;
        CopyPiece(c.name, c.asset, c.id, c.copy);
    }

    void ForgetCopy()
    {
        if (m_Copy is { } c)
        {
            c.copy.Cancel();
            if (c.copy.Result != null) EngineObject.Destroy(c.copy.Result);
        }
        m_Copy = null;
    }

    void CopyPiece(string assetName, object asset, int id, SlicedCopy? sliced = null)
    {
        m_PlacedThisFrame = true;
        if (!m_SetUp || !m_LoadIds.Contains(id))
        {
            // The road is gone (or the piece was given up) before its template came.
            if (sliced?.Result != null) EngineObject.Destroy(sliced.Result);
            return;
        }
        var row = DataRows.Get<DataTable_Road>(id);
        if (row == null && sliced?.Result != null) EngineObject.Destroy(sliced.Result);
        var go = row == null ? null : sliced != null ? sliced.Result : ResourceComponent.Backend.Instantiate(asset, null);
        var piece = go != null ? go.GetComponent<ScenePrefabMgr>() : null;
        if (go == null || piece == null || piece.m_North == null || piece.m_South == null)
        {
            Log.Error("path error, {0}", row?.Prefab ?? assetName);
            if (go != null) EngineObject.Destroy(go);
            DropLoad(id);
            return;
        }
        // Out of sight until placed: a piece left at the origin must not stand inside the road.
        go.SetActive(false);
        piece.id = id;
        piece.asset = asset;
        piece.table = row;
        var wave = new WaveController();
        wave.Initialize(row!.PassID);
        wave.InitEnemyParam(row.EnemyParam);
        PickupStock.ForPass(row.PassID, row.Droplist);
        piece.wave = wave;
        m_Data[id] = piece;
        go.transform.position = Vector3.Zero;
        if (row.Rotation)
        {
            go.transform.rotation = Rotation.Euler(0f, 180f, 0f);
            piece.SwapEdges();
        }
        else go.transform.rotation = Quaternion.Identity;
        var scene = SceneController.ForPiece(piece);
        scene.Initialize(row.PassID, false);
        scene.InitRunSearchable(row);
        piece.scene = scene;

        if (m_Localtion != null && row.RoadID != m_Localtion.RoadId && m_NextId > 0)
        {
            m_LoadIds.Remove(id);
            if (id == m_NextId)
            {
                if (m_Data.TryGetValue(m_NextCheckId, out var junction)) CheckRoadCfg(junction, piece, true);
                LoadSceneAsset(m_NextId + 1);
            }
            else if (m_Data.TryGetValue(m_NextId, out var first)) CheckRoadCfg(first, piece, false);
            return;
        }
        SetRoadInfo(piece);
    }

    void SetRoadInfo(ScenePrefabMgr piece)
    {
        piece.SetGridRoadId(piece.id);
        if (m_NavMeshBuilder != null) m_NavMeshBuilder.m_Size = m_IsRoad ? RoadNavBox : BuildingNavBox;
        if (!m_IsRoad && piece.id == m_CurId)
        {
            piece.gameObject.SetActive(true);
            piece.wave?.ResetPoint(piece);
            SetCurentPass();
            var at = m_ProcedureData?.Data.heroPos ?? Vector3.Zero;
            Chaptercontroller.Instance.m_HeroCachePos = at;
            if (Chaptercontroller.Instance.HeroInCtrl is { } hero) PlaceHero(hero, at);
            SpawnWave(piece.wave);
            SpawnItem(piece, piece.table!);
        }
        TryCompleteSet();
    }

    /// <summary>Once every requested piece is in (or given up), the set is laid out and the hero placed.</summary>
    void TryCompleteSet()
    {
        foreach (int id in m_LoadIds)
            if (!m_Data.ContainsKey(id)) return;
        m_LoadIds.Clear();
        if (!m_Data.TryGetValue(m_CurId, out var cur))
        {
            Log.Error("cur id {0} is not load", m_CurId);
            if (!m_InitHero) LeaveForMenu();
            return;
        }
        if (m_IsRoad)
        {
            CheckRoadCfg(cur, cur, false);
            int count = 1;
            ScenePrefabMgr north = cur;
            for (int j = 0; j < 2; j++)
            {
                if (m_Data.TryGetValue(m_CurId + j + 1, out var n) && m_Data.TryGetValue(m_CurId + j, out var nBase) && nBase.resetPos)
                {
                    CheckRoadCfg(nBase, n, false);
                    north = n;
                    count++;
                }
                if (m_Data.TryGetValue(m_CurId - j - 1, out var s) && m_Data.TryGetValue(m_CurId - j, out var sBase) && sBase.resetPos)
                {
                    CheckRoadCfg(sBase, s, false);
                    count++;
                }
            }
            if (count <= 4) CheckNextRoadID(north);
        }
        if (!m_InitHero)
        {
            m_InitHero = true;
            InitHero(m_ChangeDataFrom.ByPlane);
        }
        LoadingForm.HideLoading();
        if (Game.UI?.GetUIForm(UIFormId.MainFightForm) is MainFightForm hud) hud.Visible = true;
        UpdateMapDistance();
    }

    /// <summary>Places a piece against a placed one (or the current piece at the saved spot) and starts it.</summary>
    void CheckRoadCfg(ScenePrefabMgr item, ScenePrefabMgr piece, bool forward)
    {
        if (piece.resetPos) return;
        var t = piece.transform;
        if (item.id < piece.id || forward)
        {
            var d = item.NorthPosition - piece.SouthPosition;
            t.position += new Vector3(d.X, d.Y, item.max - piece.SouthPosition.Z);
        }
        else if (piece.id < item.id)
        {
            var d = item.SouthPosition - piece.NorthPosition;
            t.position += new Vector3(d.X, d.Y, item.min - piece.NorthPosition.Z);
        }
        else
        {
            SetCurentPass();
            var saved = m_ProcedureData?.Data;
            t.position = new Vector3(saved?.mapPosX ?? 0f, 0f, saved?.mapPosZ ?? 0f);
            CheckTpHeroPos(piece);
            var at = m_ProcedureData?.Data.heroPos ?? Vector3.Zero;
            Chaptercontroller.Instance.m_HeroCachePos = at;
            if (Chaptercontroller.Instance.HeroInCtrl is { } hero) PlaceHero(hero, at);
        }
        piece.max = piece.NorthPosition.Z;
        piece.min = piece.SouthPosition.Z;
        piece.distance = piece.max - piece.min;
        piece.resetPos = true;
        piece.gameObject.SetActive(true);
        CloseRoadEnd(piece);
        if (piece.table != null) SpawnItem(piece, piece.table);
        piece.wave?.ResetPoint(piece);
        SpawnWave(piece.wave);
        // A piece placed by day gets its navigation now: its wanderers never ask for a path, and the night's
        // ring needs the ground under it. The first set's build waits for the hero to stand.
        if (m_InitHero) UpdateNavMesh(false);
    }

    /// <summary>The piece's object that closes a road's far end: off in every piece, put up on a road's last.</summary>
    public const string RoadEndName = "RoadEnd";

    /// <summary>
    /// The last piece of a road, with no branch beyond it, has its north edge closed: without it a hero walks off the
    /// ground there and falls out of the world, and the camera looks past the end of the world as he comes near.
    /// </summary>
    void CloseRoadEnd(ScenePrefabMgr piece)
    {
        if (!m_IsRoad || piece.table is not { } row || row.NextRoad is { Count: > 0 }) return;
        if (DataRows.Get<DataTable_Road>(piece.id + 1) is { } next && next.RoadID == row.RoadID) return;
        var end = piece.transform.Find(RoadEndName);
        if (end == null)
        {
            Log.Warning("Road {0} ends at piece '{1}', which has no '{2}': its far end stays open.", row.RoadID, row.Prefab, RoadEndName);
            return;
        }
        // At the north edge as the road runs, whichever way the piece was turned.
        end.SetPositionAndRotation(piece.NorthPosition, Quaternion.Identity);
        end.gameObject.SetActive(true);
    }

    void CheckNextRoadID(ScenePrefabMgr piece)
    {
        var next = piece.table?.NextRoad;
        if (next == null || next.Count == 0) return;
        if (next.Count < 2)
        {
            Log.Error("Road {0} names a next road with fewer than two numbers; no branch.", piece.id);
            return;
        }
        m_NextId = next[1];
        m_NextCheckId = piece.id;
        LoadSceneAsset(m_NextId);
    }

    /// <summary>The hero takes the branch (a rope's ride to the next road begins): its first piece becomes current.</summary>
    public bool ChangeRoadId()
    {
        if (m_NextId <= 0 || !m_Data.TryGetValue(m_NextId, out var piece) || piece.table == null) return false;
        DataTable_Location? location = null;
        foreach (var l in Rows<DataTable_Location>())
            if (l.RoadId == piece.table.RoadID) { location = l; break; }
        if (location == null)
        {
            Log.Error("Road piece {0} is on road {1}, which no Location row names; the branch is refused.", m_NextId, piece.table.RoadID);
            return false;
        }
        m_CurId = m_NextId;
        m_NextId = 0;
        m_Localtion = location;
        if (m_ProcedureData != null)
        {
            m_ProcedureData.Data.id = m_CurId;
            m_ProcedureData.Data.locationId = location.Id;
        }
        SetCurentPass();
        LoadSceneAsset(m_CurId + 2);
        InitRoadDistance();
        return true;
    }

    void ReleaseNextRoad()
    {
        int road = m_Localtion?.RoadId ?? 0;
        foreach (var (id, piece) in m_Data)
            if (piece.table != null && piece.table.RoadID != road && !m_ReleaseIds.Contains(id)) m_ReleaseIds.Add(id);
    }

    void SetCurentPass()
    {
        if (!m_Data.TryGetValue(m_CurId, out var piece) || piece.wave == null || piece.scene == null) return;
        m_CurMgr = piece;
        m_CurDataTable = piece.table;
        ResetPass(piece.wave, piece.scene);
        var clock = GlobalTime.Instance;
        if (clock.InDusk()) m_BGM?.PlayRandom(m_CurDataTable?.Music_Dusk);
        else if (clock.InNight()) m_BGM?.PlayRandom(m_CurDataTable?.Music_Night);
        else m_BGM?.PlayRandom(m_CurDataTable?.Music_Day);
    }

    void SpawnWave(WaveController? wave)
    {
        if (wave == null) return;
        wave.OnShow();
        wave.SpawnWaveByDayTime(GlobalTime.Instance.InNight() ? 1 : 0);
    }

    void SpawnItem(ScenePrefabMgr piece, DataTable_Road row)
    {
        var names = row.Itemlist;
        var drops = row.Droplist;
        if (names == null || drops == null) return;
        if (names.Count != drops.Count)
            Log.Warning("Road {0} lists {1} item points and {2} drops; they pair up to the shorter.", row.Id, names.Count, drops.Count);
        int n = Math.Min(names.Count, drops.Count);
        for (int i = 0; i < n; i++)
            foreach (var point in piece.m_ItemSpawnPoints)
                if (point != null && point.name == names[i])
                {
                    point.SpawnItem(drops[i], piece.transform);
                    break;
                }
    }

    void InitRoadDistance()
    {
        var cur = m_CurDataTable;
        if (cur == null) return;
        foreach (var r in Rows<DataTable_Road>())
        {
            if (r.RoadID != cur.RoadID) continue;
            if (r.Number > cur.Number) m_LeftRoadDistance += r.Distance_miles;
            m_Loads[r.Prefab] = false;
        }
        m_LeftTotalRoadDistance = m_LeftRoadDistance;
        if (!m_IsRoad) return;
        m_OnPreloaded ??= OnPreloaded;
        m_OnPreloadFailed ??= (path, _, name) => Log.Error("path error, {0}", name as string ?? path);
        foreach (var name in m_Loads.Keys.ToArray())
            ResourceComponent.Backend.LoadAsset(AssetUtility.GetScenePath(name), null, LoadPriority, m_OnPreloaded, m_OnPreloadFailed, name);
    }

    /// <summary>Once every template of the road is in, nothing is left to wait for behind the loading form.</summary>
    void OnPreloaded(string assetName, object asset, float duration, object? userData)
    {
        if (userData is not string name || !m_Loads.ContainsKey(name)) return;
        m_Loads[name] = true;
        if (!m_SetUp) return;
        foreach (var (_, loaded) in m_Loads)
            if (!loaded) return;
        LoadingForm.HideLoading();
    }

    void UpdateMapDistance()
    {
        var cur = m_CurMgr;
        if (cur == null || m_CurDataTable == null) return;
        // A piece of no length is all behind the hero: no miles inside it.
        m_MapDistance = cur.distance > 0f ? m_CurDataTable.Distance_miles * (cur.max - m_LastPos) / cur.distance : 0f;
        if (!float.IsFinite(m_MapDistance)) m_MapDistance = 0f;
    }

    /// <summary>By day the current piece follows the hero across its edges.</summary>
    void MoveWithHero(float z)
    {
        if (z > m_LastPos)
        {
            if (!m_Data.TryGetValue(m_CurId + 1, out var next) || !next.resetPos || z <= next.min + 1f) return;
            m_CurId++;
            SetCurentPass();
            m_LeftRoadDistance -= m_CurDataTable?.Distance_miles ?? 0f;
            if (LoadSceneAsset(m_CurId + 2) == 2 && m_Data.TryGetValue(m_CurId + 1, out var last)) CheckNextRoadID(last);
            QueueRelease(m_CurId - 3);
            if (m_NextCheckId > 0 && m_NextId == 0)
            {
                m_NextCheckId = 0;
                ReleaseNextRoad();
            }
            // The miles inside the new piece, not those of the one left behind.
            m_LastPos = z;
            UpdateMapDistance();
            float d = LeftDistance;
            var record = m_PlayerData?.heros;
            if (record != null && record.MaxDistance > d)
            {
                record.MaxDistance = d;
                Arrive(m_CurId, d);
            }
        }
        else if (z < m_LastPos)
        {
            if (!m_Data.TryGetValue(m_CurId - 1, out var prev) || !prev.resetPos || z >= prev.max - 1f) return;
            m_LeftRoadDistance += m_CurDataTable?.Distance_miles ?? 0f;
            m_CurId--;
            SetCurentPass();
            LoadSceneAsset(m_CurId - 2);
            QueueRelease(m_CurId + 3);
            if (m_NextCheckId > 0 && !m_Data.ContainsKey(m_NextCheckId))
            {
                m_NextId = m_NextCheckId = 0;
                ReleaseNextRoad();
            }
        }
    }

    void QueueRelease(int id)
    {
        if (m_Data.ContainsKey(id) && !m_ReleaseIds.Contains(id)) m_ReleaseIds.Add(id);
    }

    /// <summary>At most one piece a frame: a piece and its zombies cost too much to go all at once.</summary>
    bool ReleaseOne()
    {
        if (m_ReleaseIds.Count == 0) return false;
        int id = m_ReleaseIds[0];
        m_ReleaseIds.RemoveAt(0);
        if (!m_Data.TryGetValue(id, out var piece)) return false;
        if (piece.survivorId > 0)
        {
            // The survivor decided for the piece was never met: another piece may draw it.
            Survivors?.RemoveCacheId(piece.survivorId);
            piece.survivorId = 0;
        }
        var wave = piece.wave;
        piece.Release();
        if (wave != null) KillMonster(wave);
        m_Data.Remove(id);
        if (ReferenceEquals(m_CurMgr, piece)) m_CurMgr = null;
        return true;
    }

    /// <summary>The released piece's day zombies go, but those chasing the hero only once they are 60 m behind.</summary>
    void KillMonster(WaveController wave)
    {
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        var group = Game.Entity?.GetEntityGroup(EntityExtension.RoleGroup);
        if (group != null)
        {
            m_RoleScratch.Clear();
            group.GetAllEntities(m_RoleScratch);
            foreach (var e in m_RoleScratch)
            {
                if (e.Logic is not Role r || r.IsDeath || !wave.InDaySet(r.Id) || r.RoleData is { m_NightMonster: true }) continue;
                if (hero != null && (ReferenceEquals(r.FollowTarget, hero) || ReferenceEquals(r.Target, hero)))
                {
                    if (!m_KillMonsterIds.Contains(r.Id)) m_KillMonsterIds.Add(r.Id);
                }
                else Doom(r);
            }
            m_RoleScratch.Clear();
        }
        m_KillMonsterIds1.Clear();
        foreach (int id in m_KillMonsterIds)
        {
            if (Game.Entity?.GetGameEntity(id) is not Role r || r.IsDeath) continue;
            var d = hero != null ? r.CachedTransform.position - hero.CachedTransform.position : Vector3.Zero;
            if (hero != null && d.X * d.X + d.Z * d.Z > KillMonsterDistanceSq) Doom(r);
            else m_KillMonsterIds1.Add(id);
        }
        // Ids whose role is gone or dead are dropped too: they would only grow the list.
        m_KillMonsterIds.Clear();
        m_KillMonsterIds.AddRange(m_KillMonsterIds1);
        m_KillMonsterIds1.Clear();
    }

    /// <summary>
    /// A death costs a good tenth of a millisecond and more in the frame after it: forty at once held a frame up
    /// for ten. The doomed fall a few a frame instead, out of sight behind the hero; each only in the life it was
    /// doomed in.
    /// </summary>
    const int DeathsPerFrame = 4;
    readonly List<(int id, Role role, RoleData life)> m_Doomed = new();
    int m_DoomedNext;

    /// <summary>Zombies doomed and not yet fallen.</summary>
    public int DoomedCount => m_Doomed.Count - m_DoomedNext;

    void Doom(Role r)
    {
        if (r.RoleData is { } life) m_Doomed.Add((r.Id, r, life));
        else r.ForceDeath();
    }

    void KillDoomed(int most = DeathsPerFrame)
    {
        int fallen = 0;
        while (m_DoomedNext < m_Doomed.Count && fallen < most)
        {
            var (id, role, life) = m_Doomed[m_DoomedNext++];
            if (role.IsDeath || !ReferenceEquals(role.RoleData, life) || !ReferenceEquals(Game.Entity?.GetGameEntity(id), role)) continue;
            role.ForceDeath();
            fallen++;
        }
        if (m_DoomedNext < m_Doomed.Count) return;
        m_Doomed.Clear();
        m_DoomedNext = 0;
    }

    void ForgetDoomed()
    {
        m_Doomed.Clear();
        m_DoomedNext = 0;
        m_Arrived.Clear();
        ForgetCopy();
    }

    static void PlaceHero(Role hero, Vector3 at)
    {
        hero.CachedTransform.position = at;
        Physics.Teleported(hero.CachedTransform);
    }
}
