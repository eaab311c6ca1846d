using System.Numerics;
using Ashveil.Engine;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.Actors;

/// <summary>A role placed with the pin marker stays put, even in the air, and a bump does not shift it.</summary>
public class PinnedRoleTests
{
    [Fact]
    public void A_pinned_role_holds_its_spot_in_the_air_heavy_and_with_its_agent_free()
    {
        using var w = new RoleWorld();
        var at = new Vector3(2, 1.5f, 2);
        var role = w.Show(20001, CampType.Zombie, at: at);
        // The marker is read at set-up: the pooled object comes back carrying it.
        role.gameObject.AddComponent<LockRolePosition>();
        Game_.Entity.HideEntity(role.Entity);
        var pinned = w.Show(20001, CampType.Zombie, at: at);
        Assert.Same(role, pinned);
        // A zombie standing under it pushes into its body.
        w.Show(20001, CampType.Zombie, at: at + new Vector3(0.3f, -1.5f, 0));
        w.Frames(60);

        Assert.True(Vector3.Distance(at, pinned.CachedTransform.position) < 0.01f, $"at {pinned.CachedTransform.position}");
        Assert.Equal(10000f, pinned.m_Rigidbody!.mass);
        Assert.False(pinned.LockAi);
    }
}
