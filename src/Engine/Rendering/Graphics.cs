using System.Numerics;

namespace Ashveil.Engine.Rendering;

/// <summary>Meshes drawn for one frame without an object (snapshots of effects): queued during the frame, drawn after it.</summary>
public static class Graphics
{
    internal struct QueuedMesh
    {
        public Mesh Mesh;
        public Matrix4x4 Matrix;
        public Material Material;
        public int Layer;
    }

    internal static readonly List<QueuedMesh> s_Queued = new();
    const string SystemName = "Graphics";

    static Graphics() => EngineLoop.Resetting += () => s_Queued.Clear();

    /// <summary>Draws the mesh with a local-to-world matrix and a material in the next picture, seen by cameras that draw the layer.</summary>
    public static void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int layer)
    {
        if (mesh == null || material == null) return;
        if (!EngineLoop.HasSystem(SystemName)) EngineLoop.AddSystem(FramePhase.Input, -2000, SystemName, static () => s_Queued.Clear());
        s_Queued.Add(new QueuedMesh { Mesh = mesh, Matrix = matrix, Material = material, Layer = layer });
    }
}
