using System.Numerics;
using Ashveil.Engine;
using static Ashveil.WorldBuilder.Parts;

namespace Ashveil.WorldBuilder;

/// <summary>The yard's way out, as the first yard has one: shut (red) until the last zombie falls, then open (green).</summary>
public static class YardExit
{
    public static readonly Vector3 At = new(-10f, 0f, YardScene.Half - 1.5f);

    public static void Build(Transform root)
    {
        var exit = Node("PassExit", root, At, Layers.HeroZone);
        exit.tag = SceneController.ExitTag;
        Box(exit, new Vector3(4, 3, 2), new Vector3(0, 1.5f, 0), true);
        var open = Shape("OpenNode", exit.transform, PrimitiveType.Cube, new Vector3(0, 0.05f, 0), new Vector3(4, 0.1f, 2), Hex("#3FD46AFF"));
        var shut = Shape("CloseNode", exit.transform, PrimitiveType.Cube, new Vector3(0, 1f, 0), new Vector3(4, 2, 0.4f), Hex("#B8322EFF"));
        var pass = exit.AddComponent<PassExit>();
        pass.OpenNode = open;
        pass.CloseNode = shut;
        pass.m_InitOnStart = true;
        pass.m_InitOpen = false;
    }
}
