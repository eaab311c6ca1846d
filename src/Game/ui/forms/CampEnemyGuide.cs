using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>One edge arrow of the camp-defence HUD toward an attacker, one per 20-unit screen cell.</summary>
public class CampEnemyGuide : Behaviour
{
    public const float CellSize = 20f;

    public Canvas? Root;
    public RectTransform? Guide;
    public Transform? Arrow;
    public float m_Width = 60f, m_Height = 60f;

    /// <summary>Places the arrow for the enemy at the position; the cell key it took, or 0 when the cell is taken.</summary>
    public int Show(Vector3 enemyPosition, HashSet<int> taken)
    {
        if (Root == null || Guide == null) return 0;
        var enemy = AimTools.WorldToUGUIPosition(Root, enemyPosition);
        var size = (Root.transform as RectTransform)?.rect.size ?? Vector2.Zero;
        float hw = size.X * 0.5f, hh = size.Y * 0.5f;
        float x = Math.Clamp(enemy.X, MathF.Min(m_Width - hw, hw - m_Width), MathF.Max(m_Width - hw, hw - m_Width));
        float y = Math.Clamp(enemy.Y, MathF.Min(m_Height - hh, hh - m_Height), MathF.Max(m_Height - hh, hh - m_Height));
        int key = (int)(y / CellSize) + (int)(x / CellSize) * 1000;
        if (taken.Contains(key)) return 0;
        if (Arrow != null)
        {
            float angle = MathF.Atan2(-x, y) * (180f / MathF.PI);
            Arrow.localRotation = Rotation.AngleAxis(angle, new Vector3(0, 0, 1));
        }
        Guide.localPosition = new Vector3(x, y, 0);
        return key;
    }
}
