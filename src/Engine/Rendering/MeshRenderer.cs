namespace Ashveil.Engine.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? sharedMesh;
    /// <summary>A primitive by name ("Cube", "Sphere" …) used when no mesh is set: scene documents name their shapes this way.</summary>
    [Ashveil.Engine.Assets.DocumentChoice(typeof(PrimitiveType))] public string primitive = "";

    public Mesh? mesh
    {
        get
        {
            if (sharedMesh == null && primitive.Length > 0)
            {
                if (Enum.TryParse<PrimitiveType>(primitive, true, out var p)) sharedMesh = Mesh.GetPrimitive(p);
                else { Log.Warning("Unknown primitive '{0}' on '{1}'.", primitive, name); primitive = ""; }
            }
            return sharedMesh;
        }
        set => sharedMesh = value;
    }
}

/// <summary>Draws its object's <see cref="MeshFilter"/> mesh with the lit shader, once per material.</summary>
public class MeshRenderer : Renderer
{
    /// <summary>Colour of the material made at wake-up for a renderer that has none (scene documents).</summary>
    public Color color = Color.white;

    MeshFilter? m_Filter;

    protected internal override void Awake()
    {
        if (sharedMaterial == null)
            sharedMaterial = new Material(color) { renderQueue = color.a < 1f ? Material.TransparentQueue : Material.OpaqueQueue };
    }

    /// <summary>The mesh to draw: from the object's mesh filter.</summary>
    public Mesh? mesh
    {
        get
        {
            if (m_Filter is null || m_Filter.IsDestroyed) m_Filter = GetComponent<MeshFilter>();
            return m_Filter?.mesh;
        }
    }

    /// <summary>The mesh filter found last, if any (the snapshot warms it ahead of use).</summary>
    internal MeshFilter? FilterRaw => m_Filter;

    /// <summary>Makes an object that draws a primitive in one flat colour.</summary>
    public static GameObject CreatePrimitive(PrimitiveType type, Color color, string? name = null)
    {
        var go = new GameObject(name ?? type.ToString());
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.GetPrimitive(type);
        var r = go.AddComponent<MeshRenderer>();
        r.color = color;
        r.sharedMaterial = new Material(color) { renderQueue = color.a < 1f ? Material.TransparentQueue : Material.OpaqueQueue };
        return go;
    }
}
