using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>How a role's overhead bar looks and how long it stays up once shown (0 or less: always).</summary>
public struct stHpCfg
{
    public bool showHp;
    public Color color;
    public bool allTheTime;
    public float showTime;
    public Vector3 scale;

    public static stHpCfg Hero => new() { showHp = true, allTheTime = true, showTime = 0, color = new Color(0.36f, 0.85f, 0.33f, 1f), scale = Vector3.One };
    public static stHpCfg Zombie => new() { showHp = true, allTheTime = false, showTime = 2, color = new Color(0.86f, 0.2f, 0.16f, 1f), scale = Vector3.One };
}
