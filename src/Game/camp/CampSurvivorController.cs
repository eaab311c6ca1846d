using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// The camp's walking NPCs: rescued teammates walk in one by one, every camp NPC walks its group's loop path,
/// and a reassigned NPC sends a second copy of itself along the path from the old group to the new one.
/// The walks themselves are the roles' survivor state; this hands each walker its path.
/// </summary>
public sealed class CampSurvivorController
{
    public const float WalkInInterval = 0.6f;
    public const float GoWhereInterval = 0.5f;

    public Vector3 m_InitPos;
    public int m_TimerId;
    public readonly List<HeroData> m_NewList = new();
    public readonly Dictionary<int, SurvivorMovePath> m_GoWhereCfg = new();
    public readonly Dictionary<int, int> m_GoWhereRoleId = new();
    public readonly Dictionary<int, int> m_GoWhereCampId = new();
    public float m_GoWhereTime;
    public readonly Dictionary<int, int> m_ShowCampId = new();
    public readonly Dictionary<CampGroup, SurvivorMovePath> m_ShowCampCfg = new();
    public SurvivorMovePath[] m_AllMovePath = Array.Empty<SurvivorMovePath>();

    // Reassignment walkers hidden before they were shown: hidden the moment they appear.
    readonly HashSet<int> m_HideOnShow = new();
    // Every walker this visit showed, so the release leaves no stray copy behind.
    readonly HashSet<int> m_Shown = new();
    readonly HashSet<int> m_Transfer = new();
    readonly List<SurvivorMovePath> m_Gathered = new();
    readonly List<bool> m_GatheredBack = new();
    // Each queued copy's own direction: the path is shared, and a later move the other way would turn it round.
    readonly Dictionary<int, bool> m_GoWhereBack = new();
    readonly List<Ashveil.Framework.Entity.Entity> m_Entities = new();
    // Where on its loop each loop walker not yet shown starts its first walk (a share of the route).
    readonly Dictionary<int, float> m_StartShare = new();
    readonly Dictionary<CampGroup, int> m_GroupSize = new();
    readonly Dictionary<CampGroup, int> m_GroupPlaced = new();
    CampGameController? m_Camp;
    bool m_Subscribed;

    public void Initialize(CampGameController camp)
    {
        m_Camp = camp;
        m_TimerId = 0;
        m_GoWhereTime = 0;
        m_InitPos = Vector3.Zero;
        m_NewList.Clear();
        m_GoWhereCfg.Clear();
        m_GoWhereRoleId.Clear();
        m_GoWhereCampId.Clear();
        m_GoWhereBack.Clear();
        m_ShowCampId.Clear();
        m_ShowCampCfg.Clear();
        m_HideOnShow.Clear();
        m_Shown.Clear();
        m_StartShare.Clear();
        if (Game.Event != null && !m_Subscribed)
        {
            Game.Event.Subscribe(ShowRoleEventArgs.EventId, OnShowRole);
            m_Subscribed = true;
        }
        m_AllMovePath = EngineObject.FindObjectsOfType<SurvivorMovePath>(true).ToArray();
        foreach (var path in m_AllMovePath)
            if (path.m_LoopType != CampGroup.None) m_ShowCampCfg[path.m_LoopType] = path;
    }

    public void SetInitPos(Vector3 at) => m_InitPos = at;

    /// <summary>Rescued teammates walk in, then every camp NPC starts on its group's loop.</summary>
    public void Show()
    {
        if (m_TimerId != 0) return;
        m_NewList.Clear();
        var player = Game.DataModule?.GetDataModule<PlayerDataModule>();
        if (player != null) m_NewList.AddRange(player.GetAllSurvivorData());
        if (m_NewList.Count > 0 && m_Camp != null)
        {
            int run = 0;
            m_TimerId = m_Camp.Timer.AddTimer(m_NewList.Count, WalkInInterval, (_, _) =>
            {
                if (run < m_NewList.Count) WalkIn(m_NewList[run]);
                run++;
                if (run >= m_NewList.Count) m_TimerId = 0;
            });
        }
        InitShowInCamp();
    }

    void WalkIn(HeroData hero)
    {
        if (Chaptercontroller.Instance.GetHero(hero.Id) is not Role role)
        {
            Log.Warning("Teammate {0} has no hero role; it does not walk into the camp.", hero.Id);
            return;
        }
        role.CachedTransform.position = m_InitPos;
        role.Visible = true;
        role.OnTheGround = false;
        role.AddWeapon((WeaponItemData?)null);
    }

    public List<int> GetSurvivorIds()
    {
        var ids = new List<int>(m_NewList.Count);
        foreach (var h in m_NewList) ids.Add(h.Id);
        return ids;
    }

    /// <summary>
    /// One loop walker per camp NPC, on its group's loop path. A group's walkers set off at once, so each starts
    /// its first walk at its own share of the way round: together they would walk as one.
    /// </summary>
    public void InitShowInCamp()
    {
        var camp = Game.DataModule?.GetDataModule<CampDataModule>();
        if (camp == null) { Log.Error("No camp module: the camp shows no NPCs."); return; }
        var npcs = camp.GetAllNpcInCamp();
        m_GroupSize.Clear();
        m_GroupPlaced.Clear();
        foreach (var npc in npcs) m_GroupSize[npc.Group] = m_GroupSize.GetValueOrDefault(npc.Group) + 1;
        foreach (var npc in npcs)
        {
            if (!m_ShowCampCfg.TryGetValue(npc.Group, out var path))
            {
                Log.Error("camp not has this loop type path = " + npc.Group);
                continue;
            }
            int placed = m_GroupPlaced.GetValueOrDefault(npc.Group);
            m_GroupPlaced[npc.Group] = placed + 1;
            int id = ShowWalker(npc.RoleID, path, "loop", placed / (float)m_GroupSize[npc.Group]);
            if (id != 0) m_ShowCampId[npc.InCampID] = id;
        }
    }

    int ShowWalker(int roleId, SurvivorMovePath path, string prefix, float share)
    {
        if (Game.Entity == null) { Log.Warning("No entity component: walker of role {0} is not shown.", roleId); return 0; }
        int id = Game.Entity.GenerateSerialId();
        var data = new RoleData(id, roleId, CampType.Survivor, false, false)
        {
            Name = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}{1}-{2}", prefix, roleId, id),
            Position = path.StartPosition,
        };
        m_GoWhereCfg[id] = path;
        if (share > 0) m_StartShare[id] = share;
        m_Shown.Add(id);
        Game.Entity.ShowRole<Role>(data, CampType.Survivor);
        return id;
    }

    public void OnShowRole(object? sender, GameEventArgs e)
    {
        if (e is not ShowRoleEventArgs shown || shown.RoleEntity is not Role role) return;
        if (m_HideOnShow.Remove(role.Id))
        {
            m_GoWhereCfg.Remove(role.Id);
            m_StartShare.Remove(role.Id);
            m_GoWhereBack.Remove(role.Id);
            AimTools.HideEntity(role.Id);
            return;
        }
        if (!m_GoWhereCfg.Remove(role.Id, out var path)) return;
        // The walk reads the direction as it starts: set it for this copy just before.
        if (m_GoWhereBack.Remove(role.Id, out bool back)) path.SetBack(back);
        m_StartShare.Remove(role.Id, out float from);
        // A copy walking over to its new group leaves the scene at its walk's end.
        StartWalk(role, path, m_Transfer.Remove(role.Id), from, true);
    }

    /// <summary>
    /// A walker just shown is put where its walk begins; one already walking (a loop walker sent to another
    /// group's loop) walks over to it.
    /// </summary>
    static void StartWalk(Role role, SurvivorMovePath path, bool goneAtEnd, float from, bool justShown)
    {
        role.m_RandomSurvivor = goneAtEnd;
        role.OnTheGround = false;
        role.AddWeapon((WeaponItemData?)null);
        if (role.m_StateMachine.Get(RoleStateType.Survivor) is RoleSurvivorState walk)
        {
            walk.m_FirstWalkFrom = from;
            walk.m_JustShown = justShown;
        }
        role.m_StateMachine.ChangeState(RoleStateType.Survivor, path);
        // Leaving one survivor walk for another hides the role on the way: it stays in sight.
        role.Visible = true;
    }

    /// <summary>An NPC moved from one group to another: its loop walker takes the new loop, a copy walks over.</summary>
    public void GoWhere(int roleId, CampGroup from, CampGroup to, int inCampID)
    {
        if (m_GoWhereCampId.Remove(inCampID, out int old))
        {
            if (Game.Entity != null && Game.Entity.HasEntity(old)) AimTools.HideEntity(old);
            else m_HideOnShow.Add(old);
        }
        m_Gathered.Clear();
        m_GatheredBack.Clear();
        foreach (var path in m_AllMovePath)
        {
            if (path == null) continue;
            if (path.m_From == from && path.m_To == to) { m_Gathered.Add(path); m_GatheredBack.Add(false); }
            else if (path.m_From == to && path.m_To == from) { m_Gathered.Add(path); m_GatheredBack.Add(true); }
        }
        if (m_Gathered.Count > 0 && Game.Entity != null)
        {
            int id = Game.Entity.GenerateSerialId();
            int pick = Ashveil.Engine.Core.Random.Range(0, m_Gathered.Count);
            m_GoWhereCfg[id] = m_Gathered[pick];
            m_GoWhereBack[id] = m_GatheredBack[pick];
            m_GoWhereRoleId[id] = roleId;
            m_GoWhereCampId[inCampID] = id;
        }
        if (m_ShowCampId.TryGetValue(inCampID, out int loopId))
        {
            if (Game.Entity?.GetEntity(loopId)?.Logic is Role loop)
            {
                if (m_ShowCampCfg.TryGetValue(to, out var loopPath)) StartWalk(loop, loopPath, false, 0, false);
                else Log.Error("camp not has this loop type path = " + to);
            }
        }
        else Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "why no? inCampId = {0}, roleId = {1}", inCampID, roleId));
    }

    /// <summary>Shows at most one queued reassignment walker per half second.</summary>
    public void UpdateGoWhere(float dt)
    {
        if (m_GoWhereRoleId.Count == 0) return;
        m_GoWhereTime += dt;
        if (!(m_GoWhereTime > GoWhereInterval)) return;
        m_GoWhereTime = 0;
        foreach (var (id, roleId) in m_GoWhereRoleId)
        {
            m_GoWhereRoleId.Remove(id);
            if (m_GoWhereCfg.TryGetValue(id, out var path)) ShowQueued(id, roleId, path, m_GoWhereBack.GetValueOrDefault(id));
            break;
        }
    }

    void ShowQueued(int id, int roleId, SurvivorMovePath path, bool back)
    {
        if (Game.Entity == null) return;
        var data = new RoleData(id, roleId, CampType.Survivor, false, false)
        {
            Name = string.Format(System.Globalization.CultureInfo.InvariantCulture, "gowhere{0}-{1}", roleId, id),
            // At this copy's own end of the path: a later move the other way may have turned the shared path round.
            Position = path.StartPositionWalked(back),
        };
        m_Shown.Add(id);
        m_Transfer.Add(id);
        Game.Entity.ShowRole<Role>(data, CampType.Survivor);
    }

    public void Release()
    {
        if (m_Subscribed)
        {
            Game.Event?.Unsubscribe(ShowRoleEventArgs.EventId, OnShowRole);
            m_Subscribed = false;
        }
        foreach (var hero in Chaptercontroller.Instance.AllHero.Values)
        {
            if (hero is not Role r || r.CurStateType != RoleStateType.Survivor || !r.Visible) continue;
            r.m_StateMachine.ChangeState(RoleStateType.Idle);
            r.Visible = false;
        }
        foreach (var id in m_Shown)
        {
            if (Game.Entity?.GetEntity(id)?.Logic is Role r && r.CurStateType == RoleStateType.Survivor)
                r.m_StateMachine.ChangeState(RoleStateType.Idle);
            AimTools.HideEntity(id);
        }
        m_Shown.Clear();
        // Anything else still walking a camp path (a stranger, the guard) leaves with the camp too.
        var group = Game.Entity?.GetEntityGroup(EntityExtension.HeroGroup);
        if (group != null)
        {
            m_Entities.Clear();
            group.GetAllEntities(m_Entities);
            foreach (var e in m_Entities)
            {
                if (e.Logic is not Role r || r.CurStateType != RoleStateType.Survivor) continue;
                r.m_StateMachine.ChangeState(RoleStateType.Idle);
                AimTools.HideEntity(r.Id);
            }
            m_Entities.Clear();
        }
        m_GoWhereCfg.Clear();
        m_GoWhereRoleId.Clear();
        m_GoWhereCampId.Clear();
        m_GoWhereBack.Clear();
        m_ShowCampId.Clear();
        m_HideOnShow.Clear();
        m_Transfer.Clear();
        m_StartShare.Clear();
        m_Camp = null;
    }
}
