using Ashveil.Engine;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Story;

/// <summary>
/// The talent choice met in play: the yard (pass 1002) and the rooms (pass 1003) started from the launch scene,
/// their zombies put down one by one until the story offers a talent, one chosen by the pointer, and on to the win.
/// </summary>
[Trait("Scenario", "TalentChoice")]
public class TalentChoiceScenarioTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose()
    {
        InputFeed.ReleaseAll();
        m_Rig.Dispose();
    }

    static TalentChooseForm? Choice => Game.UI.GetUIForm(UIFormId.TalentChooseForm) as TalentChooseForm;

    static List<Role> Living() => Game.Entity.GetEntityGroup(EntityExtension.RoleGroup)!.GetAllEntities()
        .Select(e => e.Logic).OfType<Role>().Where(r => r is { Camp: CampType.Zombie, IsDeath: false, Visible: true }).ToList();

    // The room a zombie was sent to, by the chain's order; the yard has one room.
    static string RoomOf(Role z) => z.RoleData?.SpawnPoint?.GetComponentInParent<RoomTile>()?.InstanceName ?? "";

    Role m_Hero = null!;

    /// <summary>
    /// Into the pass from the menu, with a hero kept from harm and from shooting, and every zombie of the pass come
    /// in and stood where it came: only the test's blows bring the count down.
    /// </summary>
    void Enter(int passId, int zombies)
    {
        Ashveil.Engine.Core.Random.InitState(passId);
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600), m_Rig.AllLogs);
        ((ProMenu)Game.Procedure.CurrentProcedure!).GotoFightProcedure(passId);
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProFight { HudForm: not null, CurrentGame: not null }
            && Chaptercontroller.Instance.HeroInCtrl is { Visible: true }, 600), m_Rig.AllLogs);
        m_Hero = Chaptercontroller.Instance.HeroInCtrl!;
        m_Hero.m_LockFire = true;
        m_Hero.Buff.RemoveByType((int)BuffManager.eBuffType.Surround);
        m_Hero.AddBuff(MainFightForm.DebugProtectBuffId);
        var waves = FightGameController.Instance!.Wave!;
        Assert.True(m_Rig.Host.StepUntil(() =>
        {
            foreach (var z in Living()) z.SetLockAi(true);
            return waves.PendingCount == 0 && Living().Count == zombies;
        }, 60 * 30), $"{Living().Count} of {zombies} zombies came in, {waves.PendingCount} still to come\n" + m_Rig.AllLogs);
        m_Rig.Host.Step(5);
        Assert.Null(Choice);
    }

    [Theory]
    [InlineData(1002, 5, new[] { 3 })]
    [InlineData(1003, 8, new[] { 6, 2 })]
    public void Clearing_zombies_offers_a_talent_at_the_passes_moments_choosing_one_takes_it_and_the_game_runs_on_to_the_win(int passId, int zombies, int[] offeredAt)
    {
        Enter(passId, zombies);
        var offers = new List<int>();
        // Room by room, as a player clears them.
        foreach (var z in Living().OrderBy(RoomOf).ThenBy(z => z.Id))
        {
            z.ForceDeath();
            int left = Living().Count;
            bool offer = offers.Count < offeredAt.Length && left <= offeredAt[offers.Count] && left > 0;
            if (!offer)
            {
                m_Rig.Host.StepSeconds(OfferDelay + 1f);
                Assert.True(Choice is not { Visible: true }, $"a talent was offered with {left} zombies left in pass {passId}");
                continue;
            }
            Assert.True(m_Rig.Host.StepUntil(() => Choice is { Visible: true }, 60 * 3), $"no talent offered with {left} left in pass {passId}\n" + m_Rig.AllLogs);
            offers.Add(left);
            ChooseByPointer(Choice!);
        }
        Assert.Equal(offeredAt, offers);

        // The last fall wins the pass: the way out opens and no talent comes over it.
        var exit = EngineObject.FindObjectsOfType<PassExit>().Single();
        Assert.True(m_Rig.Host.StepUntil(() => exit.IsOpen, 120), m_Rig.AllLogs);
        m_Rig.Host.StepSeconds(3f);
        Assert.False(Game.UI.HasUIForm(UIFormId.TalentChooseForm));
        Assert.Equal(1f, Time.timeScale);
        Assert.DoesNotContain(m_Rig.Logs, l => l.Level >= LogLevel.Error);
    }

    // The stories wait a second of game time after the count.
    const float OfferDelay = 1f;

    /// <summary>The game stands still under the offer; a tap on a talent takes it, closes the offer and time runs again.</summary>
    void ChooseByPointer(TalentChooseForm form)
    {
        m_Rig.Host.Step(2);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(1, Chaptercontroller.Instance.StopHolds);
        int slot = Enumerable.Range(0, TalentChooseForm.Const_Choose_Cnt).First(i => form.ShownIn(i) != null);
        var row = form.ShownIn(slot)!;
        int taken = GamePlayManager.Instance.Talent.GetNum(row.Id);
        int maxHp = m_Hero.RoleData!.MaxHp;
        m_Hero.SetHp(maxHp / 2, 0, null, -1);
        int hp = m_Hero.RoleData.Hp;
        new PointerSimulator().Tap(PointerSimulator.ScreenPointOf(form.transform.Find($"Panel/Talent{slot + 1}/IconBG")!.gameObject));
        m_Rig.Host.Step(3);

        Assert.False(Game.UI.HasUIForm(UIFormId.TalentChooseForm));
        Assert.Equal(taken + 1, GamePlayManager.Instance.Talent.GetNum(row.Id));
        // Its buff went on the hero: a lasting one is carried, the first aid heals at once.
        Assert.True(m_Hero.Buff.HasBuff(row.BuffID) || m_Hero.RoleData.Hp > hp, $"{row.NameShow} left no buff {row.BuffID} on the hero and healed nothing");
        Assert.Equal(0, Chaptercontroller.Instance.StopHolds);
        Assert.Equal(1f, Time.timeScale);
        float from = Time.time;
        m_Rig.Host.Step(10);
        Assert.True(Time.time > from);
    }

    [Theory]
    [InlineData(1002, 5)]
    [InlineData(1003, 8)]
    public void A_win_that_comes_with_the_count_offers_no_talent_over_the_way_out(int passId, int zombies)
    {
        Enter(passId, zombies);
        // A blast that takes the lot: every count of the offers is told, and the win with it.
        foreach (var z in Living()) z.ForceDeath();
        var exit = EngineObject.FindObjectsOfType<PassExit>().Single();
        Assert.True(m_Rig.Host.StepUntil(() => exit.IsOpen, 120), m_Rig.AllLogs);
        m_Rig.Host.StepSeconds(3f);
        Assert.False(Game.UI.HasUIForm(UIFormId.TalentChooseForm));
        Assert.Equal(0, Chaptercontroller.Instance.StopHolds);
        Assert.Equal(1f, Time.timeScale);
    }
}
