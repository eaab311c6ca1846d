using System.Numerics;
using Ashveil;
using Ashveil.Engine;
using Ashveil.Engine.BehaviourTree;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Skills.Enemy;

/// <summary>The first fight's skill zombies, played headless from the launch scene.</summary>
public class SkillZombieFightTests : IDisposable
{
    const int Charger = 20011, Biter = 20012;
    readonly LaunchRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    static List<Role> Zombies() => Game.Entity.GetAllLoadedEntities().Select(e => e.Logic).OfType<Role>()
        .Where(r => r.IsZombie && r.Visible && !r.m_Death).ToList();

    static T Logic<T>(Role role, int skillId) where T : SkillLogic
        => Assert.IsType<T>(Assert.Single(role.Skills!.GetSkillByID(skillId)!.Logic));

    BTStatus Settle(BaseEnemyAgent agent, int frames)
    {
        var status = BTStatus.Running;
        m_Rig.Host.StepUntil(() => (status = agent.CheckSkill()) != BTStatus.Running, frames);
        return status;
    }

    static void Place(Role role, Vector3 at)
    {
        role.CachedTransform.position = at;
        role.m_MoveObject.OnWallPos();
    }

    [Fact]
    public void A_charger_runs_into_the_wall_a_biter_holds_the_hero_and_lets_go_and_the_pistol_fells_both()
    {
        m_Rig.EnterFirstFight();
        // The opening crowd and the skill zombies, straight in, in the yard as authored: the charge ends at its west wall.
        LaunchRig.KeepOnlyWaves(100101, 100102, LaunchRig.SkillZombieWaveId);
        LaunchRig.UnturnYard();
        var hero = Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);
        hero.m_LockFire = true;
        // Its blade ring would cut them down.
        hero.Buff.RemoveByType((int)BuffManager.eBuffType.Surround);
        // The yard as authored, where only the skill zombies come; they wait where they come in.
        LaunchRig.UnturnYard();
        LaunchRig.KeepOnlyWaves(LaunchRig.SkillZombieWaveId);
        Assert.True(m_Rig.Host.StepUntil(() =>
        {
            foreach (var z in Zombies()) z.SetLockAi(true);
            return FightGameController.Instance?.Waves is { PendingCount: 0 };
        }, 60 * 45), m_Rig.AllLogs);
        m_Rig.Host.Step(2);
        var charger = Zombies().First(z => z.RoleData!.TypeId == Charger);
        var biter = Zombies().First(z => z.RoleData!.TypeId == Biter);
        foreach (var z in Zombies())
        {
            z.SetLockAi(true);
            if (z != charger && z != biter) z.ForceDeath();
        }
        var chargerAi = charger.m_AI!;
        var biterAi = biter.m_AI!;
        Settle(chargerAi, 60 * 10);
        Settle(biterAi, 60 * 10);
        m_Rig.Host.Step(30);
        hero.ResetHp();

        // The charger locks on, shows its strip to the west wall, and the hero steps out of the way.
        Place(biter, new Vector3(10, 0, 28));
        Place(charger, new Vector3(-9, 0, 10));
        Place(hero, new Vector3(-12, 0, 10.5f));
        m_Rig.Host.Step(2);
        var impact = Logic<Impact>(charger, 72001);
        chargerAi.UseSkill(72001, 0);
        Assert.True(m_Rig.Host.StepUntil(() => impact.Warning, 60), m_Rig.AllLogs);
        Place(hero, new Vector3(-11, 0, 16));
        Assert.True(m_Rig.Host.StepUntil(() => impact.Charging, 60));
        int frames = 0;
        Assert.True(m_Rig.Host.StepUntil(() => { frames++; return !impact.Charging; }, 90));
        Assert.True(frames < 50, $"the charge ran its full time ({frames} frames) instead of ending at the wall, at {charger.CachedTransform.position} facing {charger.FaceAngle}");
        Assert.InRange(charger.CachedTransform.position.X, -15f, -13.5f);
        Assert.Equal(Impact.ShakeAmplitude, CameraController.Instance!.TargetAmplitude);
        Assert.True(impact.ImpactTimes >= 1);
        Assert.Equal(BTStatus.Success, Settle(chargerAi, 60 * 10));
        Assert.True(impact.ImpactTimes >= 2, "the second charge always follows the first");
        // The cast's end lets it out of the skill state.
        Assert.True(m_Rig.Host.StepUntil(() => charger.CurStateType != RoleStateType.Skill, 60 * 5));

        // The biter runs at the hero, holds it for its hold time, then lets go.
        Place(charger, new Vector3(12, 0, 28));
        Place(hero, new Vector3(0, 0, -3));
        Place(biter, new Vector3(6, 0, -3));
        m_Rig.Host.Step(10);
        biterAi.SwitchTarget(TargetType.CtrlHero);
        Assert.Same(hero, biter.Target);
        biterAi.UseSkill(72002, 0);
        Assert.True(m_Rig.Host.StepUntil(() => hero.CurStateType == RoleStateType.Caught, 120),
            $"biter at {biter.CachedTransform.position} in {biter.CurStateType} speed {biter.m_MoveObject.SpeedSize}, hero {hero.CurStateType} at {hero.CachedTransform.position}");
        Assert.True(Vector3.Distance(hero.CachedTransform.position, biter.CachedTransform.position) < 1.2f);
        int held = 0;
        Assert.True(m_Rig.Host.StepUntil(() => { held++; return hero.CurStateType != RoleStateType.Caught; }, 150));
        Assert.InRange(held / 60f, 1.3f, 1.7f);
        Assert.Equal(BTStatus.Success, Settle(biterAi, 60 * 6));
        Assert.False(biter.PriorTarget);
        m_Rig.Host.Step(10);
        Assert.False(hero.m_InControl);
        Assert.NotEqual(RoleStateType.Caught, hero.CurStateType);

        // The hero opens fire: the biter, struck down as it runs in, fails its skill; then the charger falls.
        hero.ResetHp();
        Place(biter, new Vector3(0, 0, 6));
        hero.m_LockFire = false;
        biterAi.UseSkill(72002, 0);
        Assert.Equal(BTStatus.Failure, Settle(biterAi, 60 * 10));
        Assert.True(m_Rig.Host.StepUntil(() => biter.m_Death, 60 * 20), $"biter {biter.RoleData!.Hp}");
        Place(charger, new Vector3(-3, 0, 3));
        Assert.True(m_Rig.Host.StepUntil(() => charger.m_Death, 60 * 30), $"charger {charger.RoleData!.Hp}");
        Assert.DoesNotContain(m_Rig.Logs, l => l.Level >= LogLevel.Error);
    }
}
