/*
 * Checks how entities are shown, hidden and attached through the extension methods on
 * Game_.Entity, and how AssetUtility builds asset paths. A record's TypeId is looked up in the
 * Entity table to get an asset name, the Show call adds folder, group and priority, and after a
 * few host steps the entity exists with its logic. Setup registers the prefabs those loads need,
 * and the recorded requests show which path and priority were asked for. Path tests need no
 * Services, as they compare strings.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil.Tests.Services;

using Ashveil.Engine.Scene;
using Ashveil.Framework.Entity;

/// <summary>
/// Keeps the object handed to OnShow, so a test can check that the very same record reached the
/// logic.
/// </summary>
public sealed class ShownLogic : EntityLogic
{
    public object? ShowData;
    protected override void OnShow(object? userData) { base.OnShow(userData); ShowData = userData; }
}

/// <summary>
/// The smallest record a Show call accepts: Id becomes the entity's id, and TypeId names the row in
/// the Entity table.
/// </summary>
sealed class TestEntityData : IEntityData
{
    public int Id { get; init; }
    public int TypeId { get; init; }
}

public class EntityExtensionTests
{
    /// <summary>
    /// Registers a Hero prefab in each folder used here. Row 999 of the Entity table resolves to
    /// the asset name Hero, so the folder in the requested path depends on the kind of entity
    /// alone.
    /// </summary>
    static Services Setup()
    {
        var s = new Services(tables: "Entity");
        foreach (var folder in new[] { "Role", "Weapon", "Bullet", "Effect", "Skill" })
            s.Resources.Add($"Assets/Res/Entity/{folder}/Hero.prefab", new GameObject("Hero " + folder));
        return s;
    }

    [Fact]
    public void Serial_ids_are_one_counter_for_every_kind_of_entity()
    {
        using var s = Setup();
        var entities = Game_.Entity;
        // Ids are compared with the first one drawn, not with fixed numbers, so the counter's
        // starting value doesn't matter.
        int a = entities.GenerateSerialId();
        int b = entities.GenerateSerialId();
        int c = entities.GenerateSerialId();
        Assert.Equal(new[] { a + 1, a + 2 }, new[] { b, c });
    }

    /// <summary>
    /// The camp changes the group but not the folder or priority. ShowRole puts Hero and Survivor
    /// in Hero, Element in Element and Zombie in Role; ShowZombie puts Element in Hero instead.
    /// Weapons load at 30, bullets and effects at 80, roles and skills at 90.
    /// </summary>
    [Theory]
    [InlineData("role", CampType.Zombie, "Role", "Role", 90)]
    [InlineData("role", CampType.Element, "Element", "Role", 90)]
    [InlineData("role", CampType.Hero, "Hero", "Role", 90)]
    [InlineData("role", CampType.Survivor, "Hero", "Role", 90)]
    [InlineData("zombie", CampType.Zombie, "Role", "Role", 90)]
    [InlineData("zombie", CampType.Element, "Hero", "Role", 90)]
    [InlineData("weapon", CampType.None, "Weapon", "Weapon", 30)]
    [InlineData("bullet", CampType.None, "Bullet", "Bullet", 80)]
    [InlineData("effect", CampType.None, "Effect", "Effect", 80)]
    [InlineData("skill", CampType.None, "Skill", "Skill", 90)]
    public void Each_kind_shows_in_its_group_at_its_priority_from_its_folder(string kind, CampType camp, string group, string folder, int priority)
    {
        using var s = Setup();
        var entities = Game_.Entity;
        var data = new TestEntityData { Id = entities.GenerateSerialId(), TypeId = 999 };
        switch (kind)
        {
            case "role": entities.ShowRole<ShownLogic>(data, camp); break;
            case "zombie": entities.ShowZombie<ShownLogic>(data, camp); break;
            case "weapon": entities.ShowWeapon<ShownLogic>(data); break;
            case "bullet": entities.ShowBullet<ShownLogic>(data); break;
            case "effect": entities.ShowEffect<ShownLogic>(data); break;
            case "skill": entities.ShowSkill<ShownLogic>(data); break;
        }
        // Showing starts a load, so the entity can be looked up after some frames, not straight
        // after the call.
        s.Host.Step(3);

        // Single also fails on a second request, so a Show call that loaded twice would be caught.
        Assert.Equal(($"Assets/Res/Entity/{folder}/Hero.prefab", priority), Assert.Single(s.Resources.Requests));
        var shown = entities.GetEntity(data.Id);
        Assert.NotNull(shown);
        Assert.Equal(group, shown.EntityGroup.Name);
        var logic = Assert.IsType<ShownLogic>(entities.GetGameEntity(data.Id));
        Assert.Same(data, logic.ShowData);

        // Hiding takes effect for lookups at once: no step is run before the entity must be gone.
        entities.HideEntity(logic);
        Assert.Null(entities.GetGameEntity(data.Id));
    }

    [Fact]
    public void A_missing_record_or_entity_row_is_logged_and_shows_nothing()
    {
        using var s = Setup();
        var entities = Game_.Entity;
        // A null record and a TypeId without a row take different exits, each with its own
        // warning, and both stop before a resource is requested or id 77 is registered.
        entities.ShowBullet<ShownLogic>(null);
        entities.ShowBullet<ShownLogic>(new TestEntityData { Id = 77, TypeId = 123456 });
        s.Host.Step(3);

        Assert.True(s.Logged(LogLevel.Warning, "Data is invalid."));
        Assert.True(s.Logged(LogLevel.Warning, "Can not load entity id '123456' from data table."));
        Assert.Empty(s.Resources.Requests);
        Assert.False(entities.HasEntity(77));
    }

    [Fact]
    public void AttachEntity_puts_the_entity_under_the_owners_named_child()
    {
        using var s = Setup();
        var entities = Game_.Entity;
        var owner = new TestEntityData { Id = entities.GenerateSerialId(), TypeId = 999 };
        var weapon = new TestEntityData { Id = entities.GenerateSerialId(), TypeId = 999 };
        var ownerTemplate = new GameObject("Hero Role");
        new GameObject("Hand").transform.SetParent(ownerTemplate.transform, false);
        // Registers an owner with a Hand child under the path Setup already used. This has to come
        // before ShowRole, or the loaded owner would have no child to attach to.
        s.Resources.Add("Assets/Res/Entity/Role/Hero.prefab", ownerTemplate);
        entities.ShowRole<ShownLogic>(owner, CampType.Hero);
        entities.ShowWeapon<ShownLogic>(weapon);
        s.Host.Step(3);

        // Both entities must have finished loading by now, since the weapon's logic is passed in
        // and the owner is found by its id.
        entities.AttachEntity(entities.GetGameEntity(weapon.Id)!, owner.Id, "Hand");

        // Two links are checked: the transform hangs under the named child, while the entity
        // parent is the owner as a whole.
        Assert.Equal("Hand", entities.GetGameEntity(weapon.Id)!.transform.parent!.name);
        Assert.Equal(owner.Id, entities.GetParentEntity(weapon.Id)!.Id);
    }

    /// <summary>
    /// Unknown has no folder name, so the path keeps an empty segment and a double slash.
    /// </summary>
    [Theory]
    [InlineData(EntityType.Bullet, "Bolt", "Assets/Res/Entity/Bullet/Bolt.prefab")]
    [InlineData(EntityType.Pickable, "Box", "Assets/Res/Entity/Pickable/Box.prefab")]
    [InlineData(EntityType.Unknown, "Odd", "Assets/Res/Entity//Odd.prefab")]
    public void EntityPath_names_the_folder_by_kind(EntityType type, string name, string expected)
        => Assert.Equal(expected, AssetUtility.EntityPath(name, type));

    [Fact]
    public void Asset_paths()
    {
        Assert.Equal("Assets/Res/DataTables/Role.bytes", AssetUtility.DataTablePath("Role"));
        Assert.Equal("Assets/Scene/Menu.scene", AssetUtility.ScenePath("Menu"));
        Assert.Equal("Assets/Res/UIForms/CommonToast.prefab", AssetUtility.FormPath("CommonToast"));
        // With a folder it becomes its own segment; the one-argument form leaves the segment out
        // and so has no double slash.
        Assert.Equal("Assets/Res/UIForms/ICONS/Bag/Rifle.png", AssetUtility.GetIconPath("Bag", "Rifle"));
        Assert.Equal("Assets/Res/UIForms/ICONS/Rifle.png", AssetUtility.GetIconPath("Rifle"));
        Assert.Equal("Assets/Res/UIForms/ICONS/Skill/Dash.png", AssetUtility.GetSkillIcon("Dash"));
        Assert.Equal("Assets/Res/UIForms/ICONS/Weapon/Rifle.png", AssetUtility.GetWeaponIcon("Rifle"));
        Assert.Equal("Assets/Res/Entity/Scene/Road_1.prefab", AssetUtility.GetScenePath("Road_1"));
        Assert.Equal("Assets/Res/Maps/World.prefab", AssetUtility.GetMapData("World"));
        Assert.Equal("Assets/Res/SkillSelect/Attr/A.prefab", AssetUtility.GetSkillAttrItem("A"));
        Assert.Equal("Assets/Res/SkillSelect/Skill/S.prefab", AssetUtility.GetSkillItem("S"));
        Assert.Equal("Assets/Res/Sound/Hit.wav", AssetUtility.SoundPath("Hit"));
        Assert.Equal("Assets/Res/Music/Road_Day.mp3", AssetUtility.GetMusicAsset("Road_Day"));
        // The load type chooses the extension: .txt for Text, .bytes for Bytes.
        Assert.Equal("Assets/GameMain/Configs/Default.txt", AssetUtility.GetConfigAsset("Default", ConfigLoadType.Text));
        Assert.Equal("Assets/GameMain/Configs/Default.bytes", AssetUtility.GetConfigAsset("Default", ConfigLoadType.Bytes));
    }
}
