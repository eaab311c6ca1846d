using System.Numerics;
using Ashveil.Engine;

namespace Ashveil.Tests.Weapons;

/// <summary>The crossbow's cone: it narrows on a target in the firing cone, turns green, and shoots narrowed.</summary>
public class CrossbowTests
{
    // Aimpara: narrowing 20 degrees a second from 40, ready at 15, narrowest 10, pierce ×2.
    static readonly string Crossbow = WeaponRoundsTests.Row(190020, type: 3, family: 2).Replace("\t\t\t0.8\t540", "\t[20,40,15,10,2]\t\t0.8\t540");

    static Weapon Shown(WeaponWorld w, out Role hero)
    {
        var (h, weapon) = w.Hero(190020);
        hero = h;
        return weapon;
    }

    [Fact]
    public void Without_a_line_the_crossbow_says_so_and_still_works()
    {
        using var w = new WeaponWorld(Crossbow);
        var weapon = Shown(w, out _);
        var nu = Assert.IsType<NewWeaponConditionNu>(weapon.m_NewWeaponCondition);
        Assert.False(nu.LineShown);
        Assert.Contains(w.S.LogLines, l => l.Level == LogLevel.Error && l.Text.Contains("\"Line\""));
        Assert.Equal(40f, nu.m_CurAngle);
    }

    [Fact]
    public void The_cone_narrows_at_its_speed_and_a_narrowed_shot_gets_half_the_cone_as_spread()
    {
        using var w = new WeaponWorld(Crossbow);
        var weapon = Shown(w, out var hero);
        var nu = (NewWeaponConditionNu)weapon.m_NewWeaponCondition!;
        var zombie = w.Zombie(new Vector3(3, 0, 0));
        hero.Target = zombie;
        hero.m_MoveAngle = 0;   // walking: it aims but holds its shot
        weapon.m_StateMachine!.ChangeState(eWeaponMachineType.HasTarget);
        for (int i = 0; i < 10; i++) hero.LogicUpdate(Role.LogicStep);
        Assert.Equal(40f - 20f * 0.33f, nu.m_CurAngle, 2);
        Assert.Equal(NewWeaponConditionNu.NotReady, nu.LineColor);
        var logic = (CountingLogic)weapon.m_Logic!;
        for (int i = 0; i < 40; i++) hero.LogicUpdate(Role.LogicStep);
        Assert.Equal(0, logic.Shots);
        Assert.Equal(10f, nu.m_CurAngle, 3);
        Assert.Equal(NewWeaponConditionNu.Ready, nu.LineColor);
        // Standing still, the narrowed cone shoots: spread half of 10 degrees, pierce doubled.
        hero.m_MoveAngle = -1;
        int spread = -2;
        float pierce = 0;
        for (int i = 0; i < 10 && logic.Shots == 0; i++)
        {
            hero.LogicUpdate(Role.LogicStep);
            if (logic.Shots > 0) (spread, pierce) = (weapon.m_RandomAngle, weapon.m_CrossValuePara);
        }
        Assert.Equal(1, logic.Shots);
        Assert.Equal((5, 2f), (spread, pierce));
        Assert.Equal(40f, nu.m_CurAngle);
    }

    /// <summary>
    /// A target in the firing cone while the role stands still: the hero the player steers waits with its cone
    /// open until it walks; a teammate in its tree's hands, which no stick ever walks, narrows it and shoots.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Standing_still_only_a_role_nobody_steers_aims_on_its_own(bool inCtrl, bool shoots)
    {
        using var w = new WeaponWorld(Crossbow);
        var (hero, weapon) = w.Hero(190020);
        // The world's hero is a hero by its data; whom the player steers is the chapter's to say.
        Chaptercontroller.Instance.HeroInCtrl = inCtrl ? hero : null;
        var nu = (NewWeaponConditionNu)weapon.m_NewWeaponCondition!;
        hero.Target = w.Zombie(new Vector3(3, 0, 0));
        var logic = (CountingLogic)weapon.m_Logic!;
        for (int i = 0; i < 120 && logic.Shots == 0; i++) hero.LogicUpdate(Role.LogicStep);
        Assert.Equal(shoots, logic.Shots > 0);
        if (!shoots) Assert.Equal((eWeaponMachineType.Fire, 40f), (weapon.m_StateMachine!.GetCurStateType(), nu.m_CurAngle));
    }
}
