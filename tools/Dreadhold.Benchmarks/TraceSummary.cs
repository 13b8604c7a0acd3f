/*
 * Turns a trace into text tables in one pass over its events. Run sorts each event into one of
 * four tallies: allocation ticks by type and callers, sampled allocation bytes by the same kind of
 * key, and loop samples by top frame and by every method on the stack. Type names are gathered
 * along the way, because sampled allocations carry only a type id. The tables are printed largest
 * first once the pass is over.
 */
using Microsoft.Diagnostics.Tracing;
using Microsoft.Diagnostics.Tracing.Etlx;
using Microsoft.Diagnostics.Tracing.Parsers.Clr;

namespace Dreadhold.Benchmarks;

/// <summary>
/// Reads a trace written by dotnet-trace and prints what it holds: allocation samples by type and
/// the game's callers (gc-verbose), and the desktop loop's thread-time samples by method, with the
/// share whose top frame is the game's own code (dotnet-sampled-thread-time).
/// </summary>
internal static class TraceSummary
{
    /// <summary>
    /// depth is the number of caller frames kept in an allocation key. within and without filter
    /// only the sampled allocations: a stack must contain the first and none of the second, matched
    /// as parts of method names.
    /// </summary>
    public static void Run(string file, int depth, string? within = null, string[]? without = null)
    {
        using var log = new TraceLog(TraceLog.CreateFromEventPipeDataFile(file));
        var allocations = new Dictionary<string, int>();
        // Every allocation, with GCSampledObjectAllocationHigh and the type keyword: bytes by stack.
        var sampled = new Dictionary<string, long>();
        // Filled from bulk type events as they come; a sample whose type has not been named by
        // then is listed under "?".
        var typeNames = new Dictionary<ulong, string>();
        var exclusive = new Dictionary<string, int>();
        var inclusive = new Dictionary<string, int>();
        int samples = 0, own = 0;
        foreach (var e in log.Events)
        {
            if (e is GCAllocationTickTraceData a)
            {
                var key = new System.Text.StringBuilder(a.TypeName);
                int d = 0;
                for (var s = e.CallStack(); s != null && d < depth; s = s.Caller)
                {
                    var m = s.CodeAddress.FullMethodName;
                    // Skipped frames do not use up depth. With depth 1, a string made in
                    // System.String.Concat, called by Game.A, called by Game.B, gets the key
                    // "System.String <- Game.A".
                    if (string.IsNullOrEmpty(m) || m.StartsWith("System.")) continue;
                    key.Append(" <- ").Append(m.Length > 90 ? m[..90] : m);
                    d++;
                }
                // Counts tick events, not bytes; a tick without a stack is kept under its type
                // alone.
                Add(allocations, key.ToString());
            }
            else if (e is GCBulkTypeTraceData types)
            {
                for (int i = 0; i < types.Count; i++) typeNames[types.Values(i).TypeID] = types.Values(i).TypeName;
            }
            else if (e is GCSampledObjectAllocationTraceData o && e.CallStack() is { } at &&
                     (within == null || Within(at, within)) && (without == null || !without.Any(w => Within(at, w))))
            {
                var key = new System.Text.StringBuilder(typeNames.GetValueOrDefault(o.TypeID, "?"));
                int d = 0;
                for (var s = at; s != null && d < depth; s = s.Caller)
                {
                    var m = s.CodeAddress.FullMethodName;
                    if (string.IsNullOrEmpty(m) || m.StartsWith("System.")) continue;
                    key.Append(" <- ").Append(m.Length > 90 ? m[..90] : m);
                    d++;
                }
                var k = key.ToString();
                // Adds up bytes, so this table ranks by size where the tick table ranks by number
                // of events.
                sampled[k] = sampled.GetValueOrDefault(k) + o.TotalSizeForTypeSample;
            }
            else if (e.EventName == "Thread/Sample" && e.CallStack() is { } stack && OnLoop(stack))
            {
                samples++;
                var top = stack.CodeAddress.FullMethodName;
                // A frame with no resolved method name is grouped by its module.
                if (string.IsNullOrEmpty(top)) top = stack.CodeAddress.ModuleName + "!?";
                if (top.StartsWith("Dreadhold.")) own++;
                Add(exclusive, top);
                // Counts a method once per sample even when it recurses, so its inclusive share
                // cannot pass 100 %.
                var seen = new HashSet<string>();
                for (var s = stack; s != null; s = s.Caller)
                {
                    var m = s.CodeAddress.FullMethodName;
                    if (!string.IsNullOrEmpty(m) && seen.Add(m)) Add(inclusive, m);
                }
            }
        }
        foreach (var (what, n) in allocations.OrderByDescending(k => k.Value).Take(40)) Console.WriteLine($"{n,5} {what}");
        foreach (var (what, n) in sampled.OrderByDescending(k => k.Value).Take(60)) Console.WriteLine($"{n,9} B {what}");
        // A trace with allocations only has no loop samples; returning here also keeps the shares
        // below from dividing by zero.
        if (samples == 0) return;
        Console.WriteLine($"{samples} samples of the desktop loop; the game's own code on top: {100.0 * own / samples:F1} %. Exclusive:");
        foreach (var (what, n) in exclusive.OrderByDescending(k => k.Value).Take(25)) Console.WriteLine($"{100.0 * n / samples,6:F1} % {Short(what)}");
        Console.WriteLine("Inclusive:");
        foreach (var (what, n) in inclusive.OrderByDescending(k => k.Value).Take(40)) Console.WriteLine($"{100.0 * n / samples,6:F1} % {Short(what)}");
    }

    // The main thread inside the window's loop (not the thread pool or the finalizer).
    private static bool OnLoop(TraceCallStack stack)
    {
        // Walks from the top frame towards the thread's start and matches by substring, so the
        // namespace does not matter.
        for (var s = stack; s != null; s = s.Caller)
            if (s.CodeAddress.FullMethodName.Contains("DesktopHost.Run")) return true;
        return false;
    }

    private static bool Within(TraceCallStack stack, string method)
    {
        for (var s = stack; s != null; s = s.Caller)
            if (s.CodeAddress.FullMethodName.Contains(method)) return true;
        return false;
    }

    private static void Add(Dictionary<string, int> counts, string key) => counts[key] = counts.GetValueOrDefault(key) + 1;

    private static string Short(string method) => method.Length > 140 ? method[..140] : method;
}
