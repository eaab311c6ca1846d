using System.Globalization;
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

// What a projectile does when it touches something: its damage window, its side of a role hit, walls and the
// ground, and the burst into child projectiles.
public sealed partial class Bullet
{
    const int BounceCost = 30;

    // Rows never change: what a row's texts say is read once, when a fight stocks its projectiles (or at the
    // row's first use), not at a shot or a hit.
    sealed class RowParts
    {
        public int[] HitEffects = Array.Empty<int>();
        public (int Id, int Chance)[] Buffs = Array.Empty<(int, int)>();
    }

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<DataTable_Bullet, RowParts> s_Parts = new();
    // The table whose rows were all read last.
    static DataTable<DataTable_Bullet>? s_ReadTable;

    /// <summary>Reads every projectile row's hit reactions and on-hit buffs, once a table.</summary>
    public static void ReadRows()
    {
        var table = Game.DataTable?.GetDataTable<DataTable_Bullet>();
        if (table == null || ReferenceEquals(table, s_ReadTable)) return;
        s_ReadTable = table;
        foreach (var row in table) PartsOf(row);
    }

    static RowParts PartsOf(DataTable_Bullet row)
    {
        if (s_Parts.TryGetValue(row, out var parts)) return parts;
        parts = new RowParts();
        if (string.IsNullOrEmpty(row.HitEffect))
        {
            // Harmless bullets (the bomb, markers) carry none; that is content, not a fault.
            Log.Info("Bullet id = {0}, HitEffect is null", row.Id);
        }
        else parts.HitEffects = ParseIds(row.Id, row.HitEffect);
        if (!string.IsNullOrEmpty(row.HittedBuff1)) parts.Buffs = ParseBuffs(row.Id, row.HittedBuff1);
        s_Parts.AddOrUpdate(row, parts);
        return parts;
    }

    static (int, int)[] ParseBuffs(int bulletId, string text)
    {
        var found = new List<(int, int)>();
        foreach (var item in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = item.Split(',');
            if (parts.Length == 2
                && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)
                && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int chance))
                found.Add((id, chance));
            else Log.Warning("Bullet {0}: on-hit buff '{1}' is not two whole numbers: skipped.", bulletId, item);
        }
        return found.ToArray();
    }

    /// <summary>True while the projectile may not damage: before its window, after it, or inside its interval.</summary>
    public bool IsHideDamage()
    {
        var row = DataTable;
        if (row == null || !m_Flying) return true;
        float t = m_CurTime;
        if (t < row.DamageBeginTime) return true;
        if ((t > row.DamageEndTime && row.DamageEndTime > 0) || m_DamageFrequency > 0) return true;
        if (m_Extension == null || !m_Extension.GetAttachOnRole()) return false;
        // A frozen owner does not hurt with what it holds.
        var owner = Game.Entity?.GetGameEntity(Data!.OwnerId) as Role;
        return owner != null && MathF.Abs(owner.AnimTimeScale) < 1e-6f;
    }

    /// <summary>One of the row's hit reactions at random; null when the row lists none or the picked one has no row.</summary>
    public DataTable_HitEffect? GetHitEffect()
    {
        var row = DataTable;
        if (row == null) return null;
        m_HittedEffect ??= PartsOf(row).HitEffects;
        if (m_HittedEffect.Length == 0) return null;
        int id = m_HittedEffect[Ashveil.Engine.Core.Random.Range(0, m_HittedEffect.Length)];
        return Game.DataTable?.GetDataTable<DataTable_HitEffect>()?.GetDataRow(id);
    }

    static int[] ParseIds(int bulletId, string text)
    {
        var parts = text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var ids = new List<int>(parts.Length);
        foreach (var p in parts)
        {
            if (int.TryParse(p, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)) ids.Add(id);
            else Log.Warning("Bullet id = {0}: hit effect '{1}' is not a whole number: skipped.", bulletId, p);
        }
        return ids.ToArray();
    }

    /// <summary>The struck role accepted the hit: spend pierce and hit count, burst, and sound the hit.</summary>
    public void OnHittedRole(Role role)
    {
        var row = DataTable;
        if (row == null) return;
        if (row.RangeBuff > 0) m_InRoleIds[role.Id] = role.Id;
        m_Move?.OnHitRole(role.Id);
        Explode(BulletActiveType.HitRole);
        m_HitRole = true;
        if (row.HitTimes > 0 && ++m_HitTimes >= row.HitTimes) HideThis(false);
        m_CurCross -= role.CrossValue;
        if (m_CurCross <= 0) HideThis(false);
        var sounds = row.HitSoundID;
        if (sounds != null && sounds.Count > 0)
            Game.Sound?.PlaySound(sounds[Ashveil.Engine.Core.Random.Range(0, sounds.Count)], role.Entity);
    }

    /// <summary>Bursts into the child projectiles the kind lists for this cause; any burst ends the projectile.</summary>
    public void Explode(BulletActiveType cause)
    {
        var list = m_Extension?.GetHittedBullets();
        if (list == null || list.Length == 0 || Data == null) return;
        bool any = false;
        for (int i = 0; i < list.Length; i++)
        {
            var entry = list[i];
            if (entry.activeType != 0 && (entry.activeType & cause) == 0) continue;
            any = true;
            var child = BulletData.ForChild(Game.Entity!.GenerateSerialId(), entry.bulletId, Data.OwnerId, entry, this);
            if (entry.beginTime > 0) CreateLater(child, entry.beginTime);
            else CreateBullet(child);
        }
        if (any) HideThis(false);
    }

    // The child is shown through the entity manager, not this instance: the parent may be hidden or
    // reused for another shot by the time the delay is over.
    static void ShowChild(BulletData child) => Game.Entity?.ShowBullet<Bullet>(child);
    static readonly Action<BulletData> s_ShowChild = ShowChild;

    static void CreateLater(BulletData child, float delay)
    {
        var fight = FightGameController.Instance;
        if (fight?.Timer != null) fight.Timer.AddTimer(1, delay, (_, _) => ShowChild(child));
        else TimerHeap.AddTimer((uint)MathF.Round(delay * 1000), 0, s_ShowChild, child);
    }

    public void PlayHitWallEffect()
    {
        var hit = GetHitEffect();
        var ids = hit?.HitEffectIDs;
        if (ids == null || ids.Count < 2) return;
        int k = Ashveil.Engine.Core.Random.Range(0, ids.Count / 2);
        int effectId = (int)ids[2 * k];
        if (effectId <= 0) return;
        var effect = EffectData.Take(Game.Entity!.GenerateSerialId(), effectId, -1);
        effect.Position = CachedTransform.position;
        Game.Entity.ShowEffect<Effect>(effect);
    }

    public void AddBuff(int skillGroup, int boosterId, int buffId, int chance)
    {
        if (Data == null) return;
        if (!AimTools.EqualSkillGroup(Data.SkillGroup, skillGroup) && boosterId != Data.BoosterId) return;
        Buffs.TryGetValue(buffId, out int have);
        Buffs[buffId] = have + chance;
    }

    public void ChangeInfo(int type, int value)
    {
        if (type == 1) m_CurCross += value;
        else if (type == 2) m_CurBounce += value;
    }

    // As many bodies as one round is looked for between its owner and its muzzle.
    const int MostBehindMuzzle = 3;
    static readonly Collider[] s_AtMuzzle = new Collider[8];

    /// <summary>
    /// A gun held out before its owner puts the muzzle beyond a biter at the owner's chest. At its first step a
    /// round from a muzzle strikes what stands on its line from inside the owner out to the muzzle, nearest
    /// first, as if it had flown there; a wall on that stretch ends the look. Bodies the round touches where it
    /// starts are left to its own contact.
    /// </summary>
    void StrikeBehindMuzzle()
    {
        var data = Data;
        if (data == null || !data.m_FromMuzzle || m_Move == null || m_Collider == null) return;
        if (Game.Entity?.GetGameEntity(data.OwnerId) is not Role owner) return;
        float a = m_Move.Angle * MathF.PI / 180f;
        var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
        var start = CachedTransform.position;
        var centre = owner.CachedTransform.position;
        float reach = (start.X - centre.X) * dir.X + (start.Z - centre.Z) * dir.Z;
        if (reach <= 0) return;
        int bodies = gameObject.layer == Layers.EnemyProjectile ? 1 << Layers.Hero : 1 << Layers.Enemy;
        float radius = m_Collider is SphereCollider sphere ? sphere.radius : Weapon.RoundRadius;
        int near = -1;
        var from = start - dir * reach;
        for (int i = 0; i < MostBehindMuzzle && !m_Hide && reach > 0; i++)
        {
            if (!Physics.SphereCast(from, radius, dir, out var hit, reach, bodies | 1 << Layers.Obtacles)) break;
            if (hit.collider.gameObject.layer == Layers.Obtacles) break;
            var role = hit.collider.GetComponent<Role>();
            // Past this body: a cast from inside it does not see it again.
            float past = hit.distance + radius;
            from += dir * past;
            reach -= past;
            if (role == null) continue;
            if (near < 0) near = Physics.OverlapSphereNonAlloc(start, radius, s_AtMuzzle, bodies);
            if (Array.IndexOf(s_AtMuzzle, hit.collider, 0, near) >= 0) continue;
            role.TakeBullet(this);
        }
        if (near > 0) Array.Clear(s_AtMuzzle, 0, near);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.isTrigger || !m_Flying) return;
        int layer = other.gameObject.layer;
        if (layer == Layers.Obtacles) OnHitWall();
        else if (layer == Layers.Ground)
        {
            Explode(BulletActiveType.OnGround);
            if (m_Hide)
            {
                m_Move?.OnGround();
                PlayHitWallEffect();
            }
        }
    }

    void OnHitWall()
    {
        m_Move?.OnHitWall();
        if (m_Extension == null || !m_Extension.IsDestoryOnHitWall()) return;
        if (m_CurBounce <= 0)
        {
            Explode(BulletActiveType.CollisionWall);
            PlayHitWallEffect();
            HideThis(false);
            return;
        }
        m_CurBounce -= BounceCost;
        if (m_CurBounce < 0)
        {
            Explode(BulletActiveType.CollisionWall);
            HideThis(false);
            return;
        }
        var now = CachedTransform.position;
        var travel = now - m_CachePos;
        if (travel.LengthSquared() < 1e-12f) return;
        if (!Physics.Raycast(m_CachePos, Vector3.Normalize(travel), out var hit, 100, 1 << Layers.Obtacles)) return;
        m_CachePos = now;
        var reflected = Vector3.Normalize(Vector3.Reflect(travel, hit.normal));
        m_Move?.ChangeAngle(AimTools.GetAngleByVec3(reflected));
    }

    protected override void OnTriggerExit(Collider other)
    {
        var row = DataTable;
        if (row == null || row.RangeBuff <= 0) return;
        var role = other.GetComponent<Role>();
        // Only a role that took the buff from this projectile gives one back, and only once.
        if (role == null || !m_InRoleIds.TryGetValue(role.Id, out int held) || held <= 0) return;
        role.RemoveBuffRefCnt(row.RangeBuff);
        m_InRoleIds[role.Id] = 0;
    }
}
