using Ashveil;

namespace EmberTide.Tests.Startup;

/// <summary>The camp controller marks the visit while it runs.</summary>
public class CampControllerTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    [Fact]
    public void Instance_IsSetFromInitializeUntilRelease()
    {
        m_Rig.BindWithTables();
        Game.DataModule.LoadGameData();
        Game.DataModule.RegistDataModule<CampDataModule>();
        Assert.Null(CampGameController.Instance);

        var camp = new CampGameController();
        camp.Initialize(1);
        Assert.Same(camp, CampGameController.Instance);
        Assert.Equal(1, camp.CampID);
        Assert.NotNull(camp.Table);
        Assert.Equal(60, camp.TimeK);
        Assert.Same(Game.DataModule.GetDataModule<CampDataModule>(), camp.DataModule);

        int fired = 0;
        camp.Timer.AddTimer(0, 0.5f, (_, _) => fired++);
        for (int i = 0; i < 3; i++) camp.Update(0.25f, 0.25f);
        Assert.Equal(1, fired);

        camp.Release(isShutdown: true);
        Assert.Null(CampGameController.Instance);
        Assert.False(m_Rig.Logged("Save Data Finished"));
    }
}
