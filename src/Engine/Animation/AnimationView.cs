using System.Numerics;
using Ashveil.Engine.Rendering;

namespace Ashveil.Engine.Animation;

/// <summary>
/// What the live cameras see this frame, for the animators: a rig whose root is outside every camera's view
/// (with a margin wide enough for its limbs and the shadow a high sun throws) keeps its clock and its
/// logic but leaves its bones where they are until it comes back into view. With no live camera everything
/// counts as seen.
/// </summary>
internal static class AnimationView
{
    /// <summary>
    /// How far outside a camera's view a rig's middle may be and still be posed, in metres: a role's reach, and
    /// the tip of a 2 m role's shadow under a sun 50° high is 1.95 m from its middle.
    /// </summary>
    public const float Margin = 2f;
    /// <summary>The rig's root is at its feet; its middle is about this far above.</summary>
    const float MiddleHeight = 1f;
    const int MaxCameras = 8;

    // Five planes a camera (left, right, bottom, top, near), inward normals of unit length.
    static readonly Vector4[] s_Planes = new Vector4[MaxCameras * 5];
    static int s_Cameras;
    static bool s_All = true;

    /// <summary>Takes this frame's views from the live cameras; called once a frame before the animators run.</summary>
    public static void Refresh()
    {
        var live = Camera.LiveByDepth;
        s_Cameras = 0;
        s_All = live.Count == 0 || live.Count > MaxCameras;
        if (s_All) return;
        for (int i = 0; i < live.Count; i++)
        {
            var cam = live[i];
            if (cam.IsDestroyed || cam.pixelWidth <= 0 || cam.pixelHeight <= 0) { s_All = true; return; }
            var m = cam.worldToCameraMatrix * cam.projectionMatrix;
            // Row vectors: a clip coordinate is the point dotted with a column of the matrix.
            var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
            var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
            var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
            var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
            int at = s_Cameras * 5;
            if (!Plane(c4 + c1, at) || !Plane(c4 - c1, at + 1) || !Plane(c4 + c2, at + 2) || !Plane(c4 - c2, at + 3) || !Plane(c4 + c3, at + 4))
            {
                s_All = true;
                return;
            }
            s_Cameras++;
        }
    }

    static bool Plane(Vector4 p, int slot)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        if (!(len > 1e-6f) || !float.IsFinite(len)) return false;
        s_Planes[slot] = p / len;
        return true;
    }

    /// <summary>Whether some camera may see a rig standing at <paramref name="root"/>.</summary>
    public static bool Sees(Vector3 root)
    {
        if (s_All) return true;
        var c = new Vector4(root.X, root.Y + MiddleHeight, root.Z, 1f);
        for (int k = 0; k < s_Cameras; k++)
        {
            int at = k * 5;
            bool inside = true;
            for (int j = 0; j < 5; j++)
                if (Vector4.Dot(s_Planes[at + j], c) < -Margin) { inside = false; break; }
            if (inside) return true;
        }
        return false;
    }

    /// <summary>Forgets the views (a reset of the loop): everything is seen until the next refresh.</summary>
    public static void Reset() { s_Cameras = 0; s_All = true; }
}
