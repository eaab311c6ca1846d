/*
 * Creates a pick-up through GameServices.Pickups for each item row that names a template, then
 * inspects what was placed. Requests go out together and the headless host is stepped until the
 * number of Pickable components equals the number of rows. Each one must have landed, carry a
 * trigger and its item data, and show a model resting on the ground. The engine's static backend,
 * log hook and loader root are changed for the run and put back or cleared in the finally block.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil.Desktop.Tests;

/// <summary>Every item the tables can drop has a pick-up template that the game's own factory loads and places.</summary>
public class PickupTemplateTests
{
    [Fact]
    public void Every_item_rows_pickup_template_loads_lands_as_a_trigger_and_shows_a_model()
    {
        var problems = new List<string>();
        // Collects warnings and worse from loading to the last check; the test ends by requiring
        // none.
        void OnLog(LogLevel level, string message) { if (level >= LogLevel.Warning) problems.Add(message); }
        ResourceLoader.Root = DesktopHost.AssetsRoot;
        var backend = ResourceComponent.Backend;
        ResourceComponent.Backend = new EngineResourceBackend();
        Log.Written += OnLog;
        try
        {
            var host = ContentRig.Start("Item");

            var rows = ContentRig.Rows<DataTable_Item>().Where(r => r.PickupItem.Length > 0).ToList();
            Assert.NotEmpty(rows);
            var parent = new GameObject("Level").transform;
            var records = new Dictionary<string, ItemData>();
            for (int i = 0; i < rows.Count; i++)
            {
                var data = new ItemData(rows[i].Id, 1);
                // Keyed by template name, where a repeated name would keep only the later data, so
                // the identity check below relies on the names being distinct.
                records[rows[i].PickupItem] = data;
                var at = new Vector3(i, 0, 0);
                GameServices.Pickups.Create(new PickupRequest(rows[i].PickupItem, data, at, at, false, parent));
            }
            Assert.True(host.StepUntil(() => parent.GetComponentsInChildren<Pickable>(true).Length == rows.Count, 30),
                "not every template was placed:\n" + string.Join("\n", problems));
            host.Step(2);

            foreach (var pickable in parent.GetComponentsInChildren<Pickable>(true))
            {
                string name = pickable.gameObject.name;
                Assert.True(pickable.Landed, $"{name} did not land");
                Assert.Equal(Layers.Pickup, pickable.gameObject.layer);
                var trigger = pickable.GetComponent<Collider>();
                Assert.True(trigger != null && trigger.isTrigger, $"{name} has no trigger");
                // Compared by reference: the pick-up must hold the very object passed in its
                // request, not an equal one.
                Assert.Contains(records.Values, d => ReferenceEquals(d, pickable.ItemData));
                Assert.True(pickable.m_Effect != null && pickable.m_Effect.activeInHierarchy, $"{name} shows no landed mark");
                var model = pickable.transform.Find("Model")?.GetComponent<MeshRenderer>();
                Assert.True(model != null && model.mesh != null && model.sharedMaterial != null, $"{name} has no model");
                // The model rests on the ground rather than sinking into it.
                var toWorld = model.transform.localToWorldMatrix;
                // Lowest vertex in world space, so the model's own offset, turn and scale count.
                // Relative to the pick-up's origin, -0.01 passes and 0.06 fails.
                float bottom = model.mesh!.vertices.Min(v => Vector3.Transform(v, toWorld).Y);
                Assert.InRange(bottom - pickable.transform.position.Y, -0.02f, 0.05f);
            }
            Assert.Empty(problems);
        }
        finally
        {
            Log.Written -= OnLog;
            ResourceComponent.Backend = backend;
            ResourceLoader.Root = null!;
        }
    }
}
