using System.Globalization;
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

// The damage road: a bullet touching the body, the dodge, the damage against defence and the critical roll,
// and what a hit reports. The stats the buffs change are read in Role.Buff.cs.
public sealed partial class Role
{
    public int CrossValue => m_RoleData?.CrossValue ?? 0;
    public bool IsDeath => m_Death;

    public bool IsDodge() => Dodge >= Ashveil.Engine.Core.Random.Range(1, 100);
    public static bool IsCrit(int chance) => chance >= Ashveil.Engine.Core.Random.Range(1, 100);

    protected override void OnTriggerEnter(Collider other)
    {
        var bullet = other.GetComponent<Bullet>();
        if (bullet != null) TakeBullet(bullet);
    }

    /// <summary>A projectile reached the body: by touching it, or a round whose way to the muzzle crossed it.</summary>
    public void TakeBullet(Bullet bullet)
    {
        if (m_Death || bullet.IsHideDamage()) return;
        if (!Visible || m_Invisible) return;
        if (IsDodge())
        {
            ShowTips(HpUI.eTips.Dodge, 0);
            return;
        }
        var row = bullet.GetHitEffect();
        if (row == null) return;
        // A spent shot is hidden by its own hit and loses its id; the hit still reports which shot it was.
        int bulletId = bullet.Id;
        bullet.OnHittedRole(this);
        OnHitted(bullet, row, bulletId);
    }

    public void OnHitted(Bullet bullet, DataTable_HitEffect row) => OnHitted(bullet, row, bullet.Id);

    void OnHitted(Bullet bullet, DataTable_HitEffect row, int bulletId)
    {
        var data = bullet.Data;
        if (data == null) return;
        int ownerId = data.OwnerId;
        if (Protected)
        {
            FireAtOnce(RoleOnHittedEventArgs.Create(ownerId, Id, 0, bullet, bulletId));
            return;
        }
        // A zombie turns on whoever shot it, even one it has not seen.
        if (IsZombie && Game.Entity?.GetGameEntity(ownerId) is Role attacker && !attacker.IsDeath && attacker.Camp != CampType.Element)
            ZombieTargetCollection?.SetTarget(TargetType.Attacker, attacker);
        int damage = OnHittedGetDamage(bullet);
        float angle = AimTools.ClampAngle(bullet.GetAngle() - 10 + Ashveil.Engine.Core.Random.Range(0, 20));
        AddHp(-damage, row.DeathEffect, row, angle);
        FireAtOnce(RoleOnHittedEventArgs.Create(ownerId, Id, damage, bullet, bulletId));
        if ((m_RoleData?.Hp ?? 0) <= 0) Game.Event?.Fire(this, RoleDeathEventArgs.Create(ownerId));
        else if (Camp != CampType.None) OnHittedReact(bullet, row, angle);
        ShakeCamera(row);
        OnSpecailDeathEffect(bullet);
        if (IsDefaultHero) m_PlayerDataModule?.ExpendEquipEndure(damage, m_RoleData?.MaxHp ?? 0);
    }

    public int OnHittedGetDamage(Bullet bullet)
    {
        var data = bullet.Data!;
        int d = GetDamage(data.AtkAddPercent, data.Atk);
        if (IsCrit(data.Crit))
        {
            if (Game.Entity?.GetGameEntity(data.OwnerId) is Role owner) owner.ShowTips(HpUI.eTips.Crit, 0);
            d = (int)((m_RoleData?.CirtPara ?? 2) * d);
        }
        return d;
    }

    /// <summary>Attack past defence, scaled by the attacker's bonus; a blow that falls short still takes 1.</summary>
    public int GetDamage(float atkAddPercent, int atk)
    {
        int d = (int)((atkAddPercent + 1 - DefAddPercent) * (atk - Def));
        return d < 0 ? 1 : d;
    }

    // Rows never change, so each row's shake and hit stop are parsed once.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<DataTable_HitEffect, float[]> s_Shakes = new();
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<DataTable_HitEffect, string[]> s_StopItems = new();

    void ShakeCamera(DataTable_HitEffect row)
    {
        var v = ShakeOf(row);
        if (v.Length == 3) CameraController.Instance?.ShakeCamera(v[0], v[1], v[2]);
    }

    static float[] ShakeOf(DataTable_HitEffect row)
    {
        if (s_Shakes.TryGetValue(row, out var v)) return v;
        v = ParseShake(row);
        s_Shakes.AddOrUpdate(row, v);
        return v;
    }

    /// <summary>Reads the hit reactions' shakes and hit stops before a fight, so a first blow of a kind parses nothing.</summary>
    internal static void ReadHitRows(IEnumerable<DataTable_HitEffect> rows)
    {
        foreach (var row in rows)
        {
            ShakeOf(row);
            StopItems(row);
        }
    }

    static float[] ParseShake(DataTable_HitEffect row)
    {
        if (string.IsNullOrEmpty(row.CameraShake)) return Array.Empty<float>();
        var parts = row.CameraShake.Split(',');
        if (parts.Length != 3) return Array.Empty<float>();
        var v = new float[3];
        for (int i = 0; i < 3; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]) || !float.IsFinite(v[i]))
            {
                Log.Warning("HitEffect {0}: camera shake '{1}' is not three numbers: no shake.", row.Id, row.CameraShake);
                return Array.Empty<float>();
            }
        }
        return v;
    }

    static string[] StopItems(DataTable_HitEffect row)
    {
        if (s_StopItems.TryGetValue(row, out var items)) return items;
        items = string.IsNullOrEmpty(row.StopTime) ? Array.Empty<string>() : row.StopTime.Split(';', StringSplitOptions.RemoveEmptyEntries);
        s_StopItems.AddOrUpdate(row, items);
        return items;
    }

    /// <summary>A special kill leaves its mark: a burning shot (type 1) the first death effect, a blast (type 4) the second.</summary>
    public void OnSpecailDeathEffect(Bullet bullet)
    {
        var list = m_RoleData?.Table?.DeathEffect;
        var type = bullet.DataTable?.Type ?? 0;
        if (!m_Death || list == null || list.Count == 0) return;
        int id = type == 1 ? list[0] : type == 4 && list.Count == 2 ? list[1] : 0;
        if (id <= 0) return;
        ShowEffectHere(id, FaceAngle);
    }

    void ShowEffectHere(int effectId, float randomAngle)
    {
        var entities = Game.Entity;
        if (entities == null) return;
        var data = EffectData.Take(entities.GenerateSerialId(), effectId, Id);
        data.Position = CachedTransform.position;
        data.RandomAngle = randomAngle;
        entities.ShowEffect<Effect>(data);
    }

    public void PlayEffect(int effectId)
    {
        var entities = Game.Entity;
        if (entities == null) return;
        var data = EffectData.Take(entities.GenerateSerialId(), effectId, Id);
        data.Position = CachedTransform.position;
        data.Rotation = CachedTransform.rotation;
        entities.ShowEffect<Effect>(data);
    }

    public void RandomEffect(IReadOnlyList<int>? ids, float angle)
    {
        if (ids == null || ids.Count == 0) return;
        ShowEffectHere(ids[Ashveil.Engine.Core.Random.Range(0, ids.Count)], angle);
    }

    public void PlayDeathEffect(DataTable_HitEffect? row, float angle)
    {
        if (!OnTheGround) return;
        if (row != null)
        {
            RandomEffect(row.DeathParticle, angle);
            RandomEffect(row.DeathParticleGround, angle);
        }
        int hold = m_Extension?.m_DeathEffectHold ?? 0;
        if (hold > 0) PlayEffect(hold);
    }
}
