using Ashveil.Framework;

namespace Ashveil.Tests.Combat;

/// <summary>What the main hero's worn equipment does to it in a fight.</summary>
public class EquipmentTests
{
    [Fact]
    public void Wearing_rewearing_and_taking_off_equipment_leaves_current_hit_points_as_they_were()
    {
        using var w = new CombatWorld();
        w.S.LoadTable("Equip");
        var player = w.S.Save.GetDataModule<PlayerDataModule>()!;
        if (player.GetHeroData(Chaptercontroller.MainHeroId) is { } saved) saved.Weapon1 = saved.Weapon2 = saved.Weapon3 = null;
        var hero = w.Show(Chaptercontroller.MainHeroId, CampType.Hero, inCtrl: true);
        // The chapter does this for the team's main hero: it reads the save's equipment from now on.
        hero.InitDefaultHero();
        var data = hero.RoleData!;
        data.Hp = data.MaxHp - 60;
        int hp = data.Hp, max = data.MaxHp;

        // The vest carries 20 hit points and a buff of 50 more: the maximum grows, the wound stays.
        player.GainEquip(703001);
        w.Frames(2);
        Assert.True(data.MaxHp > max, $"{data.MaxHp} after {max}");
        Assert.Equal(hp, data.Hp);

        // Every wear warning recomputes: nothing heals.
        for (int i = 0; i < 3; i++) hero.ResetSystemProperty();
        Assert.Equal(hp, data.Hp);

        player.DelEquip(703001);
        w.Frames(2);
        Assert.Equal(max, data.MaxHp);
        Assert.Equal(hp, data.Hp);
    }
}
