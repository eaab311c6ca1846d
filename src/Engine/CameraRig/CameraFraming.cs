namespace Ashveil.Engine.CameraRig;

/// <summary>How a virtual camera keeps its target in frame: at a distance behind it, rigidly or with damping.</summary>
[Serializable]
public class CameraFraming
{
    /// <summary>Distance from the target along the camera's view direction.</summary>
    public float cameraDistance = 10f;

    /// <summary>0: the camera follows exactly. Above 0 it trails the target with <see cref="damping"/>.</summary>
    public float softZoneWidth;
    public float softZoneHeight;

    /// <summary>Time constant of the soft follow in seconds: each such time the remaining gap shrinks to about a third.</summary>
    public float damping = 0.5f;

    public bool IsSoft => softZoneWidth > 0f || softZoneHeight > 0f;
}
