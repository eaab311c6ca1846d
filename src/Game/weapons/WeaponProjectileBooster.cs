/*
 * Turns one use of a weapon into bullets. Use arms the shot in the base class, plays the fire step
 * and hands the entry list to CreateBullets, which picks all entries or one. Each picked entry
 * goes to CreateBullet at once or through a timer of the owner, and OnDelay brings it back later.
 * bulletTimerId in the base class and m_Pending here describe the same waiting bullets, so ids
 * must be added to and removed from both. Initialize has to run first, since it sets the weapon
 * and creates the id set.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// The usual shot logic: every entry of its list (or one drawn at random) becomes a bullet, at once or after
/// its delay on the owner's logic timer; the shot's rounds go with its first bullet.
/// </summary>
public class WeaponProjectileBooster : WeaponLogic
{
    public List<SkillLogic.StLogicBullet> _bullets = new();
    const int GunKind = 1, CrossbowKind = 3;

    // Pending delayed bullets by timer id: the entry's index in the list.
    readonly Dictionary<int, int> m_Pending = new();
    /// <summary>
    /// One delegate is kept for all delayed bullets, so a delay allocates no new one; the timer id
    /// passed to it tells the bullets apart.
    /// </summary>
    TimerMgr.TimerFunc? m_OnDelay;
    bool m_CarLogged;

    /// <summary>Where the first listed round leaves from (the muzzle); null when it names none.</summary>
    public Transform? ShotPoint => _bullets.Count > 0 ? _bullets[0].rootPos : null;

    public override void Initialize(Weapon weapon)
    {
        base.Initialize(weapon);
        for (int i = 0; i < _bullets.Count; i++)
        {
            var e = _bullets[i];
            // A copied asset may still name the original's muzzle, and shots would then leave from
            // there.
            e.rootPos = WeaponPoints.Under(transform, e.rootPos);
            _bullets[i] = e;
        }
    }

    public override void Use()
    {
        // Must come before the bullets: it sets m_FirstBullet, without which the shot would take
        // no rounds.
        base.Use();
        PlayStep(WeaponStep.Fire, 0);
        CreateBullets(_bullets);
    }

    public override void Stop()
    {
        base.Stop();
        StopEffect();
    }

    public override void Aborted()
    {
        base.Aborted();
        StopEffect();
    }

    /// <summary>
    /// The base class has just dropped its timer ids, so the indexes stored under them go too.
    /// </summary>
    protected override void OnTimersCleared() => m_Pending.Clear();

    public void CreateBullets(List<SkillLogic.StLogicBullet> entries)
    {
        if (entries.Count == 0 || _weapon == null) return;
        // A new shot cancels the bullets still waiting from the last one.
        ClearAllTimer();
        var owner = _weapon.Owner;
        // The target is fixed here for the whole shot; delayed bullets use this id even if the
        // owner has turned to another target meanwhile.
        _targetId = owner?.Target?.Id ?? 0;
        // With no target to start at, the shot makes no bullet and costs no rounds, as these are
        // taken in CreateBullet.
        if (_weapon.m_Parameter?.StartAt == StartAt.Target && owner?.Target == null) return;
        // Initialize leaves -1 when every entry is to be used, and 999 when one is drawn per shot.
        if (m_RandomIdx < 0)
        {
            for (int i = 0; i < entries.Count; i++) DelayCreateBullet(i);
            return;
        }
        // The last drawn index is passed in and the new one kept for the next shot.
        m_RandomIdx = AimTools.SimpleRandomNoRepeat(entries.Count, m_RandomIdx);
        DelayCreateBullet(m_RandomIdx);
    }

    void DelayCreateBullet(int index)
    {
        var entry = _bullets[index];
        var owner = _weapon?.Owner;
        if (entry.beginTime > 0 && owner != null)
        {
            m_OnDelay ??= OnDelay;
            int id = owner.m_Timer.AddTimer(1, entry.beginTime, m_OnDelay);
            bulletTimerId!.Add(id);
            m_Pending[id] = index;
            return;
        }
        CreateBullet(entry);
    }

    void OnDelay(float dt, int guid)
    {
        bulletTimerId?.Remove(guid);
        // A timer no longer pending, or an index past the end of the list, makes no bullet.
        if (!m_Pending.Remove(guid, out int index) || index >= _bullets.Count) return;
        CreateBullet(_bullets[index]);
    }

    public void CreateBullet(SkillLogic.StLogicBullet entry)
    {
        var weapon = _weapon;
        var owner = weapon?.Owner;
        var entities = Game.Entity;
        var row = weapon?.DataTable;
        if (weapon == null || owner == null || entities == null || row == null) return;
        switch (weapon.m_Parameter?.StartAt ?? StartAt.Self)
        {
            case StartAt.Self:
                _bulletPos = entry.rootPos != null ? entry.rootPos.position : owner.CachedTransform.position;
                break;
            case StartAt.CarPos:
                if (owner is Role { m_Car.GunPos: { } gun })
                {
                    _bulletPos = gun.position;
                    break;
                }
                if (!m_CarLogged) Log.Warning("Weapon {0} starts its shots at a car's gun, but its owner rides none: they start at the owner.", row.Id);
                // The warning is given once per component, not at every shot.
                m_CarLogged = true;
                _bulletPos = owner.CachedTransform.position;
                break;
            case StartAt.Target:
                if (_targetId > 0 && entities.GetGameEntity(_targetId) is { } t) _bulletPos = t.CachedTransform.position;
                break;
        }
        // Rounds are paid by the first bullet made, not at the trigger: with three entries and a
        // cost of 1, the first takes 1 and the others nothing. A shot whose bullets are all
        // delayed and then cancelled costs nothing.
        if (m_FirstBullet)
        {
            m_FirstBullet = false;
            weapon.AddBullet(-weapon.GetCost());
        }
        int type = entry.bulletId;
        if (Game.Event != null)
        {
            // Listeners can swap the projectile by changing NewId. It is read before the release,
            // because a released event may be reused.
            var e = CreateBulletEventArgs.Create(entry.bulletId, row.Id, row.WeaponType, owner.Id);
            Game.Event.FireNow(this, e);
            type = e.NewId;
            ReferencePool.Release(e);
        }
        // The attack is rolled anew for each bullet, so the bullets of one shot can differ in
        // damage.
        var data = WeaponRecordPool.Bullet(entities, type, owner, RollRoleAtk(), row.Id, row.WeaponType);
        if (data == null)
        {
            Log.Error("没有这个投射物id={0}", type);
            return;
        }
        float face = owner.FaceAngle;
        // The entry's offset is turned by the owner's facing, so it stays relative to where the
        // owner looks.
        data.ShootPos = _bulletPos + AimTools.RotationVector3(entry.posOffset, face);
        weapon.NoteShotStart(data.ShootPos);
        data.m_Angle = face;
        data.m_StaticAngle = entry.staticAngle;
        data.m_RandomAngle = entry.randomAngle;
        data.m_EffectId = entry.effectId;
        if (weapon.m_UseDestPos)
        {
            data.TargetId = -1;
            data.m_DestPos = weapon.m_DestPos;
        }
        else
        {
            data.TargetId = _targetId;
            // Without a set destination the bullet's own start stands in, so ShootPos must already
            // be set above.
            data.m_DestPos = data.m_ShootPos;
        }
        data.m_CrossValuePara = weapon.m_CrossValuePara;
        if (row.Rotate != null && row.Rotate.Count > 0)
        {
            data.m_WpnRotate = true;
            data.m_BulletPos = entry.rootPos;
        }
        data.SkillCreate = false;
        // Guns and crossbows shoot straight out of a muzzle held before the owner.
        data.m_FromMuzzle = row.Type is GunKind or CrossbowKind && entry.rootPos != null && (weapon.m_Parameter?.StartAt ?? StartAt.Self) == StartAt.Self;
        // The weapon's angle replaces the entry's when it is zero or more: an entry of 5 becomes 0
        // with a weapon value of 0, but stays 5 with -1. It must follow the copy from the entry.
        if (weapon.m_RandomAngle >= 0) data.m_RandomAngle = weapon.m_RandomAngle;
        entities.ShowBullet<Bullet>(data);
    }
}
