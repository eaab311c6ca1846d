using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

// Where a shown bar stands: placed once a frame by the bars' walk, after the roles, their poses and the camera
// have all moved for the frame, so every bar sits over the head as the frame is drawn.
public partial class HpUI
{
    // This bar's place in the walk's list of shown bars, -1 while hidden.
    internal int m_ShownAt = -1;

    protected override void OnDisable() => HpUiRouter.Hidden(this);

    /// <summary>
    /// The camera and canvas parent last used in a walk, with what was worked out from them: the bars of one
    /// walk share both, so the view, the projection and the parent's inverse are read once, not once a bar.
    /// </summary>
    internal struct WalkView
    {
        public Camera? Camera;
        public Matrix4x4 View, Projection;
        public float Width, Height;
        public Transform? Parent;
        public Matrix4x4 ToParent;

        public void Use(Camera camera)
        {
            Camera = camera;
            View = camera.worldToCameraMatrix;
            Projection = camera.projectionMatrix;
            Width = camera.pixelWidth;
            Height = camera.pixelHeight;
        }

        public void UseParent(Transform? parent)
        {
            Parent = parent;
            ToParent = parent == null ? Matrix4x4.Identity : parent.worldToLocalMatrix;
        }
    }

    /// <summary>
    /// Asks for what <see cref="Place"/> reads, by the lines it reads: the head's and the bar's game objects, then
    /// their transforms' pose blocks, then the pose block of the rig above the head.
    /// </summary>
    internal void AskForPlace(int stage)
    {
        var bind = m_BindTsf;
        if (bind is null) return;
        switch (stage)
        {
            case 0:
                CacheHint.Object(bind);
                CacheHint.Object(gameObject);
                break;
            case 1:
                bind.AskForPose();
                transform.AskForPose();
                CacheHint.Object(bind.gameObject);
                break;
            default:
                bind.parent?.AskForPose();
                break;
        }
    }

    /// <summary>The walk's placing of this bar: the numbers <see cref="FollowNode"/> works out, with the camera's and parent's matrices shared.</summary>
    internal void Place(ref WalkView view)
    {
        var bind = m_BindTsf;
        if (bind is null || bind.IsDestroyed) return;
        // A role put away or switched off leaves its bar where it last stood.
        if (!bind.gameObject.activeInHierarchy) return;
        var camera = m_Camera ??= CameraController.Instance?.m_MainCamera;
        if (!ReferenceEquals(camera, view.Camera))
        {
            if (camera == null) return;
            view.Use(camera);
        }
        var t = transform;
        var parent = t.parent;
        if (!ReferenceEquals(parent, view.Parent)) view.UseParent(parent);

        var v = Camera.ViewportPoint(bind.position, view.View, view.Projection);
        var at = new Vector3(v.X * view.Width, v.Y * view.Height, 0);
        var local = parent == null ? at : Vector3.Transform(at, view.ToParent);
        if (t.localPosition != local) t.localPosition = local;
    }
}
