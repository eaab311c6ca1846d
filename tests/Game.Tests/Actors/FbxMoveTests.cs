/*
 * Parses motion texts and compares the result, rewritten as compact text, with what is expected,
 * along with whether a warning named the source. The log is a shared static, so the handler and
 * console setting are restored even on failure.
 */
using Ashveil.Engine;

namespace Ashveil.Tests.Actors;

public class FbxMoveTests
{
    /// <summary>
    /// The first number picks horizontal (0) or vertical (1), and vertical values come in pairs.
    /// "1,0,1.5,0" therefore keeps the pair 0 and 1.5, drops the lone 0 and warns.
    /// </summary>
    [Theory]
    [InlineData("Lunge:0,0,3,7;Attack:0,2", "Lunge=h 0 3 7|Attack=h 2", false)]
    [InlineData("Climb1:1,0,1.5,0", "Climb1=v 0 1.5", true)]
    [InlineData("Climb1:1,0,1.5,0,1.5", "Climb1=v 0 1.5 0 1.5", false)]
    [InlineData("A:0,1.5;", "A=h 1.5", false)]
    [InlineData("A:0,1,5;B:0,x;C:0,2", "A=h 1 5|C=h 2", true)]
    [InlineData("nameless;:0,1;D:0,4:ignored", "D=h 4", true)]
    [InlineData("", "", false)]
    public void Motion_text_reads_one_speed_or_pair_per_step_and_skips_what_it_cannot_read(string text, string expected, bool warns)
    {
        var logs = new List<string>();
        void OnLog(LogLevel level, string line) { if (level == LogLevel.Warning) logs.Add(line); }
        bool toConsole = Log.ToConsole;
        Log.ToConsole = false;
        Log.Written += OnLog;
        try
        {
            var datas = new FbxMoveDatas();
            datas.Parse(text, "Test.txt");
            string got = string.Join("|", datas.datas.Select(d => $"{d.name}={(d.useY ? "v" : "h")} {string.Join(" ", d.speed.Select(v => v.ToString(System.Globalization.CultureInfo.InvariantCulture)))}"));
            Assert.Equal(expected, got);
            Assert.Equal(warns, logs.Exists(l => l.Contains("Test.txt")));
            Assert.True(datas.Loaded);
        }
        finally
        {
            Log.Written -= OnLog;
            Log.ToConsole = toConsole;
        }
    }
}
