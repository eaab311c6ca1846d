/*
 * Builds the ground markers for aiming as small object trees made of flat primitives or a line.
 * All pairs each name with a factory, so nothing is built until the caller invokes Make, and every
 * call yields a fresh root. The roots carry the same names as their entries.
 */
using System.Numerics;
using Ashveil.Engine;
using static Ashveil.WorldBuilder.Parts;

namespace Ashveil.WorldBuilder;

/// <summary>The aiming areas a drag from the bag shows on the ground: a line to a friend, a reach disc and target, an arrow.</summary>
public static class AreaTemplates
{
    public static IEnumerable<(string Name, Func<GameObject> Make)> All()
    {
        yield return ("Line", Line);
        yield return ("Point", Point);
        yield return ("Arrow", Arrow);
    }

    static GameObject Line()
    {
        var root = Node("Line", null, Vector3.Zero);
        var line = root.AddComponent<LineRenderer>();
        line.startWidth = line.endWidth = 0.15f;
        line.startColor = line.endColor = Hex("#6EE08CFF");
        // Two points, one per end; their positions are not set here.
        line.positionCount = 2;
        return root;
    }

    static GameObject Point()
    {
        var root = Node("Point", null, Vector3.Zero);
        // Doubled because the scale spans the full width: a reach of 5 needs a disc 10 across.
        float reach = Ashveil.DragItem.MissileReach * 2;
        Shape("OuterCircle", root.transform, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(reach, 0.005f, reach), Hex("#4FA8FF40"));
        // Twice the outer disc's thickness, so its top stands above that disc instead of
        // coinciding with it.
        Shape("InnerCircle", root.transform, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(2f, 0.01f, 2f), Hex("#FF6A3CA0"));
        return root;
    }

    static GameObject Arrow()
    {
        var root = Node("Arrow", null, Vector3.Zero);
        var arrow = Node("InnerArrow", root.transform, Vector3.Zero);
        Shape("Shaft", arrow.transform, PrimitiveType.Cube, new Vector3(0, 0, 2f), new Vector3(0.3f, 0.02f, 4f), Hex("#FFD24AA0"));
        // The shaft runs from z 0 to 4 and the head from 3.9 to 4.5, overlapping by 0.1 so no gap
        // shows.
        Shape("Head", arrow.transform, PrimitiveType.Cube, new Vector3(0, 0, 4.2f), new Vector3(0.9f, 0.02f, 0.6f), Hex("#FFD24AD0"));
        return root;
    }
}
