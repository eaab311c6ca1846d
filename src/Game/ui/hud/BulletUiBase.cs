using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// One ammunition widget of an overhead bar; each bullet UI type draws its clip its own way. This base is also
/// the unarmed widget: it only keeps the numbers and writes the reserve into its label.
/// </summary>
public class BulletUiBase : Behaviour
{
    public Text? m_BulletNum;
    public int m_Max;

    public int ClipSize { get; private set; }
    public int Bullets { get; private set; }
    public int BagBullets { get; private set; }

    public virtual void ChangeWeapon(int clipSize) => ClipSize = clipSize;
    public virtual void ChangeBullet(int n) => Bullets = n;

    public virtual void ChangeBagBullet(int n)
    {
        BagBullets = n;
        SetLabel(n);
    }

    int m_Label = int.MinValue;

    /// <summary>The reserve label is written only when its number changes.</summary>
    protected void SetLabel(int n)
    {
        if (m_BulletNum == null || n == m_Label) return;
        m_Label = n;
        m_BulletNum.text = HpUI.NumberText(n);
    }

    /// <summary>Shows the first <paramref name="lit"/> icons and hides the others.</summary>
    protected static void Light(List<GameObject> icons, int lit)
    {
        for (int i = 0; i < icons.Count; i++)
        {
            bool on = i < lit;
            if (icons[i] != null && icons[i].activeSelf != on) icons[i].SetActive(on);
        }
    }
}
