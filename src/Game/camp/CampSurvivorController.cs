using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// The camp's walking NPCs: rescued teammates walk in one by one, every camp NPC walks its group's loop path,
/// and a reassigned NPC walks over along the path from its old group's place to the new one, then round the new
/// group's loop: one NPC, one walker. The walks themselves are the roles' survivor state; this hands each walker
/// its path.
/// </summary>
public sealed class CampSurvivorController
{
    public const float WalkInInterval = 0.6f;
    public const float GoWhereInterval = 0.5f;

    public Vector3 m_InitPos;
    public int m_TimerId;
    public readonly List<HeroData> m_NewList = new();
    /// <summary>Walkers being shown, with the path each walks first.</summary>
    public readonly Dictionary<int, SurvivorMovePath> m_GoWhereCfg = new();
    public float m_GoWhereTime;
    /// <summary>Each NPC's one walker, by in-camp id.</summary>
    public readonly Dictionary<int, int> m_ShowCampId = new();
    public readonly Dictionary<CampGroup, SurvivorMovePath> m_ShowCampCfg = new();
    public SurvivorMovePath[] m_AllMovePath = Array.Empty<SurvivorMovePath>();

    /// <summary>A confirmed move waiting for its turn: moves set off one per half second.</summary>
    readonly struct Move
    {
        public readonly int InCampId, RoleId;
        public readonly CampGroup From, To;
        public Move(int inCampId, int roleId, CampGroup from, CampGroup to) { InCampId = inCampId; RoleId = roleId; From = from; To = to; }
    }

    readonly List<Move> m_Moves = new();
    // The group whose loop each NPC's walker walks, or is walking over to.
    readonly Dictionary<int, CampGroup> m_WalkerGroup = new();
    // Every walker this visit showed, so the release leaves no stray one behind.
    readonly HashSet<int> m_Shown = new();
    readonly List<SurvivorMovePath> m_Gathered = new();
    readonly List<bool> m_GatheredBack = new();
    // For a walker being shown: the direction of its first path (the path is shared, and a later move the other
    // way would turn it round) and the loop it goes on to afterwards.
    readonly Dictionary<int, bool> m_ShowBack = new();
    readonly Dictionary<int, SurvivorMovePath> m_ShowThen = new();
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
        m_Moves.Clear();
        m_WalkerGroup.Clear();
        m_ShowBack.Clear();
        m_ShowThen.Clear();
        m_ShowCampId.Clear();
        m_ShowCampCfg.Clear();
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
            if (id == 0) continue;
            m_ShowCampId[npc.InCampID] = id;
            m_WalkerGroup[npc.InCampID] = npc.Group;
        }
    }

    int ShowWalker(int roleId, SurvivorMovePath path, string prefix, float share, bool back = false, SurvivorMovePath? then = null)
    {
        if (Game.Entity == null) { Log.Warning("No entity component: walker of role {0} is not shown.", roleId); return 0; }
        int id = Game.Entity.GenerateSerialId();
        var data = new RoleData(id, roleId, CampType.Survivor, false, false)
        {
            Name = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}{1}-{2}", prefix, roleId, id),
            Position = path.StartPositionWalked(back),
        };
        m_GoWhereCfg[id] = path;
        m_ShowBack[id] = back;
        if (then != null) m_ShowThen[id] = then;
        if (share > 0) m_StartShare[id] = share;
        m_Shown.Add(id);
        Game.Entity.ShowRole<Role>(data, CampType.Survivor);
        return id;
    }

    /// <summary>How many confirmed moves wait for their turn.</summary>
    public int QueuedMoves => m_Moves.Count;

    public void OnShowRole(object? sender, GameEventArgs e)
    {
        if (e is not ShowRoleEventArgs shown || shown.RoleEntity is not Role role) return;
        if (!m_GoWhereCfg.Remove(role.Id, out var path)) return;
        // The walk reads the direction as it starts: set it for this walker just before.
        if (m_ShowBack.Remove(role.Id, out bool back)) path.SetBack(back);
        m_ShowThen.Remove(role.Id, out var then);
        m_StartShare.Remove(role.Id, out float from);
        StartWalk(role, path, then, from, true);
    }

    /// <summary>
    /// A walker just shown is put where its walk begins; one already walking (a loop walker sent off to another
    /// group) walks over to it. With <paramref name="then"/> the walker goes on to that path at the walk's end.
    /// </summary>
    static void StartWalk(Role role, SurvivorMovePath path, SurvivorMovePath? then, float from, bool justShown)
    {
        role.m_RandomSurvivor = false;
        role.OnTheGround = false;
        role.AddWeapon((WeaponItemData?)null);
        if (role.m_StateMachine.Get(RoleStateType.Survivor) is RoleSurvivorState walk)
        {
            walk.m_FirstWalkFrom = from;
            walk.m_JustShown = justShown;
            walk.m_ThenPath = then;
        }
        role.m_StateMachine.ChangeState(RoleStateType.Survivor, path);
        // Leaving one survivor walk for another hides the role on the way: it stays in sight.
        role.Visible = true;
    }

    Role? Walker(int inCampID)
        => m_ShowCampId.TryGetValue(inCampID, out int id) && Game.Entity?.GetEntity(id)?.Logic is Role { Available: true } r ? r : null;

    /// <summary>
    /// An NPC moved from one group to another. Its walker sets off in its turn (one move per half second) from the
    /// group it walks in now: a move back before it set off is no move; one made while it walks over turns it
    /// round at once toward the latest group's loop.
    /// </summary>
    public void GoWhere(int roleId, CampGroup from, CampGroup to, int inCampID)
    {
        for (int i = m_Moves.Count - 1; i >= 0; i--)
            if (m_Moves[i].InCampId == inCampID) m_Moves.RemoveAt(i);
        if (!m_ShowCampId.ContainsKey(inCampID))
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "why no? inCampId = {0}, roleId = {1}", inCampID, roleId));
            m_Moves.Add(new Move(inCampID, roleId, from, to));
            return;
        }
        var now = m_WalkerGroup.TryGetValue(inCampID, out var g) ? g : from;
        if (now == to) return;
        if (Walker(inCampID) is { } walker && walker.m_StateMachine.CurState is RoleSurvivorState { Then: not null })
        {
            // Already on its way somewhere: it turns and heads for the new group's loop.
            if (!m_ShowCampCfg.TryGetValue(to, out var loop))
            {
                Log.Error("camp not has this loop type path = " + to);
                return;
            }
            StartWalk(walker, loop, null, 0, false);
            m_WalkerGroup[inCampID] = to;
            return;
        }
        m_Moves.Add(new Move(inCampID, roleId, now, to));
    }

    /// <summary>Sets off at most one confirmed move per half second.</summary>
    public void UpdateGoWhere(float dt)
    {
        if (m_Moves.Count == 0) return;
        m_GoWhereTime += dt;
        if (!(m_GoWhereTime > GoWhereInterval)) return;
        m_GoWhereTime = 0;
        var move = m_Moves[0];
        m_Moves.RemoveAt(0);
        SetOff(move);
    }

    void SetOff(Move move)
    {
        if (!m_ShowCampCfg.TryGetValue(move.To, out var loop))
        {
            Log.Error("camp not has this loop type path = " + move.To);
            return;
        }
        // The way over: a path between the two groups' places, walked backward when it was laid the other way.
        m_Gathered.Clear();
        m_GatheredBack.Clear();
        foreach (var path in m_AllMovePath)
        {
            if (path == null) continue;
            if (path.m_From == move.From && path.m_To == move.To) { m_Gathered.Add(path); m_GatheredBack.Add(false); }
            else if (path.m_From == move.To && path.m_To == move.From) { m_Gathered.Add(path); m_GatheredBack.Add(true); }
        }
        SurvivorMovePath? over = null;
        bool back = false;
        if (m_Gathered.Count > 0)
        {
            int pick = Ashveil.Engine.Core.Random.Range(0, m_Gathered.Count);
            over = m_Gathered[pick];
            back = m_GatheredBack[pick];
        }
        if (Walker(move.InCampId) is { } walker)
        {
            if (over != null)
            {
                over.SetBack(back);
                StartWalk(walker, over, loop, 0, false);
            }
            else StartWalk(walker, loop, null, 0, false);
            m_WalkerGroup[move.InCampId] = move.To;
            return;
        }
        if (m_ShowCampId.TryGetValue(move.InCampId, out int pending) && m_GoWhereCfg.ContainsKey(pending))
        {
            // Its walker is still being shown: it takes its turn again.
            m_Moves.Insert(0, move);
            return;
        }
        // No walker about (its group had no loop): one is shown where the way over begins.
        int id = over != null ? ShowWalker(move.RoleId, over, "gowhere", 0, back, loop) : ShowWalker(move.RoleId, loop, "gowhere", 0);
        if (id == 0) return;
        m_ShowCampId[move.InCampId] = id;
        m_WalkerGroup[move.InCampId] = move.To;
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
        m_Moves.Clear();
        m_WalkerGroup.Clear();
        m_ShowBack.Clear();
        m_ShowThen.Clear();
        m_ShowCampId.Clear();
        m_StartShare.Clear();
        m_Camp = null;
    }
}
