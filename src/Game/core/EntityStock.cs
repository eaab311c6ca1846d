using System.Reflection;
using System.Runtime.CompilerServices;
using Ashveil.Engine;
using Ashveil.Framework.Entity;

namespace Ashveil;

/// <summary>
/// Copies built ahead of what a fight shows all the time: the projectiles a skill fires, the effects its casts
/// show and the effects marked for preload. A skill asks when its body is built and again at each show, so a
/// caster's first volley, or a wave of sparks bigger than the last, reuses hidden copies instead of loading and
/// building them then.
/// </summary>
public static class EntityStock
{
    /// <summary>The most copies of one projectile built ahead; a fight that needs more at once builds them as before.</summary>
    public const int MostPerTemplate = 32;

    /// <summary>Copies of each preloaded effect (sparks, blood, puffs): a burst of hits on the walls and the crowd.
    /// A 200-zombie press has about 55 sparks out at once; each copy past the stock costs a build mid-fight.</summary>
    public const int PreloadedEffectCopies = 72;

    // Copies a skill body adds for each entry of its lists and each effect of its casts: a volley fired again
    // before the last has landed, a continuous stream, casters side by side.
    const int CopiesPerEntry = 4;

    // How many copies each template is asked for: every new skill body adds its own.
    static readonly Dictionary<string, int> s_Asked = new(StringComparer.Ordinal);
    // What each skill body fires and shows, read once when the body is built: each template with its group and logic.
    static readonly ConditionalWeakTable<Skill, Fire[]> s_Fires = new();

    readonly record struct Fire(string Path, bool IsEffect);
    // The projectile-list fields of each skill kind, found once per kind.
    static readonly Dictionary<Type, FieldInfo[]> s_ListFields = new();
    static readonly List<SkillLogic> s_Logic = new();


    /// <summary>Reads what a newly built skill body fires and stocks it.</summary>
    public static void ForNewSkill(Skill skill)
    {
        ReadRows();
        var counts = new Dictionary<Fire, int>();
        if (skill.Parameter is { } p)
        {
            CountEffects(p.Prepare.effect, counts);
            CountEffects(p.Sing.effect, counts);
            CountEffects(p.Cast.effect, counts);
            // The skill's sounds too: the first cast in a fight would otherwise load its clip then.
            if (Game.Sound is { } sound)
            {
                sound.PreloadSound(p.Prepare.soundID);
                sound.PreloadSound(p.Sing.soundID);
                sound.PreloadSound(p.Cast.soundID);
            }
        }
        s_Logic.Clear();
        skill.GetComponents(s_Logic);
        foreach (var logic in s_Logic)
            foreach (var field in ListFields(logic.GetType()))
            {
                switch (field.GetValue(logic))
                {
                    case SkillLogic.StLogicBullet[] list:
                        foreach (var entry in list) CountBullet(entry.bulletId, counts);
                        break;
                    case int rowId:
                        CountBullet(rowId, counts);
                        break;
                }
            }
        s_Logic.Clear();
        if (counts.Count == 0) return;
        var fires = new Fire[counts.Count];
        int i = 0;
        foreach (var (fire, n) in counts)
        {
            fires[i++] = fire;
            s_Asked[fire.Path] = Math.Min(MostPerTemplate, s_Asked.GetValueOrDefault(fire.Path) + n * CopiesPerEntry);
        }
        s_Fires.AddOrUpdate(skill, fires);
    }

    /// <summary>Tops the skill's projectiles up again (a level's release lets the idle ones go).</summary>
    public static void ForShownSkill(Skill skill)
    {
        var entities = Game.Entity;
        if (entities == null || !s_Fires.TryGetValue(skill, out var fires)) return;
        foreach (var fire in fires)
        {
            int count = s_Asked.GetValueOrDefault(fire.Path);
            if (fire.IsEffect) EffectData.Reserve(fire.Path, count); else BulletData.Reserve(fire.Path, count);
            if (fire.IsEffect) entities.StockAhead(fire.Path, EntityExtension.EffectGroup, typeof(Effect), count);
            else entities.StockAhead(fire.Path, EntityExtension.BulletGroup, typeof(Bullet), count);
        }
    }

    /// <summary>Copies of an effect the level preloads, beside the one it shows off stage.</summary>
    public static void ForPreloadedEffect(DataTable_Entity row)
    {
        ReadRows();
        if (string.IsNullOrEmpty(row.AssetName)) return;
        string path = EntityExtension.AssetPath(row, EntityType.Effect);
        Game.Entity?.StockAhead(path, EntityExtension.EffectGroup, typeof(Effect), PreloadedEffectCopies);
        EffectData.Reserve(path, PreloadedEffectCopies);
    }

    // The table whose hit reactions were read last.
    static object? s_HitRows;

    // What the rows' texts say is read once a table, before the fight's first shot or blow.
    static void ReadRows()
    {
        Bullet.ReadRows();
        var hits = Game.DataTable?.GetDataTable<DataTable_HitEffect>();
        if (hits == null || ReferenceEquals(hits, s_HitRows)) return;
        s_HitRows = hits;
        Role.ReadHitRows(hits);
    }

    static void CountEffects(int[]? ids, Dictionary<Fire, int> counts)
    {
        if (ids == null) return;
        foreach (int id in ids)
        {
            string? path = PathOf(id, EntityType.Effect);
            if (path != null) Count(new Fire(path, true), counts);
        }
    }

    static void CountBullet(int rowId, Dictionary<Fire, int> counts)
    {
        string? path = PathOf(rowId, EntityType.Bullet);
        if (path == null) return;
        Count(new Fire(path, false), counts);
        // The copies stocked for it make this row's mover when they are built.
        if (Game.DataTable?.GetDataTable<DataTable_Bullet>()?.GetDataRow(rowId) is { } bullet) Bullet.ExpectRow(path, bullet);
    }

    static void Count(Fire fire, Dictionary<Fire, int> counts) => counts[fire] = counts.GetValueOrDefault(fire) + 1;

    static string? PathOf(int entityId, EntityType type)
    {
        if (entityId <= 0) return null;
        var row = Game.DataTable?.GetDataTable<DataTable_Entity>()?.GetDataRow(entityId);
        // An id naming no Entity row is the show's to report when it comes. The path is the one the show will
        // ask for, made now rather than at the row's first shot.
        return row == null || string.IsNullOrEmpty(row.AssetName) ? null : EntityExtension.AssetPath(row, type);
    }

    static FieldInfo[] ListFields(Type type)
    {
        if (s_ListFields.TryGetValue(type, out var fields)) return fields;
        var found = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                // A kind fires from its lists, or names the one projectile row it fires in a public field
                // ("BulletId", "m_AttackBulletId"); a non-public one of that name holds a shown projectile's id.
                if (f.FieldType == typeof(SkillLogic.StLogicBullet[])
                    || (f.IsPublic && f.FieldType == typeof(int) && f.Name.EndsWith("BulletId", StringComparison.OrdinalIgnoreCase)))
                    found.Add(f);
        return s_ListFields[type] = found.ToArray();
    }
}
