using System.Numerics;

namespace Ashveil.Engine.CameraRig;

/// <summary>
/// A camera placement the brain can show. It keeps the orientation of its own transform (it never turns to
/// look at the target) and puts itself behind its follow target at the framing distance along that view
/// direction. Its transform holds the placement; noise is added only to what the brain shows.
/// </summary>
public class VirtualCamera : Behaviour
{
    /// <summary>The live camera of a brain is the enabled one with the highest priority (the latest enabled on ties).</summary>
    public int priority = 10;
    public Transform? follow;
    public float fieldOfView = 60f;
    public CameraFraming framing = new();
    public CameraNoise noise = new();

    internal int ActivationStamp;
    internal Vector3 NoisePosition;
    internal Quaternion NoiseRotation = Quaternion.Identity;
    bool m_HasState;

    /// <summary>Where the camera is placed, before noise.</summary>
    public Vector3 Position => transform.position;
    public Quaternion Orientation => transform.rotation;

    protected internal override void OnEnable()
    {
        // A camera that comes back snaps to its target instead of gliding from where it was left.
        m_HasState = false;
        CameraRig.Register(this);
    }

    protected internal override void OnDisable() => CameraRig.Unregister(this);

    /// <summary>The target jumped by <paramref name="delta"/>: move along so the jump is not damped.</summary>
    public void OnTargetObjectWarped(Transform target, Vector3 delta)
    {
        if (target == null || target != follow) return;
        transform.position += delta;
    }

    /// <summary>Places the camera; a soft follow goes on from here.</summary>
    public void ForceCameraPosition(Vector3 position, Quaternion rotation)
    {
        transform.SetPositionAndRotation(position, rotation);
        m_HasState = true;
    }

    /// <summary>The point the camera aims to stand at: behind the target along the view direction.</summary>
    public Vector3 DesiredPosition(Vector3 targetPosition)
        => targetPosition - Vector3.Transform(Vector3.UnitZ, transform.rotation) * framing.cameraDistance;

    internal void Step(float dt)
    {
        var target = follow;
        if (target != null)
        {
            var desired = DesiredPosition(target.position);
            if (!m_HasState || !framing.IsSoft || framing.damping <= 0f) transform.position = desired;
            else if (dt > 0f)
            {
                var p = transform.position;
                transform.position = p + (desired - p) * (1f - MathF.Exp(-dt / framing.damping));
            }
            m_HasState = true;
        }

        var n = noise;
        if (n.amplitudeGain == 0f)
        {
            NoisePosition = Vector3.Zero;
            NoiseRotation = Quaternion.Identity;
            return;
        }
        n.Phase += dt * n.frequency * n.frequencyGain;
        float x = n.Phase, g = n.amplitudeGain;
        NoisePosition = new Vector3(
            GradientNoise.Sample(x, 1) * n.positionAmplitude.X,
            GradientNoise.Sample(x, 2) * n.positionAmplitude.Y,
            GradientNoise.Sample(x, 3) * n.positionAmplitude.Z) * g;
        NoiseRotation = Rotation.Euler(
            GradientNoise.Sample(x, 4) * n.rotationAmplitude.X * g,
            GradientNoise.Sample(x, 5) * n.rotationAmplitude.Y * g,
            GradientNoise.Sample(x, 6) * n.rotationAmplitude.Z * g);
    }
}
