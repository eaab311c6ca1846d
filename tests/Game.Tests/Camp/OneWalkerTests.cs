/*
 * Follows one camp NPC, role 10022, through reassignment in a fully launched game. OnFoot brings
 * the game from launch to the camp and waits until he is on the tents' loop; a test then moves him
 * on the board, and Watch steps the camp while checking his walker count every frame. WalkersOf
 * finds his walkers and Path names what they walk, which together give Watch its list of paths.
 */
using System.Numerics;
using Ashveil;
using Ashveil.Engine;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Camp;

/// <summary>
/// A camp NPC moved on the assignment board is one walker the whole time: it walks over from its old group's place
/// to the new one and goes on round the new group's loop, with no second copy of it beside it.
/// </summary>
public class OneWalkerTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    /// <summary>
    /// The test framework calls this after each test. The camp is released while the rig is still
    /// alive, and the null check covers a test that failed before reaching the camp.
    /// </summary>
    public void Dispose()
    {
        CampGameController.Instance?.Release(true);
        m_Rig.Dispose();
    }

    void Until(Func<bool> done, int frames, string what) => Assert.True(m_Rig.Host.StepUntil(done, frames), what + "\n" + m_Rig.AllLogs);

    /// <summary>
    /// Only visible, available roles count, and the hero under control is left out, so a hidden
    /// role is not taken for a second walker.
    /// </summary>
    static List<Role> WalkersOf(int roleId)
    {
        var found = new List<Role>();
        foreach (var e in Game.Entity.GetAllLoadedEntities())
            if (e.Logic is Role { Available: true, Visible: true } r && r.RoleData?.TypeId == roleId && !ReferenceEquals(r, Chaptercontroller.Instance.HeroInCtrl))
                found.Add(r);
        return found;
    }

    /// <summary>
    /// The name does not tell the direction: tents to workshop is walked on Move_WorkShop_Tent too.
    /// </summary>
    static string Path(Role r) => r.m_StateMachine.CurState is RoleSurvivorState walk ? walk.m_BaseCfg?.name ?? "none" : r.CurStateType.ToString();

    void OnFoot()
    {
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Until(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600, "menu");
        ((ProMenu)Game.Procedure.CurrentProcedure!).GotoCampProcedure(-1);
        Until(() => Game.Procedure.CurrentProcedure is ProCamp { CurrentGame: not null }, 600, "camp");
        // The board tests start from this loop, so the walker must be out and on it before
        // anything is moved.
        Until(() => WalkersOf(10022).Count == 1 && Path(WalkersOf(10022)[0]) == "Loop_Tent", 120, "Theo on the tents' loop");
    }

    /// <summary>Steps the camp, each frame counting Theo's walkers and noting the paths his one walker takes.</summary>
    List<string> Watch(float seconds)
    {
        var paths = new List<string>();
        for (int frame = 0; frame < seconds * 60; frame++)
        {
            m_Rig.Host.Step(1);
            var walkers = WalkersOf(10022);
            Assert.True(walkers.Count <= 1, $"{frame / 60f:0.00} s on Theo walks {walkers.Count} times: {string.Join(", ", walkers.Select(w => $"{w.Name} on {Path(w)} at {w.CachedTransform.position}"))}");
            Assert.True(walkers.Count == 1, $"{frame / 60f:0.00} s on Theo is not about");
            string path = Path(walkers[0]);
            // Only changes are noted: 25 seconds are 1500 frames but give just a few names.
            if (paths.Count == 0 || paths[^1] != path) paths.Add(path);
        }
        return paths;
    }

    [Fact]
    public void Moved_to_the_workshop_on_the_board_he_walks_over_once_and_goes_on_round_the_workshop()
    {
        OnFoot();
        CampSteps.AssignToWorkshop(m_Rig, 10022);
        var paths = Watch(25f);
        // He may have left the tents' loop before the first watched frame. Dropping a leading
        // Loop_Tent and putting one back makes both runs compare alike.
        Assert.Equal(new[] { "Loop_Tent", "Move_WorkShop_Tent", "Loop_WorkShop" }, paths.SkipWhile(p => p == "Loop_Tent").Prepend("Loop_Tent").ToArray());
        Assert.False(m_Rig.LoggedContaining("why no?"), m_Rig.AllLogs);
    }

    [Fact]
    public void Moved_back_to_the_tents_while_he_walks_over_he_turns_back_and_takes_the_tents_loop_again()
    {
        OnFoot();
        CampSteps.AssignToWorkshop(m_Rig, 10022);
        // The list pattern matches only when there is exactly one walker.
        Until(() => WalkersOf(10022) is [var w] && Path(w) == "Move_WorkShop_Tent", 60 * 5, "Theo walking over");
        m_Rig.Host.StepSeconds(1f);
        Game.UI.OpenUIForm(UIFormId.SurvivorDistributionFrom);
        var board = CampSteps.WaitForm<SurvivorDistributionFrom>(m_Rig, UIFormId.SurvivorDistributionFrom, 60);
        CampSteps.Tap(m_Rig, board._allItem.Find(c => c.Data!.RoleID == 10022)!.gameObject);
        CampSteps.Tap(m_Rig, board.transform.Find("Card/Confirm")!.gameObject);
        // The board already counts him as workshop although he is still on the way, so the logged
        // move runs from workshop to tent.
        Assert.True(m_Rig.Logged(string.Format(SurvivorDistributionFrom.MoveLog, 10022, CampGroup.WorkShop, CampGroup.Tent)), m_Rig.AllLogs);
        var paths = Watch(20f);
        Assert.Equal("Loop_Tent", paths[^1]);
        // Turning back keeps the same path name, so the missing workshop loop is what shows he did
        // not finish the walk first.
        Assert.DoesNotContain("Loop_WorkShop", paths);
    }
}
