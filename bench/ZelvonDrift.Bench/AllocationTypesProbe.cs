/*
 * Warms up each picked ghost, then runs its matches with a runtime event listener attached,
 * filling two separate measures: sampled type counts, and bytes from the thread's allocation
 * counter. The match loop opens the listener's gate at the steady frame and shuts it when the
 * match ends, so warm-up and match construction stay out of the counts. The dictionary is shared
 * between the loop and the listener's callback, so both lock it.
 */
using System.Diagnostics.Tracing;
using ZelvonDrift.Content;
using ZelvonDrift.Ghosts;

namespace ZelvonDrift.Bench;

/// <summary>
/// What steady ghost matches allocate, by type (<c>alloc-types [N]</c>): the runtime samples an allocation about every
/// 100 KB and names its type; over many matches, from frame <see cref="GhostMatchBenchmark.SteadyFrom"/> to the
/// results, the counts show where the <c>level</c> probe's bytes per frame come from.
/// </summary>
public static class AllocationTypesProbe
{
    private const int Matches = 30;

    public static int Run(int? level)
    {
        foreach (var ghost in GhostMatchBenchmark.Picks().Where(g => level is null || g.levelIndex == level))
        {
            Steady.WarmUp(() => GhostMatchBenchmark.Run(ghost), minRounds: 3, maxRounds: 12);
            var counts = new Dictionary<string, int>();
            long bytes = 0, frames = 0;
            using (var listener = new Listener(counts))
            {
                for (var m = 0; m < Matches; m++)
                {
                    using var match = new GhostMatchRun(ghost, autopilot: true);
                    var frame = 0;
                    long from = 0;
                    while (!match.Finished && frame < GhostMatchRun.MaxFrames)
                    {
                        // The counter is read and the gate opened before this frame steps, so the
                        // steady frame itself belongs to both measures.
                        if (frame == GhostMatchBenchmark.SteadyFrom)
                        {
                            from = GC.GetAllocatedBytesForCurrentThread();
                            listener.Listening = true;
                        }
                        match.Host.Step();
                        frame++;
                    }
                    // Shut before the match is disposed and the next one built, whose allocations
                    // would otherwise be counted as steady play.
                    listener.Listening = false;
                    bytes += GC.GetAllocatedBytesForCurrentThread() - from;
                    frames += frame - GhostMatchBenchmark.SteadyFrom;
                }
            }
            Console.WriteLine($"level {ghost.levelIndex}: {Matches} matches, {(double)bytes / frames:F1} B/frame while listening; sampled allocations by type:");
            lock (counts)
                foreach (var (type, n) in counts.OrderByDescending(kv => kv.Value).Take(40))
                    Console.WriteLine($"  {n,5}  {type}");
        }
        return 0;
    }

    private sealed class Listener(Dictionary<string, int> counts) : EventListener
    {
        public volatile bool Listening;

        protected override void OnEventSourceCreated(EventSource source)
        {
            // Allocation ticks are verbose events; at a lower level none would arrive and the
            // table would stay empty.
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // Matched by prefix because the runtime's event name can carry a version suffix.
            if (!Listening || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
            var at = e.PayloadNames?.IndexOf("TypeName") ?? -1;
            var type = at >= 0 ? e.Payload![at]?.ToString() ?? "?" : "?";
            lock (counts) counts[type] = counts.GetValueOrDefault(type) + 1;
        }
    }
}
