using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

// Hit points and the ways a role dies: a death where it stands, a slide down a pit, or the quiet end; the
// main hero's death ends the fight and a teammate's hands control back.
public sealed partial class Role
{
    public const float DeathHideDelay = 1f;
    public const int HealEffectId = 50011;

    int m_DeathTimer;
    public bool m_Drop;
    TweenHandle m_DropTween;
    int m_DropSerial;
    readonly TimerMgr.TimerFunc m_OnDeathTimer;
    readonly Vector3[] m_DropPath = new Vector3[3];

    public bool HasDeathTimer => m_DeathTimer != 0;

    public void AddHp(int amount, int deathType, DataTable_HitEffect? row, float angle)
    {
        var data = m_RoleData;
        if (data == null || amount == 0 || (amount < 0 && Protected)) return;
        if (amount < 0)
        {
            if (IsControlled) Game.Event?.Fire(this, MainFightFormEventArgs.Create(MainFightFormType.HeroHitted));
        }
        else
        {
            PlayEffect(HealEffectId);
            ShowTips(HpUI.eTips.AddHp, amount);
        }
        SetHp(data.Hp + amount, deathType, row, angle);
    }

    /// <summary>Stores the hit points (clamped) and, at zero, ends the role by its death type.</summary>
    public void SetHp(int hp, int deathType, DataTable_HitEffect? row, float angle)
    {
        var data = m_RoleData;
        if (data == null) return;
        data.Hp = hp;
        if (data.m_NeedRestoreHP)
        {
            Game.DataModule?.GetDataModule<PlayerDataModule>()?.SetHeroHP(data.TypeId, data.Hp);
            if (data.Hp > 0)
            {
                RefreshHpUi();
                return;
            }
            if (!IsHero)
            {
                // Knocked out, not dead: the teammate leaves the fight and keeps its place in the team.
                HideHpUi();
                Visible = false;
                return;
            }
            RefreshHpUi();
        }
        else
        {
            RefreshHpUi();
            if (data.Hp > 0) return;
        }
        if (!m_Death) OnDeath(DeathHideDelay, deathType, row, angle);
    }

    public void OnDeath(float delay, int deathType, DataTable_HitEffect? row, float angle)
    {
        if (m_Death) return;
        m_Target = null;
        m_FollowTarget = null;
        m_Death = true;
        m_Buff?.OnDeath();
        m_HitStop.RemoveStopTimer();
        m_TimeLine.Reset();
        CallTimeScale(1);
        AbortedAllAttack();
        m_Weapon.OnRoleDeath();
        if (IsHero)
        {
            if (IsDefaultHero) OnHeroDeath();
            else GiveControlToMainHero();
            return;
        }
        Death(delay, deathType, row, angle);
        HideHpUi();
        UseCollider(false);
        UseGravity(false);
        FireDeathBullet();
        var table = m_RoleData?.Table;
        if (m_DropItem && table != null && table.Dropwhendie != 0)
            Tools.DropByTable(CachedTransform.position + new Vector3(0, 0.2f, 0), table.Dropwhendie, true, null);
    }

    void FireDeathBullet()
    {
        int id = m_RoleData?.Table?.DeathBulletId ?? 0;
        var entities = Game.Entity;
        if (id <= 0 || entities == null) return;
        var data = BulletData.ForRole(entities.GenerateSerialId(), id, this, Atk, Id, 0);
        data.ShootPos = CachedTransform.position;
        entities.ShowBullet<Bullet>(data);
    }

    /// <summary>A controlled teammate at zero goes back to being a teammate; the main hero takes over.</summary>
    void GiveControlToMainHero()
    {
        var chapter = Chaptercontroller.Instance;
        if (chapter.GetDefaultHero() is not Role main)
        {
            Log.Warning("Role {0} fell but there is no main hero to take control.", Id);
            return;
        }
        // The main hero was parked hidden by the switch that gave this one control: bring it back armed.
        chapter.ChangeCtrlHero(MainHeroTypeId);
    }

    public void Death(float delay, int deathType, DataTable_HitEffect? row, float angle)
    {
        if (m_DeathTimer != 0) return;
        if (m_Drop)
        {
            if (row?.DeathAnim != null && row.DeathAnim.Count > 0) PlayBodyAnim(row.DeathAnim[Ashveil.Engine.Core.Random.Range(0, row.DeathAnim.Count)], -1);
            SlideDownThePit();
            return;
        }
        switch (deathType)
        {
            case 1:
                PlayDeathEffect(row, angle);
                OnHideRole();
                return;
            case 2:
                PlayDeathEffect(row, angle);
                break;
            case 3:
                OnHideRole();
                return;
        }
        var anims = row?.DeathAnim;
        PlayBodyAnim(anims != null && anims.Count > 0 ? anims[Ashveil.Engine.Core.Random.Range(0, anims.Count)] : "Death", -1);
        m_DeathTimer = m_RenderTimer.AddTimer(1, delay, m_OnDeathTimer);
    }

    void OnDeathTimer(float dt, int guid)
    {
        m_DeathTimer = 0;
        OnHideRole();
    }

    /// <summary>Down the pit along a curve in one second, speeding up; the end belongs to this show only.</summary>
    void SlideDownThePit()
    {
        var t = CachedTransform;
        var p0 = t.position;
        var p1 = p0 + 0.5f * t.right - 3f * Vector3.UnitY;
        m_DropPath[0] = p0;
        m_DropPath[1] = p1;
        m_DropPath[2] = p1 - 10f * Vector3.UnitY;
        int serial = ++m_DropSerial;
        m_DropTween = t.TweenPath(m_DropPath, 1f).SetEase(Ease.InQuart).OnComplete(() =>
        {
            if (serial != m_DropSerial || !Visible) return;
            m_DropTween = default;
            OnHideRole();
        });
    }

    void KillDropTween()
    {
        m_DropSerial++;
        if (m_DropTween.IsActive) m_DropTween.Kill();
        m_DropTween = default;
    }

    /// <summary>The main hero's fall ends the fight: it lies where it fell and the fight-end form opens.</summary>
    public void OnHeroDeath()
    {
        m_StateMachine.ChangeState(RoleStateType.Death);
        OpenFightEndForm();
        FireAtOnce(HeroDeathEventArgs.Create());
        var player = Game.DataModule?.GetDataModule<PlayerDataModule>();
        if (player == null)
        {
            Log.Warning("Role {0}: no player save to count the death in.", Id);
            return;
        }
        // Counted only: the camp and the road write saves, so a new story starts from the last save point.
        player.heros.DieCount++;
        // The road's piece and distance join this once the road fight keeps them.
        if (Quellen.TGAnalytics.Initialized) Quellen.TGAnalytics.Track("PlayerDie", new Dictionary<string, object?> { ["Count"] = player.heros.DieCount });
    }

    static void OpenFightEndForm()
    {
        if (Game.DataTable?.GetDataTable<DataTable_Form>()?.GetDataRow((int)UIFormId.FightEndForm) == null)
        {
            // The form comes with the pass fight; until then the fight HUD stays up.
            Log.Info("No fight-end form yet: the fight HUD stays.");
            return;
        }
        if (Game.UI != null) UIExtension.OpenUIForm(Game.UI, (int)UIFormId.FightEndForm);
    }

    void HideHpUi() => FireAtOnce(HpUiEventArgs.CreateWithIntValue(Id, HpUI.eTips.Hide, 0));

    /// <summary>
    /// Hides a dead role now instead of after its death delay (immediately true); the pending delayed hide is
    /// dropped, so the wave hears of the death once.
    /// </summary>
    public void OnHideRole(bool immediately)
    {
        if (!immediately || !m_Death || !Visible || IsHero) return;
        if (m_DeathTimer != 0) m_RenderTimer.DelTimer(m_DeathTimer);
        m_DeathTimer = 0;
        OnHideRole();
    }

    void OnHideRole()
    {
        var camp = Camp;
        int waveId = m_RoleData?.WaveId ?? 0;
        int id = Id;
        OnDead(null);
        if (camp == CampType.None || camp == CampType.Zombie || camp == CampType.Element)
            Game.Event?.Fire(this, EnemyDeadEventArgs.Create(id, waveId, camp));
    }

    /// <summary>A pit's trigger: the role slides down instead of dying where it stands.</summary>
    public void DropDeath()
    {
        m_Drop = true;
        SetHp(0, 0, null, -1);
    }

    public void ForceDeath()
    {
        m_DropItem = false;
        SetHp(0, 3, null, -1);
    }

    public void ForceDeath(int deathType) => SetHp(0, deathType, null, -1);

    public void Respawn()
    {
        m_Death = false;
        SetHp(m_RoleData?.MaxHp ?? 0, 0, null, -1);
        PlayUpAnim("Normal", 0, UpBodyLayer);
        PlayOverrideUpAnim("Normal", 0);
        m_StateMachine.ChangeState(RoleStateType.Idle);
        UseCollider(true);
        UseGravity(false);
        AddBuff(RespawnBuffId);
    }

    public void ResetHp()
    {
        if (m_RoleData == null) return;
        m_RoleData.Hp = m_RoleData.MaxHp;
        RefreshHpUi();
    }

    public void OnStateDeath() { }

    /// <summary>What a death left pending must not reach the next life of the pooled role.</summary>
    void ReleaseDeath()
    {
        if (m_DeathTimer != 0) m_RenderTimer.DelTimer(m_DeathTimer);
        m_DeathTimer = 0;
        m_Drop = false;
        m_HitEffectSerial++;
        m_LateHitEffects.Clear();
        ForgetKeptHitEffects();
        KillDropTween();
    }
}
