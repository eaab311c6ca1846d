using Ashveil;
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Camp;

/// <summary>The camp from the menu: the plane lands, the first save, NPCs walk their loops, a move sends a copy over.</summary>
public class CampLifeTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose()
    {
        // The running camp is static: left set, it would stop the route baking of later tests.
        CampGameController.Instance?.Release(true);
        m_Rig.Dispose();
    }

    void Until(Func<bool> done, int frames, string what) => Assert.True(m_Rig.Host.StepUntil(done, frames), what + "\n" + m_Rig.AllLogs);

    int Saves() => m_Rig.Logs.Count(l => l.Text == "Save Data Finished");

    static List<Role> Walkers()
    {
        var list = new List<Role>();
        foreach (var r in EngineObject.FindObjectsOfType<Role>())
            if (r.Available && r.Camp == CampType.Survivor && r.CurStateType == RoleStateType.Survivor) list.Add(r);
        return list;
    }

    [Fact]
    public void By_plane_the_hero_lands_after_ten_seconds_the_visit_saves_then_and_the_npcs_walk_their_loops()
    {
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Until(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600, "menu");
        ((ProMenu)Game.Procedure.CurrentProcedure!).GotoCampProcedure(1);
        Until(() => Game.Procedure.CurrentProcedure is ProCamp { CurrentGame: not null }, 600, "camp");
        var hero = Chaptercontroller.Instance.HeroInCtrl!;
        int saves = Saves();
        Assert.Empty(Walkers());

        m_Rig.Host.StepSeconds(9.5f);
        Assert.Equal(saves, Saves());
        Until(() => hero.Visible && Saves() == saves + 1, 60, "landing");
        Assert.Equal(CampGameController.FindCampPosition(CampGameController.LandingPosition), hero.CachedTransform.position);
        Until(() => Walkers().Count == 3, 60, "loop walkers");
        var before = Walkers().ConvertAll(r => r.CachedTransform.position);
        m_Rig.Host.Step(30);
        var walkers = Walkers();
        Assert.All(walkers, r => Assert.True(r.Visible));
        Assert.All(walkers, r => Assert.DoesNotContain(r.CachedTransform.position, before));

        // Theo to the workshop: his loop walker takes the workshop loop, a copy walks over and leaves at the end.
        var camp = CampGameController.Instance!;
        var theo = camp.DataModule!.GetAllNpcInCamp().Find(n => n.RoleID == 10022)!;
        theo.Group = CampGroup.WorkShop;
        camp.Survivors!.GoWhere(theo.RoleID, CampGroup.Tent, CampGroup.WorkShop, theo.InCampID);
        Until(() => Walkers().Count == 4, 120, "walker over");
        Until(() => Walkers().Count == 3, 60 * 20, "walker gone at its end");
        Assert.False(m_Rig.LoggedContaining("camp not has"));
        Assert.False(m_Rig.LoggedContaining("why no?"));
    }
}
