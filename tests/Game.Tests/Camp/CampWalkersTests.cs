using Ashveil;
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Camp;

/// <summary>The camp's walkers in the built camp: rescued teammates walking in, and reassigned NPCs setting off half a second apart.</summary>
public class CampWalkersTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose()
    {
        CampGameController.Instance?.Release(true);
        m_Rig.Dispose();
    }

    void Until(Func<bool> done, int frames, string what) => Assert.True(m_Rig.Host.StepUntil(done, frames), what + "\n" + m_Rig.AllLogs);

    /// <summary>The menu, then <paramref name="before"/> on the save, then the camp by plane until the hero stands at the pad.</summary>
    CampGameController Land(Action before)
    {
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Until(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600, "menu");
        before();
        ((ProMenu)Game.Procedure.CurrentProcedure!).GotoCampProcedure(1);
        Until(() => Game.Procedure.CurrentProcedure is ProCamp { CurrentGame: not null }, 600, "camp");
        Until(() => Chaptercontroller.Instance.HeroInCtrl is Role { Visible: true }, 60 * 11, "landing");
        return CampGameController.Instance!;
    }

    [Fact]
    public void Rescued_teammates_walk_in_one_every_0_6_s_from_the_pad_a_teammate_without_a_role_is_skipped_and_then_the_schedule_is_over()
    {
        var player = () => Game.DataModule.GetDataModule<PlayerDataModule>()!;
        var camp = Land(() =>
        {
            player().GainHero(10001, false);
            // A saved teammate the team never made a role for.
            player().heros.Datas.Add(new HeroData { Id = 10023, MaxHp = 10, CurHp = 10 });
        });
        float landed = Time.time;
        var survivors = camp.Survivors!;
        Assert.NotEqual(0, survivors.m_TimerId);
        Assert.Equal(new List<int> { 10001, 10023 }, survivors.GetSurvivorIds());
        var rook = Assert.IsType<Role>(Chaptercontroller.Instance.GetHero(10001));
        Until(() => rook.Visible, 60, "Rook walks in");
        Assert.InRange(Time.time - landed, CampSurvivorController.WalkInInterval, CampSurvivorController.WalkInInterval + 0.05f);
        // From where the hero came in: the pad's arrival path, which the teammate then walks to the tents.
        var pad = GameObject.Find("Camp_Node/Path_ArrivePad")!.GetComponent<SurvivorMovePath>()!;
        Assert.Equal(pad.StartPosition, survivors.m_InitPos);
        Until(() => rook.CurStateType == RoleStateType.Survivor, 30, "Rook on the arrival path");
        Until(() => survivors.m_TimerId == 0, 60, "schedule over");
        Assert.True(m_Rig.Logged("Teammate 10023 has no hero role; it does not walk into the camp."), m_Rig.AllLogs);
        // The hero at the gate later: a walk-in from then on would come from the gate's arrival path.
        Chaptercontroller.Instance.HeroInCtrl!.CachedTransform.position = CampGameController.FindCampPosition(CampGameController.EntrancePosition);
        var gate = GameObject.Find("Camp_Node/Path_ArriveGate")!.GetComponent<SurvivorMovePath>()!;
        Until(() => survivors.m_InitPos == gate.StartPosition, 10, "the gate's path touched");
        // Both are camp NPCs of the tents now, and left the team.
        Assert.Equal(5, camp.DataModule!.GetAllNpcInCamp().Count);
        Assert.Empty(player().GetAllSurvivorData());
    }

    [Fact]
    public void Five_moves_at_once_set_their_walkers_off_half_a_second_apart_a_move_back_before_setting_off_is_none_and_tent_to_workshop_walks_backward_then_round_the_workshop()
    {
        var camp = Land(() =>
        {
            var crew = Game.DataModule.GetDataModule<CampDataModule>()!;
            crew.SetNpcInCamp(10021, crew.GetAbility(10021));
            crew.SetNpcInCamp(10022, crew.GetAbility(10022));
        });
        var survivors = camp.Survivors!;
        var npcs = camp.DataModule!.GetAllNpcInCamp();
        Role Walker(NpcData n) => (Role)Game.Entity.GetEntity(survivors.m_ShowCampId[n.InCampID])!.Logic;
        static string PathOf(Role r) => r.m_StateMachine.CurState is RoleSurvivorState { m_BaseCfg: { } p } ? p.name : r.CurStateType.ToString();
        Until(() => survivors.m_ShowCampId.Count == 5 && npcs.All(n => Game.Entity.GetEntity(survivors.m_ShowCampId[n.InCampID])?.Logic is Role { CurStateType: RoleStateType.Survivor }), 120, "five loop walkers");

        foreach (var npc in npcs)
        {
            npc.Group = CampGroup.WorkShop;
            survivors.GoWhere(npc.RoleID, CampGroup.Tent, CampGroup.WorkShop, npc.InCampID);
        }
        // The first NPC changes its mind before its walker sets off: back to the tents, which is where it walks.
        npcs[0].Group = CampGroup.Tent;
        survivors.GoWhere(npcs[0].RoleID, CampGroup.WorkShop, CampGroup.Tent, npcs[0].InCampID);
        Assert.Equal(4, survivors.QueuedMoves);
        camp.RefreshSurvivorsNum();
        static string Sign(CampGroup g) => EngineObject.FindObjectsOfType<SurvivorNum>().Single(s => s.m_Type == g).m_Text!.text;
        Assert.Equal(("1", "4", "0"), (Sign(CampGroup.Tent), Sign(CampGroup.WorkShop), Sign(CampGroup.Weapon)));

        // The moment each moved walker leaves the tents' loop to walk over.
        var moved = npcs.Skip(1).ToList();
        var setOff = new Dictionary<int, float>();
        Until(() =>
        {
            Assert.Equal("Loop_Tent", PathOf(Walker(npcs[0])));
            foreach (var n in moved)
                if (!setOff.ContainsKey(n.InCampID) && PathOf(Walker(n)) != "Loop_Tent") setOff[n.InCampID] = Time.time;
            return setOff.Count == moved.Count;
        }, 60 * 5, "every walker set off");
        var times = setOff.Values.OrderBy(t => t).ToList();
        for (int i = 1; i < times.Count; i++)
            Assert.InRange(times[i] - times[i - 1], CampSurvivorController.GoWhereInterval, CampSurvivorController.GoWhereInterval + 0.05f);

        // Tents to workshop is the workshop-to-tents path walked backward, and the workshop's loop after it.
        var walk = Assert.IsType<RoleSurvivorState>(Walker(moved[0]).m_StateMachine.CurState);
        Assert.Equal("Move_WorkShop_Tent", walk.m_BaseCfg!.name);
        Assert.True(walk.m_Back);
        Assert.Equal("Loop_WorkShop", walk.Then!.name);
        Until(() => moved.All(n => PathOf(Walker(n)) == "Loop_WorkShop"), 60 * 20, "all four round the workshop");
        Assert.Equal("Loop_Tent", PathOf(Walker(npcs[0])));
        Assert.Equal(5, survivors.m_ShowCampId.Values.Count(id => Game.Entity.GetEntity(id)?.Logic is Role { Visible: true, CurStateType: RoleStateType.Survivor }));
    }

    /// <summary>The three tent walkers of a new save, once all of them walk the tents' loop.</summary>
    List<Role> TentWalkers()
    {
        var walkers = new List<Role>();
        Until(() =>
        {
            walkers.Clear();
            foreach (var e in Game.Entity.GetAllLoadedEntities())
                if (e.Logic is Role { Available: true, Visible: true } r && r.m_StateMachine.CurState is RoleSurvivorState { m_BaseCfg.name: "Loop_Tent" }) walkers.Add(r);
            return walkers.Count == 3;
        }, 60 * 12, "three tent walkers");
        return walkers;
    }

    // The walkers' route picks and chance rolls follow the draws: a few runs of them.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_tent_walkers_set_off_each_from_its_own_spot_and_never_walk_all_together(int draws)
    {
        Land(() => Ashveil.Engine.Core.Random.InitState(draws));
        var walkers = TentWalkers();
        string Where() => string.Join(", ", walkers.Select(w => $"{w.Name} at {w.CachedTransform.position}"));
        for (int i = 0; i < walkers.Count; i++)
            for (int j = i + 1; j < walkers.Count; j++)
                Assert.True(System.Numerics.Vector3.Distance(walkers[i].CachedTransform.position, walkers[j].CachedTransform.position) > 2f, "set off together: " + Where());
        // Their first walks: a loop round and its stops.
        for (int frame = 0; frame < 60 * 12; frame++)
        {
            m_Rig.Host.Step(1);
            float widest = 0;
            for (int i = 0; i < walkers.Count; i++)
                for (int j = i + 1; j < walkers.Count; j++)
                    widest = MathF.Max(widest, System.Numerics.Vector3.Distance(walkers[i].CachedTransform.position, walkers[j].CachedTransform.position));
            Assert.True(widest > 2f, $"all together {frame / 60f:0.0} s after setting off: " + Where());
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_location_tips_open_on_arrival_only_once_the_camps_first_story_was_seen(bool seen)
    {
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Until(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600, "menu");
        if (seen) Game.DataModule.GetDataModule<ProcedureDataModule>()!.SaveGuide(GuideType.FirstCampUi);
        ((ProMenu)Game.Procedure.CurrentProcedure!).GotoCampProcedure(1);
        Until(() => Game.Procedure.CurrentProcedure is ProCamp { CurrentGame: not null }, 600, "camp");
        // The tips show for a few seconds while the plane comes in.
        m_Rig.Host.Step(10);
        Assert.Equal(seen, Game.UI.GetUIForm(UIFormId.LocationTipsForm) != null);
    }
}
