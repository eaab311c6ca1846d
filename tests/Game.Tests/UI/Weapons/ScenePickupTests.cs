/*
 * Lays an item id in the level through a ScenePickup and checks that the pick-up made from it
 * carries the data type matching the item, the same id and the same position.
 */
using Ashveil.Engine;

namespace Ashveil.Tests.UI.Weapons;

/// <summary>Items laid in a level by its author become pick-ups of the right kind on their spot.</summary>
public class ScenePickupTests
{
    [Theory]
    [InlineData(101002, typeof(WeaponItemData))]
    [InlineData(104001, typeof(WeaponItemData))]
    [InlineData(703001, typeof(EquipItemData))]
    [InlineData(999999, null)]
    public void A_laid_item_becomes_a_pick_up_where_it_lies(int itemId, Type? kind)
    {
        using var w = new WeaponWorld();
        var spot = new GameObject("Laid");
        spot.transform.position = new System.Numerics.Vector3(2, 0, 3);
        spot.AddComponent<ScenePickup>().m_ItemId = itemId;
        w.H.Frames(2);
        if (kind == null)
        {
            // An id without an item makes no pick-up, and the reported problem must name the id so
            // the level's author can find it.
            Assert.Empty(w.Pickups.Made);
            Assert.Contains(w.H.Problems, p => p.Contains("999999"));
            return;
        }
        var made = Assert.Single(w.Pickups.Made);
        Assert.IsType(kind, made.Data);
        Assert.Equal((itemId, new System.Numerics.Vector3(2, 0, 3)), (made.Data.ItemID, made.Position));
    }
}
