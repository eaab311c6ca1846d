/*
 * Runs generated damage against the shipped tables in two setups: s_Suite has the manifest check
 * switched off, so the row reader stands alone, while s_Checked keeps it and must refuse a file
 * that differs from the built one. A MutationCase names a table, a kind and a seed, which lets the
 * same mutant run in both. Cases draws them, Run loads one and classes the outcome. The other
 * tests drive a TableHarness directly to check broken manifests, loads that wait for the manifest,
 * and a set of kept mutants.
 */
using Ashveil.Framework;
using Ashveil.TableMutation;

namespace Ashveil.Tests.DataTables;

/// <summary>
/// Seeded mutants of every shipped table through the table manager: each loads as exactly what its bytes
/// say, or fails its table naming the table and the row; nothing escapes, nothing goes unanswered, and a
/// load never costs far more memory than its file. The long run is tools/TableMutation.
/// </summary>
public class TableMutationTests
{
    // The rows' reader alone, and the load as start-up makes it, checked against the manifest of the built files.
    static readonly Lazy<TableMutationSuite> s_Suite = new(() => TableMutationSuite.FromSources(RepoPaths.TableSources) is var s ? Off(s) : null!);
    /// <summary>
    /// Built separately from s_Suite because Off changes the suite it is given; with a shared
    /// instance the manifest check would be lost here as well.
    /// </summary>
    static readonly Lazy<TableMutationSuite> s_Checked = new(() => TableMutationSuite.FromSources(RepoPaths.TableSources));

    static TableMutationSuite Off(TableMutationSuite s)
    {
        s.WithManifest = false;
        return s;
    }

    // Two mutants of each table per kind: 630 cases, well under a second.
    const int MutantsPerTable = 2;
    const int Seed = 20261218;

    public static TheoryData<MutationKind> Kinds()
    {
        // Reads the kinds from the enum, so a new MutationKind joins both seeded theories without
        // a change here. Whether it must be refused outright is decided by mustRefuse, which lists
        // its kinds by hand.
        var data = new TheoryData<MutationKind>();
        foreach (var kind in Enum.GetValues<MutationKind>()) data.Add(kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void SeededMutants_LoadAsWritten_OrAreRefusedNamingTableAndRow(MutationKind kind)
    {
        using var quiet = new TableHarness(); // keeps the refusals off the console
        var suite = s_Suite.Value;
        var wrong = new List<string>();
        // A damaged length or text can never be read as a well-formed table.
        bool mustRefuse = kind is MutationKind.HugeLength or MutationKind.NegativeLength or MutationKind.InvalidUtf8;
        foreach (var c in suite.Cases(suite.Tables.Count * MutantsPerTable, Seed, kind))
        {
            var result = suite.Run(c);
            // For other kinds a mutant may load as long as the suite finds the result acceptable,
            // since a changed value byte can still leave a well-formed row. For the three kinds in
            // mustRefuse only a refusal passes.
            if (!result.Acceptable || (mustRefuse && result.Outcome != MutationOutcome.Refused)) wrong.Add(result.ToString());
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void SeededMutants_AgainstTheManifest_AreRefusedNamingTheFileAndWhatDiffers(MutationKind kind)
    {
        using var quiet = new TableHarness();
        var suite = s_Checked.Value;
        var wrong = new List<string>();
        foreach (var c in suite.Cases(suite.Tables.Count * MutantsPerTable, Seed, kind))
        {
            var result = suite.Run(c);
            // A mutation may happen to leave the bytes as they were, and then the manifest has
            // nothing to refuse. Mutate is called apart from Run, so the case must determine the
            // mutant completely for this comparison to describe what was loaded.
            bool same = suite.Mutate(c).AsSpan().SequenceEqual(suite.FileOf(c.Table));
            if (result.Outcome != (same ? MutationOutcome.LoadedUnchanged : MutationOutcome.Refused)) wrong.Add(result.ToString());
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Theory]
    [InlineData(MutationKind.ValueByte, "differs from the file the build wrote")]
    [InlineData(MutationKind.DropRow, "bytes where the build wrote")]
    [InlineData(MutationKind.SwapRows, "differs from the file the build wrote")]
    [InlineData(MutationKind.CutAtRow, "bytes where the build wrote")]
    public void WellFormedMutants_TheReaderTakes_TheManifestRefuses(MutationKind kind, string why)
    {
        using var quiet = new TableHarness();
        // The first seed whose mutant the reader takes: which one that is follows the table's content.
        MutationCase? found = null;
        // Stops at the first hit. After 200 misses found is still null, and the assertion below
        // then names the kind instead of letting found.Value throw.
        for (int seed = 1; seed <= 200 && found == null; seed++)
        {
            var m = new MutationCase("Role", kind, seed);
            if (s_Suite.Value.Run(m).Outcome == MutationOutcome.LoadedAsIntended) found = m;
        }
        Assert.True(found.HasValue, $"no {kind} mutant of Role that the reader takes");
        var c = found.Value;
        var checkedResult = s_Checked.Value.Run(c);
        Assert.Equal(MutationOutcome.Refused, checkedResult.Outcome);
        Assert.Contains("Assets/Res/DataTables/Role.bytes does not match the table manifest: 'Role.bytes' ", checkedResult.Detail);
        // The wording tells which check caught the mutant: DropRow and CutAtRow change the file's
        // length, while ValueByte and SwapRows keep it and are found only by comparing content.
        Assert.Contains(why, checkedResult.Detail);
    }

    [Theory]
    [InlineData(null, "could not be read (no asset")]
    [InlineData("Role.bytes\t12\tnot-a-hash\n", "line 1 is not 'name, length, SHA-256'")]
    [InlineData("# only a comment\n", "'Role.bytes' is not in the table manifest")]
    public void AMissingOrDamagedManifest_RefusesEveryTable_NamingIt(string? manifest, string why)
    {
        using var h = new TableHarness();
        h.Put("Role", s_Checked.Value.FileOf("Role"));
        // With null nothing is stored, so fetching the manifest itself fails. A comment line is
        // accepted but adds no entry, so the third manifest is read and then lacks Role.bytes. The
        // table's own bytes are intact in all three cases.
        if (manifest != null) h.Loader.Assets[DataTableExtension.ManifestAssetName] = System.Text.Encoding.UTF8.GetBytes(manifest);
        // Has to be set before LoadDataTable; tests that leave it unset load their tables without
        // a manifest.
        h.Manager.ManifestAssetName = DataTableExtension.ManifestAssetName;
        h.Manager.LoadDataTable("Role", DataTableLoadType.Binary, null);

        var failure = Assert.Single(h.Failures);
        Assert.StartsWith("Data table 'Role': ", failure.ErrorMessage);
        Assert.Contains(why, failure.ErrorMessage);
        Assert.Empty(h.Successes);
    }

    /// <summary>A loader that holds every request until the test answers it, as the resource backend answers in a later frame.</summary>
    sealed class HeldLoader : IDataTableAssetLoader
    {
        /// <summary>
        /// Requests stay in the order they were made and are not removed when answered, so the test
        /// finds them by index: 0 is the manifest, 1 is Role and 2 is Item.
        /// </summary>
        public readonly List<(string Asset, Action<byte[]> Loaded)> Pending = new();
        public void LoadAsset(string assetName, int priority, Action<byte[]> onLoaded, Action<string> onFailed) => Pending.Add((assetName, onLoaded));
    }

    [Fact]
    public void TablesAskedForBeforeTheManifestArrives_WaitForIt_ThenAreChecked()
    {
        var suite = s_Checked.Value;
        var loader = new HeldLoader();
        using var h = new TableHarness(loader);
        h.Manager.ManifestAssetName = DataTableExtension.ManifestAssetName;
        h.Manager.LoadDataTable("Role", DataTableLoadType.Binary, null);
        h.Manager.LoadDataTable("Item", DataTableLoadType.Binary, null);
        // Two loads lead to one manifest request and no table request yet, so no table arrives
        // before there is something to check it against.
        Assert.Equal(new[] { DataTableExtension.ManifestAssetName }, loader.Pending.Select(p => p.Asset));

        var files = new Dictionary<string, byte[]> { ["Role.bytes"] = suite.FileOf("Role"), ["Item.bytes"] = suite.FileOf("Item") };
        loader.Pending[0].Loaded(System.Text.Encoding.UTF8.GetBytes(Ashveil.Framework.DataTable.TableManifest.Write(files)));
        Assert.Equal(new[] { "Role", "Item" }.Select(DataTableExtension.GetDataTableAssetName), loader.Pending.Skip(1).Select(p => p.Asset));

        var item = suite.FileOf("Item");
        loader.Pending[1].Loaded(suite.FileOf("Role"));
        // One byte short, so the message must set item.Length - 1 against item.Length. Role was
        // answered in full just before, which shows that the refusal stays with Item.
        loader.Pending[2].Loaded(item[..^1]);
        Assert.Single(h.Successes, e => e.DataTableName == "Role");
        Assert.Contains("'Item.bytes' is " + (item.Length - 1) + " bytes where the build wrote " + item.Length, Assert.Single(h.Failures).ErrorMessage);
    }

    // Mutants that the loader once took with a silent change, kept as they were found (tools/TableMutation --show).
    [Theory]
    [InlineData("spare bytes after the last column", "Camp",
        "1400000001DF0E56CAE243D2A00000000300000001000000",
        "row 0: 8 bytes are left over after the last column")]
    [InlineData("spare bytes after the last row's last column", "Color",
        "0800000001000000FFFFFFFF08000000020000005CC85CFF08000000030000005096FFFF0800000004000000BE5AFFFF0A00000005000000FF3355AA28FF",
        "row 4: 2 bytes are left over after the last column")]
    [InlineData("a bit flip that breaks a UTF-8 sequence", "Music",
        "0D0000002100000008526F61645F4461790E0000000200000009526F61645F4475736B0F000000030000000A526FE1645F4E696768740900000004000000044D676E75",
        "row 2: column 'AssetName' (string): the text is not valid UTF-8")]
    [InlineData("a byte that is never UTF-8 inside a name", "Rolename",
        "0D0000000100000004526F7361E19304000E000000020000000546656C6978E29304000C0000000300000003497679E39304000D00000004000000044F6D6172E49304000D00000005000000044C656E61E59304000D00000006000000044875676FE69304000D00000007000000044EFB6E61E79304000C000000080000000353616DE8930400",
        "row 6: column 'Name' (string): the text is not valid UTF-8")]
    [InlineData("a list count of -1 in the last column", "Day",
        "53000000000000000200000000000000000000001F5365617263682074686520686F7573657320666F7220737570706C6965732E1D4B65657020746865206669726520676F696E67206174206E696768742E00FFFFFFFF",
        "row 0: column 'ChangeEnemy' (int[]): negative list count -1")]
    [InlineData("a list count of int.MinValue followed by more columns", "DropCon",
        "3D0000000100000001000000010000000200000002000000581B00000200000003000000D0070000010000000100000000020000000100000000000000000000003D0000000200000001000000020000000200000003000000701700000200000002000000B80B000000000080010000000001000000020000000000000000000000",
        "row 1: column 'DropID3' (int[]): negative list count -2147483648")]
    public void FoundMutant_IsRefused_NamingRowAndFault(string fault, string table, string hex, string error)
    {
        using var h = new TableHarness();
        h.Put(table, Convert.FromHexString(hex));
        h.Manager.LoadDataTable(table, DataTableLoadType.Binary, null);

        var failure = Assert.Single(h.Failures);
        // The error must follow directly after the table name, so the row number cannot match
        // elsewhere in the message. Assert.True is used for its own message, which adds the
        // fault's label.
        Assert.True(failure.ErrorMessage.Contains($"Data table '{table}': {error}"), $"{fault}: {failure.ErrorMessage}");
        Assert.Empty(h.Successes);
    }
}
