using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>What every entity's data record carries for its show: its own entity id and its Entity-table row.</summary>
public interface IEntityData
{
    int Id { get; }
    int TypeId { get; }
}

/// <summary>
/// Shows entities from their data records in the game's fixed entity groups and load priorities, and hands
/// out entity ids from one serial counter shared by every kind of entity.
/// </summary>
public static class EntityExtension
{
    public const string RoleGroup = "Role";
    public const string HeroGroup = "Hero";
    public const string ElementGroup = "Element";
    public const string WeaponGroup = "Weapon";
    public const string BulletGroup = "Bullet";
    public const string EffectGroup = "Effect";
    public const string SkillGroup = "Skill";

    public const int RolePriority = 90;
    public const int WeaponPriority = 30;
    public const int BulletPriority = 80;
    public const int EffectPriority = 80;
    public const int SkillPriority = 90;

    // Never reset: an id names one entity instance for the whole run, even after its object is reused.
    static int s_SerialId;

    public static int GenerateSerialId(this EntityComponent entityComponent) => ++s_SerialId;

    /// <summary>The group of a role by its camp: zombies in "Role", element proxies in "Element", everyone else in "Hero".</summary>
    public static string RoleGroupOf(CampType camp, bool elementGroup = true)
    {
        if (camp == CampType.Zombie) return RoleGroup;
        if (elementGroup && camp == CampType.Element) return ElementGroup;
        return HeroGroup;
    }

    /// <summary>A role of any camp; element proxies land in "Element".</summary>
    public static void ShowRole<TLogic>(this EntityComponent entityComponent, IEntityData? data, CampType camp) where TLogic : EntityLogic
        => entityComponent.ShowEntity(typeof(TLogic), RoleGroupOf(camp), RolePriority, data, EntityType.Role);

    /// <summary>A role shown the zombie way: only zombies go to "Role", every other camp (elements too) to "Hero".</summary>
    public static void ShowZombie<TLogic>(this EntityComponent entityComponent, IEntityData? data, CampType camp) where TLogic : EntityLogic
        => entityComponent.ShowEntity(typeof(TLogic), RoleGroupOf(camp, elementGroup: false), RolePriority, data, EntityType.Role);

    public static void ShowWeapon<TLogic>(this EntityComponent entityComponent, IEntityData? data) where TLogic : EntityLogic
        => entityComponent.ShowEntity(typeof(TLogic), WeaponGroup, WeaponPriority, data, EntityType.Weapon);

    public static void ShowBullet<TLogic>(this EntityComponent entityComponent, IEntityData? data) where TLogic : EntityLogic
        => entityComponent.ShowEntity(typeof(TLogic), BulletGroup, BulletPriority, data, EntityType.Bullet);

    public static void ShowEffect<TLogic>(this EntityComponent entityComponent, IEntityData? data) where TLogic : EntityLogic
        => entityComponent.ShowEntity(typeof(TLogic), EffectGroup, EffectPriority, data, EntityType.Effect);

    public static void ShowSkill<TLogic>(this EntityComponent entityComponent, IEntityData? data) where TLogic : EntityLogic
        => entityComponent.ShowEntity(typeof(TLogic), SkillGroup, SkillPriority, data, EntityType.Skill);

    /// <summary>The common show: the asset comes from the Entity row of the record's type id; the record is the user data.</summary>
    public static void ShowEntity(this EntityComponent entityComponent, Type logicType, string entityGroup, int priority, IEntityData? data, EntityType type)
    {
        if (data == null)
        {
            Log.Warning("Data is invalid.");
            return;
        }
        var row = Game.DataTable?.GetDataTable<DataTable_Entity>()?.GetDataRow(data.TypeId);
        if (row == null)
        {
            Log.Warning("Can not load entity id '{0}' from data table.", data.TypeId);
            return;
        }
        entityComponent.ShowEntity(data.Id, logicType, AssetPath(row, type), entityGroup, priority, data);
    }

    // A bullet or an effect is shown many times a second: its asset path is made once per row and kind.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<DataTable_Entity, string?[]> s_Paths = new();
    static readonly int s_EntityTypes = Enum.GetValues<EntityType>().Length;

    internal static string AssetPath(DataTable_Entity row, EntityType type)
    {
        var paths = s_Paths.GetValue(row, static _ => new string?[s_EntityTypes]);
        int i = (int)type;
        if ((uint)i >= (uint)paths.Length) return AssetUtility.EntityPath(row.AssetName, type);
        return paths[i] ??= AssetUtility.EntityPath(row.AssetName, type);
    }

    public static void HideEntity(this EntityComponent entityComponent, EntityLogic entity)
        => entityComponent.HideEntity(entity.Entity);

    /// <summary>The logic of the shown entity with that id, or null.</summary>
    public static EntityLogic? GetGameEntity(this EntityComponent entityComponent, int entityId)
        => entityComponent.GetEntity(entityId)?.Logic;

    /// <summary>Attaches the entity under the owner entity's child transform at <paramref name="parentTransformPath"/>.</summary>
    public static void AttachEntity(this EntityComponent entityComponent, EntityLogic entity, int ownerId, string parentTransformPath, object? userData = null)
    {
        var owner = entityComponent.GetEntity(ownerId);
        Transform? parent = null;
        if (owner != null && !string.IsNullOrEmpty(parentTransformPath)) parent = owner.transform.Find(parentTransformPath);
        entityComponent.AttachEntity(entity.Entity.Id, ownerId, parent, userData);
    }
}
