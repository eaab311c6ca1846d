/*
 * Starts at a weapon's template and follows every projectile it leads to, breadth first, through a
 * queue of bullet ids. Effect ids met on the way collect in a set that is checked once the queue
 * is empty. Load turns an id into an instance by way of its Entity row and prefab path. Problems
 * go into a shared fault list instead of stopping the walk, so one failing run names them
 * together.
 */
using Ashveil.Engine;
using Ashveil.Framework.DataTable;
using Ashveil.Tests.DataTables;

namespace Ashveil.Tests.Projectiles;

/// <summary>
/// Every weapon's projectiles, and every projectile they burst or trail into, have their rows and a template that
/// loads with one kind; every one that hurts names a hit effect whose effects exist too.
/// </summary>
public class ContentTests
{
    [Theory]
    [InlineData(101001)]
    [InlineData(101002)]
    [InlineData(101004)]
    [InlineData(102001)]
    [InlineData(103001)]
    [InlineData(103002)]
    [InlineData(103003)]
    [InlineData(104001)]
    public void A_weapons_bullets_and_their_children_resolve_to_rows_and_templates(int weaponId)
    {
        using var s = new Services.Services(0.02f);
        // The lookups below dereference these tables without a null check, so all four must be
        // loaded first.
        foreach (var table in new[] { "Entity", "Bullet", "Effect", "HitEffect" }) s.LoadTable(table);
        // Static state shared with other tests, hence the reset in the finally block even when an
        // assert throws.
        ResourceLoader.Root = Path.Combine(RepoPaths.Root, "Assets");
        try
        {
            var faults = new List<string>();
            var weapon = Load(s, "Weapon", weaponId, faults);
            var bullets = new Queue<int>();
            var effects = new HashSet<int>();
            var booster = weapon?.GetComponent<WeaponProjectileBooster>();
            if (booster != null)
                foreach (var e in booster._bullets)
                {
                    bullets.Enqueue(e.bulletId);
                    if (e.effectId > 0) effects.Add(e.effectId);
                }
            // This weapon's projectiles and effects are named by constants in code, so they are
            // queued by hand rather than found in a booster list.
            if (weaponId == 104001)
            {
                bullets.Enqueue(NewWeaponConditionKnife.ProbeBulletId);
                bullets.Enqueue(400002);   // the dash's trail, NewWeaponFlash.m_T3BulletId
                effects.Add(NewWeaponFlash.StartEffectId);
                effects.Add(NewWeaponFlash.EndEffectId);
            }
            Assert.True(bullets.Count > 0, $"weapon {weaponId} names no bullet");

            var seen = new HashSet<int>();
            while (bullets.Count > 0)
            {
                int id = bullets.Dequeue();
                // Skips ids reached twice and also ends cycles: a bullet that bursts into itself
                // would otherwise keep the queue filled for ever.
                if (!seen.Add(id)) continue;
                var row = Game.DataTable.GetDataTable<DataTable_Bullet>()!.GetDataRow(id);
                if (row == null)
                {
                    faults.Add($"bullet {id}: no Bullet row");
                    continue;
                }
                if (row.AttackPara > 0) CheckHitEffect(id, row.HitEffect, effects, faults);
                var go = Load(s, "Bullet", id, faults);
                if (go == null) continue;
                var kinds = go.GetComponents<BulletExtension>();
                // GetComponents also returns derived kinds. With none or several there is no
                // single kind to ask for children, so the walk stops at this bullet.
                if (kinds.Length != 1)
                {
                    faults.Add($"bullet {id}: {kinds.Length} kinds");
                    continue;
                }
                var kind = kinds[0];
                foreach (var child in kind.GetHittedBullets() ?? Array.Empty<BulletExtension.stHittedBullet>()) bullets.Enqueue(child.bulletId);
                // A trailing bullet counts only when its interval is above zero; otherwise the
                // entry is not read.
                if (kind.GetContinueBulletTime() > 0) bullets.Enqueue(kind.GetContinueBullet().bulletId);
                if (kind is BulletChase chase)
                    foreach (var child in chase.m_Bullets) bullets.Enqueue(child.bulletId);
                // Zero means the kind has no decoy.
                if (kind.m_VirtualRoleId != 0 && Game.DataTable.GetDataTable<DataTable_Entity>()!.GetDataRow(kind.m_VirtualRoleId) == null)
                    faults.Add($"bullet {id}: decoy {kind.m_VirtualRoleId} has no Entity row");
            }
            // Runs last because CheckHitEffect adds to the set during the walk above.
            foreach (var id in effects)
            {
                if (Game.DataTable.GetDataTable<DataTable_Effect>()!.GetDataRow(id) == null) faults.Add($"effect {id}: no Effect row");
                Load(s, "Effect", id, faults);
            }
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally
        {
            ResourceLoader.Root = null!;
        }
    }

    /// <summary>
    /// Text that is not a number and a number without a row give the same fault. On success the
    /// row's effect ids join the set for the later check.
    /// </summary>
    static void CheckHitEffect(int bullet, string text, HashSet<int> effects, List<string> faults)
    {
        if (!int.TryParse(text, out int id) || Game.DataTable.GetDataTable<DataTable_HitEffect>()!.GetDataRow(id) is not { } hit)
        {
            faults.Add($"bullet {bullet} hurts but names no HitEffect row ('{text}')");
            return;
        }
        // The lists hold pairs with the effect id first. Five values give indices 0 and 2; the
        // fifth has no partner and is skipped, as are ids of zero or less and null lists.
        foreach (var pairs in new[] { hit.HitEffectIDs, hit.HittedEffectIDs })
            for (int i = 0; pairs != null && i + 1 < pairs.Count; i += 2)
                if ((int)pairs[i] > 0) effects.Add((int)pairs[i]);
    }

    /// <summary>
    /// Records one fault for whichever step fails first, the row or the prefab, and returns null so
    /// that callers can skip the rest.
    /// </summary>
    static GameObject? Load(Services.Services s, string group, int id, List<string> faults)
    {
        var entity = Game.DataTable.GetDataTable<DataTable_Entity>()!.GetDataRow(id);
        if (entity == null)
        {
            faults.Add($"{group} {id}: no Entity row");
            return null;
        }
        var path = $"Assets/Res/Entity/{group}/{entity.AssetName}.prefab";
        var template = ResourceLoader.Load<Template>(path);
        if (template == null)
        {
            faults.Add($"{group} {id}: {path} does not load");
            return null;
        }
        return template.Instantiate();
    }
}
