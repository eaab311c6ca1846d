using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>The veil over the map with a round hole at the camp: the hole's centre follows the camp's point each frame.</summary>
public class MapSignRange : MapItem
{
    public const string CenterProperty = "_Center";
    public const string RadiusProperty = "_Radius";

    public Image? HoleImage;
    public float m_Radius = 350f;

    UIMaterial? _mat;

    public UIMaterial? Material => _mat;

    public override void Init(MapForm form)
    {
        base.Init(form);
        if (HoleImage == null)
        {
            Log.Warning("The camp's range marker has no hole image.");
            return;
        }
        // Its own copy: the hole's centre is this marker's alone.
        _mat = HoleImage.material != null ? new UIMaterial(HoleImage.material) : new UIMaterial(UIMaterial.RangeHole);
        if (!_mat.HasProperty(RadiusProperty)) _mat.SetFloat(RadiusProperty, m_Radius);
        HoleImage.material = _mat;
        UpdateHole();
    }

    protected override void Update()
    {
        base.Update();
        UpdateHole();
    }

    void UpdateHole()
    {
        if (_mat == null || HoleImage == null || m_Form == null || TargetPoint.Count == 0 || TargetPoint[0] == null) return;
        var local = m_Form.ToLocal(HoleImage.rectTransform, TargetPoint[0].Position);
        _mat.SetVector(CenterProperty, new Vector4(local.X, local.Y, 0f, 0f));
    }
}
