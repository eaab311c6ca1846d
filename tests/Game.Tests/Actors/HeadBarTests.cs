/*
 * Checks that the HpUI bar follows the state of the role it belongs to: its weapon, its being
 * switched off or hidden, and who is in control. The first class instantiates the real prefab from
 * the asset folder, so its wiring is tested together with the code. The second binds a bare bar by
 * role id and acts on the role. The third lets MainFightForm make the bars from templates that
 * must be registered as resources before the first ShowHpUI call.
 */
using Ashveil.Framework;
using Ashveil.Tests.Services;
using Ashveil.Engine;
using Ashveil.Tests.DataTables;

namespace Ashveil.Tests.Actors;

/// <summary>The shipped head bar of the controlled hero and its ammunition widgets.</summary>
public class HeadBarTests
{
    [Fact]
    public void The_shipped_head_bar_of_an_unarmed_hero_shows_only_the_unarmed_widget_with_a_clip_of_one()
    {
        using var w = new RoleWorld();
        var hero = w.Show(999, CampType.Hero, inCtrl: true);
        string path = Path.Combine(RepoPaths.Root, "Assets", "Res", "UIForms", MainFightForm.HeroHeadForm + ".prefab");
        var template = DocumentLoader.LoadTemplate(File.ReadAllText(path), path);
        Assert.NotNull(template);
        var bar = template!.Instantiate().GetComponent<HpUI>()!;
        // The widgets must start switched off, so that the one found active below was switched on
        // by ChangeRole.
        Assert.All(bar.m_Bullet, b => Assert.False(b.gameObject.activeSelf));

        bar.ChangeRole(hero);
        Assert.Equal(hero.Id, bar.m_RoleId);
        Assert.Equal(new[] { false, false, true }, bar.m_Bullet.Select(b => b.gameObject.activeSelf));
        Assert.Equal(1, bar.m_Bullet[2].ClipSize);
        Assert.Equal(1f, bar.m_Image!.fillAmount, 3);
    }

    [Fact]
    public void The_head_bar_moving_to_an_armed_hero_shows_its_weapons_widget_clip_and_rounds()
    {
        using var w = new Ashveil.Tests.Weapons.WeaponWorld();
        var (hero, weapon) = w.Hero(clip: 7, reserve: 30);
        string path = Path.Combine(RepoPaths.Root, "Assets", "Res", "UIForms", MainFightForm.HeroHeadForm + ".prefab");
        var bar = DocumentLoader.LoadTemplate(File.ReadAllText(path), path)!.Instantiate().GetComponent<HpUI>()!;

        bar.ChangeRole(hero);
        // BulletUI in the weapon's table row is the index into m_Bullet, so the order of the
        // widgets in the prefab has to match the table.
        var shown = bar.m_Bullet[weapon.DataTable!.BulletUI];
        Assert.True(shown.gameObject.activeSelf);
        Assert.Equal((weapon.DataTable.ClipBullet, 7, weapon.MaxBullet), (shown.ClipSize, shown.Bullets, shown.BagBullets));
        Assert.Single(bar.m_Bullet, b => b.gameObject.activeSelf);
    }
}

public class RoleBarHideTests
{
    static HpUI BarOf(Role role)
    {
        var go = new GameObject("Bar", rect: true);
        var bar = go.AddComponent<HpUI>();
        // The bar gets no head to follow, just the role id, which is enough for it to react to the
        // role's events.
        bar.SetBindTransform(null, role.Id);
        return bar;
    }

    [Fact]
    public void A_teammate_switched_off_or_sent_home_takes_its_bar_with_it()
    {
        using var w = new RoleWorld();
        var mate = w.Show(10001, CampType.NPC);
        var bar = BarOf(mate);
        mate.m_Extension!.SetRoleActive(false);
        Assert.False(bar.gameObject.activeSelf);
        Assert.False(mate.gameObject.activeSelf);
        // The bar has to be back on here, or the check after HideEntity would pass on a bar that
        // was already off.
        mate.m_Extension.SetRoleActive(true);
        Assert.True(bar.gameObject.activeSelf);

        Game_.Entity.HideEntity(mate.Id);
        w.Frames(1);
        Assert.False(bar.gameObject.activeSelf);
    }
}

public class HudBarsTests
{
    static GameObject BarTemplate(string name)
    {
        var go = new GameObject(name, rect: true);
        go.AddComponent<HpUI>();
        return go;
    }

    static Role WithHead(Role role)
    {
        new GameObject("HeadPos").transform.SetParent(role.CachedTransform, false);
        return role;
    }

    /// <summary>
    /// Searches inactive bars too, so a result may be switched off. The controlled hero's own bar
    /// is skipped, so null means the role has no teammate bar.
    /// </summary>
    static GameObject? BarOf(MainFightForm hud, Role role)
    {
        foreach (var bar in hud.GetComponentsInChildren<HpUI>(true))
            if (bar.m_RoleId == role.Id && !ReferenceEquals(bar, hud.m_HeroHpUI)) return bar.gameObject;
        return null;
    }

    [Fact]
    public void A_teammate_taking_control_drops_its_teammate_bar_and_the_one_it_relieves_gets_one()
    {
        using var w = new RoleWorld();
        w.S.Resources.Add(AssetUtility.FormPath(MainFightForm.HpUiForm), BarTemplate("HPUI"));
        w.S.Resources.Add(AssetUtility.FormPath(MainFightForm.HeroHeadForm), BarTemplate("HeroHead"));
        var hud = new GameObject("Hud", rect: true).AddComponent<MainFightForm>();
        var hero = WithHead(w.Show(999, CampType.Hero, inCtrl: true));
        var mate = WithHead(w.Show(10001, CampType.Hero));
        hud.ShowHpUI(hero, 100, 100, hero.m_Extension);
        hud.ShowHpUI(mate, 50, 100, mate.m_Extension);
        w.Frames(2);
        Assert.NotNull(hud.m_HeroHpUI);
        Assert.True(BarOf(hud, mate)!.activeSelf);
        Assert.Null(BarOf(hud, hero));

        hero.SetCtrl(false);
        mate.SetCtrl(true);
        // The templates were loaded in the first round, so the swapped bars are checked with no
        // frame in between.
        hud.ShowHpUI(mate, 50, 100, mate.m_Extension);
        hud.ShowHpUI(hero, 100, 100, hero.m_Extension);
        // Passes whether the old teammate bar is gone (null counts as false) or kept but switched
        // off.
        Assert.False(BarOf(hud, mate)?.activeSelf ?? false);
        Assert.True(BarOf(hud, hero)!.activeSelf);
    }
}
