using Ashveil.Framework;

namespace Ashveil;

// What a show sets up besides the role's own parts: a teammate's or survivor's weapon from its row, the
// announcements that a role is out (the HUD's enemy count, the survivor controllers), and night strength.
public sealed partial class Role
{
    public static readonly int[] NightBuffIds = { 70001, 70002, 70003, 70004 };
    public const float NightFindRangeFactor = 1.5f;

    /// <summary>Timers each of the role's clocks has made up front, when the body is built.</summary>
    const int TimersReserved = 6;

    readonly EventHandler<GameEventArgs> m_OnNight;

    // The clocks' and events' handlers are made with the body: one made at its first use (a stagger, a late hit,
    // a death) would be made in the middle of a fight.
    public Role()
    {
        m_OnNight = OnNight;
        m_OnHardDelay = OnHardDelay;
        m_OnHardEnd = OnHardEnd;
        m_OnLateHitEffect = OnLateHitEffect;
        m_OnDeathTimer = OnDeathTimer;
    }
    bool m_NightSubscribed;

    /// <summary>A teammate or survivor carries the first weapon of its row, its clip and reserve full.</summary>
    void AddRowWeapon()
    {
        var table = m_RoleData?.Table;
        if (table == null) return;
        var ids = table.WeaponId;
        if (ids == null || ids.Count == 0)
        {
            Log.Error("role id = {0}, no weapon ", table.Id);
            return;
        }
        int id = ids[0];
        if (id <= 0)
        {
            AddWeapon(null);
            return;
        }
        var row = DataRows.Get<DataTable_Weapon>(id);
        AddWeapon(new WeaponItemData(id, 1, row?.ClipBullet ?? 0, row?.InitialBullet ?? 0));
    }

    /// <summary>The HUD's count of enemies left, while a fight runs.</summary>
    void AnnounceShowToHud()
    {
        var fight = FightGameController.Instance;
        if (fight == null || Game.Event == null) return;
        Game.Event.Fire(this, MainFightFormEventArgs.Create(MainFightFormType.ShowRole, fight.GetLeftEnemyCount()));
    }

    void AnnounceShown() => Game.Event?.Fire(this, ShowRoleEventArgs.Create(this));

    /// <summary>The sign tower's proxy role of the running fight's scene, 0 without one.</summary>
    static int GetSignTowerVirtualRole() => FightGameController.Instance?.Scene?.GetSignTowerVirtualRole() ?? 0;

    /// <summary>A zombie grows stronger at nightfall from now on (until <see cref="UnsubEvents"/>).</summary>
    public void SubEvents()
    {
        if (!IsZombie || m_NightSubscribed || Game.Event == null) return;
        Game.Event.Subscribe(GlobalTimeChanged.EventId, m_OnNight);
        m_NightSubscribed = true;
    }

    public void UnsubEvents()
    {
        if (!m_NightSubscribed) return;
        m_NightSubscribed = false;
        AimTools.SafeUnsubscribe(GlobalTimeChanged.EventId, m_OnNight);
    }

    /// <summary>At nightfall a zombie sees half as far again and takes the night's buffs.</summary>
    public void OnNight(object? sender, GameEventArgs e)
    {
        if (e is not GlobalTimeChanged { TimeEvent: TimeEvent.Night } || m_RoleData == null) return;
        m_RoleData.FindTargetRange *= NightFindRangeFactor;
        for (int i = 0; i < NightBuffIds.Length; i++) AddBuff(NightBuffIds[i]);
    }
}
