namespace Ashveil;

// The overhead bar itself is a role widget; this part only carries the kinds of its updates.
public partial class HpUI
{
    /// <summary>The kind of an overhead-bar update carried by <see cref="HpUiEventArgs"/>.</summary>
    public enum eTips
    {
        AddHp = 0,
        MaxHp = 1,
        Damage = 2,
        Dodge = 3,
        Crit = 4,
        HpPosChange = 5,
        BulletChange = 6,
        WeaponChange = 7,
        BulletReload = 8,
        Hide = 9,
        ChangeRole = 10,
        Power = 11,
        Endure = 12,
    }
}
