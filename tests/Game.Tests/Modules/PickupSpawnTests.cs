/*
 * Follows Tools.CreatePickable from an item record to a pick-up placed in the scene, using a fake
 * resource backend that holds one template. The request goes through the ResourceComponent, and
 * the result is inspected under the parent after the host has stepped. A second record whose
 * template was not added covers the failing path.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Services;
using static Ashveil.Tests.Modules.TestRows;

namespace Ashveil.Tests.Modules;

using Ashveil.Framework.Entity;

/// <summary>The default pick-up factory: the template is loaded, copied under the parent and its pick-up filled.</summary>
public class PickupSpawnTests
{
    [Fact]
    public void DropRecord_BecomesAPlacedPickup_OrALogLineWhenItsTemplateIsMissing()
    {
        using var w = new ModuleWorld(ItemTables);
        var resources = new FakeResources();
        var before = ResourceComponent.Backend;
        // Backend is static, so the previous one is put back in the finally block, or later tests
        // would load from this fake.
        ResourceComponent.Backend = resources;
        try
        {
            new GameObject("Resource").AddComponent<ResourceComponent>();
            w.UseGameServices();
            var template = new GameObject("Pickup_910001");
            template.AddComponent<Pickable>();
            resources.Add("Assets/Res/Entity/Pickable/Pickup_910001.prefab", template);
            var parent = new GameObject("Root").transform;

            var data = new ItemData(Stuff10, 4);
            Tools.CreatePickable(new Vector3(2, 0, 3), data, false, parent);
            Tools.CreatePickable(Vector3.Zero, new ItemData(Stuff20, 1), false, parent);
            w.Host.Step(2);

            Assert.Equal(("Assets/Res/Entity/Pickable/Pickup_910001.prefab", 50), resources.Requests[0]);
            // Two pick-ups were asked for and one is found, so the failed load leaves no empty
            // object behind.
            var placed = Assert.Single(parent.GetComponentsInChildren<Pickable>(true));
            Assert.Same(data, placed.ItemData);
            Assert.False(placed.Jump);
            Assert.Equal(new Vector3(2, 0, 3), placed.transform.position);
            Assert.True(w.Logged(LogLevel.Error, "not this search path Assets/Res/Entity/Pickable/Pickup_910008.prefab"));
        }
        finally { ResourceComponent.Backend = before; }
    }
}
