using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>One after-image of the ghost trail: the baked pose, where it stood, its own material and its age.</summary>
public sealed class AboutVFXGhostItem
{
    public Mesh Mesh;
    public Matrix4x4 Matrix;
    public Material Mat;
    public float Age;
    public float FadeLerp;
    public float Alpha = 1f;

    /// <summary>The object that draws the snapshot where the body was.</summary>
    internal GameObject? View;

    public AboutVFXGhostItem(Mesh mesh, Matrix4x4 matrix, Material mat)
    {
        Mesh = mesh;
        Matrix = matrix;
        Mat = mat;
    }
}
