using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Framework.Event;
using Xunit.Abstractions;

using static Ashveil.Desktop.Tests.WindowFight;

namespace Ashveil.Desktop.Tests;

/// <summary>
/// The weapon test scene in the real window: the hero of the first fight armed with one weapon, dummy zombies
/// standing in front, a few seconds of play and a frame saved to look at.
/// </summary>
public class WeaponSceneWindowTests
{
    const float FrameDelta = 1f / 30f;
    const int DummyRole = 20002;
    readonly ITestOutputHelper m_Out;

    public WeaponSceneWindowTests(ITestOutputHelper output) => m_Out = output;

    const int StandFrames = 45, WalkFrames = 75, MinPauseFrames = 10, MaxPauseFrames = 150;

    /// <summary>
    /// The player's stick: standing while the weapon takes up its target, then walking along the side line
    /// until the weapon is ready (or for a while), pausing until the weapon has done what stopping set off,
    /// and walking back the other way.
    /// </summary>
    sealed class Strafer
    {
        int m_Walked = -1, m_Paused, m_Legs;

        public void Frame(int frame, Vector3 side, Weapon? weapon)
        {
            if (frame < StandFrames) return;
            var condition = weapon?.m_StateMachine?.Condition;
            if (m_Walked < 0)
            {
                // A shot, a skill or a dash set off by stopping runs to its end before the next leg.
                if (m_Paused++ < MinPauseFrames || (m_Paused < MaxPauseFrames && !Waiting(weapon))) return;
                Stick(JoystickType.MoveStart, Vector2.Zero);
                m_Walked = 0;
            }
            if (m_Walked++ < WalkFrames && !Ready(condition))
            {
                // The move angle is the stick's angle from (-1, 0), counter-clockwise, plus the camera's offset.
                float facing = MathF.Atan2(side.Z, side.X) * 180f / MathF.PI + (m_Legs % 2 == 1 ? 180f : 0f);
                float a = (facing - BaseRole.TouchAngleOffset) * MathF.PI / 180f;
                Stick(JoystickType.Move, new Vector2(-MathF.Cos(a), MathF.Sin(a)));
                return;
            }
            Stick(JoystickType.MoveEnd, Vector2.Zero);
            m_Walked = -1;
            m_Paused = 0;
            m_Legs++;
        }

        static bool Waiting(Weapon? w) => w?.m_StateMachine?.GetCurStateType() is null or eWeaponMachineType.NoTarget or eWeaponMachineType.HasTarget;

        // The crossbow's cone has narrowed; the dash blade knows where its probe struck.
        static bool Ready(NewWeaponCondition? c) => c switch
        {
            NewWeaponConditionNu nu => nu.m_CurAngle <= nu.m_A2,
            NewWeaponConditionKnife knife => knife.m_HasFlashPos,
            _ => false,
        };
    }

    [WindowTheory]
    [InlineData(101001, 12, 108, 0)]
    [InlineData(101002, 30, 210, 0)]
    [InlineData(101004, 12, 108, 0)]
    // The crossbow narrows its cone while the hero walks and shoots its bolt once it stops; the dash blade charges
    // and probes while walking and dashes on stopping, leaving its trail: the hero strafes and pauses, in turns.
    [InlineData(102001, 5, 35, 300201)]
    [InlineData(103001, 2, 0, 0)]
    [InlineData(103002, 2, 0, 0)]
    [InlineData(103003, 1, 9, 0)]
    [InlineData(104001, 0, 0, 400002)]
    public void The_hero_fires_the_weapon_at_dummy_zombies(int weaponId, int clip, int spare, int strafingStrike)
    {
        using var run = new GameRun();
        using var host = new DesktopHost { FixedDelta = FrameDelta };
        host.Open(vsync: false);
        GameBoot.Start(host);
        EnterFirstFight(host, run);
        var hero = (Role)Chaptercontroller.Instance.HeroInCtrl!;
        hero.m_LockFire = true;
        hero.AddWeapon(new WeaponItemData(weaponId, 1, clip, spare));
        RunUntil(host, () => hero.m_Weapon.CurWeapon?.DataTable?.Id == weaponId, 30, $"weapon {weaponId} in hand", run);

        // Three dummies in a row ahead of the hero, within every weapon's reach.
        var at = hero.CachedTransform.position;
        var ahead = hero.CachedTransform.forward;
        ahead.Y = 0;
        ahead = ahead.LengthSquared() > 0.01f ? Vector3.Normalize(ahead) : Vector3.UnitZ;
        var side = new Vector3(ahead.Z, 0, -ahead.X);
        var dummies = new Role[3];
        var ids = new int[3];
        for (int i = 0; i < 3; i++)
        {
            var data = new RoleData(Game.Entity.GenerateSerialId(), DummyRole, CampType.Zombie, false, false)
            {
                Position = at + ahead * 6f + side * (i - 1) * 1.5f,
            };
            ids[i] = data.Id;
            Game.Entity.ShowRole<Role>(data, CampType.Zombie);
        }
        RunUntil(host, () => Array.TrueForAll(ids, id => Game.Entity.GetGameEntity(id) is Role), 30, "dummies shown", run);
        var fullHp = new int[3];
        for (int i = 0; i < 3; i++)
        {
            dummies[i] = (Role)Game.Entity.GetGameEntity(ids[i])!;
            dummies[i].SetLockAi(true);
            dummies[i].m_StateMachine.ChangeState(RoleStateType.Idle);
            // Standing for the whole play: a row felled early leaves a strafing weapon nothing to strike at.
            dummies[i].RoleData!.MaxHp = 1_000_000;
            dummies[i].RoleData!.Hp = dummies[i].RoleData!.MaxHp;
            fullHp[i] = dummies[i].RoleData!.Hp;
        }

        int shown = 0, inFlight = 0, mostInFlight = 0;
        bool struck = false;
        EventHandler<GameEventArgs> onShow = (_, e) =>
        {
            if (e is not ShowEntitySuccessEventArgs { Entity.Logic: Bullet b } || b.Data?.OwnerId != hero.Id) return;
            shown++;
            struck |= b.Data.TypeId == strafingStrike;
        };
        Game.Event.Subscribe(ShowEntitySuccessEventArgs.EventId, onShow);
        try
        {
            hero.m_LockFire = false;
            var frame = Path.Combine(Path.GetTempPath(), $"embertide-weapon-{weaponId}.png");
            bool saved = false;
            var strafer = new Strafer();
            // A strafing weapon plays on until its strike has come (its skills at the pauses and its rolls can
            // take a few turns); the others for ten seconds.
            int frames = strafingStrike != 0 ? 1800 : 300;
            for (int f = 0; f < frames && !(struck && f >= 300); f++)
            {
                if (strafingStrike != 0) strafer.Frame(f, side, hero.m_Weapon.CurWeapon);
                inFlight = 0;
                foreach (var e in Game.Entity.GetAllLoadedEntities())
                    if (e.Logic is Bullet { Visible: true } b && b.Data?.OwnerId == hero.Id) inFlight++;
                // The frame to look at: the first with most of the weapon's pieces out after firing began.
                if (!saved && shown > 0 && inFlight > 0 && inFlight >= mostInFlight && f > 20)
                {
                    Assert.True(host.CapturePng(frame));
                    saved = true;
                }
                mostInFlight = Math.Max(mostInFlight, inFlight);
                host.Frame();
            }
            if (!saved) Assert.True(host.CapturePng(frame));
            m_Out.WriteLine(frame);
        }
        finally
        {
            Game.Event.Unsubscribe(ShowEntitySuccessEventArgs.EventId, onShow);
        }

        int hurt = 0;
        for (int i = 0; i < 3; i++)
            if (dummies[i].m_Death || !dummies[i].Visible || dummies[i].RoleData!.Hp < fullHp[i]) hurt++;
        var weapon = hero.m_Weapon.CurWeapon;
        m_Out.WriteLine($"weapon {weaponId}: {shown} pieces shown, at most {mostInFlight} at once, {hurt} dummies hurt; " +
            $"weapon state {weapon?.m_StateMachine?.GetCurStateType().ToString() ?? "none"}, hero target {hero.Target?.Id.ToString() ?? "none"}");
        foreach (var p in run.Problems) m_Out.WriteLine(p);
        Assert.True(shown > 0 || hurt > 0, $"weapon {weaponId} never fired.\n" + string.Join("\n", run.Problems));
        if (strafingStrike != 0) Assert.True(struck, $"weapon {weaponId} never struck with {strafingStrike}.");
        Assert.DoesNotContain(run.Problems, p => p.StartsWith("[Error]", StringComparison.Ordinal) || p.StartsWith("[Fatal]", StringComparison.Ordinal));
    }

    [WindowTheory]
    [InlineData(80105, "burning")]
    [InlineData(80106, "frozen")]
    [InlineData(80107, "slowed")]
    [InlineData(80110, "stunned")]
    public void A_zombie_in_the_first_fight_wears_the_look_of_its_buff(int buffId, string look)
    {
        using var run = new GameRun();
        using var host = new DesktopHost { FixedDelta = FrameDelta };
        host.Open(vsync: false);
        GameBoot.Start(host);
        EnterFirstFight(host, run);
        var hero = (Role)Chaptercontroller.Instance.HeroInCtrl!;
        hero.m_LockFire = true;
        var ahead = hero.CachedTransform.forward;
        ahead.Y = 0;
        ahead = ahead.LengthSquared() > 0.01f ? Vector3.Normalize(ahead) : Vector3.UnitZ;
        var data = new RoleData(Game.Entity.GenerateSerialId(), DummyRole, CampType.Zombie, false, false)
        {
            Position = hero.CachedTransform.position + ahead * 3.5f,
        };
        Game.Entity.ShowRole<Role>(data, CampType.Zombie);
        RunUntil(host, () => Game.Entity.GetGameEntity(data.Id) is Role, 30, "zombie shown", run);
        var zombie = (Role)Game.Entity.GetGameEntity(data.Id)!;
        zombie.SetLockAi(true);
        for (int f = 0; f < 10; f++) host.Frame();
        zombie.AddBuff(buffId);
        for (int f = 0; f < 20; f++) host.Frame();
        Assert.True(zombie.Buff.HasBuff(buffId), $"the {look} buff is gone already");
        var frame = Path.Combine(Path.GetTempPath(), $"embertide-zombie-{look}.png");
        Assert.True(host.CapturePng(frame));
        m_Out.WriteLine($"{frame}: time scale {zombie.AnimTimeScale}, hit look {zombie.m_HittedEffectType}");
        switch (look)
        {
            case "burning": Assert.Equal(HittedEffectType.Fire, zombie.m_HittedEffectType); break;
            case "frozen":
                Assert.Equal(HittedEffectType.Ice, zombie.m_HittedEffectType);
                Assert.Equal(0f, zombie.AnimTimeScale);
                break;
            case "slowed": Assert.Equal(0.5f, zombie.AnimTimeScale); break;
        }
        Assert.DoesNotContain(run.Problems, p => p.StartsWith("[Error]", StringComparison.Ordinal) || p.StartsWith("[Fatal]", StringComparison.Ordinal));
    }
}
