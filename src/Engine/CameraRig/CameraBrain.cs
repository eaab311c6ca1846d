using System.Numerics;

namespace Ashveil.Engine.CameraRig;

/// <summary>
/// Sits on the real camera's object and shows the live virtual camera through it each frame after
/// LateUpdate: position, rotation (with noise, shakes and kicks) and field of view. Switching cameras cuts.
/// </summary>
public class CameraBrain : Behaviour
{
    Camera? m_Camera;

    /// <summary>The virtual camera shown in the last frame.</summary>
    public VirtualCamera? ActiveVirtualCamera { get; private set; }

    protected internal override void OnEnable() => CameraRig.Register(this);
    protected internal override void OnDisable() => CameraRig.Unregister(this);

    internal void Show(VirtualCamera? live)
    {
        ActiveVirtualCamera = live;
        if (live == null) return;
        var rot = live.Orientation;
        var shown = rot * live.NoiseRotation * Rotation.Euler(CameraShake.RotationOffset);
        var offset = live.NoisePosition + CameraShake.PositionOffset;
        transform.SetPositionAndRotation(live.Position + Vector3.Transform(offset, rot), shown);
        if (m_Camera == null) m_Camera = GetComponent<Camera>();
        if (m_Camera != null) m_Camera.fieldOfView = live.fieldOfView;
    }
}
