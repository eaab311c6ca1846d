namespace Ashveil.Tests.Modules;

public class FightStateTests
{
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

    [Fact]
    public void The_road_controller_runs_the_pass_of_the_saved_runs_road_piece()
    {
        using var w = World();
        w.Register<ProcedureDataModule>();
        var fight = new FightRunGameController();
        fight.Initialize(0);
        Assert.Equal(2001, fight.PassId);
        Assert.True(fight.IsRun());
        fight.Release(false);
    }
}
