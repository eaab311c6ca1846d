/*
 * Feeds clip sizes and round counts to the shipped head bar and reads back which icons are active.
 * HeadBar supplies the bar and Lit does the counting; each test needs its FormFixture made first.
 */
using Ashveil.Engine;

namespace Ashveil.Tests.UI;

/// <summary>The ammunition rows of the shipped head bar: a rifle's icons in proportion, a shotgun's shells one by one.</summary>
public class AmmoWidgetTests
{
    static HpUI HeadBar()
    {
        var bar = HudWorld.Shipped(MainFightForm.HeroHeadForm).GetComponent<HpUI>()!;
        bar.gameObject.SetActive(true);
        return bar;
    }

    /// <summary>
    /// Slots are named from B1 upwards. A round counts as lit only if both its Progress and its
    /// slot are active, since a Progress under a hidden slot can still report activeSelf. With
    /// slotsToo the slot alone decides.
    /// </summary>
    static int Lit(Transform widget, int slots, bool slotsToo = false)
    {
        int n = 0;
        for (int k = 1; k <= slots; k++)
        {
            var slot = widget.Find("B" + k)!;
            if (slotsToo ? slot.gameObject.activeSelf : slot.Find("Progress")!.gameObject.activeSelf && slot.gameObject.activeSelf) n++;
        }
        return n;
    }

    /// <summary>
    /// 11 of 30 rounds is 3.67 icons, so 4 light up; 1 of 7 is 1.43, so 2. A clip of 0 has no share
    /// to work out, and the 3 rounds light 3 icons.
    /// </summary>
    [Theory]
    [InlineData(30, 11, 4)]
    [InlineData(30, 30, 10)]
    [InlineData(30, 0, 0)]
    [InlineData(7, 1, 2)]
    [InlineData(0, 3, 3)]
    public void A_rifle_lights_its_share_of_ten_icons_rounded_up(int clip, int rounds, int lit)
    {
        using var fx = new FormFixture();
        var bar = HeadBar();
        bar.UpdateWeapon(clip, 0);
        bar.UpdateBullet(rounds);
        bar.UpdateBagBullet(120);
        var rifle = (BulletAK)bar.m_Bullet[0];
        Assert.Equal(lit, Lit(rifle.transform, rifle.m_Max));
        Assert.Equal("120", rifle.m_BulletNum!.text);
    }

    /// <summary>
    /// Slots stop at 8, so a clip of 12 shows 8, and 9 rounds in a clip of 8 light 8. The shift is
    /// 8 minus the slots: a clip of 6 moves the label back by 2 distances.
    /// </summary>
    [Theory]
    [InlineData(6, 4, 6, 4, 2)]
    [InlineData(8, 9, 8, 8, 0)]
    [InlineData(12, 5, 8, 5, 0)]
    public void A_shotgun_shows_a_slot_per_shell_and_moves_its_label_to_the_last(int clip, int rounds, int slots, int lit, int shift)
    {
        using var fx = new FormFixture();
        var bar = HeadBar();
        var shotgun = (BulletShotGun)bar.m_Bullet[1];
        bar.UpdateWeapon(clip, 1);
        bar.UpdateBullet(rounds);
        Assert.Equal(slots, Lit(shotgun.transform, shotgun.m_Max, slotsToo: true));
        Assert.Equal(lit, Lit(shotgun.transform, shotgun.m_Max));
        Assert.Equal(shotgun.m_TextPos.X - shift * shotgun.m_Distance, shotgun.m_BulletNum!.transform.localPosition.X, 3);
        Assert.Equal(clip > shotgun.m_Max, fx.Logs.Any(l => l.Text == $"weapon use bullet clip = {clip}, m_Max = 8"));
    }
}
