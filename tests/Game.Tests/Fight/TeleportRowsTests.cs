/*
 * Checks how a teleport is resolved by adding rows to the Road table and asking
 * FightRunGameController.ResolveTp about each. The constructor binds the extended table before a
 * case runs, since the theory reads it back through Game.DataTable. xUnit builds a new instance
 * per case, so each has its own rig, disposed afterwards.
 */
using Ashveil;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Fight;

/// <summary>Where a road row's teleport leads: only a full teleport to a piece that exists.</summary>
public class TeleportRowsTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public TeleportRowsTests() => m_Rig.BindWithTables(("Road", RoadsWithTeleports()));

    public void Dispose() => m_Rig.Dispose();

    /// <summary>The checkout's roads and five test rows on road 209, each with another teleport.</summary>
    static string RoadsWithTeleports()
    {
        // Trailing newlines go so that the one appended below starts the first test row without a
        // blank line between.
        string source = LaunchRig.Source("Road").TrimEnd('\n');
        var lines = source.Split('\n');
        var header = lines[0].Split('\t');
        // Columns are found by header name, so they may move; a renamed one gives -1 and the
        // writes below throw.
        int tp = Array.IndexOf(header, "TP"), tpH = Array.IndexOf(header, "TP_H"), road = Array.IndexOf(header, "RoadID"), number = Array.IndexOf(header, "Number");
        // Row 201004 supplies every cell not overwritten below, so it must stay in the Road
        // source.
        var template = lines.First(l => l.StartsWith("201004\t", StringComparison.Ordinal)).Split('\t');
        var rows = new[] { ("209001", "", "[\"H1\"]"), ("209002", "[202]", "[\"H1\"]"), ("209003", "[202,9]", "[\"H1\"]"), ("209004", "[202,1]", ""), ("209005", "[202,1]", "[\"H1\"]") };
        var text = new System.Text.StringBuilder(source).Append('\n');
        for (int i = 0; i < rows.Length; i++)
        {
            var cells = (string[])template.Clone();
            cells[0] = rows[i].Item1;
            cells[road] = "209";
            // Number matches the id's last digits: i = 2 gives 209003 the number 3.
            cells[number] = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            cells[tp] = rows[i].Item2;
            cells[tpH] = rows[i].Item3;
            text.Append(string.Join('\t', cells)).Append('\n');
        }
        return text.ToString();
    }

    [Theory]
    [InlineData(209001, 0, "", "no such tp road cfg id = 209001")]                                   // no teleport
    [InlineData(209002, 0, "", "no such tp road cfg id = 209002")]                                   // one number only
    [InlineData(209003, 0, "", "Road 209003 teleports to road 202 piece 9, which has no Road row")]  // no such piece
    [InlineData(209004, 0, "", "no such tp road cfg id = 209004")]                                   // no marker
    [InlineData(209005, 202001, "H1", null)]
    public void A_teleport_leads_only_to_a_piece_that_exists(int rowId, int targetId, string marker, string? logged)
    {
        var roads = Game.DataTable.GetDataTable<DataTable_Road>()!;
        var target = FightRunGameController.ResolveTp(roads.GetDataRow(rowId), roads, out string at);
        // A refused teleport returns null, read here as 0; [202,1] resolves to row 202001.
        Assert.Equal(targetId, target?.Id ?? 0);
        Assert.Equal(marker, at);
        if (logged != null) Assert.True(m_Rig.LoggedContaining(logged), m_Rig.AllLogs);
    }
}
