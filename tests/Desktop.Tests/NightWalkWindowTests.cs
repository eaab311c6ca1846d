using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;
using Xunit.Abstractions;

using static Ashveil.Desktop.Tests.WindowFight;

namespace Ashveil.Desktop.Tests;

/// <summary>In the real window: a runner born at night in the first fight walks in from its birth direction, faded, and takes up the fight.</summary>
public class NightWalkWindowTests
{
    const float FrameDelta = 1f / 30f;
    readonly ITestOutputHelper m_Out;

    public NightWalkWindowTests(ITestOutputHelper output) => m_Out = output;

    [WindowFact]
    public void A_runner_born_at_night_walks_in_from_its_birth_angle_and_ends_visible()
    {
        using var run = new GameRun();
        using var host = new DesktopHost { FixedDelta = FrameDelta };
        host.Open(vsync: false);
        GameBoot.Start(host);
        EnterFirstFight(host, run);
        // The hero holds its pistol's fire: the runner walks in unhurt.
        ((Role)Chaptercontroller.Instance.HeroInCtrl!).m_LockFire = true;
        // Nor do the blades of its ring cut it down where its walk-in ends.
        ((Role)Chaptercontroller.Instance.HeroInCtrl!).Buff.RemoveByType((int)BuffManager.eBuffType.Surround);
        host.Run(5);

        var data = new RoleData(Game.Entity.GenerateSerialId(), 20002, CampType.Zombie, false, false)
        {
            Position = new Vector3(3, 0, 1),
            m_BirthAngle = 180,
        };
        Game.Entity.ShowRole<Role>(data, CampType.Zombie);
        RunUntil(host, () => Game.Entity.GetGameEntity(data.Id) is Role, 30, "runner shown", run);
        var runner = (Role)Game.Entity.GetGameEntity(data.Id)!;
        var start = runner.CachedTransform.position;
        Assert.True(runner.m_Extension!.InNightEffect);
        host.Run(6);
        var mid = Path.Combine(Path.GetTempPath(), "embertide-nightwalk.png");
        Assert.True(host.CapturePng(mid));
        m_Out.WriteLine(mid);
        Assert.True(runner.m_Invisible);

        // Measured as the walk-in ends: after it the runner chases the hero, which is another direction.
        RunUntil(host, () => !runner.m_Extension.InNightEffect, 60, "walk-in end", run);
        var d = runner.CachedTransform.position - start;
        host.Run(2);
        Assert.False(runner.m_Invisible);
        // Walked toward the birth angle (180: along -x) by about speed times the walk's half second.
        Assert.True(d.X < -0.5f, $"moved {d}");
        Assert.True(MathF.Abs(d.Z) < MathF.Abs(d.X), $"moved {d}");
        Assert.Same(Chaptercontroller.Instance.HeroInCtrl, runner.Target);
    }
}
