using System.Globalization;
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Buffs;

/// <summary>
/// Each talent, chosen in the first fight through the debug menu's talent choice, does what its text says, once
/// and again when taken again, and logs no error.
/// </summary>
public class TalentScenarioTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose()
    {
        InputFeed.ReleaseAll();
        m_Rig.Dispose();
    }

    const int Pistol = 101001, HeavyBlade = 104002, TurningBeams = 71011;

    /// <summary>Every row of the shipped talent table.</summary>
    public static IEnumerable<object[]> TalentIds() =>
        LaunchRig.Source("Talent").Split('\n').Skip(2).Where(l => l.Length > 0)
            .Select(l => new object[] { int.Parse(l.Split('\t')[0], CultureInfo.InvariantCulture) });

    Role m_Hero = null!;

    void StartFight()
    {
        m_Rig.EnterFirstFight();
        // No crowd: what is measured here is the hero alone, kept from harm and from shooting by itself.
        LaunchRig.KeepOnlyWaves();
        LaunchRig.UnturnYard();
        m_Hero = Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);
        m_Hero.m_LockFire = true;
        m_Hero.Buff.RemoveByType((int)BuffManager.eBuffType.Surround);
        m_Hero.AddBuff(MainFightForm.DebugProtectBuffId);
        Hold(Pistol, 12, 108);
    }

    void Hold(int weaponId, int clip, int reserve)
    {
        if (m_Hero.m_Weapon.CurWeapon?.DataTable?.Id != weaponId) m_Hero.AddWeapon(new WeaponItemData(weaponId, 1, clip, reserve));
        Assert.True(m_Rig.Host.StepUntil(() => m_Hero.m_Weapon.CurWeapon?.DataTable?.Id == weaponId && m_Hero.m_Weapon.CurWeapon.m_StateMachine != null, 120), m_Rig.AllLogs);
        m_Rig.Host.Step(5);
    }

    /// <summary>Opens the talent choice from the debug menu, as a tester does, and takes the talent.</summary>
    void Take(DataTable_Talent row)
    {
        if (GameObject.Find("DebugMenu") is not { activeInHierarchy: true }) Tap("DebugOpener");
        Tap("DebugDebugTalent");
        Assert.True(m_Rig.Host.StepUntil(() => Game.UI.GetUIForm(UIFormId.TalentChooseForm) is TalentChooseForm { Visible: true }, 120), m_Rig.AllLogs);
        var form = (TalentChooseForm)Game.UI.GetUIForm(UIFormId.TalentChooseForm)!;
        Assert.Equal(0f, Time.timeScale);
        form.Choose(row);
        m_Rig.Host.Step(3);
        Assert.Equal(1f, Time.timeScale);
    }

    void Tap(string name)
    {
        new PointerSimulator().Tap(name);
        m_Rig.Host.Step(2);
    }

    // The gun's attack roll, drawn from one seed each time so only what the hero carries can change it.
    float GunRoll()
    {
        Hold(Pistol, 12, 108);
        var logic = m_Hero.m_Weapon.CurWeapon!.m_Logic!;
        Ashveil.Engine.Core.Random.InitState(7);
        return logic.RollRoleAtk();
    }

    Role? m_Dummy;

    // A walker that stands 5 m off, never dies and never moves: what the blade's beams are cast at.
    void Dummy()
    {
        if (m_Dummy != null) return;
        int id = Game.Entity.GenerateSerialId();
        var at = m_Hero.CachedTransform.position + new Vector3(0, 0, 5);
        Game.Entity.ShowRole<Role>(new RoleData(id, 20001, CampType.Zombie, false, false) { Position = at, DefActive = true, WaveId = -1 }, CampType.Zombie);
        Assert.True(m_Rig.Host.StepUntil(() => (m_Dummy = Game.Entity.GetGameEntity(id) as Role) is { Visible: true, OnTheGround: true }, 240), m_Rig.AllLogs);
        m_Dummy!.SetLockAi(true);
        m_Dummy.RoleData!.MaxHp = 1 << 20;
        m_Dummy.ResetHp();
        m_Rig.Host.Step(70);
    }

    // The attack of a real blade strike: the heavy blade's turning beams, whose damage has no random range.
    float BladeStrike()
    {
        Dummy();
        Hold(HeavyBlade, 1, -1);
        Assert.True(m_Rig.Host.StepUntil(() => m_Hero.Skills?.GetSkillByID(TurningBeams) != null, 120), m_Rig.AllLogs);
        var earlier = Beams().ToHashSet();
        m_Hero.m_Weapon.CurWeapon!.m_StateMachine!.ChangeState(eWeaponMachineType.Skill, TurningBeams, 0);
        Bullet? beam = null;
        Assert.True(m_Rig.Host.StepUntil(() => (beam = Beams().FirstOrDefault(b => !earlier.Contains(b))) != null, 240), "the heavy blade made no beam\n" + m_Rig.AllLogs);
        float atk = beam!.Data!.RoleAtk;
        m_Rig.Host.StepUntil(() => m_Hero.m_Weapon.CurWeapon!.m_StateMachine!.GetCurStateType() != eWeaponMachineType.Skill, 300);
        Hold(Pistol, 12, 108);
        return atk;
    }

    IEnumerable<Bullet> Beams() => Game.Entity.GetAllLoadedEntities().Select(e => e.Logic).OfType<Bullet>()
        .Where(b => b.Visible && b.Data?.OwnerId == m_Hero.Id && b.Data.BoosterId == TurningBeams).ToList();

    // Seconds a full reload of the pistol takes.
    float ReloadSeconds()
    {
        Hold(Pistol, 12, 108);
        var machine = m_Hero.m_Weapon.CurWeapon!.m_StateMachine!;
        machine.ChangeState(eWeaponMachineType.Reload);
        float from = Time.time;
        Assert.True(m_Rig.Host.StepUntil(() => machine.GetCurStateType() != eWeaponMachineType.Reload, 600), m_Rig.AllLogs);
        float took = Time.time - from;
        m_Rig.Host.Step(10);
        return took;
    }

    // Metres walked in a second of holding right, timed once the walk is under way; then back again.
    float WalkedInASecond()
    {
        var at = m_Hero.CachedTransform.position;
        InputFeed.SetKey(KeyCode.D, true);
        m_Rig.Host.Step(20);
        var from = m_Hero.CachedTransform.position;
        m_Rig.Host.Step(60);
        float walked = Vector3.Distance(from, m_Hero.CachedTransform.position);
        InputFeed.SetKey(KeyCode.D, false);
        m_Rig.Host.Step(10);
        m_Hero.CachedTransform.position = at;
        Physics.Teleported(m_Hero.CachedTransform);
        m_Rig.Host.Step(10);
        return walked;
    }

    void HalfHp()
    {
        var data = m_Hero.RoleData!;
        m_Hero.SetHp(data.MaxHp / 2, 0, null, -1);
    }

    // Hit points regained in ten seconds from half of them.
    int RegainedInTenSeconds()
    {
        HalfHp();
        int from = m_Hero.RoleData!.Hp;
        float t = Time.time;
        m_Rig.Host.StepUntil(() => Time.time - t >= 10f, 60 * 20);
        return m_Hero.RoleData.Hp - from;
    }

    [Theory]
    [MemberData(nameof(TalentIds))]
    [Trait("Scenario", "Talents")]
    public void Each_talent_does_what_its_text_says_each_time_it_is_taken_and_logs_no_error(int talentId)
    {
        StartFight();
        var row = Game.DataTable.GetDataTable<DataTable_Talent>()!.GetDataRow(talentId)!;
        // Taken as often as it may be, up to twice: the second time must add as much again.
        int times = row.RepeatCount is -1 or > 1 ? 2 : 1;
        string said = $"{row.NameShow}: {row.DesShow}";
        switch (talentId)
        {
            case 10001: // Reload 15% faster.
            {
                float before = ReloadSeconds();
                for (int n = 1; n <= times; n++)
                {
                    Take(row);
                    Assert.True(MathF.Abs(ReloadSeconds() - before / (1 + 0.15f * n)) < 0.04f, $"{said} reload {before} s, then {ReloadSeconds()} s after {n}");
                }
                break;
            }
            case 10002: // Maximum health +10%.
            {
                int before = m_Hero.RoleData!.MaxHp;
                for (int n = 1; n <= times; n++)
                {
                    Take(row);
                    Assert.InRange(m_Hero.RoleData.MaxHp, before + n * (int)(before * 0.1f) - 1, before + n * (int)(before * 0.1f) + 1);
                }
                break;
            }
            case 10003: // Gun damage +10%; a blade strikes as before.
            {
                float gun = GunRoll(), blade = BladeStrike();
                int atk = m_Hero.Atk;
                for (int n = 1; n <= times; n++)
                {
                    Take(row);
                    Assert.Equal(gun * (1 + 0.1f * n), GunRoll(), 3);
                    Assert.Equal(blade, BladeStrike());
                    Assert.Equal(atk, m_Hero.Atk);
                }
                break;
            }
            case 10004: // Move 8% faster.
            {
                float before = WalkedInASecond();
                Assert.True(before > 2f, $"the hero walked {before} m in a second");
                for (int n = 1; n <= times; n++)
                {
                    Take(row);
                    Assert.Equal(1 + 0.08f * n, WalkedInASecond() / before, 2);
                }
                break;
            }
            case 10005: // Critical hit chance +15%.
            {
                int before = m_Hero.Crit;
                Take(row);
                Assert.Equal(before + 15, m_Hero.Crit);
                break;
            }
            case 10006: // Slowly regain health during a fight.
            {
                Assert.Equal(0, RegainedInTenSeconds());
                Take(row);
                int regained = RegainedInTenSeconds();
                int max = m_Hero.RoleData!.MaxHp;
                // A hundredth of the maximum every two seconds.
                Assert.InRange(regained, 4 * (max / 100), 5 * (max / 100));
                break;
            }
            case 10007: // Melee damage +20%; guns shoot as before.
            {
                float blade = BladeStrike(), gun = GunRoll();
                for (int n = 1; n <= times; n++)
                {
                    Take(row);
                    Assert.InRange(BladeStrike(), (int)(blade * (1 + 0.2f * n)) - 1, (int)(blade * (1 + 0.2f * n)) + 1);
                    Assert.Equal(gun, GunRoll());
                }
                break;
            }
            case 10010: // Restore 30% of your health at once.
            {
                for (int n = 1; n <= times; n++)
                {
                    HalfHp();
                    int from = m_Hero.RoleData!.Hp;
                    Take(row);
                    Assert.Equal(from + (int)(0.3f * m_Hero.RoleData.MaxHp), m_Hero.RoleData.Hp);
                }
                break;
            }
            default:
                Assert.Fail($"talent {talentId} ({said}) has no check of what its text promises");
                break;
        }
        Assert.Equal(times, GamePlayManager.Instance.Talent.GetNum(talentId));
        Assert.DoesNotContain(m_Rig.Logs, l => l.Level >= LogLevel.Error);
    }
}
