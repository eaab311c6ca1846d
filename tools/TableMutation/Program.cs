using System.Diagnostics;
using System.Globalization;
using Ashveil.Engine;
using Ashveil.TableMutation;

// TableMutation [--cases N] [--seed S] [--sources content/tables]: N seeded mutants of the game's tables,
// loaded through the table manager, with the outcomes per kind and every unacceptable case's seed.
// --reader-only judges the rows' reader without the manifest start-up checks the files against.
// TableMutation --show Table/Kind/Seed: one case's mutant in hex and its outcome, to keep as a regression case.
int cases = 10_000, seed = 1;
string? sources = null, show = null;
bool readerOnly = false;
for (int i = 0; i < args.Length; i++)
{
    string? value = i + 1 < args.Length ? args[i + 1] : null;
    switch (args[i])
    {
        case "--cases" when int.TryParse(value, CultureInfo.InvariantCulture, out cases) && cases > 0: i++; break;
        case "--seed" when int.TryParse(value, CultureInfo.InvariantCulture, out seed): i++; break;
        case "--sources" when value != null: sources = value; i++; break;
        case "--show" when value != null: show = value; i++; break;
        case "--reader-only": readerOnly = true; break;
        default:
            Console.Error.WriteLine("usage: TableMutation [--cases N] [--seed S] [--sources folder] [--reader-only] [--show Table/Kind/Seed]");
            return 2;
    }
}

Log.ToConsole = false;
var suite = TableMutationSuite.FromSources(sources ?? TableMutationSuite.FindSources(Directory.GetCurrentDirectory()));
suite.WithManifest = !readerOnly; // as start-up loads them, or the rows' reader alone
if (show != null)
{
    string[] parts = show.Split('/');
    if (parts.Length != 3 || !Enum.TryParse(parts[1], out MutationKind kind) || !int.TryParse(parts[2], CultureInfo.InvariantCulture, out int caseSeed)
        || !suite.Tables.Contains(parts[0]))
    {
        Console.Error.WriteLine($"'{show}' is not Table/Kind/Seed");
        return 2;
    }
    var one = new MutationCase(parts[0], kind, caseSeed);
    Console.WriteLine(Convert.ToHexString(suite.Mutate(one)));
    Console.WriteLine(suite.Run(one));
    return 0;
}

var kinds = Enum.GetValues<MutationKind>();
var outcomes = Enum.GetValues<MutationOutcome>();
var counts = new int[kinds.Length, outcomes.Length];
var bad = new List<MutationResult>();
long mostAllocated = 0;
var clock = Stopwatch.StartNew();
long memoryBefore = GC.GetTotalMemory(true);
foreach (var c in suite.Cases(cases, seed))
{
    var result = suite.Run(c);
    counts[(int)c.Kind, (int)result.Outcome]++;
    mostAllocated = Math.Max(mostAllocated, result.Allocated);
    if (!result.Acceptable) bad.Add(result);
}
clock.Stop();
long memoryAfter = GC.GetTotalMemory(true);

Console.WriteLine($"{cases} mutants of {suite.Tables.Count} tables, seed {seed}, in {clock.Elapsed.TotalSeconds:0.0} s");
Console.WriteLine();
Console.WriteLine("| kind | " + string.Join(" | ", outcomes) + " |");
Console.WriteLine("|---|" + string.Concat(Enumerable.Repeat("---|", outcomes.Length)));
for (int k = 0; k < kinds.Length; k++)
    Console.WriteLine($"| {kinds[k]} | " + string.Join(" | ", outcomes.Select(o => counts[k, (int)o])) + " |");
Console.WriteLine("| all | " + string.Join(" | ", outcomes.Select(o => Enumerable.Range(0, kinds.Length).Sum(k => counts[k, (int)o]))) + " |");
Console.WriteLine();
Console.WriteLine($"most allocated by one load: {mostAllocated / 1024.0:0.0} KB; heap before {memoryBefore / 1024} KB, after {memoryAfter / 1024} KB");
foreach (var result in bad.Take(50)) Console.WriteLine(result);
if (bad.Count > 50) Console.WriteLine($"... and {bad.Count - 50} more");
return bad.Count == 0 ? 0 : 1;
