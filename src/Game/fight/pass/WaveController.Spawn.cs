/*
 * Turns started waves into enemies on stage and keeps AllCount true while it does. RunPattern
 * expands a wave row into SpawnEnemy calls; each puts a Pending on a timer, OnEnemyTimer hands it
 * to Prepare, and Prepare queues a RoleData that Update later shows. Deaths come back through
 * OnEnemyDead, which lowers the count and may feed the respawn timer. Whoever gives an enemy up
 * must pass through Drop or subtract its number, since SpawnWave counted the whole wave in
 * advance. OnShow must run before deaths are heard, and OnHide or OnRelease stops the timers.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

using Random = Ashveil.Engine.Core.Random;

namespace Ashveil;

public sealed partial class WaveController
{
    /// <summary>
    /// Ids up to and including this one name a group to draw from; 10000 and above are taken as a
    /// role directly.
    /// </summary>
    const int GroupIdMax = 9999;
    const int OwnedHeroGroupA = 830, OwnedHeroGroupB = 831;

    // ---- placement patterns ----

    void RunPattern(DataTable_Wave row, string key)
    {
        // Enemies of this wave not yet settled. SpawnWave already added them to AllCount, so each
        // must end in a SpawnEnemy call or a Drop before the method returns.
        int left = 0;
        var ids = new List<int>();
        var counts = new List<int>();
        int n = Math.Min(row.EnemyID?.Count ?? 0, row.EnemyCount?.Count ?? 0);
        for (int k = 0; k < n; k++)
        {
            if (row.EnemyCount![k] < 1) continue;
            ids.Add(row.EnemyID![k]);
            counts.Add(row.EnemyCount[k]);
            left += row.EnemyCount[k];
        }
        // Counts of entries without an id never had an enemy behind them.
        int total = 0;
        if (row.EnemyCount != null) foreach (int c in row.EnemyCount) total += Math.Max(0, c);
        // With counts 3, 2, 4 but only two ids, total is 9 and left is 5, so 4 leave the count
        // here.
        if (total > left) Drop(total - left);

        bool night = key == NightKey;
        var pattern = (WaveType)row.RefreshType;
        // Night waves ignore RefreshType and need no point: theirs is picked when they are shown,
        // so neither an unknown pattern nor a missing set stops them.
        if (!night && (row.RefreshType < 1 || row.RefreshType > 6))
        {
            Log.Error("Wave {0}: placement pattern {1} is unknown; its {2} enemies are dropped.", row.Id, row.RefreshType, left);
            Drop(left);
            return;
        }
        EnemySpawnPoint[]? points = night ? null : GetSpawnPoints(key, row.Id);
        if (!night && points == null)
        {
            Drop(left);
            return;
        }
        // In these patterns name k belongs to id k, so one index picks both. In the others the
        // names form a list of their own, drawn from or used up in order.
        bool parallel = pattern is WaveType.Normal2 or WaveType.Auto or WaveType.CameraCheck;
        var names = new List<string>();
        if (row.RefreshNode != null)
        {
            // Names run parallel to the ids: an entry of none, left out above, takes its name with it.
            if (parallel)
            {
                for (int k = 0; k < n && k < row.RefreshNode.Count; k++)
                    if (row.EnemyCount![k] >= 1) names.Add(row.RefreshNode[k]);
            }
            else names.AddRange(row.RefreshNode);
        }
        float step = Math.Max(0f, row.RefreshInt);
        float t = 0;
        while (ids.Count > 0)
        {
            int i;
            EnemySpawnPoint? point = null;
            if (night) i = m_Random.Next(ids.Count);
            else
            {
                string name;
                if (parallel)
                {
                    // An entry is drawn evenly whatever its count: with counts 9 and 1, both have
                    // the same chance until one runs out.
                    i = Random.Range(0, ids.Count);
                    // Fewer names than ids: the draw has hit an entry without a point. The loop
                    // ends here and whatever is left is dropped below.
                    if (i >= names.Count)
                    {
                        Log.Error("not such wave point waveid = {0}", row.Id);
                        break;
                    }
                    name = names[i];
                }
                else
                {
                    if (names.Count == 0)
                    {
                        if (pattern == WaveType.Random) Log.Error("not such wave point waveid = {0}", row.Id);
                        break;
                    }
                    if (pattern == WaveType.Random)
                    {
                        name = names[m_Random.Next(names.Count)];
                        i = m_Random.Next(ids.Count);
                    }
                    else
                    {
                        // Each name serves one enemy, so the names cap the wave: 5 enemies with 3
                        // names give 3 spawns and 2 drops. Normal takes the ids in table order,
                        // the other pattern draws them.
                        name = names[0];
                        names.RemoveAt(0);
                        i = pattern == WaveType.Normal ? 0 : m_Random.Next(ids.Count);
                    }
                }
                point = FindPoint(points!, name);
                if (point == null)
                {
                    Log.Warning("PassId = {0}, 没有这个刷怪点 {1}, room {2}", PassId, name, key);
                    break;
                }
            }
            // Time advances before the spawn, so the first enemy waits one step too, and a refused
            // enemy still uses its slot. The timer truncates to whole seconds: a step of 0.4 gives
            // 0.4, 0.8, 1.2, hence delays of 0, 0 and 1 second.
            t += step;
            if (!SpawnEnemy(ids[i], point, row.DefaultActive, row.Id, row.Backtoborn, pattern == WaveType.CameraCheck && !night, t,
                    pattern == WaveType.Auto && !night, false, step))
                Drop(1);
            left--;
            // An entry that is used up leaves all lists at the same index; were its name kept,
            // later draws would pair ids with the wrong points.
            if (--counts[i] < 1)
            {
                ids.RemoveAt(i);
                counts.RemoveAt(i);
                if (parallel && !night) names.RemoveAt(i);
            }
        }
        // Reached with a remainder only after a break; without this the pass would wait for
        // enemies that never come.
        if (left > 0) Drop(left);
    }

    static EnemySpawnPoint? FindPoint(EnemySpawnPoint[] points, string name)
    {
        foreach (var p in points)
            if (p != null && p.gameObject.name == name) return p;
        return null;
    }

    // ---- one enemy ----

    /// <summary>Prepares one enemy on a timer of the delay (whole seconds); false when the camera check refuses it.</summary>
    bool SpawnEnemy(int enemyId, EnemySpawnPoint? point, int defActive, int waveId, bool back, bool cameraCheck, float delay,
        bool respawning, bool isRespawn, float interval)
    {
        // Without a point the position is a placeholder that TryNightQueue overwrites before
        // showing.
        var position = point != null ? point.RandomPosition() : Vector3.Zero;
        // The view is tested now, not when the timer ends. A refused wave enemy is dropped by
        // RunPattern; a refused respawn stays ready and is tried again on a later tick.
        if ((cameraCheck || isRespawn) && AimTools.IsInView(position)) return false;
        // The day's swap applies before and after the group draw: it may replace one group by
        // another, and then replace the role drawn from it.
        int id = Change(enemyId);
        if (id <= GroupIdMax) id = Change(DrawFromGroup(id));
        var p = m_PendingPool.Count > 0 ? m_PendingPool.Pop() : new Pending();
        p.RoleId = id;
        p.Point = point;
        p.Position = position;
        p.DefActive = defActive;
        p.WaveId = waveId;
        p.Back = back;
        p.Respawning = respawning;
        p.Interval = interval;
        p.TimerId = TimerHeap.AddTimer(WholeSecondsMs(delay), 0, m_OnEnemyTimer, p);
        // A respawn was never added to the count, so giving it up takes nothing off.
        m_Timers[p.TimerId] = isRespawn ? 0 : 1;
        m_PendingEnemies[p.TimerId] = p;
        return true;
    }

    /// <summary>
    /// One step only, no chain: with 1 to 2 and 2 to 3 in the table, 1 gives 2.
    /// </summary>
    int Change(int id) => m_ChangeEnemy.TryGetValue(id, out int to) ? to : id;

    int DrawFromGroup(int groupId)
    {
        // An id in the group range without a usable group becomes -1; OnEnemyTimer reports and
        // drops it if no role row answers to it.
        if (!m_GatherIds.TryGetValue(groupId, out var ids) || ids.Count == 0) return -1;
        if (groupId is OwnedHeroGroupA or OwnedHeroGroupB)
        {
            var owned = Game.DataModule?.GetDataModule<PlayerDataModule>()?.GetHasHeroIDs();
            m_NotOwned.Clear();
            foreach (int roleId in ids)
            {
                // Roles whose hero the player lacks are preferred, all with equal chance and
                // regardless of weight. If the player's heroes can't be read, every role counts as
                // not owned; if all are owned, the whole group is drawn from.
                int hero = DataRows.Get<DataTable_Role>(roleId)?.NPC2HERO ?? 0;
                if (owned == null || !owned.Contains(hero)) m_NotOwned.Add(roleId);
            }
            var from = m_NotOwned.Count > 0 ? m_NotOwned : ids;
            return from[Random.Range(0, from.Count)];
        }
        // BuildGroups fills ids and weights together and leaves out rows of weight 0, so the two
        // lists match index by index.
        return Tools.RandomExtractOne(ids, m_GatherWeights[groupId], m_Random);
    }

    readonly List<int> m_NotOwned = new();

    void OnEnemyTimer(Pending p)
    {
        TimerHeap.DelTimer(p.TimerId);
        // Gives 1 for a wave enemy and 0 for a respawn, so the drops below take off only what was
        // counted.
        m_Timers.Remove(p.TimerId, out int counted);
        m_PendingEnemies.Remove(p.TimerId);
        var wave = DataRows.Get<DataTable_Wave>(p.WaveId);
        bool nightMonster = wave != null && wave.DayTime == 1;
        var role = DataRows.Get<DataTable_Role>(p.RoleId);
        var entity = role != null ? DataRows.Get<DataTable_Entity>(p.RoleId) : null;
        // Night may have ended while the timer ran; such an enemy is given up instead of appearing
        // by day.
        if (nightMonster && !GlobalTime.Instance.InNight()) Drop(counted);
        else if (role == null)
        {
            Log.Error("PassId={0},没有这个怪物id={1}", PassId, p.RoleId);
            Drop(counted);
        }
        else if (entity == null || Game.Entity == null)
        {
            Log.Error("PassId={0}: enemy {1} has no Entity row to show; it is dropped.", PassId, p.RoleId);
            Drop(counted);
        }
        else Prepare(p, wave, role, entity, nightMonster);
        // Only after Prepare has read the record may it go back to the pool; clearing the point
        // keeps the pool from holding on to scene objects.
        p.Point = null;
        m_PendingPool.Push(p);
    }

    void Prepare(Pending p, DataTable_Wave? wave, DataTable_Role role, DataTable_Entity entity, bool nightMonster)
    {
        int eid = Game.Entity!.GenerateSerialId();
        // The recipe is filed under the entity id, by which OnEnemyDead finds it. It holds the
        // role after swap and draw, not the wave's own id.
        if (p.Respawning)
        {
            var recipe = m_RespawnPool.Count > 0 ? m_RespawnPool.Pop() : new RespawnData();
            recipe.interval = p.Interval;
            recipe.enemyid = p.RoleId;
            recipe.spwanPoint = p.Point;
            recipe.defactive = p.DefActive;
            recipe.waveid = p.WaveId;
            recipe.back = p.Back;
            m_Waiting[eid] = recipe;
        }
        var data = RoleData.ForWave(eid, p.RoleId, (CampType)role.Camp, entity.AssetName);
        data.Position = p.Position;
        data.WaveId = p.WaveId;
        data.SpawnPoint = p.Point;
        data.MovePara = CrazyMonsterPara.FromRow(role, data.TakeSpareMovePara());
        data.BackToBorn = p.Back;
        data.DefActive = p.DefActive == 1;
        data.m_BirthAngle = -1;
        data.m_NightMonster = nightMonster;
        data.m_FakeDeath = wave?.FakeDeath ?? 0;
        if (p.Point != null)
        {
            if (p.Point.m_DropPosition != null)
            {
                data.m_MoveToDest = true;
                data.m_DestPosition = p.Point.m_DropPosition.RandomPosition();
            }
            data.Rotation = p.Point.GetRotation();
            data.m_FindPath = p.Point.m_FindPath;
        }
        data.SetPassPara(m_Atk, m_Def, m_Hp);
        int q = 0;
        // Enemies with a point go to queue 0, which is shown day and night. The others go to queue
        // 1 when it is open and the roll is at or below Queue1Rate, else to queue 2.
        if (p.Point == null) q = m_Queue1CanUse && Random.Range(0, 101) <= Queue1Rate ? 1 : 2;
        m_Queues[q].Enqueue(data);
        if (!nightMonster) m_DaySet.Add(eid);
    }

    /// <summary>Enemies given up on leave the count; once none is left, the pass checks whether it is won.</summary>
    void Drop(int n, bool check = true)
    {
        if (n <= 0) return;
        AllCount -= n;
        // A hidden controller lowers its count without asking for the win check.
        if (check && AllCount <= 0 && m_Shown && FightGameController.Instance is { } fight) fight.CheckIsSucc();
    }

    // ---- showing ----

    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        if (InNight)
        {
            TryNightQueue(1);
            TryNightQueue(2);
        }
        // At most OneFrameMax1 per call, to spread the cost of showing; the same limit caps the
        // tries of night queue 1.
        for (int k = 0; k < OneFrameMax1 && m_Queues[0].Count > 0; k++) Show(m_Queues[0].Dequeue());
    }

    void Show(RoleData data)
    {
        if (Game.Entity == null)
        {
            Drop(1);
            return;
        }
        // Registered before the call, so that a failure raised during it is already recognised by
        // OnShowFailure.
        Showing(data.Id);
        Game.Entity.ShowRole<Role>(data, data.Camp);
    }

    void TryNightQueue(int q)
    {
        var queue = m_Queues[q];
        if (queue.Count == 0) return;
        ref int frame = ref q == 1 ? ref m_Queue1Frame : ref m_Queue2Frame;
        // Acts on every fourth call that finds the queue filled; each queue has its own counter.
        if (++frame < 4) return;
        frame = 0;
        // Exactly the threshold still lets enemies in: 50 passes, 51 waits four more calls. The
        // count is taken once, so one batch can go beyond it.
        if (CountAroundHero() > (q == 1 ? EnemyThreshold1 : EnemyThreshold2)) return;
        int tries = q == 1 ? OneFrameMax1 : OneFrameMax2;
        for (int k = 0; k < tries && queue.Count > 0; k++)
        {
            var point = PickNightPoint(q);
            // The point is chosen before dequeuing, so with none available the enemy stays queued
            // and only a try is spent.
            if (point == null) continue;
            var data = queue.Dequeue();
            data.Position = point.m_Dynamic ? point.RandomGroundedPosition() : point.RandomPosition();
            data.m_BirthAngle = point.GetBirthAngle();
            data.Rotation = point.GetRotation();
            data.m_FindPath = point.m_FindPath;
            Show(data);
        }
    }

    /// <summary>Zombies within AroundDis of the controlled hero.</summary>
    public int CountAroundHero()
    {
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        var group = Game.Entity?.GetEntityGroup(EntityExtension.RoleGroup);
        if (hero == null || group == null) return 0;
        var at = hero.CachedTransform.position;
        // Squared distances avoid a root per role: a radius of 12 compares with 144, the edge
        // included.
        float r2 = (float)AroundDis * AroundDis;
        m_Roles.Clear();
        group.GetAllEntities(m_Roles);
        int n = 0;
        foreach (var e in m_Roles)
            if (e.Logic is Role r && Vector3.DistanceSquared(r.CachedTransform.position, at) <= r2) n++;
        m_Roles.Clear();
        return n;
    }

    EnemySpawnPoint? PickNightPoint(int q)
    {
        if (!m_SpawnPoints.TryGetValue(NightKey, out var points)) return null;
        m_NightScratch.Clear();
        foreach (var p in points)
            if (p != null && p.QueueID == q && p.DynamicCheck) m_NightScratch.Add(p);
        if (m_NightScratch.Count == 0) return null;
        var pick = m_NightScratch[m_Random.Next(m_NightScratch.Count)];
        m_NightScratch.Clear();
        return pick;
    }

    /// <summary>
    /// Shown at once where a skill calls them: no timer, queue, day change or group draw. With
    /// <paramref name="findPath"/> they ask for paths round what stands between them and their target, as the
    /// caller that brought them did; without, they head straight at it and one behind a crate stays there.
    /// </summary>
    public void ShowEnemyBySkill(int roleId, CampType camp, int number, Vector3 position, bool findPath = false)
    {
        if (number <= 0) return;
        // All are counted first, so each one that fails below takes off exactly one.
        AllCount += number;
        if (Game.Entity == null)
        {
            Drop(number);
            return;
        }
        for (int k = 0; k < number; k++)
        {
            int eid = Game.Entity.GenerateSerialId();
            var data = new RoleData(eid, roleId, camp, false, false)
            {
                Name = camp.ToString() + "-" + eid.ToString(System.Globalization.CultureInfo.InvariantCulture),
                WaveId = -1,
                Position = position,
                BackToBorn = false,
                DefActive = true,
                m_FindPath = findPath,
            };
            data.SetPassPara(m_Atk, m_Def, m_Hp);
            if (data.Table == null || DataRows.Get<DataTable_Entity>(roleId) == null)
            {
                Log.Error("PassId={0},没有这个怪物id={1}", PassId, roleId);
                Drop(1);
                continue;
            }
            Showing(data.Id);
            Game.Entity.ShowRole<Role>(data, camp);
        }
    }

    // ---- deaths and respawns ----

    void OnEnemyDead(object? sender, GameEventArgs e)
    {
        if (e is not EnemyDeadEventArgs dead || dead.Camp != CampType.Zombie) return;
        ShowResolved(dead.EID);
        if (m_Waiting.TryGetValue(dead.EID, out var recipe))
        {
            // The recipe stays in m_Waiting as well until its respawn is accepted. The first such
            // death starts the repeating timer, unless StopTimers has ended respawning.
            m_Ready[dead.EID] = recipe;
            if (m_RespawnTimer == 0 && !m_RespawnStopped) m_RespawnTimer = TimerHeap.AddTimer(0, RespawnIntervalMs, m_OnRespawnTimer);
        }
        if (m_WaveData.TryGetValue(dead.WaveID, out var data))
        {
            data.EnemyCurCount--;
            m_DaySet.Remove(dead.EID);
        }
        AllCount--;
        var fight = FightGameController.Instance;
        if (fight == null) return;
        if (AllCount <= 0) fight.CheckIsSucc();
        Game.Event?.Fire(this, MainFightFormEventArgs.Create(MainFightFormType.LeftEnemy, fight.GetLeftEnemyCount()));
    }

    void OnRespawnTimer()
    {
        if (m_Ready.Count == 0) return;
        m_ReadyKeys.Clear();
        foreach (var (id, _) in m_Ready) m_ReadyKeys.Add(id);
        int key = m_ReadyKeys[Random.Range(0, m_ReadyKeys.Count)];
        m_ReadyKeys.Clear();
        var r = m_Ready[key];
        // One respawn at most per tick. On a refusal the recipe stays in m_Ready, and the next
        // tick draws afresh among all that are ready.
        if (!SpawnEnemy(r.enemyid, r.spwanPoint, r.defactive, r.waveid, r.back, false, r.interval, true, true, r.interval)) return;
        m_Ready.Remove(key);
        m_Waiting.Remove(key);
        // Its pending spawn copied what it needs: the next life's recipe reuses the record.
        r.spwanPoint = null;
        m_RespawnPool.Push(r);
    }

    // ---- night and day ----

    public void SetNightSpawnParam(DataTable_NightParam? row)
    {
        var c = row?.ParamCount;
        if (c == null || c.Count < 6)
        {
            Log.Error("NightParam row {0} needs six ParamCount values; the night keeps its parameters.", row?.Id ?? 0);
            return;
        }
        Queue1Rate = c[0]; AroundDis = c[1]; EnemyThreshold1 = c[2]; EnemyThreshold2 = c[3]; OneFrameMax1 = c[4]; OneFrameMax2 = c[5];
        Log.Info("{0}, {1}, {2}, {3}, {4}, {5}", c[0], c[1], c[2], c[3], c[4], c[5]);
    }

    public void ClearNightSpawnParam()
    {
        Queue1Rate = 0; AroundDis = 12; EnemyThreshold1 = 50; EnemyThreshold2 = 50; OneFrameMax1 = 3; OneFrameMax2 = 3;
    }

    public void SetQueue1CanUse() => m_Queue1CanUse = true;

    public void ClearDay()
    {
        // Summed before the queues are cleared, or their enemies would stay in the count. Queue 0
        // is left alone, so enemies already prepared at a point still appear.
        int dropped = StopTimers() + m_Queues[1].Count + m_Queues[2].Count;
        m_Queues[1].Clear();
        m_Queues[2].Clear();
        Drop(dropped);
    }

    public void ClearNight()
    {
        m_Queue1CanUse = false;
        int dropped = StopTimers() + m_Queues[1].Count + m_Queues[2].Count;
        m_Queues[1].Clear();
        m_Queues[2].Clear();
        // Without the night set PickNightPoint finds nothing until SetSpawnPoints registers a new
        // one.
        m_SpawnPoints.Remove(NightKey);
        Drop(dropped);
    }

    /// <summary>Stops every timer started so far, the respawn timer for good; gives the enemies they carried.</summary>
    int StopTimers()
    {
        int carried = 0;
        m_TimerScratch.Clear();
        foreach (var (id, n) in m_Timers)
        {
            m_TimerScratch.Add(id);
            // A wave start carries its whole wave, an enemy timer 1, a respawn 0: a waiting wave
            // of 10, three enemies and one respawn give 13.
            carried += n;
        }
        foreach (uint id in m_TimerScratch)
        {
            TimerHeap.DelTimer(id);
            // Wave-start timers have no Pending; only enemy timers return one to the pool.
            if (m_PendingEnemies.Remove(id, out var p))
            {
                p.Point = null;
                m_PendingPool.Push(p);
            }
        }
        m_TimerScratch.Clear();
        m_Timers.Clear();
        m_WaveStarts.Clear();
        if (m_RespawnTimer != 0) TimerHeap.DelTimer(m_RespawnTimer);
        m_RespawnTimer = 0;
        m_RespawnStopped = true;
        return carried;
    }

    // ---- lifecycle ----

    public void OnShow()
    {
        if (m_Shown) return;
        m_Shown = true;
        Game.Event?.Fire(this, MainFightFormEventArgs.Create(MainFightFormType.PassName, m_Pass?.PassName));
        // A second subscription would count each death twice; m_Subscribed records that this
        // controller made the one to undo.
        if (Game.Event != null && !Game.Event.Check(EnemyDeadEventArgs.EventId, m_OnEnemyDead))
        {
            Game.Event.Subscribe(EnemyDeadEventArgs.EventId, m_OnEnemyDead);
            m_Subscribed = true;
        }
        ListenShowFailures(true);
    }

    public void OnHide()
    {
        if (!m_Shown) return;
        m_Waiting.Clear();
        // Subtracted directly because m_Shown is still true here: Drop could trigger the win check
        // while the level is being hidden.
        AllCount -= StopTimers();
        if (m_Subscribed) AimTools.SafeUnsubscribe(EnemyDeadEventArgs.EventId, m_OnEnemyDead);
        m_Subscribed = false;
        ListenShowFailures(false);
        m_Shown = false;
    }

    public void OnRelease()
    {
        m_Waves.Clear();
        foreach (var q in m_Queues) q.Clear();
        // OnHide returns at once when the controller isn't shown, so the timers must be stopped
        // here in that case.
        if (!m_Shown) StopTimers();
        OnHide();
    }
}
