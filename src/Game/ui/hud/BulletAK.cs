/*
 * Awake collects the icons from the numbered children, and ChangeWeapon stores the clip size that
 * ChangeBullet scales the round count against, so until ChangeWeapon has run the clip is 0 and no
 * icon lights.
 */
using Ashveil.Engine;

namespace Ashveil;

/// <summary>A rifle's rounds: a fixed row of icons lit in proportion to the clip, rounded up.</summary>
public class BulletAK : BulletUiBase
{
    public float m_ClipBulletNum;
    public readonly List<GameObject> m_Icons = new();

    protected override void Awake()
    {
        m_ClipBulletNum = 0;
        m_Icons.Clear();
        for (int k = 0; k < m_Max; k++)
        {
            var icon = transform.Find("B" + (k + 1) + "/Progress");
            if (icon != null) m_Icons.Add(icon.gameObject);
        }
    }

    public override void ChangeWeapon(int clipSize)
    {
        base.ChangeWeapon(clipSize);
        m_ClipBulletNum = clipSize > 0 ? clipSize : m_Max;
    }

    public override void ChangeBullet(int n)
    {
        base.ChangeBullet(n);
        Light(m_Icons, LitFor(n, m_ClipBulletNum, m_Max));
    }

    public static int LitFor(int n, float clip, int max)
    {
        if (clip <= 0) return 0;
        // With 10 icons and a clip of 30, 7 rounds give 2.33 and light 3, so a single round left
        // still shows.
        return Math.Clamp((int)MathF.Ceiling(n * max / clip), 0, max);
    }
}
