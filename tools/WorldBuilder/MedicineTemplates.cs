using System.Numerics;
using Ashveil.Engine;
using static Ashveil.WorldBuilder.Parts;

namespace Ashveil.WorldBuilder;

/// <summary>
/// The medicine pack's drag preview: a first-aid box with a red cross on a faint ring, standing where the finger
/// points while the aiming line runs to the friend it will heal. It carries no collider: it is never built.
/// </summary>
public static class MedicineTemplates
{
    public static IEnumerable<(string Name, Func<GameObject> Make)> All()
    {
        yield return ("Element_Medicine", Medicine);
    }

    public static GameObject Medicine()
    {
        var root = Node("Element_Medicine", null, Vector3.Zero);
        var model = Node("Model", root.transform, Vector3.Zero).transform;
        Shape("Ring", model, PrimitiveType.Cylinder, new Vector3(0, 0.01f, 0), new Vector3(1.1f, 0.01f, 1.1f), Hex("#46C85A55"));
        Shape("Box", model, PrimitiveType.Cube, new Vector3(0, 0.22f, 0), new Vector3(0.6f, 0.4f, 0.45f), Hex("#F2F2EEFF"));
        Shape("Handle", model, PrimitiveType.Cube, new Vector3(0, 0.46f, 0), new Vector3(0.26f, 0.08f, 0.08f), Hex("#9A9A96FF"));
        var red = Hex("#D8312CFF");
        Shape("CrossUp", model, PrimitiveType.Cube, new Vector3(0, 0.22f, -0.23f), new Vector3(0.08f, 0.26f, 0.02f), red);
        Shape("CrossAcross", model, PrimitiveType.Cube, new Vector3(0, 0.22f, -0.23f), new Vector3(0.26f, 0.08f, 0.02f), red);
        return root;
    }
}
