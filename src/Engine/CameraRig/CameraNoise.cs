using System.Numerics;

namespace Ashveil.Engine.CameraRig;

/// <summary>
/// Hand-held wobble of a virtual camera: smooth noise on its position (metres, camera space) and rotation
/// (degrees), scaled by the gains. Amplitude gain 0 leaves the camera at rest.
/// </summary>
[Serializable]
public class CameraNoise
{
    public float amplitudeGain;
    public float frequencyGain = 1f;

    /// <summary>The shake profile: peak offsets at gain 1 and the base frequency in cycles per second.</summary>
    public Vector3 positionAmplitude = new(0.1f, 0.1f, 0.05f);
    public Vector3 rotationAmplitude = new(1f, 1f, 0.5f);
    public float frequency = 1f;

    [NonSerialized] internal float Phase;
}
