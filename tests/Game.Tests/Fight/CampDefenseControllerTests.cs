using System.Globalization;
using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.DataTables;

namespace Ashveil.Tests.Fight;

public class CampDefenseControllerTests
{
    const int PassId = 9004, Tower = 777;

    static T? Row<T>(int id) where T : DataRowBase => Game.DataTable.GetDataTable<T>()?.GetDataRow(id);

    /// <summary>Records what the defence asks of its fight.</summary>
    sealed class RecordingFight : ICampDefenseFight
    {
        public int PassID => PassId;
        public TimerMgr? Timer { get; } = new();
        public readonly List<string> Calls = new();
        public void SpawnDefenseWave(int waveId) => Calls.Add("spawn " + waveId);
        public void MissionSuccess(bool ignoreNext) => Calls.Add("success " + ignoreNext);
        public int SignTowerRole => Tower;
        public bool SignTowerDown { get; set; }
    }

    sealed class Rig : IDisposable
    {
        public readonly Services.Services S = new(1f / 60f, "Form");
        public readonly RecordingFight Fight = new();
        public readonly CampDefenseController Defence = new();
        public readonly List<string> Infos = new();

        /// <summary>Rows as "id:waves:target:seconds", the pass naming them in order.</summary>
        public Rig(string rows, string passRows, string? rawRow = null)
        {
            var lines = new List<string>();
            foreach (var r in rows.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var c = r.Split(':');
                lines.Add(string.Join("\t", c[0], c[0], "[" + c[1] + "]", c[2], c[3], "", "", "0", "0", "0"));
            }
            if (rawRow != null) lines.Add(rawRow);
            Put("CampDefenseBattle", lines.ToArray(), keepShipped: false);
            Put("Pass", new[] { $"{PassId}\t2\t4\tTest defence\t[1,1,1]\t3\t[{passRows}]\t\t0\t[1]" }, keepShipped: true);
            Game.Event!.Subscribe(SignTowerInfoEventArgs.EventId, (_, e) =>
            {
                var i = (SignTowerInfoEventArgs)e;
                Infos.Add(string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}", i.Type, i.Int1, i.Int2));
            });
        }

        void Put(string table, string[] rows, bool keepShipped)
        {
            var shipped = File.ReadAllLines(Path.Combine(RepoPaths.TableSources, table + ".tsv")).Where(l => l.Length > 0);
            if (!keepShipped) shipped = shipped.Take(2);
            var compiled = Ashveil.TableCompiler.Compiler.Compile(table, string.Join("\n", shipped.Concat(rows)) + "\n");
            Assert.True(compiled.Ok, string.Join("; ", compiled.Errors));
            S.PutTable(table, compiled.Bytes!);
        }

        public void Start() => Defence.Initialize(Row<DataTable_Pass>(PassId)!, Fight);

        public void Kill(int n, CampType camp = CampType.Zombie, int eid = 1)
        {
            for (int i = 0; i < n; i++) Game.Event!.FireNow(null, EnemyDeadEventArgs.Create(eid + i, 0, camp));
        }

        public void Wait(float seconds)
        {
            for (float t = 0; t < seconds; t += 0.5f) Fight.Timer!.LogicUpdate(0.5f);
            S.Host.Step();
        }

        public void Dispose()
        {
            Defence.OnRelease();
            S.Dispose();
        }
    }

    /// <summary>
    /// The kill count runs over the whole defence: each row's target is the total at which the next row comes,
    /// the last one met wins; a target not above the one before is never met (logged at the start).
    /// </summary>
    [Theory]
    [InlineData("1:11:10:3 2:12:25:3 3:13:40:3", 9, "")]
    [InlineData("1:11:10:3 2:12:25:3 3:13:40:3", 10, "wave 2")]
    [InlineData("1:11:10:3 2:12:25:3 3:13:40:3", 25, "wave 3")]
    [InlineData("1:11:10:3 2:12:25:3 3:13:40:3", 40, "wave 3, success False")]
    [InlineData("1:11:10:3 2:12:8:3", 60, "wave 2")]
    public void Kills_since_the_start_bring_the_next_wave_and_the_last_wins(string rows, int kills, string expected)
    {
        using var rig = new Rig(rows, string.Join(",", rows.Split(' ').Select(r => r.Split(':')[0])));
        rig.Start();
        rig.Kill(kills);
        rig.Kill(3, CampType.NPC, 500);   // a fallen teammate is no kill
        var seen = new List<string>();
        int wave = Math.Min(rig.Defence.CurIdx, rig.Defence.MaxIdx);
        if (wave > 1) seen.Add("wave " + wave);
        seen.AddRange(rig.Fight.Calls.Where(c => c.StartsWith("success", StringComparison.Ordinal)));
        Assert.Equal(expected, string.Join(", ", seen));
        Assert.Equal(rows.Contains(":8:"), rig.S.LogLines.Any(l => l.Text.Contains("is not above the 10 before it")));
    }

    /// <summary>A wave's ids spawn in "def" only once its countdown has run; the display hears countdown, then wave.</summary>
    [Fact]
    public void A_wave_spawns_its_ids_after_its_countdown_and_tells_the_display()
    {
        using var rig = new Rig("1:11,12:2:4 2:13:5:6", "1,2");
        rig.Start();
        rig.S.Host.Step();
        Assert.Equal(new[] { "2:4:0", "3:1:2" }, rig.Infos);
        rig.Wait(3.5f);
        Assert.Empty(rig.Fight.Calls);
        rig.Wait(1f);
        Assert.Equal(new[] { "spawn 11", "spawn 12" }, rig.Fight.Calls);
        Assert.Contains(rig.S.Resources.Requests, r => r.Asset.Contains("CampFightBeginForm"));
        rig.Kill(2);
        rig.S.Host.Step();
        Assert.Equal(new[] { "2:4:0", "3:1:2", "2:6:0", "3:2:2" }, rig.Infos);
    }

    /// <summary>A pass naming no defence row starts nothing: logged, no form, no wave.</summary>
    [Fact]
    public void A_pass_without_rows_starts_nothing()
    {
        using var rig = new Rig("1:11:2:1", "55");
        rig.Start();
        rig.Wait(2f);
        rig.Kill(5);
        Assert.True(rig.S.Logged(LogLevel.Error, "pass id = 9004, no TempWaveId"));
        Assert.False(rig.Defence.Started);
        Assert.Empty(rig.Fight.Calls);
        Assert.DoesNotContain(rig.S.Resources.Requests, r => r.Asset.Contains("CampFightBeginForm"));
    }

    /// <summary>
    /// The tower's fall ends the defence, from its killing blow on, before its death event as after: the pending
    /// wave never comes, and no kill wins it after.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_towers_fall_drops_the_pending_wave_and_any_later_success(bool deathEvent)
    {
        using var rig = new Rig("1:11:2:1 2:12:4:5", "1,2");
        rig.Start();
        rig.Wait(1.5f);
        rig.Kill(2);
        Assert.True(rig.Defence.WavePending);
        rig.Fight.SignTowerDown = true;
        if (deathEvent) rig.Kill(1, CampType.Element, Tower);
        rig.Wait(6f);
        rig.Kill(10);
        Assert.Equal(new[] { "spawn 11" }, rig.Fight.Calls);
        Assert.True(rig.Defence.TowerLost);
        Assert.Equal((false, -1), (rig.Defence.WavePending, rig.Defence.SecondsToWave));
    }

    /// <summary>Roles whose id lies in the row's IDS range get its frenzy; a row with one IDS value has none and says so once.</summary>
    [Theory]
    [InlineData("[2001,2005]", 2005, true, false)]
    [InlineData("[2001,2005]", 2001, true, false)]
    [InlineData("[2001,2005]", 2006, false, false)]
    [InlineData("[2001]", 2001, false, true)]
    public void Frenzy_goes_to_the_rows_id_range(string ids, int roleId, bool frenzied, bool logged)
    {
        using var rig = new Rig("1:11:2:1", "1", string.Join("\t", "8", "1", "[11]", "5", "1", ids, "[1.1,1.4]", "2", "1.4", "1.3"));
        var row = Row<DataTable_CampDefenseBattle>(8)!;
        var para = CampDefenseController.Frenzy(row, roleId);
        Assert.Equal(frenzied, para != null);
        if (para != null)
        {
            Assert.InRange(para.para, 1.1f, 1.4f);
            Assert.Equal((2f, 1.4f, 1.3f, 0f), (para.mass, para.moveSpeed, para.animSpeed, para.delayTime));
        }
        Assert.Equal(logged, rig.S.LogLines.Any(l => l.Text.StartsWith("Camp defence row 8 needs two IDS", StringComparison.Ordinal)));
    }

    /// <summary>The shipped defence: its targets rise, each row names waves that exist, and its runners are frenzied.</summary>
    [Fact]
    public void The_shipped_defence_rows_rise_and_name_real_waves()
    {
        using var s = new Services.Services(1f / 60f, "CampDefenseBattle", "Pass", "Wave");
        var pass = Row<DataTable_Pass>(1004)!;
        Assert.Equal(2, pass.PassType);
        int last = 0;
        foreach (int id in pass.TempWaveId!)
        {
            var row = Row<DataTable_CampDefenseBattle>(id)!;
            Assert.True(row.TotalMonster > last);
            last = row.TotalMonster;
            Assert.All(row.Wave!, w => Assert.NotNull(Row<DataTable_Wave>(w)));
        }
        Assert.NotNull(CampDefenseController.Frenzy(Row<DataTable_CampDefenseBattle>(2)!, 20002));
        Assert.Null(CampDefenseController.Frenzy(Row<DataTable_CampDefenseBattle>(2)!, 20001));
    }
}
