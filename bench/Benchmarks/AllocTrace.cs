using System.Text;
using Microsoft.Diagnostics.Tracing.Etlx;
using Microsoft.Diagnostics.Tracing.Parsers.Clr;

namespace Ashveil.Benchmarks;

/// <summary>
/// Reads an EventPipe trace of an `alloc-loop` run taken with the runtime's sampled-allocation keyword and prints
/// where the steady frames' bytes were made: `alloc-trace FILE [DEPTH]`. Only events after the last induced
/// collection count (alloc-loop's, just before its counted frames). The runtime samples allocations by type and
/// puts a type's whole count since its last sample on the stack it sampled, so a byte figure is a pointer to a
/// site, not an exact sum: confirm with alloc-loop's own counts.
/// </summary>
static class AllocTrace
{
    public static void Run(string path, int depth)
    {
        using var log = new TraceLog(TraceLog.CreateFromEventPipeDataFile(path));
        double mark = 0;
        foreach (var e in log.Events)
            if (e is GCStartTraceData g && g.Reason == GCReason.Induced) mark = e.TimeStampRelativeMSec;
        var sites = new Dictionary<string, (long Objects, long Bytes)>();
        var text = new StringBuilder();
        foreach (var e in log.Events)
        {
            if (e.TimeStampRelativeMSec < mark || e is not GCSampledObjectAllocationTraceData a) continue;
            text.Clear();
            var frame = e.CallStack();
            for (int d = 0; frame != null && d < depth; d++, frame = frame.Caller)
                text.Append("    ").Append(frame.CodeAddress.FullMethodName).Append('\n');
            string key = text.ToString();
            sites.TryGetValue(key, out var sum);
            sites[key] = (sum.Objects + a.ObjectCountForTypeSample, sum.Bytes + a.TotalSizeForTypeSample);
        }
        Console.WriteLine($"// alloc-trace {path}: counted from {mark:F0} ms");
        foreach (var site in sites.OrderByDescending(s => s.Value.Bytes))
            Console.WriteLine($"{site.Value.Bytes} B, {site.Value.Objects} objects:\n{site.Key}");
    }
}
