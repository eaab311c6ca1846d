/*
 * Checks that starting a run's log moves the run before it into a second file and drops anything
 * older, by opening, writing and closing the log three times in one temporary folder.
 */
namespace Ashveil.Engine.Tests.Core;

public class LogFileTests
{
    [Fact]
    public void A_new_run_keeps_the_last_runs_log_beside_its_own()
    {
        var folder = Path.Combine(Path.GetTempPath(), "embertide-log", Guid.NewGuid().ToString("N"));
        bool toConsole = Log.ToConsole;
        // ToConsole is shared static state, so the old value is kept and put back in the finally
        // block.
        Log.ToConsole = false;
        try
        {
            foreach (var run in new[] { "first run", "second run", "third run" })
            {
                Log.OpenFile(folder);
                Log.Info("started the {0}", run);
                Log.CloseFile();
            }
            string current = File.ReadAllText(Path.Combine(folder, Log.FileName));
            string previous = File.ReadAllText(Path.Combine(folder, Log.PreviousFileName));
            Assert.Contains("started the third run", current);
            Assert.DoesNotContain("second run", current);
            Assert.Contains("started the second run", previous);
            Assert.DoesNotContain("first run", previous);
        }
        finally
        {
            // The log is closed first, since an open file could make the folder's deletion fail
            // when a run threw midway.
            Log.CloseFile();
            Log.ToConsole = toConsole;
            Directory.Delete(folder, true);
        }
    }
}
