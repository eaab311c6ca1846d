/*
 * Tests a room's named spawn points and its collider, and separately the draw-down count of a room
 * set, each test building its own objects.
 */
using Ashveil.Engine;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.Rooms;

using Services = Ashveil.Tests.Services.Services;

public class RoomTests
{
    [Fact]
    public void A_room_finds_its_spawn_points_by_name_and_switches_its_own_collider_off()
    {
        using var s = new Services();
        var room = RoomKit.Room("Room_Hall").Instantiate().GetComponent<Room>()!;

        Assert.Equal("Born2", room.GetSpawnPoint("Born2")!.name);
        Assert.Null(room.GetSpawnPoint("Born9"));
        Assert.True(s.Logged(LogLevel.Warning, $"Room '{room.RoomName}' Has no EnemySpawnPoint named Born9"));
        // The collider is read only after one host step, so nothing here requires it to be off
        // right after instantiation.
        s.Host.Step();
        Assert.False(room.GetComponent<BoxCollider>()!.enabled);
    }

    [Theory]
    [InlineData(2, 2)] [InlineData(0, 0)] [InlineData(1, 3)]
    public void An_assign_count_is_drawn_in_its_range_and_used_up(int min, int max)
    {
        var count = new RoomSetAssignCount("Hall", new RoomCountRange(min, max));
        count.SetCount(new RandomStream(3));
        int drawn = count.Count;
        Assert.InRange(drawn, min, max);
        for (int i = 0; i < drawn; i++)
        {
            Assert.True(count.CanUse());
            count.Use();
        }
        Assert.False(count.CanUse());
        // Using an empty count leaves it at 0, not -1; with the range 0 to 0 the loop is skipped
        // and this is the first use.
        count.Use();
        Assert.Equal(0, count.Count);
    }
}
