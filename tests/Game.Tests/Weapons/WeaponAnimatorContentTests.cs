using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil.Tests.Weapons;

using Ashveil.Framework.DataTable;

/// <summary>The weapon poses each role that may hold a weapon loads when it takes one.</summary>
public class WeaponAnimatorContentTests
{
    static readonly Lazy<DataTableManager> s_Tables = new(() =>
    {
        var manager = new DataTableManager(new FileDataTableAssetLoader());
        foreach (string name in DataTableExtension.DataTableNames) manager.LoadDataTable(name, DataTableLoadType.Binary, null);
        return manager;
    });

    static DataTable<T> Table<T>() where T : DataRowBase
        => s_Tables.Value.GetDataTable<T>() ?? throw new InvalidOperationException($"{typeof(T).Name} did not load");

    /// <summary>Heroes (the rescued teammates among them) and camp people; survivors and zombies hold none.</summary>
    public static TheoryData<int> ArmedRoles()
    {
        var rows = new TheoryData<int>();
        foreach (var r in Table<DataTable_Role>())
            if (r.Camp is (int)CampType.Hero or (int)CampType.NPC || (r.WeaponId is { Count: > 0 } w && w[0] > 0)) rows.Add(r.Id);
        return rows;
    }

    [Theory]
    [MemberData(nameof(ArmedRoles))]
    public void The_role_has_an_animator_for_every_weapon_family_it_can_take(int roleId)
    {
        var missing = new List<string>();
        foreach (int family in Table<DataTable_Weapon>().Select(w => w.WeaponType).Distinct())
        {
            string path = string.Format(Weapon.AnimatorPathFormat, roleId, family);
            string file = Path.Combine(AppContext.BaseDirectory, path);
            if (!File.Exists(file)) { missing.Add(path); continue; }
            // It overrides one of the humanoid clip sets the game registers at start.
            var text = File.ReadAllText(file);
            Assert.True(Enum.GetNames<HumanoidWeaponSet>().Any(s => text.Contains($"\"controller\": \"{s}\"", StringComparison.Ordinal)), path + ": " + text);
        }
        Assert.Empty(missing);
    }
}
