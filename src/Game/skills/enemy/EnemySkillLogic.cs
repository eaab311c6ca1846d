using System.Globalization;
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// What the zombies' skill kinds share: their own phase timers on the caster's logic clock, contact
/// projectiles whose hits they listen for, buffs handed to a victim with the skill's attack, and the
/// warning strip laid along the caster's path.
/// </summary>
public abstract class EnemySkillLogic : SkillLogic
{
    protected readonly List<int> m_Timers = new();
    readonly EventHandler<GameEventArgs> m_OnHitted;
    protected bool m_Subscribe;
    int m_BittenId;
    readonly TimerMgr.TimerFunc m_OnBiteStep;

    // Handlers made with the body: one made at its first use would be made in the middle of a fight.
    public EnemySkillLogic()
    {
        m_OnHitted = OnRoleHitted;
        m_OnBiteStep = OnBiteStep;
    }
    static readonly RaycastHit[] s_Hits = new RaycastHit[8];

    public override void Initialize(Skill skill)
    {
        base.Initialize(skill);
        m_Timers.Clear();
        m_Subscribe = false;
    }

    /// <summary>The hero the player steers, or none.</summary>
    protected static Role? HeroInCtrl => Chaptercontroller.Instance.HeroInCtrl;

    protected int SkillRowId => _skill?.SkillID ?? 0;

    protected int AddTimer(int count, float time, TimerMgr.TimerFunc func)
    {
        var caster = Caster;
        if (caster == null) return 0;
        int id = caster.m_Timer.AddTimer(count, time, func);
        m_Timers.Add(id);
        return id;
    }

    /// <summary>Drops every pending step of the current phase.</summary>
    protected void ClearTimer()
    {
        var caster = Caster;
        if (caster != null)
            foreach (int id in m_Timers) caster.m_Timer.DelTimer(id);
        m_Timers.Clear();
    }

    /// <summary>
    /// Hides an entity of this skill's that is shown or still on its way; an id long gone is left alone, so
    /// no later entity that happens to get the same id is hidden for it.
    /// </summary>
    protected static void HideShown(int id)
    {
        var entities = Game.Entity;
        if (id <= 0 || entities == null) return;
        if (entities.HasEntity(id)) entities.HideEntity(id);
        else if (entities.IsLoadingEntity(id)) AimTools.HideEntity(id);
    }

    /// <summary>A role that is shown and alive, or none.</summary>
    protected static Role? LivingRole(int id)
    {
        if (id <= 0 || Game.Entity?.GetGameEntity(id) is not Role r || !r.Available || !r.Visible || r.IsDeath) return null;
        return r;
    }

    protected static Role? ShownRole(int id)
        => id > 0 && Game.Entity?.GetGameEntity(id) is Role { Available: true } r ? r : null;

    /// <summary>
    /// Turns the caster's body and path to a game angle. The skill holds the caster's facing lock against
    /// its weapon's own turning, so the kinds that steer their caster set the body directly.
    /// </summary>
    protected void TurnCaster(float angle)
    {
        var caster = Caster;
        if (caster == null || angle < 0) return;
        angle = Role.WrapAngle(angle);
        caster.m_MoveObject.Angle = angle;
        caster.SetDir(angle, true);
    }

    protected void FaceCasterTo(Vector3 position)
    {
        var caster = Caster;
        if (caster == null) return;
        var d = position - caster.CachedTransform.position;
        if (d.X * d.X + d.Z * d.Z < 1e-6f) return;
        TurnCaster(AimTools.GetFromToPosAngle(caster.CachedTransform.position, position));
    }

    /// <summary>Turns the caster toward a point by at most <paramref name="degreesPerSecond"/> this step (negative: at once).</summary>
    protected void TurnCasterToward(Vector3 position, float degreesPerSecond, float dt)
    {
        var caster = Caster;
        if (caster == null) return;
        var d = position - caster.CachedTransform.position;
        if (d.X * d.X + d.Z * d.Z < 1e-6f) return;
        float want = AimTools.GetFromToPosAngle(caster.CachedTransform.position, position);
        if (degreesPerSecond < 0)
        {
            TurnCaster(want);
            return;
        }
        float delta = WeaponMgr.WrapSigned(want - caster.FaceAngle);
        float most = degreesPerSecond * dt;
        TurnCaster(caster.FaceAngle + Math.Clamp(delta, -most, most));
    }

    /// <summary>The caster shows the ready animation for the ready time before the next phase; with none the phase starts at once.</summary>
    protected void ReadyThen(string readyAnim, float readyTime, TimerMgr.TimerFunc next)
    {
        if (readyTime > 0)
        {
            Caster?.PlayAllAnim(readyAnim);
            AddTimer(1, readyTime, next);
        }
        else next(0, 0);
    }

    /// <summary>Sets the caster running: turned to its target, at the run speed and animation, with a step each frame to steer.</summary>
    protected void StartRunAt(float speed, string anim, TimerMgr.TimerFunc step)
    {
        var caster = Caster;
        if (caster == null) return;
        ClearTimer();
        if (caster.Target != null) FaceCasterTo(caster.Target.CachedTransform.position);
        caster.SetSpeedSizeX(speed);
        caster.PlayAllAnim(anim);
        AddTimer(-1, 0, step);
    }

    /// <summary>Adds the step to a phase's clock; once the clock reaches its limit the skill stops: true then.</summary>
    protected bool RunOut(ref float clock, float dt, float limit)
    {
        clock += dt;
        if (clock < limit) return false;
        Stop();
        return true;
    }

    /// <summary>A projectile of the caster's, made at its position plus an offset turned by its facing; its entity id, 0 when none.</summary>
    protected int FireContact(int bulletRowId, Vector3 offset)
    {
        var caster = Caster;
        var entities = Game.Entity;
        if (caster == null || entities == null || bulletRowId <= 0) return 0;
        int serial = entities.GenerateSerialId();
        var data = BulletData.ForRole(serial, bulletRowId, caster, GetRoleAtk(), SkillRowId, 0);
        if (data.m_Data == null) return 0;
        data.ShootPos = caster.CachedTransform.position + AimTools.RotationVector3(offset, caster.FaceAngle);
        data.m_DestPos = data.ShootPos;
        data.m_Angle = caster.FaceAngle;
        data.SkillCreate = true;
        entities.ShowBullet<Bullet>(data);
        return serial;
    }

    /// <summary>Each buff goes on the role with the skill's attack, as if the caster's projectile had brought it.</summary>
    protected void AddBuffsWithAttack(Role role, int[]? buffIds)
    {
        var caster = Caster;
        if (buffIds == null || caster == null) return;
        foreach (int id in buffIds) AddBuffWithAttack(role, id);
    }

    protected void AddBuffWithAttack(Role role, int buffId)
    {
        if (buffId > 0) GiveBuff(role, buffId);
    }

    protected static void RemoveBuffs(Role role, int[]? buffIds)
    {
        if (buffIds == null) return;
        foreach (int id in buffIds) if (id > 0) role.RemoveBuff(id);
    }

    protected void SubscribeHits()
    {
        if (m_Subscribe || Game.Event == null) return;
        Game.Event.Subscribe(RoleOnHittedEventArgs.EventId, m_OnHitted);
        m_Subscribe = true;
    }

    protected void UnsubscribeHits()
    {
        if (!m_Subscribe) return;
        m_Subscribe = false;
        if (m_OnHitted != null) AimTools.SafeUnsubscribe(RoleOnHittedEventArgs.EventId, m_OnHitted);
    }

    void OnRoleHitted(object? sender, GameEventArgs e)
    {
        var caster = Caster;
        if (e is not RoleOnHittedEventArgs hit || caster == null || !caster.Available || hit.AtkerId != caster.Id) return;
        if (sender is Role struck) OnContact(hit, struck);
    }

    /// <summary>One of the caster's projectiles struck a role.</summary>
    protected virtual void OnContact(RoleOnHittedEventArgs hit, Role struck) { }

    /// <summary>
    /// Holds a victim in front of the caster. A victim that cannot be caught (stunned, climbing, in a scene)
    /// is left where it is, with its body and gravity as they were: false then.
    /// </summary>
    protected bool HoldVictim(Role victim, string anim, float time, Vector3 holdOffset)
    {
        var caster = Caster;
        if (caster == null) return false;
        victim.SetCaught(anim, time);
        if (victim.CurStateType != RoleStateType.Caught) return false;
        caster.SetSpeedSizeX(0);
        caster.PriorTarget = true;
        caster.UseCollider(false);
        caster.UseGravity(false);
        // The body's fall is its mover's: with its collider off it would sink through the ground.
        caster.m_MoveObject.SetGravity(0);
        caster.SetSpeedSizeY(0);
        float face = caster.FaceAngle;
        victim.CachedTransform.position = HoldPoint(caster.CachedTransform.position, AimTools.RotationVector3(holdOffset, face));
        victim.m_MoveObject.OnWallPos();
        victim.SetDir(Role.WrapAngle(face + 180), true);
        victim.UseCollider(false);
        victim.UseGravity(false);
        return true;
    }

    /// <summary>
    /// Stops the caster and holds the victim in front of it for the bite. A victim that cannot be held ends the
    /// skill: false then.
    /// </summary>
    protected bool SeizeVictim(Role victim, string victimAnim, float time, Vector3 holdOffset)
    {
        var caster = Caster;
        if (caster == null) return false;
        ClearTimer();
        caster.SetSpeedSizeX(0);
        if (HoldVictim(victim, victimAnim, time, holdOffset)) return true;
        Stop();
        return false;
    }

    /// <summary>The bite on a held victim: its buffs go on, and the hold ends at its time or as soon as the victim is gone.</summary>
    protected void BiteVictim(Role victim, string attackAnim, int[]? hittedBuffs, float time, TimerMgr.TimerFunc onEnd)
    {
        Caster?.PlayAllAnim(attackAnim);
        m_BittenId = victim.Id;
        AddBuffsWithAttack(victim, hittedBuffs);
        AddTimer(-1, 0, m_OnBiteStep);
        AddTimer(1, time, onEnd);
    }

    void OnBiteStep(float dt, int guid)
    {
        if (LivingRole(m_BittenId) == null) Stop();
    }

    /// <summary>
    /// Lets a held victim go and forgets it; one that already left the hold keeps its state. False when none
    /// was held.
    /// </summary>
    protected bool ReleaseVictim(ref int victimId, int[]? hittedBuffs)
    {
        if (victimId == 0) return false;
        var caster = Caster;
        var victim = ShownRole(victimId);
        victimId = 0;
        if (victim != null)
        {
            if (victim.CurStateType == RoleStateType.Caught) victim.Stop2Idle();
            RemoveBuffs(victim, hittedBuffs);
        }
        if (caster == null) return true;
        caster.UseCollider(true);
        caster.UseGravity(true);
        caster.m_MoveObject.ResetGravity();
        return true;
    }

    /// <summary>Hands the caster back: its weapon turns at its own pace again, and it goes idle if the skill still holds it.</summary>
    protected static void ReturnCaster(Role caster)
    {
        caster.m_Weapon.ResetAngleSpeed();
        if (caster.CurStateType == RoleStateType.Skill) caster.Stop2Idle();
    }

    /// <summary>Puts on the caster, with the skill's attack, the buffs it runs with and the power it keeps until it seizes.</summary>
    protected void AddRunBuffs(Role caster, int[]? runBuffs, int powerBuffId)
    {
        AddBuffsWithAttack(caster, runBuffs);
        AddBuffWithAttack(caster, powerBuffId);
    }

    /// <summary>Takes off the caster the buffs it ran with and the power it kept until it seized.</summary>
    protected static void RemoveRunBuffs(Role caster, int[]? runBuffs, int powerBuffId)
    {
        RemoveBuffs(caster, runBuffs);
        if (powerBuffId > 0) caster.RemoveBuff(powerBuffId);
    }

    /// <summary>The phase is over: the cast's presentation and every pending step go.</summary>
    protected void EndPhase()
    {
        LogicFinished = true;
        StopEffect();
        ClearTimer();
    }

    /// <summary>The contact projectile goes, shown or on its way, and its hits are no longer heard.</summary>
    protected void DropContact(ref int bulletId)
    {
        HideShown(bulletId);
        bulletId = 0;
        UnsubscribeHits();
    }

    const float VictimRadius = 0.4f;
    static readonly int s_WallMask = (1 << Layers.Obtacles) | (1 << Layers.SpecialWall) | (1 << Layers.EnemyWall) | (1 << Layers.HeroWall);
    // The victim's way is looked along at its shins and at its chest: a crate lower than a role's chest stops a
    // body as a wall does.
    const float LowProbe = 0.3f, HighProbe = 1f;

    /// <summary>
    /// Where a victim is held: the offset from the caster, drawn in short of a wall between them, so that
    /// no victim is held inside a wall and pushed out on its far side when let go.
    /// </summary>
    static Vector3 HoldPoint(Vector3 from, Vector3 offset)
    {
        var flat = new Vector3(offset.X, 0, offset.Z);
        float reach = flat.Length();
        if (reach < 1e-4f) return from + offset;
        var dir = flat / reach;
        float clear = MathF.Min(ClearAlong(from + LowProbe * Vector3.UnitY, dir, reach), ClearAlong(from + HighProbe * Vector3.UnitY, dir, reach));
        return from + dir * clear + new Vector3(0, offset.Y, 0);
    }

    /// <summary>How far along the way a victim's middle may go, a body's width short of the first wall on it.</summary>
    static float ClearAlong(Vector3 origin, Vector3 dir, float reach)
    {
        float clear = reach;
        int n = Physics.RaycastNonAlloc(origin, dir, s_Hits, reach + VictimRadius, s_WallMask);
        for (int i = 0; i < n; i++) clear = MathF.Min(clear, MathF.Max(0, s_Hits[i].distance - VictimRadius));
        return clear;
    }

    /// <summary>
    /// Lays a strip from the origin along the caster's facing up to the first thing on the mask (at most 100 m):
    /// it shows the path the caster is about to take.
    /// </summary>
    protected static void PlaceStrip(GameObject? strip, Vector3 origin, float angle, int mask, Vector3 templateScale)
    {
        if (strip == null) return;
        var dir = AimTools.RotationVector3(Vector3.UnitX, angle);
        float length = 100;
        int n = Physics.RaycastNonAlloc(origin, dir, s_Hits, 100, mask);
        for (int i = 0; i < n; i++) if (s_Hits[i].distance < length) length = s_Hits[i].distance;
        var t = strip.transform;
        t.position = origin;
        t.rotation = Rotation.LookRotation(dir, Vector3.UnitY);
        t.localScale = new Vector3(templateScale.X, templateScale.Y, length);
    }

    /// <summary>The skill row's parameter as a number; a bad value logs the row and gives false.</summary>
    protected bool ParamFloat(string? text, out float value)
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value)) return true;
        BadParam(text);
        return false;
    }

    protected void BadParam(string? text)
        => Log.Warning("Skill {0}: parameter '{1}' cannot be read; the skill does nothing.", SkillRowId, text ?? string.Empty);
}
