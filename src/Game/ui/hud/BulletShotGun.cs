/*
 * Awake collects the numbered slots with their Progress icons and records where the label rests;
 * ChangeWeapon then shows as many slots as the clip holds, and ChangeBullet lights an icon for
 * each loaded round.
 */
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>A shotgun's shells: one slot per shell of the clip, the reserve label moved up to the last slot.</summary>
public class BulletShotGun : BulletUiBase
{
    public float m_Distance;
    public readonly List<GameObject> m_Icons = new();
    public readonly List<GameObject> m_Bgs = new();
    public Vector3 m_TextPos;

    protected override void Awake()
    {
        if (m_BulletNum != null) m_TextPos = m_BulletNum.transform.localPosition;
        m_Icons.Clear();
        m_Bgs.Clear();
        for (int k = 0; k < m_Max; k++)
        {
            var slot = transform.Find("B" + (k + 1));
            if (slot == null) continue;
            m_Bgs.Add(slot.gameObject);
            var icon = slot.Find("Progress");
            if (icon != null) m_Icons.Add(icon.gameObject);
        }
    }

    public override void ChangeWeapon(int clipSize)
    {
        base.ChangeWeapon(clipSize);
        if (clipSize > m_Max || clipSize < 0)
        {
            Log.Warning("weapon use bullet clip = {0}, m_Max = {1}", clipSize, m_Max);
            // Only the drawing is limited: the base has already stored the size as given in
            // ClipSize.
            clipSize = m_Max;
        }
        Light(m_Bgs, clipSize);
        // Measured from the position saved in Awake, so repeated weapon changes don't add up; with
        // m_Max 8 and a clip of 6 the label sits 2 * m_Distance lower in x.
        if (m_BulletNum != null) m_BulletNum.transform.localPosition = m_TextPos - new Vector3(m_Distance * (m_Max - clipSize), 0, 0);
    }

    public override void ChangeBullet(int n)
    {
        base.ChangeBullet(n);
        Light(m_Icons, Math.Clamp(n, 0, m_Max));
    }
}
