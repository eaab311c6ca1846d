/*
 * Loads the first scene without a window and checks what was built: camera, light, fog, and a mesh
 * and material on every renderer. Loading spans several steps, so the host is stepped until a main
 * camera exists, and warnings or errors logged meanwhile fail the test.
 */
using Ashveil.Engine;

namespace Ashveil.Desktop.Tests;

public class FirstSceneTests
{
    [Fact]
    public void Scene_document_builds_the_lit_fogged_scene()
    {
        var host = new HeadlessHost();
        var errors = new List<string>();
        void OnLog(LogLevel level, string message) { if (level >= LogLevel.Warning) errors.Add(message); }
        // Written outlives this test, so the finally block must take the handler off again, even
        // when loading fails.
        Log.Written += OnLog;
        try
        {
            FirstScene.Load();
            Assert.True(host.StepUntil(() => Camera.main != null, 30), "the scene did not load");
        }
        finally { Log.Written -= OnLog; }
        Assert.Empty(errors);

        var cam = Camera.main!;
        Assert.Equal(SceneLoader.ScenePath(FirstScene.SceneName), cam.gameObject.scene!.path);
        Assert.True(cam.transform.forward.Z > 0 && cam.transform.forward.Y < 0, $"the camera should look ahead and down, not {cam.transform.forward} from {cam.transform.position}");
        Assert.NotNull(Light.main);
        Assert.True(RenderSettings.fog);
        Assert.True(RenderSettings.fogEndDistance > RenderSettings.fogStartDistance);

        var renderers = EngineObject.FindObjectsOfType<MeshRenderer>();
        Assert.True(renderers.Count >= 8);
        foreach (var r in renderers)
        {
            Assert.NotNull(r.mesh);
            Assert.NotNull(r.sharedMaterial);
            // The renderer's own colour and its material's must agree, or the two would describe
            // different looks.
            Assert.Equal(r.color, r.sharedMaterial!.color);
        }
        var ground = GameObject.Find("Ground")!.GetComponent<MeshRenderer>()!;
        Assert.Equal(Mesh.GetPrimitive(PrimitiveType.Plane), ground.mesh);
    }
}
