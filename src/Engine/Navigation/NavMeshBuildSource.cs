using System.Numerics;

namespace Ashveil.Engine.Navigation;

public enum NavMeshSourceKind
{
    /// <summary>
    /// The top of the box is ground the agent can walk on. Too steep a top, or one that rises out of the build box,
    /// makes the box block like an obstacle (so a level may give its walls as plain boxes).
    /// </summary>
    Walkable = 0,
    /// <summary>The box blocks the agent (walls, props).</summary>
    Obstacle = 1,
}

/// <summary>One box fed to a navigation build: a world centre, a rotation and a full size.</summary>
public struct NavMeshBuildSource
{
    public Vector3 center;
    public Quaternion rotation;
    public Vector3 size;
    public NavMeshSourceKind kind;

    public static NavMeshBuildSource Box(Vector3 center, Vector3 size, NavMeshSourceKind kind)
        => new() { center = center, rotation = Quaternion.Identity, size = size, kind = kind };

    public static NavMeshBuildSource OrientedBox(Vector3 center, Quaternion rotation, Vector3 size, NavMeshSourceKind kind)
        => new() { center = center, rotation = rotation, size = size, kind = kind };

    /// <summary>An axis-aligned box from its corners.</summary>
    public static NavMeshBuildSource FromMinMax(Vector3 min, Vector3 max, NavMeshSourceKind kind)
        => Box((min + max) * 0.5f, Vector3.Abs(max - min), kind);

    /// <summary>The box of a transform: a local box (centre, size) taken to world space, scale included.</summary>
    public static NavMeshBuildSource FromTransform(Transform t, Vector3 localCenter, Vector3 localSize, NavMeshSourceKind kind)
    {
        var s = t.lossyScale;
        return new NavMeshBuildSource
        {
            center = t.TransformPoint(localCenter),
            rotation = t.rotation,
            size = Vector3.Abs(localSize * s),
            kind = kind,
        };
    }

    /// <summary>The box around a mesh filter's mesh, placed by its transform; false when it has no mesh.</summary>
    public static bool FromMesh(MeshFilter filter, NavMeshSourceKind kind, out NavMeshBuildSource source)
    {
        source = default;
        var mesh = filter == null ? null : filter.mesh;
        if (mesh == null || mesh.vertexCount == 0) return false;
        var b = mesh.bounds;
        source = FromTransform(filter!.transform, b.center, b.size, kind);
        return true;
    }
}
