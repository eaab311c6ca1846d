using Ashveil.TableCompiler;

namespace Ashveil.Tests.DataTables;

using Ashveil.Engine.Scene;

/// <summary>The compiler writes only sources that match their row record, cell by cell.</summary>
public class CompilerTests
{
    const string Names = "Id\tRoomPrefab\tWaveID";
    const string Types = "int\tstring\tint[]";

    static string Source(string names, string types, params string[] rows)
        => string.Join("\n", new[] { names, types }.Concat(rows)) + "\n";

    [Fact]
    public void MatchingSource_Compiles_WithEmptyListCellsAsNoList()
    {
        var result = Compiler.Compile("Room", Source(Names, Types, "1\tRoom_A\t[10,11]", "2\tRoom_B\t", "3\t\t[]"));
        Assert.True(result.Ok, string.Join("; ", result.Errors));

        // Compile yields bytes, so the same text is parsed again to look at single cells. Values
        // leaves out the Id: index 0 is RoomPrefab and index 1 is WaveID. An empty cell and []
        // both become null for a list, while an empty string cell stays an empty string.
        var parsed = Compiler.Parse("Room", Source(Names, Types, "1\tRoom_A\t[10,11]", "2\tRoom_B\t", "3\t\t[]"), new List<string>())!.Value;
        Assert.Equal(new[] { 10, 11 }, (int[])parsed.Rows[0].Values[1]!);
        Assert.Null(parsed.Rows[1].Values[1]);
        Assert.Null(parsed.Rows[2].Values[1]);
        Assert.Equal("", parsed.Rows[2].Values[0]);
    }

    [Theory]
    [InlineData("Id\tRoomPrefab", "int\tstring", "line 1", "column names")]                     // a column missing
    [InlineData("Id\tRoomPrefab\tWaveID\tExtra", "int\tstring\tint[]\tint", "line 1", "column names")] // a column too many
    [InlineData("Id\tWaveID\tRoomPrefab", "int\tint[]\tstring", "line 1", "column names")]       // columns out of order
    [InlineData("Id\tRoomprefab\tWaveID", Types, "line 1", "column names")]                      // a name misspelt
    [InlineData("RoomPrefab\tWaveID", "string\tint[]", "line 1", "column names")]                // no Id column
    [InlineData(Names, "int\tstring\tint", "line 2", "column types")]                            // a kind changed
    [InlineData(Names, "int\tstring\tfloat[]", "line 2", "column types")]
    public void HeaderThatDoesNotMatchTheRowRecord_IsRefused(string names, string types, string line, string what)
    {
        // The row itself is well formed for the Room record, so the error has to come from the
        // header line, and a refused source must give no bytes.
        var result = Compiler.Compile("Room", Source(names, types, "1\tRoom_A\t[1]"));
        Assert.False(result.Ok);
        Assert.Null(result.Bytes);
        Assert.Contains(result.Errors, e => e.StartsWith(line) && e.Contains(what));
    }

    /// <summary>
    /// A list cell needs its brackets and whole, unquoted numbers. The cell count is exact in both
    /// directions: a trailing tab adds an empty fourth cell and is refused too.
    /// </summary>
    [Theory]
    [InlineData("x\tRoom_A\t[1]", "line 3, column 'Id'")]
    [InlineData("1\tRoom_A\t[1.5]", "line 3, column 'WaveID'")]
    [InlineData("1\tRoom_A\t1,2", "line 3, column 'WaveID'")]
    [InlineData("1\tRoom_A\t[\"a\"]", "line 3, column 'WaveID'")]
    [InlineData("1\tRoom_A", "line 3: 2 cells where the header has 3")]
    [InlineData("1\tRoom_A\t[1]\t", "line 3: 4 cells where the header has 3")]
    public void BadCell_IsRefused_WithItsLineAndColumn(string row, string error)
    {
        var result = Compiler.Compile("Room", Source(Names, Types, row));
        Assert.False(result.Ok);
        Assert.Contains(result.Errors, e => e.StartsWith(error));
    }

    /// <summary>
    /// Unlike lists and strings, a scalar has no empty form, so the blank Volume is an error. A
    /// bool does not accept yes, and a color takes four decimal parts up to 255, so 300 and the hex
    /// form are refused.
    /// </summary>
    [Theory]
    [InlineData("Sound", "Id\tAssetName\tPriority\tLoop\tVolume\tSpatialBlend\tMaxDistance", "int\tstring\tint\tbool\tfloat\tfloat\tfloat",
        "1\ta\t1\tyes\t1\t1\t1", "column 'Loop'")]
    [InlineData("Sound", "Id\tAssetName\tPriority\tLoop\tVolume\tSpatialBlend\tMaxDistance", "int\tstring\tint\tbool\tfloat\tfloat\tfloat",
        "1\ta\t1\ttrue\t\t1\t1", "column 'Volume'")]
    [InlineData("Color", "Id\tRGB", "int\tColor32", "1\t255,255,300,255", "column 'RGB'")]
    [InlineData("Color", "Id\tRGB", "int\tColor32", "1\t#FFFFFFFF", "column 'RGB'")]
    public void ScalarCellsMustBeWrittenOut(string table, string names, string types, string row, string column)
    {
        var result = Compiler.Compile(table, Source(names, types, row));
        Assert.Contains(result.Errors, e => e.StartsWith("line 3, " + column));
    }

    /// <summary>
    /// A float ends near 3.4e38, so 1e39 and -3.5e38 would fit a double but not the column. One
    /// element out of range refuses the whole cell, even after a good one.
    /// </summary>
    [Theory]
    [InlineData("[1e39]")]
    [InlineData("[-3.5e38]")]
    [InlineData("[1, 1e400]")]
    public void FloatListElementOutOfTheFloatRange_IsRefused(string cell)
    {
        var result = Compiler.Compile("GameParam", Source("Id\tParam\tFloatParam", "int\tstring\tfloat[]", "1\tp\t" + cell));
        Assert.False(result.Ok);
        Assert.Contains(result.Errors, e => e.StartsWith("line 3, column 'FloatParam'"));
    }

    [Fact]
    public void DuplicateId_IsRefused()
    {
        // The empty WaveID cells are legal, so the repeated id is the only fault. The error stands
        // on the later row and names the line of the first use.
        var result = Compiler.Compile("Room", Source(Names, Types, "1\tRoom_A\t", "1\tRoom_B\t"));
        Assert.Contains(result.Errors, e => e.StartsWith("line 4: id 1 is already used on line 3"));
    }

    [Fact]
    public void SourceWithoutARowRecord_IsRefused()
    {
        var result = Compiler.Compile("Weather", Source("Id", "int", "1"));
        Assert.Contains(result.Errors, e => e.Contains("no row record 'Ashveil.DataTable_Weather'"));
    }

    [Fact]
    public void Folder_NeedsASourceForEveryLoadedTable_AndWritesNothingForARefusedOne()
    {
        // A fresh name for each run keeps parallel or aborted runs apart. Only src is created
        // below, so CompileFolder has to make the output folder itself.
        string root = Path.Combine(Path.GetTempPath(), "tables-" + Guid.NewGuid().ToString("N"));
        string src = Path.Combine(root, "src"), output = Path.Combine(root, "out");
        Directory.CreateDirectory(src);
        try
        {
            File.WriteAllText(Path.Combine(src, "Room.tsv"), Source(Names, Types, "1\tRoom_A\t[1]"));
            // These columns do not match the row record of Scene, which makes it the refused table
            // beside the good Room.
            File.WriteAllText(Path.Combine(src, "Scene.tsv"), Source("Id\tName", "int\tstring", "1\tMenu"));

            var errors = Compiler.CompileFolder(src, output);

            Assert.True(File.Exists(Path.Combine(output, "Room.bytes")));
            Assert.False(File.Exists(Path.Combine(output, "Scene.bytes")));
            // The form path(line): error code: is the one MSBuild recognises, so build tools can
            // point at the source line.
            Assert.Contains(errors, e => e.StartsWith(Path.Combine(src, "Scene.tsv") + "(1): error TC0001:"));
            Assert.Contains(errors, e => e.Contains("the game loads table 'Language' but it has no source"));
            Assert.DoesNotContain(errors, e => e.Contains("table 'Room' but"));

            // The manifest lists what was written, and only that.
            var manifest = Ashveil.Framework.DataTable.TableManifest.Parse(File.ReadAllText(Path.Combine(output, "DataTables.manifest")), out var error)!;
            Assert.True(manifest != null, error);
            Assert.Equal(1, manifest.Count);
            // Check answers null when the bytes agree with the manifest entry, and otherwise
            // describes the mismatch.
            Assert.Null(manifest.Check("Room.bytes", File.ReadAllBytes(Path.Combine(output, "Room.bytes"))));
        }
        finally
        {
            // Runs even when an assertion above throws, so a failing test leaves no folder behind.
            Directory.Delete(root, recursive: true);
        }
    }
}
