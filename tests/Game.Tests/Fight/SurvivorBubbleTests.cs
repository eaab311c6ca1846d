using System.Numerics;
using Ashveil;
using Ashveil.Engine;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Fight;

/// <summary>
/// A road survivor's calls on the game's own story bubbles, from the launch scene: the bubble over it, the call
/// replayed once a line ends, and the rescue stopping the call for the thanks.
/// </summary>
public class SurvivorBubbleTests : IDisposable
{
    static readonly KeyCode[] s_Keys = { KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D };
    const int Fps = 60;
    readonly LaunchRig m_Rig = new();

    public void Dispose()
    {
        foreach (var key in s_Keys) InputFeed.SetKey(key, false);
        m_Rig.Dispose();
    }

    static FightRunGameController Road => Assert.IsType<FightRunGameController>(FightGameController.Instance);
    static Role Hero => Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);
    static PlayerDataModule Player => Game.DataModule.GetDataModule<PlayerDataModule>()!;
    static DialogForm? Form => Game.UI.GetUIForm(UIFormId.DialogForm) as DialogForm;
    static string? Line => Form?.m_Text?.Shown;

    void Tap(string name)
    {
        new PointerSimulator().Tap(name);
        m_Rig.Host.Step(2);
    }

    void EnterRoad(string piece)
    {
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 900), m_Rig.AllLogs);
        m_Rig.Host.Step(5);
        Tap("RoadsButton");
        Tap(piece);
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProFight { CurrentGame: FightRunGameController { HeroPlaced: true } }, 900), m_Rig.AllLogs);
        m_Rig.Host.Step(10);
        // Kept alive: a stray walker must not end the walk before the rescue.
        if (GameObject.Find("DebugMenu") is not { activeInHierarchy: true }) Tap("DebugOpener");
        Tap("DebugDebugAddProtectBuff");
    }

    bool WalkTo(Vector3 to, int maxFrames, Func<bool> until) => m_Rig.SteerWithKeys(Hero, to, maxFrames, until);

    static int Bubbles(Role role)
    {
        int n = 0;
        foreach (Transform child in role.CachedTransform)
            if (child.gameObject.name == AimTools.BubbleNodeName) n++;
        return n;
    }

    [Fact]
    public void A_survivor_calls_in_its_bubble_again_each_second_once_done_and_is_cut_off_by_its_thanks()
    {
        Ashveil.Engine.Core.Random.InitState(30);
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        EnterRoad("201001");
        int eid = Road.Survivors!.ShowSurvivor(12003, Hero.CachedTransform.position + new Vector3(6f, 0f, 0f));
        m_Rig.Host.Step(5);
        var survivor = Assert.IsType<Role>(Game.Entity.GetGameEntity(eid));

        // Shown on the road, it calls at once in a bubble of its own that follows it.
        var call = Assert.IsType<StoryDialog>(survivor.m_Dialog);
        Assert.True(call.IsPlaying);
        Assert.Equal(1200001, call.m_DialogID);
        Assert.Same(survivor.CachedTransform, call.transform.parent);
        Assert.Equal("Help! Over here!", Line);
        Assert.True(Hero.CurStateType != RoleStateType.Story, "a bubble never holds the hero");

        // The line holds its 2.5 s, the bubble closes, and the next second's tick plays it again on the same node.
        float time = call.m_CurData!.Time;
        m_Rig.Host.Step((int)(time * Fps) - 10);
        Assert.True(call.IsPlaying, "the call ended before its time");
        Assert.True(m_Rig.Host.StepUntil(() => !call.IsPlaying, 30), "the call never ended");
        Assert.Null(Line);
        Assert.True(m_Rig.Host.StepUntil(() => call.IsPlaying, Fps + 5), "the call was not replayed within a second");
        Assert.Same(call, survivor.m_Dialog);
        Assert.Equal("Help! Over here!", Line);
        Assert.Equal(1, Bubbles(survivor));

        // Walking into it: the call stops and the thanks take the bubble, the one line shown.
        int heroId = survivor.RoleData!.Table!.NPC2HERO;
        Assert.True(WalkTo(survivor.CachedTransform.position, Fps * 20, () => Player.GetHeroData(heroId) != null), m_Rig.AllLogs);
        m_Rig.Host.Step(3);
        Assert.False(call.IsPlaying, "the call still plays under the thanks");
        var thanks = Assert.IsType<StoryDialog>(survivor.m_Dialog);
        Assert.NotSame(call, thanks);
        Assert.Equal(1200002, thanks.m_DialogID);
        Assert.Equal("Thank you, I'm with you.", Line);
        Assert.Equal(1, Bubbles(survivor));

        // The talk timer drops the rescued survivor and calls no more; it leaves with its bubble.
        Assert.True(m_Rig.Host.StepUntil(() => Game.Entity.GetGameEntity(eid) == null, Fps * 5), m_Rig.AllLogs);
        Assert.Empty(Road.Survivors!.TalkTable);
        m_Rig.Host.Step(Fps * 2);
        Assert.NotEqual("Help! Over here!", Line);
    }

    static bool SpeaksFor(Role role) => Form?.m_Tsf is { } speaker && ReferenceEquals(speaker, (role.m_Dialog as StoryDialog)?.GetSpeaker());

    void Place(Role role, Vector3 at)
    {
        role.CachedTransform.position = at;
        Physics.Teleported(role.CachedTransform);
    }

    /// <summary>
    /// Two survivors calling share the one bubble form, so one call waits while the other is shown. Walking into the
    /// one that waits, its thanks take the form at once; the other's call comes back once they are said, and the
    /// rescued one leaving a moment later takes nothing from it.
    /// </summary>
    [Fact]
    public void The_thanks_take_the_bubble_from_another_survivor_s_call()
    {
        Ashveil.Engine.Core.Random.InitState(30);
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        EnterRoad("201001");
        var at = Hero.CachedTransform.position;
        int first = Road.Survivors!.ShowSurvivor(12003, at + new Vector3(-6f, 0f, 0f));
        m_Rig.Host.Step(5);
        int second = Road.Survivors.ShowSurvivor(12004, at + new Vector3(0f, 0f, 1.5f));
        m_Rig.Host.Step(3);
        var calling = Assert.IsType<Role>(Game.Entity.GetGameEntity(first));
        var waiting = Assert.IsType<Role>(Game.Entity.GetGameEntity(second));
        Assert.True(waiting.m_Dialog!.IsPlaying);
        Assert.True(SpeaksFor(calling), "the first call does not hold the bubble");
        Assert.Equal("Help! Over here!", Line);

        int heroId = waiting.RoleData!.Table!.NPC2HERO;
        Assert.True(WalkTo(waiting.CachedTransform.position, Fps * 2, () => Player.GetHeroData(heroId) != null), m_Rig.AllLogs);
        m_Rig.Host.Step(3);
        Assert.Equal("Thank you, I'm with you.", Line);
        Assert.True(SpeaksFor(waiting), "the thanks are not said over the rescued survivor");
        Assert.True(m_Rig.Host.StepUntil(() => SpeaksFor(calling) && Line == "Help! Over here!", Fps * 5), "the other call never came back");

        // A call that plays on keeps its form: one closed under it would come back at once in another.
        var call = Assert.IsType<StoryDialog>(calling.m_Dialog);
        int? form = call.FormSerialId;
        bool wasPlaying = call.IsPlaying;
        string? cut = null;
        bool Watch()
        {
            if (cut == null && wasPlaying && call.IsPlaying && call.FormSerialId != form)
                cut = $"the call's form {form} became {call.FormSerialId?.ToString() ?? "none"} while it played";
            wasPlaying = call.IsPlaying;
            form = call.FormSerialId;
            return false;
        }
        Assert.True(m_Rig.Host.StepUntil(() => Watch() || Game.Entity.GetGameEntity(second) == null, Fps * 5), "the rescued survivor never left");
        m_Rig.Host.StepUntil(Watch, Fps);
        Assert.True(cut == null, cut);
    }

    /// <summary>
    /// A survivor passed by and left calling: when its piece of road goes, three pieces behind the hero, the survivor
    /// goes with it rather than fall through the street calling all the way down; its role may be met again.
    /// </summary>
    [Fact]
    public void A_survivor_left_behind_goes_with_its_piece_of_road()
    {
        Ashveil.Engine.Core.Random.InitState(30);
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        EnterRoad("201001");
        var road = Road;
        var point = road.CurMgr!.GetComponentInChildren<SurvivorSpawnPoint>()!;
        Place(Hero, point.transform.position - new Vector3(0f, 0f, 20f));
        Assert.True(m_Rig.Host.StepUntil(() => point.m_ShownEntityId != 0, 30), m_Rig.AllLogs);
        int eid = point.m_ShownEntityId;
        m_Rig.Host.Step(5);
        var survivor = Assert.IsType<Role>(Game.Entity.GetGameEntity(eid));
        int roleId = survivor.RoleData!.TypeId;
        Assert.True(SpeaksFor(survivor));

        for (int on = 201002; on <= 201004; on++)
        {
            Place(Hero, new Vector3(0f, 0f, road.Pieces[on].min + 5f));
            Assert.True(m_Rig.Host.StepUntil(() => road.CurId == on && road.Pieces.TryGetValue(on + 1, out var next) && next.resetPos, 120), m_Rig.AllLogs);
        }
        Assert.True(m_Rig.Host.StepUntil(() => !road.Pieces.ContainsKey(201001), 30), m_Rig.AllLogs);
        m_Rig.Host.Step(Fps);
        Assert.Null(Game.Entity.GetGameEntity(eid));
        Assert.DoesNotContain(roleId, road.Survivors!.GetSurvivorsSet());
        Assert.False(road.Survivors.TalkTable.ContainsKey(eid));
        Assert.NotEqual("Help! Over here!", Line);
        m_Rig.Host.Step(Fps * 12);
        Assert.False(m_Rig.LoggedContaining("fell out of the world"), m_Rig.AllLogs);
    }
}
