/*
 * Checks when a fight counts as a road run and how that answer is published. Initialize reads the
 * pass row and makes GameServices.Fight.IsRun available, and Release sets it back to null, so
 * readers must expect null outside a fight.
 */
namespace Ashveil.Tests.Modules;

public class FightStateTests
{
    /// <summary>
    /// Adds pass rows of types 2 and 4; the other ids in the theory are not defined here.
    /// </summary>
    static ModuleWorld World() => new(("Pass", new[]
    {
        ModuleWorld.Row("Pass", ("Id", "9002"), ("PassType", "2")),
        ModuleWorld.Row("Pass", ("Id", "9004"), ("PassType", "4")),
    }));

    [Theory]
    [InlineData(1001, false)]    // type 0
    [InlineData(9002, false)]
    [InlineData(2001, true)]     // type 3
    [InlineData(9004, true)]
    [InlineData(4242, false)]    // no row
    public void A_fight_is_a_road_run_when_its_pass_row_is_of_type_3_or_4(int passId, bool run)
    {
        using var w = World();
        w.UseGameServices();
        Assert.Null(GameServices.Fight.IsRun);
        var fight = new FightGameController();
        fight.Initialize(passId);
        Assert.Equal(run, fight.IsRun());
        Assert.Equal(run, GameServices.Fight.IsRun);
        fight.Release(false);
        Assert.Null(GameServices.Fight.IsRun);
    }

    /// <summary>Outside the fight procedure nothing would drive the road or take the player off it: it is not set up, and says so.</summary>
    [Fact]
    public void The_road_controller_is_not_set_up_outside_the_fight_procedure()
    {
        using var w = World();
        w.Register<ProcedureDataModule>();
        var fight = new FightRunGameController();
        fight.Initialize(0);
        Assert.True(w.Logged(LogLevel.Error, "outside the fight procedure"));
        Assert.Equal(0, fight.PassId);
        Assert.False(fight.IsRun());
        Assert.Empty(fight.Pieces);
        // After the refused set-up, Update and Release must still run without throwing, as a
        // caller may go on calling them.
        fight.Update(0.1f, 0.1f);
        fight.Release(false);
    }
}
