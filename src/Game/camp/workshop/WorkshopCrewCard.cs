using System.Globalization;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>A workshop crew member's card: portrait, name and crafting skill.</summary>
public class WorkshopCrewCard : Behaviour
{
    public Image? Icon;
    public Text? Name;
    public Text? Art;

    readonly List<object> m_Asset = new();

    public NpcData? Data { get; private set; }

    public void Init(NpcData npc)
    {
        Data = npc;
        var row = DataRows.Get<DataTable_Role>(npc.RoleID);
        // Name id 1 stands for "a random name", which a camp NPC does not keep: it goes by the row's own name.
        if (Name != null) Name.text = row != null && row.NameID > 1 ? GameServices.Texts.GetText(row.NameID) : row?.Name ?? string.Empty;
        if (Art != null) Art.text = Skill(npc).ToString(CultureInfo.InvariantCulture);
        if (row != null && row.Icon.Length > 0) ItemIcons.Load(Icon, AssetUtility.GetIconPath("Role", row.Icon + "_s"), m_Asset, "icon path error, {0}");
    }

    /// <summary>The crafting skill the workshop sums.</summary>
    public static int Skill(NpcData npc) => npc.Ability != null && npc.Ability.Length > (int)AbilityType.Ability3 ? npc.Ability[(int)AbilityType.Ability3] : 0;

    public void Release() => ItemIcons.Release(m_Asset);

    protected override void OnDestroy() => Release();
}
