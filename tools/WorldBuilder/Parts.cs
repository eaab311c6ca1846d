using System.Numerics;
using Ashveil.Engine;

namespace Ashveil.WorldBuilder;

/// <summary>Small helpers the world's templates and the yard are built from.</summary>
public static class Parts
{
    static GameObject? s_Holder;

    /// <summary>
    /// An inactive object every built root hangs under while it is written, so that no component wakes and
    /// writes its waking state (a grid's markers, a container's table reads) into the document.
    /// </summary>
    public static Transform Holder
    {
        get
        {
            if (s_Holder == null)
            {
                s_Holder = new GameObject("Holder");
                s_Holder.SetActive(false);
            }
            return s_Holder.transform;
        }
    }

    public static GameObject Node(string name, Transform? parent, Vector3 position, int layer = 0, Vector3? scale = null, Vector3? euler = null)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.SetParent(parent ?? Holder, false);
        go.transform.localPosition = position;
        if (euler is Vector3 e) go.transform.localEulerAngles = e;
        if (scale is Vector3 s) go.transform.localScale = s;
        return go;
    }

    /// <summary>A drawn primitive, named so the loader makes its shape and a flat material of the colour.</summary>
    public static GameObject Shape(string name, Transform parent, PrimitiveType shape, Vector3 position, Vector3 scale, Color colour, int layer = 0, Vector3? euler = null)
    {
        var go = Node(name, parent, position, layer, scale, euler);
        go.AddComponent<MeshFilter>().primitive = shape.ToString();
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.color = colour;
        renderer.sharedMaterials = Array.Empty<Material?>();
        return go;
    }

    public static BoxCollider Box(GameObject go, Vector3 size, Vector3 center, bool trigger)
    {
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.center = center;
        box.isTrigger = trigger;
        return box;
    }

    /// <summary>Marks a box as ground zombies walk on, or as an obstacle they walk round.</summary>
    public static void Nav(GameObject go, BoxCollider box, bool walkable)
    {
        var source = go.AddComponent<Ashveil.Engine.Navigation.NavMeshSource>();
        source.m_Center = box.center;
        source.m_Size = box.size;
        source.m_Kind = walkable ? Ashveil.Engine.Navigation.NavMeshSourceKind.Walkable : Ashveil.Engine.Navigation.NavMeshSourceKind.Obstacle;
    }

    public static Color Hex(string html) => Color.TryParseHtml(html, out var c) ? c : Color.white;
}
