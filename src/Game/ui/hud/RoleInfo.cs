/*
 * Fills a hero card from the role row that matches Id and passes presses on to its form. Id has to
 * be set before Init. Both icon loads share one asset list, which Release hands back and OnDestroy
 * releases too.
 */
using Ashveil.Engine;

namespace Ashveil;

/// <summary>A hero card of the hero switch screen: icons, rounds and the in-use mark; a press marks it in use.</summary>
public class RoleInfo : Behaviour, IPointerClickHandler
{
    public ChangeRoleForm? Form;
    public int Id;
    public Image? RoleIcon;
    public Image? Hp;
    public Image? WeaponIcon;
    public Text? BulletCount;
    public GameObject? Use;
    public bool CanUse = true;
    public bool InUse;

    readonly List<object> assets = new();

    public void Init()
    {
        var row = DataRows.Get<DataTable_Role>(Id);
        // Without a row the icons are left alone, but the rounds text is still set.
        if (row != null) InitIcon(row);
        InitBullet();
    }

    public void InitIcon(DataTable_Role row)
    {
        // The suffix picks the picture: an Icon of "x" gives "x_b" for RoleIcon and "x_w" for
        // WeaponIcon.
        ItemIcons.Load(RoleIcon, AssetUtility.GetIconPath("Role", row.Icon + "_b"), assets, null);
        ItemIcons.Load(WeaponIcon, AssetUtility.GetIconPath("Role", row.Icon + "_w"), assets, null);
    }

    public void InitBullet()
    {
        if (BulletCount != null) BulletCount.text = "1000";
    }

    public void SetInUse(bool inUse)
    {
        if (Use != null) Use.SetActive(inUse);
        InUse = inUse;
    }

    public void OnPointerClick(PointerEventData eventData) => Form?.OnHeroItemOnClick(this);

    public void Release() => ItemIcons.Release(assets);

    protected override void OnDestroy() => Release();
}
