using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>Turns its object's front away from the scene camera, so a flat mark always reads from the view.</summary>
public sealed class FaceToCamera : Behaviour
{
    protected override void LateUpdate()
    {
        var cam = CameraController.Instance?.m_MainCamera;
        if (cam == null) return;
        var d = transform.position - cam.transform.position;
        if (d.LengthSquared() < 1e-8f) return;
        transform.forward = Vector3.Normalize(d);
    }
}
