/*
 * Checks how LoadDataTable splits a table name and what it asks the loader for, using a
 * TableHarness that records requests, events and log lines. Bad names must end in a warning with
 * no request and no event; good ones must request one asset and raise one success. A last test
 * pins the registry that the row type lookup relies on.
 */
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil.Tests.DataTables;

/// <summary>How a table name becomes a request: the row type, the name within it and the asset.</summary>
public class LoadDataTableTests
{
    static readonly byte[] s_OneRole = Array.Empty<byte>();

    /// <summary>
    /// One underscore may separate the type from a name, so two are invalid. The type lookup
    /// respects case: role fails where Role succeeds.
    /// </summary>
    [Theory]
    [InlineData(null, "Data table name is invalid.")]
    [InlineData("", "Data table name is invalid.")]
    [InlineData("Role_A_B", "Data table name is invalid.")]
    [InlineData("Nope", "Can not get data row type with class name 'Ashveil.DataTable_Nope'.")]
    [InlineData("role", "Can not get data row type with class name 'Ashveil.DataTable_role'.")]
    public void BadNames_AreLogged_AndRequestNothing(string? name, string warning)
    {
        using var h = new TableHarness();
        h.Manager.LoadDataTable(name!, DataTableLoadType.Binary, null);

        Assert.Empty(h.Loader.Requested);
        Assert.Empty(h.Successes);
        Assert.Empty(h.Failures);
        Assert.Contains((LogLevel.Warning, warning), h.LogLines);
    }

    /// <summary>
    /// The whole name forms the asset path, but only the part before the underscore picks the row
    /// type: Role_Extra loads its own asset as a DataTable_Role table named Extra.
    /// </summary>
    [Theory]
    [InlineData("Role", "Assets/Res/DataTables/Role.bytes", null)]
    [InlineData("Role_Extra", "Assets/Res/DataTables/Role_Extra.bytes", "Extra")]
    public void GoodNames_LoadTheAssetOfTheWholeName_UnderTheFirstPartsRowType(string name, string asset, string? nameInType)
    {
        using var h = new TableHarness();
        h.Loader.Assets[asset] = s_OneRole;
        var owner = new object();
        h.Manager.LoadDataTable(name, DataTableLoadType.Binary, owner);

        Assert.Equal(new[] { asset }, h.Loader.Requested);
        var ok = Assert.Single(h.Successes);
        Assert.Equal(name, ok.DataTableName);
        Assert.Equal(asset, ok.DataTableAssetName);
        Assert.Equal(typeof(DataTable_Role), ok.DataRowType);
        Assert.Same(owner, ok.UserData);
        Assert.True(h.Manager.HasDataTable<DataTable_Role>(nameInType));
        // A lookup without a name finds only the unnamed table, so loading Role_Extra must not
        // make it succeed.
        Assert.Equal(nameInType == null, h.Manager.HasDataTable<DataTable_Role>());
    }

    [Fact]
    public void Registry_HoldsTheRowTypesOfAllTables_AndAnimationpara()
    {
        // The counts differ by one because Animationpara has a row type but is not among the table
        // names. Adding a table means raising both numbers.
        Assert.Equal(46, DataTableExtension.DataTableNames.Count);
        Assert.Equal(47, DataTableExtension.DataRowTypes.Count);
        foreach (string name in DataTableExtension.DataTableNames)
            Assert.NotNull(DataTableExtension.GetDataRowType("Ashveil.DataTable_" + name));
        Assert.Equal(typeof(DataTable_Animationpara), DataTableExtension.GetDataRowType("Ashveil.DataTable_Animationpara"));
    }
}
