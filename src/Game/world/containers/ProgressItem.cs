using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>The ring over a zone that fills while the hero stands in it, turned to face the camera.</summary>
public class ProgressItem : Behaviour
{
    public Image? m_Fill;
    public bool m_FaceToCamera = true;

    public float Progress => m_Fill != null ? m_Fill.fillAmount : m_Progress;
    float m_Progress;

    protected override void Awake() => SetProgress(0f);

    public void SetProgress(float ratio)
    {
        m_Progress = Math.Clamp(ratio, 0f, 1f);
        if (m_Fill != null) m_Fill.fillAmount = ratio;
    }

    protected override void Update()
    {
        if (!m_FaceToCamera) return;
        // Without a camera controller (a test scene) the ring keeps its own turn.
        var rig = CameraController.Instance;
        var cam = rig != null ? rig.m_MainCamera : null;
        if (cam == null) return;
        var d = transform.position - cam.transform.position;
        if (d.LengthSquared() > 1e-8f) transform.rotation = Rotation.LookRotation(d, Vector3.UnitY);
    }
}
