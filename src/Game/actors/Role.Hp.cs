using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

// Hit points: stored, shown on the bar, and at zero the quiet end (no animation, no loot, no effect).
public sealed partial class Role
{
    /// <summary>Stores the hit points (clamped), refreshes the bar, and at zero ends the role without show.</summary>
    public void SetHp(int hp, int deathType, DataTable_HitEffect? row, float angle)
    {
        var data = m_RoleData;
        if (data == null) return;
        data.Hp = hp;
        RefreshHpUi();
        if (data.Hp > 0 || m_Death) return;
        m_Death = true;
        m_Target = null;
        m_FollowTarget = null;
        if (IsHero)
        {
            // Handing control back or ending the fight belongs to the damage road; the hero only stops here.
            Log.Info("Controlled role {0} reached 0 hit points.", Id);
            return;
        }
        HideHpUi();
        UseCollider(false);
        UseGravity(false);
        OnHideRole();
    }

    void HideHpUi() => FireAtOnce(HpUiEventArgs.CreateWithIntValue(Id, HpUI.eTips.Hide, 0));

    void OnHideRole()
    {
        var camp = Camp;
        int waveId = m_RoleData?.WaveId ?? 0;
        int id = Id;
        OnDead(null);
        if (camp == CampType.None || camp == CampType.Zombie || camp == CampType.Element)
            Game.Event?.Fire(this, EnemyDeadEventArgs.Create(id, waveId, camp));
    }
}
