using Ashveil.Framework;
using Ashveil.Tests.DataTables;

namespace Ashveil.Tests.UI.Bag;

/// <summary>Every icon a screen loads by a table's name is shipped under the path the game builds for it.</summary>
public class IconTests
{
    [Fact]
    public void EveryIconNamedByTheTables_IsShipped()
    {
        using var h = new TableHarness(new FileDataTableAssetLoader());
        foreach (string name in new[] { "Item", "Weapon", "Role", "Talent", "Skill" })
            h.Manager.LoadDataTable(name, DataTableLoadType.Binary, null);
        Assert.Empty(h.Failures);

        var wanted = new List<string>();
        foreach (var row in h.Manager.GetDataTable<DataTable_Item>()!)
            if (row.ItemIcon.Length > 0)
            {
                wanted.Add(AssetUtility.GetIconPath("Bag", row.ItemIcon));
                wanted.Add(AssetUtility.GetIconPath("Equip", row.ItemIcon));
            }
        foreach (var row in h.Manager.GetDataTable<DataTable_Weapon>()!)
            if (row.GunIcon.Length > 0) wanted.Add(AssetUtility.GetIconPath("Gun", row.GunIcon));
        foreach (var row in h.Manager.GetDataTable<DataTable_Role>()!)
            if (row.Icon.Length > 0)
                foreach (string suffix in new[] { "_b", "_w", "_s" })
                    wanted.Add(AssetUtility.GetIconPath("Role", row.Icon + suffix));
        foreach (var row in h.Manager.GetDataTable<DataTable_Talent>()!)
            if (row.TalentIcon.Length > 0) wanted.Add(AssetUtility.GetIconPath("Talent/" + row.TalentIcon));
        foreach (var row in h.Manager.GetDataTable<DataTable_Skill>()!)
            if (row.Icon.Length > 0) wanted.Add(AssetUtility.GetSkillIcon(row.Icon));

        Assert.NotEmpty(wanted);
        var missing = wanted.Where(p => !File.Exists(Path.Combine(RepoPaths.Root, p))).Distinct().ToList();
        Assert.True(missing.Count == 0, "missing icons (run tools/IconBuilder):\n" + string.Join("\n", missing));
    }
}
