using System.Numerics;
using Ashveil;
using Ashveil.Engine;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Skills.Enemy;

/// <summary>
/// The first fight's yard without its waves and with the hero holding fire, where a test shows the skill
/// zombie it needs and drives its skills by hand (its tree is off).
/// </summary>
sealed class SkillZombieRig : IDisposable
{
    public readonly LaunchRig Rig = new();
    public Role Hero = null!;

    public SkillZombieRig()
    {
        Rig.EnterFirstFight();
        // The opening crowd and the skill zombies, straight in, in the yard as authored.
        LaunchRig.KeepOnlyWaves(100101, 100102, LaunchRig.SkillZombieWaveId);
        LaunchRig.UnturnYard();
        Ashveil.Engine.Core.Random.InitState(1001);
        Hero = Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);
        Hero.m_LockFire = true;
        Hero.Buff.RemoveByType((int)BuffManager.eBuffType.Surround);
        // The yard as authored, with no wave: each test shows the zombies it needs.
        LaunchRig.UnturnYard();
        LaunchRig.KeepOnlyWaves();
        // A fallen hero stops the game behind the death form; these tests watch the zombies, so it stands.
        Hero.RoleData!.MaxHp = 1 << 20;
        Hero.ResetHp();
        Rig.Host.Step(2);
    }

    public static List<Role> Zombies() => Game.Entity.GetAllLoadedEntities().Select(e => e.Logic).OfType<Role>()
        .Where(r => r.IsZombie && r.Visible && !r.m_Death).ToList();

    /// <summary>A zombie of the row at the point, its skills shown, its tree off, the hero its target.</summary>
    public Role Show(int roleId, Vector3 at, params int[] moreSkills)
    {
        int id = Game.Entity.GenerateSerialId();
        var data = new RoleData(id, roleId, CampType.Zombie, false, false) { Position = at, DefActive = true, WaveId = -1 };
        Game.Entity.ShowRole<Role>(data, CampType.Zombie);
        Role? role = null;
        Assert.True(Rig.Host.StepUntil(() => (role = Game.Entity.GetGameEntity(id) as Role) is { Visible: true, OnTheGround: true }, 240), Rig.AllLogs);
        role!.SetLockAi(true);
        foreach (int s in moreSkills) role.Skills!.EquipSkill(s);
        Assert.True(Rig.Host.StepUntil(() => role.Skills!.m_SkillList.Count == role.m_Extension!.InitSkills.Count + moreSkills.Length, 60), Rig.AllLogs);
        Rig.Host.Step(70);   // past its birth
        role.m_AI!.SwitchTarget(TargetType.CtrlHero);
        return role;
    }

    public static T Logic<T>(Role role, int skillId) where T : SkillLogic
        => Assert.IsType<T>(Assert.Single(role.Skills!.GetSkillByID(skillId)!.Logic));

    public static void Place(Role role, Vector3 at)
    {
        role.CachedTransform.position = at;
        role.m_MoveObject.OnWallPos();
    }

    /// <summary>Runs frames until the skill has run <paramref name="seconds"/> of its caster's steps.</summary>
    public void StepFor(float seconds) => Rig.Host.Step((int)MathF.Round(seconds * 60));

    public void Dispose() => Rig.Dispose();
}
