using System.Diagnostics.Tracing;
using Microsoft.Diagnostics.NETCore.Client;
using Microsoft.Diagnostics.Tracing.Etlx;
using Microsoft.Diagnostics.Tracing.Parsers;
using Microsoft.Diagnostics.Tracing.Parsers.Clr;
using ZelvonDrift.App;
using ZelvonDrift.Content;
using ZelvonDrift.Engine;
using ZelvonDrift.Ghosts;
using ZelvonDrift.Session;

namespace ZelvonDrift.Bench;

/// <summary>
/// Where steady play allocates, by call stack (<c>alloc-stacks [N] [window]</c>): the process traces itself, the runtime
/// samples an allocation about every 100 KB with its stack, and only samples taken in steady frames (ghost matches
/// in play from frame <see cref="GhostMatchBenchmark.SteadyFrom"/> on, or a windowed autopilot run in play after its warm-up) count.
/// </summary>
public static class AllocationStacksProbe
{
    private const int Matches = 120;
    private const int WindowWarmUp = 600;
    private const int WindowFrames = 2400;

    public static int Run(string[] args)
    {
        int? level = args.Length > 0 && int.TryParse(args[0], out var l) ? l : null;
        var window = args.Contains("window");
        Environment.SetEnvironmentVariable("ZELVON_DRIFT_OFFLINE", "1");
        foreach (var ghost in GhostMatchBenchmark.Picks().Where(g => level is null || g.levelIndex == level))
        {
            if (!window) Steady.WarmUp(() => GhostMatchBenchmark.Run(ghost), minRounds: 3, maxRounds: 12);
            var file = Path.Combine(Path.GetTempPath(), $"zelvon-alloc-{Environment.ProcessId}-{ghost.levelIndex}.nettrace");
            var providers = new[]
            {
                new EventPipeProvider("Microsoft-Windows-DotNETRuntime", EventLevel.Verbose, (long)ClrTraceEventParser.Keywords.GC),
                new EventPipeProvider(Marks.SourceName, EventLevel.Informational),
            };
            long bytes = 0, frames = 0;
            using (var session = new DiagnosticsClient(Environment.ProcessId).StartEventPipeSession(providers, requestRundown: true, circularBufferMB: 512))
            {
                var copy = Task.Run(() =>
                {
                    using var output = File.Create(file);
                    session.EventStream.CopyTo(output);
                });
                if (window) (bytes, frames) = RunWindow(ghost.levelIndex);
                else (bytes, frames) = RunMatches(ghost);
                session.Stop();
                copy.Wait();
            }
            Console.WriteLine($"level {ghost.levelIndex}{(window ? " in a window" : " headless")}: {(double)bytes / frames:F1} B/frame over {frames} steady frames; sampled allocations by stack:");
            Report(file);
            File.Delete(file);
        }
        return 0;
    }

    private static (long bytes, long frames) RunMatches(GhostData ghost)
    {
        long bytes = 0, frames = 0;
        for (var m = 0; m < Matches; m++)
        {
            using var match = new GhostMatchRun(ghost, autopilot: true);
            var frame = 0;
            var on = false;
            while (!match.Finished && frame < GhostMatchRun.MaxFrames)
            {
                // In play only, as the level probe's "in play" figure: the results are built once, not per frame.
                var inPlay = frame >= GhostMatchBenchmark.SteadyFrom && GameManager.Instance is { GameState: GameState.InGame };
                if (inPlay != on) Marks.Log.Steady(on = inPlay);
                var before = GC.GetAllocatedBytesForCurrentThread();
                match.Host.Step();
                if (inPlay)
                {
                    bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                    frames++;
                }
                frame++;
            }
            if (on) Marks.Log.Steady(false);
        }
        return (bytes, frames);
    }

    private static (long bytes, long frames) RunWindow(int level)
    {
        var data = Path.Combine(Path.GetTempPath(), "zelvon-bench", Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new DesktopHost(new LaunchOptions
            {
                DataDir = data, Headless = false, FixedFrameTime = true, Offline = true, Autopilot = true,
                Scene = level.ToString(System.Globalization.CultureInfo.InvariantCulture),
            });
            host.LoadFirstScene();
            host.Engine.Step(WindowWarmUp);
            long bytes = 0, frames = 0;
            var on = false;
            for (var f = 0; f < WindowFrames; f++)
            {
                var inPlay = GameManager.Instance is { GameState: GameState.InGame };
                if (inPlay != on) Marks.Log.Steady(on = inPlay);
                var before = GC.GetAllocatedBytesForCurrentThread();
                host.Engine.Step();
                if (!inPlay) continue;
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                frames++;
            }
            if (on) Marks.Log.Steady(false);
            return (bytes, Math.Max(1, frames));
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static void Report(string file)
    {
        var etlx = TraceLog.CreateFromEventPipeDataFile(file);
        var counts = new Dictionary<string, int>();
        using (var log = new TraceLog(etlx))
        {
            var on = false;
            foreach (var e in log.Events)
            {
                if (e.ProviderName == Marks.SourceName)
                {
                    on = e.PayloadValue(0) is true;
                    continue;
                }
                if (!on || e is not GCAllocationTickTraceData tick) continue;
                var lines = new List<string> { tick.TypeName };
                for (var frame = e.CallStack(); frame is not null && lines.Count < 9; frame = frame.Caller)
                {
                    var name = frame.CodeAddress.FullMethodName;
                    if (string.IsNullOrEmpty(name)) name = frame.CodeAddress.ModuleName + "!?";
                    if (name.StartsWith("System.", StringComparison.Ordinal) && lines.Count > 1 && lines.Count < 3) continue;
                    lines.Add(name);
                }
                if (lines.Exists(static l => l.StartsWith("System.Net.Sockets.", StringComparison.Ordinal))) continue; // the trace's own reader
                var key = string.Join("\n        ", lines);
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        }
        File.Delete(etlx);
        foreach (var (key, n) in counts.OrderByDescending(kv => kv.Value).Take(30))
            Console.WriteLine($"  {n,5}  {key}");
    }

    [EventSource(Name = SourceName)]
    private sealed class Marks : EventSource
    {
        public const string SourceName = "ZelvonDrift-Bench-Marks";
        public static readonly Marks Log = new();

        [Event(1)]
        public void Steady(bool on) => WriteEvent(1, on);
    }
}
