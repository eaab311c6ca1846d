using Ashveil.Engine;

namespace Ashveil;

/// <summary>One ammunition widget of an overhead bar; each bullet UI type draws its clip its own way.</summary>
public class BulletUiBase : Behaviour
{
    public int ClipSize { get; private set; }
    public int Bullets { get; private set; }
    public int BagBullets { get; private set; }

    public virtual void ChangeWeapon(int clipSize) => ClipSize = clipSize;
    public virtual void ChangeBullet(int n) => Bullets = n;
    public virtual void ChangeBagBullet(int n) => BagBullets = n;
}
