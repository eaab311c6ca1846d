/*
 * Shows roles of several camps from three made-up zombie rows and checks the weapon each holds,
 * the error logged for an empty weapon list, and the event raised by a show. World also loads the
 * weapon, item and bullet tables and registers a small prefab for weapon 101001, so that an armed
 * role has something to carry.
 */
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Agent;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.Actors;

/// <summary>What a show sets up by camp: the row's weapon, and the announcements that a role is out.</summary>
public class RoleSetupTests
{
    /// <summary>
    /// The rows differ in WeaponId alone: a real weapon, an empty list, and a list holding 0. The
    /// empty list is logged as an error, while 0 quietly means no weapon.
    /// </summary>
    const int Armed = 29101, NoList = 29102, Bare = 29103;

    static RoleWorld World()
    {
        var w = new RoleWorld(Array.Empty<string>(), new[]
        {
            AgentRows.Zombie(Armed, ("WeaponId", "[101001]")),
            AgentRows.Zombie(NoList, ("WeaponId", "")),
            AgentRows.Zombie(Bare, ("WeaponId", "[0]")),
        });
        w.S.LoadTable("Weapon");
        w.S.LoadTable("Item");
        w.S.LoadTable("Bullet");
        var gun = new GameObject("Weapon_101001");
        gun.AddComponent<NewWeaponParameter>();
        w.S.Resources.Add("Assets/Res/Entity/Weapon/Weapon_101001.prefab", gun);
        return w;
    }

    [Theory]
    // A teammate carries its row's first weapon with a full clip and reserve; a survivor never carries one.
    [InlineData(Armed, CampType.NPC, true, false)]
    [InlineData(Armed, CampType.Survivor, false, false)]
    [InlineData(Bare, CampType.NPC, false, false)]
    [InlineData(NoList, CampType.NPC, false, true)]
    [InlineData(NoList, CampType.Survivor, false, true)]
    // Zombies never read the list.
    [InlineData(NoList, CampType.Zombie, false, false)]
    public void A_shown_role_takes_its_rows_weapon_by_camp(int row, CampType camp, bool armed, bool logged)
    {
        using var w = World();
        var role = w.Show(row, camp);
        w.Frames(2);
        var weapon = role.m_Weapon.CurWeapon;
        Assert.Equal(armed, weapon != null);
        if (weapon != null)
        {
            var table = Game.DataTable.GetDataTable<DataTable_Weapon>()!.GetDataRow(101001)!;
            Assert.Equal(table.ClipBullet, weapon.m_WeaponItemData!.BulletCount);
            Assert.Equal(table.InitialBullet, weapon.m_WeaponItemData!.BulletCountAll);
        }
        // Checked in both directions, so an unexpected error fails too. The survivor with an empty
        // list is logged although survivors go unarmed, which shows that its list is still
        // examined.
        Assert.Equal(logged, w.S.LogLines.Any(l => l.Level == LogLevel.Error && l.Text == $"role id = {row}, no weapon "));
    }

    [Fact]
    public void Every_show_announces_the_role()
    {
        using var w = World();
        var shown = new List<EntityLogic?>();
        // Collects each announced entity; comparing the whole list with one role proves a single
        // announcement. The finally block unsubscribes so that the handler does not outlive the
        // test.
        EventHandler<GameEventArgs> on = (_, e) => { if (e is ShowRoleEventArgs s) shown.Add(s.RoleEntity); };
        Game_.Event.Subscribe(ShowRoleEventArgs.EventId, on);
        try
        {
            var role = w.Show(Bare, CampType.Zombie);
            w.Frames(1);
            Assert.Equal(new EntityLogic?[] { role }, shown);
        }
        finally { Game_.Event.Unsubscribe(ShowRoleEventArgs.EventId, on); }
    }
}
