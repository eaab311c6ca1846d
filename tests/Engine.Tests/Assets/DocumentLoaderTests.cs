/*
 * Checks how scene and template documents in JSON become live objects, and how they are written
 * back. Tests put the needed assets into the temporary folder from AssetTestBase, pass text to
 * DocumentLoader or load a template through ResourceLoader, and then inspect objects, Probe fields
 * and the captured log. Three outcomes are told apart: a clean load without warnings, a load that
 * reports a bad part and carries on, and a refusal that leaves the scene empty. The last tests run
 * DocumentWriter's output through the loader again.
 */
using System.Numerics;

namespace Ashveil.Engine.Tests.Assets;

using Ashveil.Engine.Scene;

public class DocumentLoaderTests : AssetTestBase
{
    /// <summary>
    /// Full type names, as a component's "type" key expects them. The documents are raw strings
    /// with two dollar signs, so {{P}} is filled in while single braces stay plain JSON.
    /// </summary>
    const string P = "Ashveil.Engine.Tests.Assets.Probe";
    const string M = "Ashveil.Engine.Tests.Assets.Marker";

    /// <summary>
    /// Covers the field kinds of Probe in one document. Object 1 refers to object 2 before it is
    /// declared, so references cannot be resolved in a single pass from top to bottom. The icon has
    /// to exist as a file before this is loaded, or the load logs a problem.
    /// </summary>
    static string GoodScene => $$"""
    {
      "objects": [
        { "id": 1, "name": "Root", "tag": "Player", "layer": 8, "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
          "components": [ { "type": "{{P}}",
            "count": 7, "speed": 2.5, "big": 1e10, "serial": 9000000000, "label": "hi", "armed": true,
            "mood": "Angry", "mood2": 2, "v2": [1, 2], "v3": [1, 2, 3], "v4": [1, 2, 3, 4], "q": [0, 0.70710677, 0, 0.70710677],
            "tint": "#FF000080", "numbers": [1, 2, 3], "names": ["a", "b"],
            "loot": { "item": "ammo", "count": 3, "offset": [0, 1, 0] }, "loots": [ { "item": "x", "count": 1 }, { "item": "y" } ],
            "other": { "ref": 2 }, "otherTransform": { "ref": 2 }, "peer": { "ref": 2 },
            "anyComponent": { "ref": 2, "component": "{{M}}" }, "icon": "Assets/Res/Icons/A.png",
            "Secret": 5, "enabled": false } ] },
        { "id": 2, "name": "Child", "parent": 1, "active": false,
          "components": [ { "type": "{{P}}", "other": { "ref": 1 } }, { "type": "{{M}}", "note": "n" } ] },
        { "id": 3, "name": "Canvas", "sizeDelta": [200, 100] },
        { "id": 4, "name": "Button", "parent": 3, "anchorMin": [1, 1], "anchorMax": [1, 1], "pivot": [1, 1],
          "anchoredPosition": [-10, -5], "sizeDelta": [40, 20] }
      ]
    }
    """;

    /// <summary>
    /// The main success case: whatever GoodScene declares must show up on the built objects, with
    /// nothing logged at Warning or above.
    /// </summary>
    [Fact]
    public void GoodDocumentBuildsObjectsHierarchyFieldsAndReferences()
    {
        WriteAsset("Res/Icons/A.png", Png(16, 8));
        var scene = SceneManager.CreateScene("Good");
        Assert.True(DocumentLoader.LoadInto(scene, GoodScene, "Assets/Scene/Good.scene"), Logs.All);
        Assert.DoesNotContain(Logs.Lines, l => l.level >= LogLevel.Warning);

        var roots = scene.GetRootGameObjects();
        // Roots keep document order, and objects with a parent are not among them.
        Assert.Equal(new[] { "Root", "Canvas" }, roots.Select(r => r.name));
        var root = roots[0];
        Assert.Equal("Player", root.tag);
        Assert.Equal(8, root.layer);
        Assert.Equal(new Vector3(1, 2, 3), root.transform.localPosition);
        Assert.Equal(new Vector3(2, 2, 2), root.transform.localScale);
        // The rotation is in degrees: a yaw of 90 turns forward from +Z to +X, so X is 1 and Z is
        // 0 within rounding.
        var fwd = root.transform.forward;
        Assert.Equal(1f, fwd.X, 4);
        Assert.Equal(0f, fwd.Z, 4);

        var child = root.transform.GetChild(0).gameObject;
        Assert.Equal("Child", child.name);
        Assert.Same(scene, child.scene);
        Assert.False(child.activeSelf);

        var p = root.GetComponent<Probe>()!;
        Assert.Equal(7, p.count);
        Assert.Equal(2.5f, p.speed);
        Assert.Equal(1e10, p.big);
        Assert.Equal(9000000000L, p.serial);
        Assert.Equal("hi", p.label);
        Assert.True(p.armed);
        Assert.Equal(Mood.Angry, p.mood);
        // The document gives the number 2 here, which maps to the third member of Mood.
        Assert.Equal(Mood.Scared, p.mood2);
        Assert.Equal(new Vector2(1, 2), p.v2);
        Assert.Equal(new Vector3(1, 2, 3), p.v3);
        Assert.Equal(new Vector4(1, 2, 3, 4), p.v4);
        Assert.Equal(0.70710677f, p.q.Y, 5);
        // Colour text is read as red, green, blue, alpha, so the last pair, 80 in hexadecimal, is
        // 128 and gives an alpha of 128 / 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), p.tint);
        Assert.Equal(new[] { 1, 2, 3 }, p.numbers);
        Assert.Equal(new[] { "a", "b" }, p.names);
        Assert.Equal(("ammo", 3, Vector3.UnitY), (p.loot!.item, p.loot.count, p.loot.offset));
        Assert.Equal(new[] { "x", "y" }, p.loots!.Select(l => l.item));
        // One id serves several field types: { "ref": 2 } yields the object, its transform or its
        // Probe, depending on the type of the field that receives it. anyComponent is declared as
        // plain Component, which does not single out the Marker, so its reference names the type.
        Assert.Same(child, p.other);
        Assert.Same(child.transform, p.otherTransform);
        Assert.Same(child.GetComponent<Probe>(), p.peer);
        Assert.Same(child.GetComponent<Marker>(), p.anyComponent);
        Assert.Equal((16, 8, "Assets/Res/Icons/A.png"), (p.icon!.width, p.icon.height, p.icon.path));
        Assert.Equal(5, p.Secret);
        // "enabled" is given among the component's fields and is applied like them.
        Assert.False(p.enabled);
        Assert.Same(root, child.GetComponent<Probe>()!.other);
        Assert.Equal("n", child.GetComponent<Marker>()!.note);

        // Woken with the scene: the active root's probe (disabled, but awake), not the inactive child's.
        Assert.True(p.awoken);
        Assert.False(child.GetComponent<Probe>()!.awoken);

        // Anchors at (1, 1) put Button's reference point at the canvas's top-right corner, (100,
        // 50) from the centre. Adding the anchored position (-10, -5) gives the local position
        // (90, 45) checked last.
        var button = roots[1].transform.GetChild(0);
        var rt = Assert.IsType<RectTransform>(button);
        // Canvas declares nothing but sizeDelta, and that one layout key is enough to give it a
        // RectTransform instead of a plain Transform.
        Assert.IsType<RectTransform>(roots[1].transform);
        Assert.Equal((new Vector2(1, 1), new Vector2(40, 20)), (rt.pivot, rt.sizeDelta));
        // Top-right corner of a 200 × 100 canvas, pulled in by the anchored position.
        Assert.Equal(new Vector3(90, 45, 0), rt.localPosition);
    }

    /// <summary>
    /// A three-level template. Body's probe refers to id 1, the template's own root, which lets the
    /// tests see whether such a reference follows an instance or stays with the template.
    /// </summary>
    const string Zombie = $$"""
    { "objects": [
        { "id": 1, "name": "Zombie", "components": [ { "type": "{{P}}", "count": 1, "label": "base" } ] },
        { "id": 2, "name": "Body", "parent": 1, "components": [ { "type": "{{P}}", "count": 2, "other": { "ref": 1 } } ] },
        { "id": 3, "name": "Hat", "parent": 2 }
    ] }
    """;

    /// <summary>
    /// Places the same template twice, once with overrides and once without, to show that changes
    /// stay in the instance they were written for.
    /// </summary>
    [Fact]
    public void SceneTemplateInstancesTakeOverridesWithoutChangingTheTemplate()
    {
        WriteAsset("Res/Entity/Zombie.prefab", Zombie);
        // The scene and the template both use ids 1 to 3, and these are separate: the override's
        // "ref": 3 means Other in this scene, not Hat in the template. A reference may add a
        // "path" to reach a child inside a placed instance, as Other does with Body.
        var json = $$"""
        { "objects": [
            { "id": 1, "name": "World" },
            { "id": 2, "parent": 1, "template": "Assets/Res/Entity/Zombie.prefab", "name": "Z1", "position": [5, 0, 0],
              "overrides": [
                { "type": "{{P}}", "count": 10 },
                { "path": "Body", "type": "{{P}}", "label": "changed", "peer": { "ref": 3 } },
                { "path": "Body/Hat", "active": false } ] },
            { "id": 3, "name": "Other", "components": [ { "type": "{{P}}", "other": { "ref": 2, "path": "Body" } } ] },
            { "id": 4, "parent": 1, "template": "Assets/Res/Entity/Zombie.prefab" }
        ] }
        """;
        var scene = SceneManager.CreateScene("Road");
        Assert.True(DocumentLoader.LoadInto(scene, json, "Assets/Scene/Road.scene"), Logs.All);
        Assert.DoesNotContain(Logs.Lines, l => l.level >= LogLevel.Warning);

        var world = scene.GetRootGameObjects()[0];
        var z1 = world.transform.Find("Z1")!.gameObject;
        Assert.Equal(new Vector3(5, 0, 0), z1.transform.localPosition);
        Assert.Same(scene, z1.transform.Find("Body/Hat")!.gameObject.scene);
        // Overrides replace just the keys they name. The root's count becomes 10, and Body takes a
        // new label while keeping its count of 2 from the template.
        Assert.Equal(10, z1.GetComponent<Probe>()!.count);
        var body = z1.transform.Find("Body")!.GetComponent<Probe>()!;
        Assert.Equal(("changed", 2), (body.label, body.count));
        Assert.Same(z1, body.other); // the template's own reference now points into this instance
        var other = scene.GetRootGameObjects()[1];
        // These two references cross the instance's border in both directions: from an overridden
        // field out to a scene object, and from that object to a child inside the instance.
        Assert.Same(other.GetComponent<Probe>(), body.peer);
        Assert.Same(body.gameObject, other.GetComponent<Probe>()!.other);
        Assert.False(z1.transform.Find("Body/Hat")!.gameObject.activeSelf);

        // The second placement gives no name or overrides, so it shows the template's values
        // unchanged, including the name of its root.
        var z2 = world.transform.GetChild(1).gameObject;
        Assert.Equal("Zombie", z2.name);
        Assert.Equal((1, "base"), (z2.GetComponent<Probe>()!.count, z2.GetComponent<Probe>()!.label));
        Assert.True(z2.transform.Find("Body/Hat")!.gameObject.activeSelf);

        // Loaded after both placements: had an override been written to the shared template, the
        // count here would be 10. Its probe must also still be asleep.
        var template = ResourceLoader.Load<Template>("Assets/Res/Entity/Zombie.prefab")!;
        Assert.Equal(1, template.Root.GetComponent<Probe>()!.count);
        Assert.False(template.Root.GetComponent<Probe>()!.awoken);
        Assert.Equal(5, Probe.Awakes); // two per instance and Other
    }

    /// <summary>
    /// A template is a dormant original. Loading it must wake nothing, and Instantiate must wake
    /// the copy alone.
    /// </summary>
    [Fact]
    public void InstantiatedTemplateWakesOnlyTheCopy()
    {
        WriteAsset("Res/Entity/Zombie.prefab", Zombie);
        var template = ResourceLoader.Load<Template>("Assets/Res/Entity/Zombie.prefab")!;
        // The template's root belongs to no scene and its probes do not turn up in object
        // searches, so game code that looks for components cannot pick up the original by
        // accident.
        Assert.Null(template.Root.scene);
        Assert.Equal(0, Probe.Awakes);
        Assert.Empty(EngineObject.FindObjectsOfType<Probe>(true));

        var parent = new GameObject("Parent");
        var copy = template.Instantiate(parent.transform);
        Assert.Same(parent.transform, copy.transform.parent);
        // The copy has two probes, on Zombie and on Body, which accounts for both the wake-ups
        // here and the search result at the end.
        Assert.Equal(2, Probe.Awakes);
        Assert.True(copy.GetComponent<Probe>()!.awoken);
        Assert.False(template.Root.GetComponent<Probe>()!.awoken);
        // Body's reference to the root is redirected to the copy; if it still pointed at the
        // template, the copy would act on an object outside the scene.
        Assert.Same(copy, copy.transform.Find("Body")!.GetComponent<Probe>()!.other);
        Assert.Equal(2, EngineObject.FindObjectsOfType<Probe>(true).Count);
    }

    /// <summary>
    /// Layout depends on the parent, so a stretched template gets its size only when it is
    /// instantiated under a canvas.
    /// </summary>
    [Fact]
    public void UiTemplateLaysOutUnderTheParentItIsPutIn()
    {
        WriteAsset("Res/UIForms/Tip.prefab", """
        { "objects": [
            { "id": 1, "name": "Tip", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
            { "id": 2, "name": "Icon", "parent": 1, "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "sizeDelta": [10, 10] } ] }
        """);
        var canvas = new GameObject("Canvas", rect: true);
        ((RectTransform)canvas.transform).sizeDelta = new Vector2(1125, 2436);
        var tip = ResourceLoader.Load<Template>("Assets/Res/UIForms/Tip.prefab")!.Instantiate(canvas.transform);
        // Anchors from (0, 0) to (1, 1) with a zero sizeDelta make Tip fill its parent, 1125 ×
        // 2436. Icon is pinned to the bottom-left corner, which lies half of that from the centre:
        // (-562.5, -1218).
        var rt = (RectTransform)tip.transform;
        Assert.Equal(new Vector2(1125, 2436), rt.rect.size);
        Assert.Equal(new Vector3(-562.5f, -1218, 0), rt.GetChild(0).localPosition);
    }

    /// <summary>
    /// A template that contains itself would expand without end. The load still returns a template,
    /// and the error is logged.
    /// </summary>
    [Fact]
    public void TemplateThatPlacesItselfFailsWithAMessage()
    {
        WriteAsset("Res/Loop.prefab", """{ "objects": [ { "id": 1, "name": "A" }, { "id": 2, "parent": 1, "template": "Assets/Res/Loop.prefab" } ] }""");
        Assert.NotNull(ResourceLoader.Load<Template>("Res/Loop.prefab")); // the inner placement stands in empty
        Assert.True(Logs.Has(LogLevel.Error, "places itself"), Logs.All);
    }

    /// <summary>
    /// Each row holds a label, the document, whether it still loads, and text the log must contain.
    /// Broken structure, such as a bad id, parent or transform, refuses the document; an unknown
    /// type, field, reference or asset is reported and the rest loads. Numbers out of range refuse
    /// it even inside a component: 1e39 fits a double but not a float, whose limit is about 3.4e38,
    /// and 1e400 exceeds a double. Finite values can still be too large for the world, such as a
    /// position of -100001.
    /// </summary>
    public static TheoryData<string, string, bool, string> Damaged => new()
    {
        { "bad JSON", """{ "objects": [ { "id": 1,, ] }""", false, "bad JSON" },
        { "not an object", """[ 1, 2 ]""", false, "must be an object" },
        { "no objects", """{ "things": [] }""", false, "\"objects\"" },
        { "object not an object", """{ "objects": [ 5 ] }""", false, "not an object" },
        { "id missing", """{ "objects": [ { "name": "A" } ] }""", false, "\"id\"" },
        { "position shape", """{ "objects": [ { "id": 1, "position": "up" } ] }""", false, "\"position\"" },
        { "scale too short", """{ "objects": [ { "id": 1, "scale": [1, 2] } ] }""", false, "\"scale\"" },
        { "component without type", """{ "objects": [ { "id": 1, "components": [ { "count": 1 } ] } ] }""", false, "\"type\"" },
        { "missing parent", """{ "objects": [ { "id": 1, "parent": 9 } ] }""", false, "parent id 9" },
        { "cycle", """{ "objects": [ { "id": 1, "parent": 2 }, { "id": 2, "parent": 1 } ] }""", false, "cycle" },
        { "own parent", """{ "objects": [ { "id": 1, "parent": 1 } ] }""", false, "cycle" },
        { "duplicate id", """{ "objects": [ { "id": 1 }, { "id": 1 } ] }""", false, "twice" },
        { "wrong field shape", $$"""{ "objects": [ { "id": 1, "name": "A", "components": [ { "type": "{{P}}", "count": "many" } ] } ] }""", true, "count" },
        { "vector too short", $$"""{ "objects": [ { "id": 1, "name": "A", "components": [ { "type": "{{P}}", "v3": [1, 2] } ] } ] }""", true, "v3" },
        { "fraction for int", $$"""{ "objects": [ { "id": 1, "name": "A", "components": [ { "type": "{{P}}", "count": 1.5 } ] } ] }""", true, "count" },
        { "unknown enum name", $$"""{ "objects": [ { "id": 1, "name": "A", "components": [ { "type": "{{P}}", "mood": "Furious" } ] } ] }""", true, "Furious" },
        { "enum number with no member", $$"""{ "objects": [ { "id": 1, "name": "A", "components": [ { "type": "{{P}}", "mood": 7 } ] } ] }""", true, "7 is not a value of Mood" },
        { "enum names joined", $$"""{ "objects": [ { "id": 1, "name": "A", "components": [ { "type": "{{P}}", "mood": "Angry, Scared" } ] } ] }""", true, "not a value of Mood" },
        { "unknown mesh primitive", """{ "objects": [ { "id": 1, "name": "A", "components": [ { "type": "Ashveil.Engine.Rendering.MeshFilter", "primitive": "Cubee" } ] } ] }""", true, "field 'primitive' of Ashveil.Engine.Rendering.MeshFilter: 'Cubee' is none of Cube, Sphere" },
        { "bad colour", $$"""{ "objects": [ { "id": 1, "name": "A", "components": [ { "type": "{{P}}", "tint": "#12" } ] } ] }""", true, "tint" },
        { "unknown type", """{ "objects": [ { "id": 1, "name": "A", "components": [ { "type": "Nope.Missing" } ] } ] }""", true, "Nope.Missing" },
        { "unknown field", $$"""{ "objects": [ { "id": 1, "name": "A", "components": [ { "type": "{{P}}", "bogus": 1 } ] } ] }""", true, "bogus" },
        { "ref to missing id", $$"""{ "objects": [ { "id": 1, "name": "A", "components": [ { "type": "{{P}}", "other": { "ref": 42 } } ] } ] }""", true, "42" },
        { "ref to missing component", $$"""{ "objects": [ { "id": 1, "name": "A", "components": [ { "type": "{{P}}", "anyComponent": { "ref": 1, "component": "{{M}}" } } ] } ] }""", true, "Marker" },
        { "missing template", """{ "objects": [ { "id": 1, "template": "Assets/Res/None.prefab" } ] }""", true, "None.prefab" },
        { "overrides without template", """{ "objects": [ { "id": 1, "overrides": [ { "active": false } ] } ] }""", false, "no template" },
        { "override of a missing child", """{ "objects": [ { "id": 1, "template": "Assets/Res/Entity/Zombie.prefab", "overrides": [ { "path": "Nope", "active": false } ] } ] }""", true, "Nope" },
        { "override of a missing component", $$"""{ "objects": [ { "id": 1, "template": "Assets/Res/Entity/Zombie.prefab", "overrides": [ { "type": "{{M}}", "note": "x" } ] } ] }""", true, "Marker" },
        { "override of a wrong key", """{ "objects": [ { "id": 1, "template": "Assets/Res/Entity/Zombie.prefab", "overrides": [ { "path": "Body", "colour": 1 } ] } ] }""", true, "colour" },
        { "missing asset", $$"""{ "objects": [ { "id": 1, "name": "A", "components": [ { "type": "{{P}}", "icon": "Assets/Res/None.png" } ] } ] }""", true, "icon" },
        { "lone surrogate in a name", """{ "objects": [ { "id": 1, "name": "A\uD800" } ] }""", false, "\"name\" is text with a broken character" },
        { "lone surrogate in a tag", """{ "objects": [ { "id": 1, "tag": "\uDC00" } ] }""", false, "\"tag\"" },
        { "lone surrogate in a key", """{ "objects": [ { "id": 1, "n\uD800": 1 } ] }""", false, "broken character" },
        { "lone surrogate in a field", $$"""{ "objects": [ { "id": 1, "components": [ { "type": "{{P}}", "label": "\uD800" } ] } ] }""", false, "components[0].label" },
        { "position beyond float", """{ "objects": [ { "id": 1, "name": "A", "position": [0, 1e39, 0] } ] }""", false, "\"position\" must be an array of 3 finite numbers" },
        { "rotation beyond double", """{ "objects": [ { "id": 1, "rotation": [0, 1e400, 0] } ] }""", false, "not finite" },
        { "scale beyond float", """{ "objects": [ { "id": 1, "name": "A", "scale": [-1e39, 1, 1] } ] }""", false, "\"scale\"" },
        { "float field beyond float", $$"""{ "objects": [ { "id": 1, "name": "A", "components": [ { "type": "{{P}}", "speed": 3.5e38 } ] } ] }""", false, "field 'speed'" },
        { "vector field beyond float", $$"""{ "objects": [ { "id": 1, "name": "A", "components": [ { "type": "{{P}}", "v3": [1, 1e39, 1] } ] } ] }""", false, "v3" },
        { "nested field beyond float", $$"""{ "objects": [ { "id": 1, "name": "A", "components": [ { "type": "{{P}}", "loot": { "offset": [1e39, 0, 0] } } ] } ] }""", false, "offset" },
        { "override beyond float", """{ "objects": [ { "id": 1, "template": "Assets/Res/Entity/Zombie.prefab", "overrides": [ { "path": "Body", "scale": [1, 1e39, 1] } ] } ] }""", false, "key 'scale'" },
        { "scale beyond the world", """{ "objects": [ { "id": 1, "name": "A", "scale": [9.2e18, 1, 1] } ] }""", false, "object 1 ('A'): \"scale\" must be an array of 3 finite numbers within the world's size" },
        { "position beyond the world", """{ "objects": [ { "id": 1, "name": "A", "position": [0, -100001, 0] } ] }""", false, "object 1 ('A'): \"position\"" },
        { "override scale beyond the world", """{ "objects": [ { "id": 1, "template": "Assets/Res/Entity/Zombie.prefab", "overrides": [ { "path": "Body", "scale": [1, 1, -9.2e18] } ] } ] }""", false, "override 'Body': key 'scale' holds a number beyond the world's size" },
        { "override position beyond the world", """{ "objects": [ { "id": 1, "template": "Assets/Res/Entity/Zombie.prefab", "overrides": [ { "position": [2e5, 0, 0] } ] } ] }""", false, "key 'position' holds a number beyond the world's size" },
        { "sphere radius beyond the world", """{ "objects": [ { "id": 1, "name": "Ball", "components": [ { "type": "Ashveil.Engine.Physics.SphereCollider", "radius": 1e30 } ] } ] }""", false, "('Ball'): field 'radius' of Ashveil.Engine.Physics.SphereCollider holds a number beyond the world's size" },
        { "box size beyond the world", """{ "objects": [ { "id": 1, "name": "Crate", "components": [ { "type": "Ashveil.Engine.Physics.BoxCollider", "size": [1, 2e5, 1] } ] } ] }""", false, "('Crate'): field 'size' of Ashveil.Engine.Physics.BoxCollider" },
        { "capsule height beyond the world", """{ "objects": [ { "id": 1, "name": "Man", "components": [ { "type": "Ashveil.Engine.Physics.CapsuleCollider", "height": -3e6 } ] } ] }""", false, "field 'height' of Ashveil.Engine.Physics.CapsuleCollider holds a number beyond" },
    };

    /// <summary>
    /// Runs a row of Damaged through the loader. An exception would fail the test, so damage has to
    /// be reported through the return value and the log.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damaged))]
    public void DamagedDocumentsAreLoggedNeverThrown(string what, string json, bool loads, string logged)
    {
        // Written for all rows, because those about overrides place this template; without the
        // file they would fail for the wrong reason.
        WriteAsset("Res/Entity/Zombie.prefab", Zombie);
        var scene = SceneManager.CreateScene("Bad");
        bool ok = DocumentLoader.LoadInto(scene, json, "Assets/Scene/Bad.scene");
        Assert.True(loads == ok, $"{what}: {Logs.All}");
        // The document's path and the expected detail must stand in the same line, so that whoever
        // reads the log knows which file to mend.
        Assert.True(Logs.Has(LogLevel.Warning, "Assets/Scene/Bad.scene", logged), $"{what}: {Logs.All}");
        // Documents that load despite damage still produce their one root object.
        if (loads) Assert.Single(scene.GetRootGameObjects());
        else
        {
            // A refusal leaves nothing half-built in the scene and logs exactly one error, not a
            // chain of follow-up messages.
            Assert.Equal(0, scene.rootCount);
            Assert.Single(Logs.Lines, l => l.level >= LogLevel.Error);
        }
    }

    /// <summary>
    /// The counterpart to the rows on bad primitives and enum values, showing that the checks let
    /// good input through. The primitive's name is accepted in lower case and kept as written, and
    /// the number 2 is a valid Mood.
    /// </summary>
    [Fact]
    public void ASoundPrimitiveAndEnumNumberLoad()
    {
        var scene = SceneManager.CreateScene("Good");
        var json = $$"""{ "objects": [ { "id": 1, "name": "A", "components": [ { "type": "Ashveil.Engine.Rendering.MeshFilter", "primitive": "sphere" }, { "type": "{{P}}", "mood": 2 } ] } ] }""";
        Assert.True(DocumentLoader.LoadInto(scene, json, "Assets/Scene/Good.scene"));
        var a = scene.GetRootGameObjects()[0];
        Assert.Equal("sphere", a.GetComponent<MeshFilter>()!.primitive);
        Assert.Equal(Mood.Scared, a.GetComponent<Probe>()!.mood);
        Assert.DoesNotContain(Logs.Lines, l => l.level >= LogLevel.Warning);
    }

    /// <summary>
    /// Documents far larger than any the game ships are refused before their objects are built (declared) or as
    /// soon as the templates they place pass the limit, so their size never reaches a physics step.
    /// </summary>
    [Theory]
    [InlineData(DocumentLoader.MaxObjects + 1, false, "declares 4097 objects, more than the 4096")]
    [InlineData(20_000, false, "declares 20000 objects")]
    [InlineData(DocumentLoader.MaxObjects, true, "builds more than 16384 objects")]
    public void DocumentsPastTheObjectLimits_AreRefusedNamingTheFile(int objects, bool placeTemplates, string logged)
    {
        // Five objects per placement make the two limits separable: 4096 declared entries are just
        // within the first, but they expand to 4096 × 5 = 20480 objects, above the 16384 allowed
        // in total.
        WriteAsset("Res/Five.prefab", """{ "objects": [ { "id": 1 }, { "id": 2, "parent": 1 }, { "id": 3, "parent": 1 }, { "id": 4, "parent": 1 }, { "id": 5, "parent": 1 } ] }""");
        // Builds the entries by code, with ids from 1 upwards so that none repeats; a duplicate id
        // would have the document refused for another reason.
        var items = Enumerable.Range(1, objects).Select(i => placeTemplates
            ? $"{{ \"id\": {i}, \"template\": \"Assets/Res/Five.prefab\" }}"
            : $"{{ \"id\": {i}, \"components\": [ {{ \"type\": \"Ashveil.Engine.Physics.BoxCollider\" }} ] }}");
        var scene = SceneManager.CreateScene("Huge");
        // The load must return false and leave no roots behind, including in the template case,
        // where the limit is met partway through building.
        Assert.False(DocumentLoader.LoadInto(scene, "{ \"objects\": [" + string.Join(",", items) + "] }", "Assets/Scene/Huge.scene"));
        Assert.Equal(0, scene.rootCount);
        Assert.True(Logs.Has(LogLevel.Error, "Assets/Scene/Huge.scene", logged), Logs.All);
    }

    /// <summary>
    /// A template needs a single root to stand for the whole, so a file with two unparented objects
    /// has to fail.
    /// </summary>
    [Fact]
    public void DamagedTemplateFailsItsLoad()
    {
        WriteAsset("Res/Two.prefab", """{ "objects": [ { "id": 1 }, { "id": 2 } ] }""");
        string? error = null;
        // A success callback fails the test at once, while the failure callback stores the
        // message. The host is stepped before the check so that the callback has run; if it had
        // not, error would still be null and the assertion would fail.
        ResourceLoader.LoadAsset("Assets/Res/Two.prefab", 0, (_, _, _) => Assert.Fail("loaded"), (_, e, _) => error = e);
        Host.Step();
        Assert.Contains("one root", error);
    }

    /// <summary>
    /// Loads a scene, writes it out, loads that text into a second scene and writes again.
    /// </summary>
    [Fact]
    public void WriterOutputReadsBackTheSame()
    {
        WriteAsset("Res/Icons/A.png", Png(4, 4));
        var source = SceneManager.CreateScene("Source");
        Assert.True(DocumentLoader.LoadInto(source, GoodScene, "Assets/Scene/Good.scene"), Logs.All);

        var text = DocumentWriter.Write(source);
        var copy = SceneManager.CreateScene("Copy");
        Assert.True(DocumentLoader.LoadInto(copy, text, "Assets/Scene/Copy.scene"), Logs.All);
        // Equal texts show that the output is stable, but data dropped by the first write would be
        // missing from both. The checks on the copy's values below close that gap.
        Assert.Equal(text, DocumentWriter.Write(copy));

        var root = copy.GetRootGameObjects()[0];
        var child = root.transform.GetChild(0).gameObject;
        var p = root.GetComponent<Probe>()!;
        Assert.Equal((7, Mood.Angry, "ammo", 5, false), (p.count, p.mood, p.loot!.item, p.Secret, p.enabled));
        // References must lead to objects of the copy, not of the source scene, which is still
        // present with objects of the same names.
        Assert.Same(child, p.other);
        Assert.Same(child.GetComponent<Marker>(), p.anyComponent);
        Assert.Same(child.transform, p.otherTransform);
        Assert.Equal("Assets/Res/Icons/A.png", p.icon!.path);
        // The anchors and offsets were written and the layout worked out again, arriving at the
        // same place as in the first load.
        Assert.Equal(new Vector3(90, 45, 0), copy.GetRootGameObjects()[1].transform.GetChild(0).localPosition);
    }

    /// <summary>
    /// A document can refer just to objects it contains. Here a single object is written whose
    /// probe points at another one that is not part of the output.
    /// </summary>
    [Fact]
    public void WriterNullsReferencesOutsideTheWrittenObjects()
    {
        var outside = new GameObject("Outside");
        var go = new GameObject("Solo");
        go.AddComponent<Probe>().other = outside;
        // The lost reference comes back as null, and a warning names the object it pointed to, so
        // the loss can be traced.
        var template = DocumentLoader.LoadTemplate(DocumentWriter.Write(go), "Assets/Res/Solo.prefab")!;
        Assert.Null(template.Root.GetComponent<Probe>()!.other);
        Assert.True(Logs.Has(LogLevel.Warning, "Outside"), Logs.All);
    }
}
