using Ashveil;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil.Tests.Startup;

using Ashveil.Framework.ReferencePool;

/// <summary>
/// Event records come from a pool: a queued one goes back after delivery, one fired at once goes back when its
/// sender is done. Between frames none is in use, so a forgotten release shows as a record type still counted.
/// </summary>
public class EventRecordLeakTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    static string InUse()
    {
        var held = new List<(Type Type, int Count)>();
        EventPool.GetRecordsInUse(held);
        return string.Join(", ", held.Select(h => $"{h.Type.Name} x{h.Count}"));
    }

    [Fact]
    public void A_record_fired_at_once_and_never_released_is_seen()
    {
        var events = new GameObject("Event").AddComponent<EventComponent>();
        var e = CreateBulletEventArgs.Create(7, 1, 2, 5);
        events.FireNow(null, e);
        Assert.Equal("CreateBulletEventArgs x1", InUse());
        ReferencePool.Release(e);
        Assert.Equal("", InUse());
    }

    [Fact]
    public void No_record_is_held_after_steady_frames_of_the_menu_a_fight_and_the_camp()
    {
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600), m_Rig.AllLogs);
        m_Rig.Host.Step(60);
        Assert.Equal("", InUse());

        ((ProMenu)Game.Procedure.CurrentProcedure!).GotoFightProcedure(ProMenu.DefaultFightPassId);
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProFight { HudForm: not null, CurrentGame: not null }, 600), m_Rig.AllLogs);
        // What the fight sends the HUD is fired at once.
        GameServices.Hud.Send(this, MainFightFormType.ChangeTeamMate);
        m_Rig.Host.Step(60);
        Assert.Equal("", InUse());

        Game.DataModule.GetDataModule<PlayerDataModule>()!.GainHero(998, true);
        ((ProFight)Game.Procedure.CurrentProcedure!).GotoCampProcedure(1, UIFormId.Undefined, false);
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProCamp, 600), m_Rig.AllLogs);
        m_Rig.Host.Step(120);
        Assert.Equal("", InUse());
    }
}
