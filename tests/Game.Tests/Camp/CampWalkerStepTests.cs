using System.Numerics;
using Ashveil;
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Camp;

/// <summary>Everyone walking about the camp moves on foot: no walker is carried further in a frame than its pace.</summary>
public class CampWalkerStepTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose()
    {
        CampGameController.Instance?.Release(true);
        m_Rig.Dispose();
    }

    void Until(Func<bool> done, int frames, string what) => Assert.True(m_Rig.Host.StepUntil(done, frames), what + "\n" + m_Rig.AllLogs);

    // The draws choose the tent walkers' routes, their stops and the strangers; a move sends one tent NPC to the
    // workshop while it walks, so its loop walker changes loops on the way.
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public void Two_minutes_of_the_camp_no_walker_moves_further_in_a_frame_than_its_pace_carries_it(int draws, bool move)
    {
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Until(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600, "menu");
        Ashveil.Engine.Core.Random.InitState(draws);
        ((ProMenu)Game.Procedure.CurrentProcedure!).GotoCampProcedure(1);
        Until(() => Game.Procedure.CurrentProcedure is ProCamp { CurrentGame: not null }, 600, "camp");
        float fastest = EngineObject.FindObjectsOfType<SurvivorMovePathChild>(true).Max(c => c.m_Speed);
        // A frame runs as many of the walkers' steps as it holds; at 60 frames a second, one at most.
        int steps = (int)MathF.Ceiling(m_Rig.Host.FrameDelta / Role.LogicStep);
        float pace = fastest * SurvivorMovePathChild.BakeStep * steps * 1.001f;
        var camp = CampGameController.Instance!;
        var last = new Dictionary<int, Vector3>();
        var seen = new HashSet<int>();
        int walkers = 0;
        for (int frame = 0; frame < 120 * 60; frame++)
        {
            m_Rig.Host.Step(1);
            if (move && frame == 20 * 60)
            {
                var npc = camp.DataModule!.GetAllNpcInCamp()[1];
                npc.Group = CampGroup.WorkShop;
                camp.Survivors!.GoWhere(npc.RoleID, CampGroup.Tent, CampGroup.WorkShop, npc.InCampID);
            }
            seen.Clear();
            foreach (var e in Game.Entity.GetAllLoadedEntities())
            {
                if (e.Logic is not Role { Available: true, Visible: true } r || ReferenceEquals(r, Chaptercontroller.Instance.HeroInCtrl)) continue;
                seen.Add(r.Id);
                var at = r.CachedTransform.position;
                if (last.TryGetValue(r.Id, out var was))
                {
                    float d = Vector3.Distance(was, at);
                    Assert.True(d <= pace, $"{r.Name} ({r.CurStateType}, {Route(r)}) moved {d:0.00} m from {was} to {at} {frame / 60f:0.00} s in (pace {pace:0.000} m a frame)");
                }
                else walkers++;
                last[r.Id] = at;
            }
            foreach (int id in last.Keys.Where(id => !seen.Contains(id)).ToList()) last.Remove(id);
        }
        // The three tent NPCs, the guard and four strangers at the least.
        Assert.True(walkers >= 8, walkers + " walkers seen");
    }

    static string Route(Role r) => r.m_StateMachine.CurState is RoleSurvivorState { m_Cfg: { } c } walk
        ? $"{walk.m_BaseCfg?.name}/{c.name}"
        : "no route";
}
