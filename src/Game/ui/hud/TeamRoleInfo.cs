using Ashveil.Engine;

namespace Ashveil;

/// <summary>A team card of the hero switch screen; a press takes the hero out of the team.</summary>
public class TeamRoleInfo : Behaviour, IPointerClickHandler
{
    public ChangeRoleForm? Form;
    public int Id;
    public Image? RoleIcon;

    readonly List<object> assets = new();

    public void Init()
    {
        var row = DataRows.Get<DataTable_Role>(Id);
        if (row != null) InitIcon(row);
    }

    public void InitIcon(DataTable_Role row) => ItemIcons.Load(RoleIcon, AssetUtility.GetIconPath("Role", row.Icon + "_s"), assets, null);

    public void OnPointerClick(PointerEventData eventData) => Form?.OnTeamItemClick(this);

    public void Release() => ItemIcons.Release(assets);

    protected override void OnDestroy() => Release();
}
