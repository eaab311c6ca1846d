using Ashveil.Engine;

namespace Ashveil;

/// <summary>The world bounds of the drawn map, read from its background's renderer.</summary>
public class UIMapInfo : Behaviour
{
    public Renderer? _mapRender;

    public float XMax => Bounds.max.X;
    public float XMin => Bounds.min.X;
    public float YMax => Bounds.max.Y;
    public float YMin => Bounds.min.Y;

    /// <summary>The world box of the background's mesh, corner by corner through its transform.</summary>
    public Bounds Bounds
    {
        get
        {
            if (_mapRender == null) return default;
            var mesh = _mapRender.GetComponent<MeshFilter>()?.mesh;
            if (mesh == null) return new Bounds(_mapRender.transform.position, System.Numerics.Vector3.Zero);
            var local = mesh.bounds;
            var t = _mapRender.transform;
            var b = new Bounds(t.TransformPoint(local.center), System.Numerics.Vector3.Zero);
            for (int i = 0; i < 8; i++)
            {
                var corner = local.center + new System.Numerics.Vector3(
                    (i & 1) == 0 ? -local.extents.X : local.extents.X,
                    (i & 2) == 0 ? -local.extents.Y : local.extents.Y,
                    (i & 4) == 0 ? -local.extents.Z : local.extents.Z);
                b.Encapsulate(t.TransformPoint(corner));
            }
            return b;
        }
    }
}

/// <summary>Does nothing: the radius it describes is drawn only in a level editor, and the game has no editor.</summary>
public class UIMapInfoDebug : Behaviour
{
    public int VertexCount = 50;
    public float Radius = 1f;
    public System.Numerics.Vector3 Offset;
}
