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

    /// <summary>Steers the stick's keys toward the point until the condition holds.</summary>
    bool WalkTo(Vector3 to, int maxFrames, Func<bool> until)
    {
        bool ok = m_Rig.Host.StepUntil(() =>
        {
            if (until()) return true;
            var at = Hero.CachedTransform.position;
            float dx = to.X - at.X, dz = to.Z - at.Z;
            InputFeed.SetKey(KeyCode.W, dz > 0.3f);
            InputFeed.SetKey(KeyCode.S, dz < -0.3f);
            InputFeed.SetKey(KeyCode.D, dx > 0.3f);
            InputFeed.SetKey(KeyCode.A, dx < -0.3f);
            return false;
        }, maxFrames);
        foreach (var k in s_Keys) InputFeed.SetKey(k, false);
        return ok;
    }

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
}
