namespace Ashveil.Tests.Actors;

/// <summary>The hidden role through which a placed structure is attacked.</summary>
public class ElementProxyTests
{
    [Theory]
    [InlineData(1500, 1500)]
    [InlineData(2000, 2000)]
    [InlineData(2600, 2000)]
    public void The_shipped_proxy_always_rolls_2000_hit_points_which_cap_the_structure_it_stands_for(int elementHp, int held)
    {
        using var w = new RoleWorld();
        var proxy = w.Show(10000, CampType.Element);
        var data = proxy.RoleData!;
        Assert.Equal(2000, data.MaxHp);
        data.Hp = elementHp;
        Assert.Equal(held, data.Hp);
        // Falling leaves a proxy on its own layer: it stands where its structure stands.
        int layer = proxy.gameObject.layer;
        proxy.OnTheGround = false;
        Assert.Equal(layer, proxy.gameObject.layer);
    }
}
