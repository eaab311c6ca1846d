/*
 * Picks melee skills by distance to the target and hands them to the weapon's state machine.
 * InitSkills loads the distance bands, GetConditionX_SkillId draws from them for the has-target,
 * sprint and flash states, and ChangeToSkill enters the skill. In the charging families
 * HasTargetUpdate marks a charge while the player moves and spends it on stopping, as a charge
 * skill or as a dash to a probed position. CheckFlashPosition and the hit handler share the
 * probe's fields, and DropProbe ends the probe. A power timer started by SkillOnEnter drives the
 * power bar and holds back the rows that need power.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// Melee weapons: each step with a target a skill is chosen from the hero's distance table for the weapon's
/// family. Families 6, 7 and 10 charge while moving and release a charge skill on stopping; family 16 probes
/// the way and dash-strikes there.
/// </summary>
public sealed class NewWeaponConditionKnife : NewWeaponCondition
{
    /// <summary>
    /// One distance band with its skills. `id` and `weight` run in parallel, and `weight` holds
    /// running sums, so its last entry is the total.
    /// </summary>
    public struct stWeaponSkills
    {
        public float disMix, disMax;
        public int percent;
        public List<int> id;
        public List<int> weight;
        public float powerTime;
    }

    public const int ProbeBulletId = 400001;
    public float m_StateTime_NoTarget = 1, m_StateTime_HasTarget = 1;
    readonly WeaponMgr? m_WeaponMgr;
    public readonly float m_AngleRange;
    public readonly List<stWeaponSkills> m_Skills = new();
    public bool m_HasFlashPos;
    public Vector3 m_FlashPos;
    public int m_FlashBulletId = ProbeBulletId;
    /// <summary>
    /// Counts down from the probe's hit to the moment its position is taken; above 0 means a hit is
    /// pending.
    /// </summary>
    public float m_FlashTime;
    /// <summary>
    /// Set once the probe has been found as an entity. It tells a probe that has not appeared yet
    /// from one that is already gone.
    /// </summary>
    public bool m_FlashBullet;
    // Where the probe was last seen: a probe that stops at its first hit is gone before the countdown ends.
    Vector3 m_ProbeSeenPos;
    /// <summary>
    /// Entity id of the probe in flight, 0 when there is none.
    /// </summary>
    public int m_BulletId;
    public bool m_EnterFlash;
    public int m_PowerSkillId;
    public int m_PowerTimerId;
    public List<int>? m_ChargeSkillIds;
    public bool m_Charge;
    public bool m_HasCharge;
    bool m_Subscribed;
    float m_PowerElapsed, m_PowerSkillTime;
    bool m_PowerRefill;
    readonly EventHandler<GameEventArgs> m_OnHitOtherRole;
    readonly TimerMgr.TimerFunc m_OnPower;

    public NewWeaponConditionKnife(Weapon weapon) : base(weapon)
    {
        m_WeaponMgr = weapon.m_WeaponMgr;
        m_AngleRange = weapon.DataTable?.AngleRange ?? 0;
        m_OnHitOtherRole = OnHitOtherRole;
        m_OnPower = PowerStep;
        CheckSpecial();
        InitSkills();
        // Must follow InitSkills, which sets m_PowerTime from the rows.
        FireHpUi(HpUI.eTips.Power, m_PowerTime > 0 ? 1 : 0, 1f);
    }

    void CheckSpecial()
    {
        int family = Row?.WeaponType ?? 0;
        if (family is 6 or 7 or 10)
        {
            m_UpFingerUseSkill = m_HasCharge = true;
            var p = Row!.Aimpara;
            // For these families the parameters are a list of skill ids, one of which is drawn
            // when the charge is released.
            if (p != null && p.Count > 0)
            {
                m_ChargeSkillIds = new List<int>(p.Count);
                for (int i = 0; i < p.Count; i++) m_ChargeSkillIds.Add((int)p[i]);
            }
        }
        else if (family == 16) m_UpFingerUseSkill = m_HasCharge = m_EnterFlash = true;
    }

    void InitSkills()
    {
        var table = Game.DataTable?.GetDataTable<DataTable_Skillpos>();
        int roleId = m_Role.RoleData?.TypeId ?? 0;
        int family = Row?.WeaponType ?? 0;
        if (table == null) return;
        for (int i = 1; i <= 9; i++)
        {
            // The key joins role, family and row number: role 3, family 16, row 2 gives 3162. Rows
            // must be numbered from 1 without gaps, since the first missing one ends the loop; a
            // row with a bad Distance is merely skipped.
            var r = table.GetDataRow(roleId * 1000 + family * 10 + i);
            if (r == null) break;
            var d = r.Distance;
            if (d == null || d.Count < 2)
            {
                RowWarnings.Once("Skillpos", r.Id, "Skillpos {0} has no two Distance values: skipped.", r.Id, 0);
                continue;
            }
            var s = new stWeaponSkills { disMix = d[0], disMax = d[1], percent = r.Percent, id = new List<int>(), weight = new List<int>(), powerTime = r.PowerTime };
            var sp = r.SkillPercent;
            int sum = 0;
            // The values come in pairs of skill id and weight, and a leftover single value is
            // ignored. 101, 30, 102, 70 gives ids 101 and 102 with running weights 30 and 100.
            for (int k = 0; sp != null && k + 1 < sp.Count; k += 2)
            {
                s.id.Add(sp[k]);
                sum += sp[k + 1];
                s.weight.Add(sum);
            }
            // One power time serves the whole weapon; the last row with a positive one sets it.
            if (s.powerTime > 0) m_PowerTime = s.powerTime;
            m_Skills.Add(s);
        }
    }

    void FireHpUi(HpUI.eTips tips, int value, float f)
    {
        var events = Game.Event;
        if (events == null) return;
        var e = HpUiEventArgs.CreateWithIntFloat(m_Role.Id, tips, value, f);
        events.FireNow(m_Role, e);
        // The arguments return to the pool as soon as FireNow comes back, so a handler must not
        // keep them.
        ReferencePool.Release(e);
    }

    bool PlayerMoves => m_Role.m_MoveAngle >= 0;
    bool InCone => m_WeaponMgr != null && m_WeaponMgr.InAngleRange(m_AngleRange);
    public bool PowerRunning => m_PowerTimerId != 0;
    public bool ProbeHandlerSubscribed => m_Subscribed;

    int m_SprintCalls;

    public override void SprintOnEnter() => m_SprintCalls = 0;

    /// <summary>While sprinting, every third step tries a skill on the target.</summary>
    public override void SprintUpdate(float dt, float stateTime)
    {
        if (++m_SprintCalls < 3) return;
        m_SprintCalls = 0;
        int skill = GetConditionX_SkillId(dt);
        if (skill > 0) ChangeToSkill(skill, 0);
    }

    public override int GetConditionX_SkillId(float dt)
    {
        var target = m_Role.Target;
        // Charging weapons get no skill while the player moves; that refusal lets HasTargetUpdate
        // begin a charge.
        if (target == null || (m_UpFingerUseSkill && PlayerMoves) || !InCone || !BaseCanFire()) return -1;
        // Cleared after the guards, so a refused call leaves the earlier pick in place for
        // SkillOnEnter to compare with.
        m_PowerSkillId = 0;
        float d = Vector3.Distance(m_Role.CachedTransform.position, target.CachedTransform.position);
        for (int i = 0; i < m_Skills.Count; i++)
        {
            var s = m_Skills[i];
            // Both band ends are exclusive. The row's percent is then rolled: a roll of 40 fails a
            // percent of 40 and passes 41. A row that fails either test gives way to the next.
            if (!(s.disMix < d && d < s.disMax) || Ashveil.Engine.Core.Random.Range(0, 100) >= s.percent) continue;
            int id = Choose(s, Ashveil.Engine.Core.Random.Range(0, s.weight.Count > 0 ? s.weight[^1] : 0), PowerRunning);
            if (id <= 0) continue;
            m_PowerSkillId = id;
            return id;
        }
        return -1;
    }

    /// <summary>The skill whose running weight first exceeds w; none when no weight does, or while a power row waits.</summary>
    public static int Choose(in stWeaponSkills s, int w, bool powerRunning)
    {
        if (powerRunning && s.powerTime > 0) return 0;
        // With running weights 30 and 100, a w of 29 picks the first skill and 30 the second. An
        // empty list picks none.
        for (int k = 0; k < s.weight.Count; k++)
            if (s.weight[k] > w) return s.id[k];
        return 0;
    }

    public void ChangeToSkill(int skillId, float time)
    {
        // Set ahead of the state change, so both values are in place when the skill state is
        // entered.
        m_Weapon.m_CheckEndure = true;
        m_Weapon.m_CheckEndureId = skillId;
        Machine?.ChangeState(eWeaponMachineType.Skill, skillId, time);
    }

    public override void NoTargetUpdate(float dt, float stateTime)
    {
        if (stateTime >= m_StateTime_NoTarget && m_Role.Target != null) ChangeTo(eWeaponMachineType.HasTarget);
    }

    public override void HasTargetOnEnter()
    {
        // Each entry starts uncharged; HasTargetOnExit still needs the old value, to end the
        // charge animation.
        m_Charge = false;
        if (!m_EnterFlash) return;
        m_HasFlashPos = false;
        m_BulletId = 0;
        // The flag prevents a second subscription when the state is entered again before DropProbe
        // has run.
        if (!m_Subscribed) Game.Event?.Subscribe(RoleOnHittedEventArgs.EventId, m_OnHitOtherRole);
        m_Subscribed = true;
    }

    public override void HasTargetUpdate(float dt, float stateTime)
    {
        var target = m_Role.Target;
        // Releasing a charge comes before the ordinary choice, which would otherwise take the step
        // once the player stops. The role is turned to the target first, so the skill starts
        // facing it.
        if (m_Charge && !PlayerMoves && target != null && m_ChargeSkillIds is { Count: > 0 } charge)
        {
            m_WeaponMgr?.ClearSpeed();
            m_Role.SetDir(AimTools.GetFromToPosAngle(m_Role.CachedTransform.position, target.CachedTransform.position), true);
            ChangeToSkill(charge[Ashveil.Engine.Core.Random.Range(0, charge.Count)], 0);
            return;
        }
        if (target == null)
        {
            if (stateTime > m_StateTime_HasTarget) ChangeTo(eWeaponMachineType.NoTarget);
            return;
        }
        if (m_EnterFlash && m_Charge)
        {
            // Stopping with a probed position tries the dash. If no band fits or the roll fails,
            // the step goes on to the probe and the ordinary skill choice.
            if (!PlayerMoves && m_HasFlashPos && EnterFlashState())
            {
                m_Role.PlayOverrideUpAnim("Normal", 0);
                return;
            }
            if (InCone) CheckFlashPosition(dt);
        }
        int skill = GetConditionX_SkillId(dt);
        if (skill > 0)
        {
            ChangeToSkill(skill, 0);
            return;
        }
        // Reached when no skill was chosen, which is so on every moving step of a charging weapon;
        // m_Charge keeps the animation from restarting each step.
        if (PlayerMoves && m_HasCharge && !m_Charge)
        {
            m_Charge = true;
            m_Role.PlayOverrideUpAnim("Charge", 0);
        }
    }

    public override void HasTargetOnExit()
    {
        if (m_EnterFlash) DropProbe();
        if (m_Charge) m_Role.PlayOverrideUpAnim("Normal", 0);
    }

    void DropProbe()
    {
        // Clearing the id and the flag makes repeated calls harmless, as when the state's exit is
        // followed by OnHide.
        if (m_BulletId != 0) AimTools.HideEntity(m_BulletId);
        m_BulletId = 0;
        if (m_Subscribed) AimTools.SafeUnsubscribe(RoleOnHittedEventArgs.EventId, m_OnHitOtherRole);
        m_Subscribed = false;
    }

    /// <summary>Sends an invisible probe toward the target; where it strikes is where the dash goes.</summary>
    public void CheckFlashPosition(float dt)
    {
        var entities = Game.Entity;
        if (entities == null) return;
        // One probe at a time, one stage per call: launch it, wait until it is seen, wait for a
        // hit, count down, then take its position. The id is reserved before the launch, so later
        // calls can look the probe up.
        if (m_BulletId == 0)
        {
            m_BulletId = entities.GenerateSerialId();
            var data = new BulletData(m_BulletId, m_FlashBulletId, m_Role, 0, m_Role.Id, 1)
            {
                ShootPos = m_Role.CachedTransform.position,
                InitAngle = m_Role.FaceAngle,
            };
            entities.ShowBullet<Bullet>(data);
            m_FlashTime = 0;
            m_FlashBullet = false;
            return;
        }
        var probe = WeaponPieces.Find(m_BulletId);
        if (m_FlashTime > 0)
        {
            m_FlashTime -= dt;
            if (m_FlashTime > 0) return;
            if (probe != null || m_FlashBullet)
            {
                // The position is read when the countdown ends, not at the hit; a probe that has
                // vanished by then leaves its last seen place.
                m_FlashPos = probe != null ? probe.CachedTransform.position : m_ProbeSeenPos;
                m_HasFlashPos = true;
            }
            AimTools.HideEntity(m_BulletId);
            // The next call sends a fresh probe while the position found stays usable, so a long
            // charge keeps its aim current.
            m_BulletId = 0;
            return;
        }
        if (probe == null)
        {
            // Gone after being seen, without a pending hit: dropping the id lets the next call
            // launch another. A probe not seen yet is waited for.
            if (m_FlashBullet) m_BulletId = 0;
            return;
        }
        m_FlashBullet = true;
        m_ProbeSeenPos = probe.CachedTransform.position;
        // A probe that has hit nothing by then is withdrawn, and a new one starts from where the
        // role now stands.
        if (probe.CurTime > 1)
        {
            AimTools.HideEntity(m_BulletId);
            m_BulletId = 0;
        }
    }

    void OnHitOtherRole(object? sender, GameEventArgs e)
    {
        // Hits during the countdown are ignored, so they cannot restart it.
        if (m_FlashTime > 0 || m_Role.Target == null) return;
        // Counts a hit by this role with the probe's bullet type, and then just when the one
        // struck is the hit's own target.
        if (e is RoleOnHittedEventArgs hit && hit.AtkerId == m_Role.Id && hit.BulletTypeId == m_FlashBulletId && hit.TargetId == hit.HittedId)
        {
            m_FlashTime = NewWeaponFlash.m_CheckPosTime;
            var probe = WeaponPieces.Find(m_BulletId);
            if (probe != null)
            {
                m_ProbeSeenPos = probe.CachedTransform.position;
                m_FlashBullet = true;
            }
        }
    }

    public bool EnterFlashState()
    {
        var target = m_Role.Target;
        var p = NewWeaponFlash.m_Percent;
        if (target == null) return false;
        float d = Vector3.Distance(m_Role.CachedTransform.position, target.CachedTransform.position);
        // The table is read in threes: lower distance, upper distance, chance. The dash state gets
        // the band's number, so i = 3 passes 1; incomplete values at the end are ignored.
        for (int i = 0; i + 2 < p.Length; i += 3)
        {
            if (!(p[i] < d && d < p[i + 1]) || !(p[i + 2] > Ashveil.Engine.Core.Random.Range(0, 100))) continue;
            Machine?.ChangeState(eWeaponMachineType.Flash, m_FlashPos, i / 3);
            return true;
        }
        return false;
    }

    public override void SkillOnEnter(int skillId, float skillTime)
    {
        // Runs for a skill that GetConditionX_SkillId picked, and while no earlier run is left.
        // Until it ends, Choose refuses rows with a power time.
        if (skillId != m_PowerSkillId || m_PowerSkillId <= 0 || m_PowerTimerId != 0) return;
        m_PowerElapsed = 0;
        m_PowerRefill = false;
        m_PowerSkillTime = skillTime;
        m_PowerTimerId = m_Role.m_Timer.AddTimer(-1, 0, m_OnPower);
    }

    // The bar drains over the skill, then fills again over the power time.
    void PowerStep(float dt, int guid)
    {
        m_PowerElapsed += dt;
        if (!m_PowerRefill)
        {
            // With a skill time of 2, 0.5 in shows 0.75. A skill time of 0 fails the test, so the
            // division is not reached.
            if (m_PowerElapsed < m_PowerSkillTime)
            {
                FireHpUi(HpUI.eTips.Power, 2, 1 - m_PowerElapsed / m_PowerSkillTime);
                return;
            }
            // Falls through to the refill in the same step, starting from 0. With a power time of
            // 4, 1 into the refill shows 0.25.
            m_PowerRefill = true;
            m_PowerElapsed = 0;
        }
        if (m_PowerElapsed < m_PowerTime)
        {
            FireHpUi(HpUI.eTips.Power, 2, m_PowerElapsed / m_PowerTime);
            return;
        }
        FireHpUi(HpUI.eTips.Power, 2, 1);
        // The callback receives its own timer's id and ends itself; zeroing the field makes power
        // rows available again.
        m_Role.m_Timer.DelTimer(guid);
        m_PowerTimerId = 0;
    }

    public override void FlashUpdate(float dt, float stateTime)
    {
        if (m_Role.Target == null)
        {
            ChangeTo(eWeaponMachineType.NoTarget);
            return;
        }
        // After a dash one skill is tried from the new distance; every branch here leaves the
        // state.
        int skill = GetConditionX_SkillId(dt);
        if (skill > 0) ChangeToSkill(skill, 0);
        else ChangeTo(eWeaponMachineType.HasTarget);
    }

    public override void ChangeToFireCd() => ChangeTo(eWeaponMachineType.NoTarget);
    public override bool NoNeedBullet() => true;

    // A weapon put away mid-probe leaves neither handler nor probe behind.
    public override void OnHide()
    {
        if (m_PowerTimerId != 0) m_Role.m_Timer.DelTimer(m_PowerTimerId);
        // Resets PowerRunning along with the timer, or the power rows would stay refused after the
        // weapon is taken out again.
        m_PowerTimerId = 0;
        DropProbe();
        NewWeaponFlash.HideTrail(m_Weapon);
    }
}
