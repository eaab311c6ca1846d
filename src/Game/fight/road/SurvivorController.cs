using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// The road's survivors: shows them, keeps the survivor roles already used in this road visit, and has each
/// shown survivor call out again and again until it is rescued or gone.
/// </summary>
public sealed class SurvivorController
{
    const float TalkTick = 1f;

    readonly FightRunGameController? m_Owner;
    readonly HashSet<int> m_Used = new();
    /// <summary>Entity id of a survivor shown here → its talk timer, 0 before the first talk.</summary>
    readonly Dictionary<int, int> m_Talk = new();
    readonly EventHandler<GameEventArgs> m_OnShowRole;
    bool m_Subscribed;

    public SurvivorController(FightRunGameController? owner)
    {
        m_Owner = owner;
        m_OnShowRole = OnShowRole;
        var events = Game.Event;
        if (events != null && !events.Check(ShowRoleEventArgs.EventId, m_OnShowRole))
        {
            events.Subscribe(ShowRoleEventArgs.EventId, m_OnShowRole);
            m_Subscribed = true;
        }
    }

    public FightRunGameController? Owner => m_Owner;
    public HashSet<int> GetSurvivorsSet() => m_Used;
    public IReadOnlyDictionary<int, int> TalkTable => m_Talk;

    /// <summary>Shows the survivor role at the position; its entity id.</summary>
    public int ShowSurvivor(int roleId, Vector3 position)
    {
        var entities = Game.Entity;
        if (entities == null)
        {
            Log.Error("No entity component: survivor {0} is not shown.", roleId);
            return 0;
        }
        int eid = entities.GenerateSerialId();
        var data = new RoleData(eid, roleId, CampType.Survivor, false, false)
        {
            Name = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}-{1}", roleId, eid),
            Position = position,
        };
        m_Talk[eid] = 0;
        entities.ShowRole<Role>(data, CampType.Survivor);
        return eid;
    }

    public void CheckCacheId(int entityId)
    {
        if (Game.Entity?.GetGameEntity(entityId) is Role role && role.RoleData != null) m_Used.Remove(role.RoleData.TypeId);
    }

    public void RemoveCacheId(int roleId) => m_Used.Remove(roleId);

    /// <summary>
    /// A survivor still waiting on a piece of road that goes: it goes with the piece rather than fall through the
    /// street that held it (calling all the way down), and its role may be met again further on.
    /// </summary>
    public void LetGo(int entityId)
    {
        if (Game.Entity?.GetGameEntity(entityId) is not Role { Camp: CampType.Survivor, m_RescueDelete: false, IsDeath: false } role) return;
        if (role.RoleData != null) m_Used.Remove(role.RoleData.TypeId);
        if (m_Talk.Remove(entityId, out int timer) && timer != 0) role.m_Timer.DelTimer(timer);
        AimTools.HideEntity(entityId);
    }

    void OnShowRole(object? sender, GameEventArgs e)
    {
        if (sender is not Role role || !m_Talk.TryGetValue(role.Id, out int timer) || timer != 0) return;
        var talk = role.RoleData?.Table?.TrashTalk;
        if (talk == null || talk.Count == 0)
        {
            m_Talk.Remove(role.Id);
            return;
        }
        int eid = role.Id;
        int roleId = role.RoleData!.TypeId;
        int dialogId = talk[0];
        AimTools.RolePlayDialog(role, dialogId);
        // One callback per survivor, made once when it first talks; every tick after that reuses it.
        m_Talk[eid] = role.m_Timer.AddTimer(-1, TalkTick, (_, guid) => Tick(eid, roleId, dialogId, guid));
    }

    void Tick(int eid, int roleId, int dialogId, int guid)
    {
        var role = Game.Entity?.GetGameEntity(eid) as Role;
        if (role == null || role.m_RescueDelete || role.RoleData?.TypeId != roleId)
        {
            m_Used.Remove(roleId);
            if (role != null)
            {
                role.m_Timer.DelTimer(guid);
                role.m_RescueDelete = false;
            }
            m_Talk.Remove(eid);
            return;
        }
        var dialog = role.m_Dialog;
        if (dialog == null) AimTools.RolePlayDialog(role, dialogId);
        else if (!dialog.IsPlaying) dialog.ReplayDialogById(dialogId);
    }

    public void OnRelease()
    {
        m_Talk.Clear();
        if (m_Subscribed) AimTools.SafeUnsubscribe(ShowRoleEventArgs.EventId, m_OnShowRole);
        m_Subscribed = false;
    }
}
