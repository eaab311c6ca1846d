using System.Text;
using Xunit.Abstractions;

namespace Ashveil.Tests.Mutation;

/// <summary>What became of each mutant of one loader; a failure names its seed, so it can be kept as a regression case.</summary>
sealed class MutationReport
{
    readonly string m_Loader;
    readonly SortedDictionary<string, int> m_Outcomes = new(StringComparer.Ordinal);
    readonly List<string> m_Failures = new();
    public int Cases { get; private set; }
    public int Escaped { get; private set; }
    public int Unanswered { get; private set; }
    public int Silent { get; private set; }

    public MutationReport(string loader) => m_Loader = loader;

    public void Count(string outcome)
    {
        Cases++;
        m_Outcomes[outcome] = m_Outcomes.TryGetValue(outcome, out int n) ? n + 1 : 1;
    }

    public void Escape(int seed, string what, Exception e) { Escaped++; Fail(seed, what, $"{e.GetType().Name} escaped: {e.Message}"); }
    public void NoAnswer(int seed, string what) { Unanswered++; Fail(seed, what, "the load was never answered"); }
    public void SilentChange(int seed, string what, string how) { Silent++; Fail(seed, what, how); }
    public int Failed { get; private set; }

    public void Fail(int seed, string what, string how)
    {
        Failed++;
        if (m_Failures.Count < 20) m_Failures.Add($"seed {seed} ({what}): {how}");
    }

    /// <summary>A fault of the whole run rather than of one case.</summary>
    public void RunFault(string how) => m_Failures.Add(how);

    /// <summary>Memory still held after the run, against before it, after full collections.</summary>
    public long RetainedBytes { get; set; }

    public bool Clean => m_Failures.Count == 0 && Escaped == 0 && Unanswered == 0 && Silent == 0;

    public string Summary()
    {
        var sb = new StringBuilder();
        sb.Append($"{m_Loader}: {Cases + Failed} cases; ");
        foreach (var (outcome, n) in m_Outcomes) sb.Append($"{outcome} {n}; ");
        sb.Append($"escaped {Escaped}, unanswered {Unanswered}, silent {Silent}, other faults {Failed - Escaped - Unanswered - Silent}; retained {RetainedBytes / 1024} KB");
        foreach (var f in m_Failures) sb.Append('\n').Append("  ").Append(f);
        return sb.ToString();
    }

    /// <summary>Writes the summary to the test output and, for the long run, to the file it names.</summary>
    public void Publish(ITestOutputHelper output)
    {
        var text = Summary();
        output.WriteLine(text);
        var file = Environment.GetEnvironmentVariable("EMBERTIDE_MUTATION_REPORT");
        if (!string.IsNullOrEmpty(file)) File.AppendAllText(file, text + Environment.NewLine);
    }
}
