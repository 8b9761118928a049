using System.Diagnostics.Tracing;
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
/// Where play allocates, by call stack (<c>alloc-stacks [N | --scene NAME] [window | single] [still]</c>): each level runs in a child process
/// traced from its start with the runtime's sampled object allocations, which report nearly every allocation of a type
/// that is allocated rarely (steady play's few are) with its size and stack. Only allocations in frames in play count:
/// ghost matches from frame <see cref="GhostMatchBenchmark.SteadyFrom"/> on, a windowed autopilot run after its warm-up,
/// or ("single") one headless autopilot run as the <c>alloc</c> probe makes. A sample carries the size of every object of
/// its type since the type's last sample, so a type made in bulk just before play (a level's UI) can be over-counted at its
/// first sample in play: the figure measured by the counter is the one to quote, the stacks say where it comes from.
/// </summary>
public static class AllocationStacksProbe
{
    private const int Matches = 5;
    private const int WindowWarmUp = 600;
    private const int WindowFrames = 2400;

    public static int Run(string[] args)
    {
        if (args is ["child", var childScene, .. var rest]) return RunChild(childScene, rest.Contains("window"), rest.Contains("single"), rest.Contains("still"));
        var window = args.Contains("window");
        var single = args.Contains("single");
        // "--scene NAME": any scene (the menu, a look-at scene), every frame after the warm-up counted.
        string[] scenes = args is ["--scene", var named, ..] ? [named]
            : GhostMatchBenchmark.Picks().Select(g => g.levelIndex).Where(i => args.Length == 0 || !int.TryParse(args[0], out var l) || i == l)
                .Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        if (args is ["--scene", ..] && !window) single = true;
        foreach (var scene in scenes)
        {
            // Sampled allocations can only be switched on when a process starts: each level runs in a child traced from its start.
            var file = Path.Combine(Path.GetTempPath(), $"zelvon-alloc-{Environment.ProcessId}-{scene}.nettrace");
            var start = new System.Diagnostics.ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true };
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") start.ArgumentList.Add(typeof(AllocationStacksProbe).Assembly.Location);
            foreach (var a in new[] { "alloc-stacks", "child", scene }) start.ArgumentList.Add(a);
            if (window) start.ArgumentList.Add("window");
            if (single) start.ArgumentList.Add("single");
            // "still": nobody plays (the menu stays the menu instead of the autopilot picking a level).
            if (args.Contains("still")) start.ArgumentList.Add("still");
            start.Environment["ZELVON_DRIFT_OFFLINE"] = "1";
            start.Environment["DOTNET_EnableEventPipe"] = "1";
            start.Environment["DOTNET_EventPipeOutputPath"] = file;
            start.Environment["DOTNET_EventPipeCircularMB"] = "1024";
            // GC events, sampled object allocations ("high": nearly every allocation of a type allocated rarely, which
            // steady play's few are) with their stacks, type names, and the probe's marks of the steady frames.
            var keywords = ClrTraceEventParser.Keywords.GC | ClrTraceEventParser.Keywords.GCSampledObjectAllocationHigh | ClrTraceEventParser.Keywords.Type | ClrTraceEventParser.Keywords.GCHeapAndTypeNames;
            start.Environment["DOTNET_EventPipeConfig"] = $"Microsoft-Windows-DotNETRuntime:0x{(long)keywords:X}:5,{Marks.SourceName}:0xFFFFFFFFFFFFFFFF:5";
            using var child = System.Diagnostics.Process.Start(start)!;
            string? figures = null;
            for (var line = child.StandardOutput.ReadLine(); line is not null; line = child.StandardOutput.ReadLine())
                if (line.StartsWith("steady ", StringComparison.Ordinal)) figures = line;
            child.WaitForExit();
            if (figures is null)
            {
                Console.Error.WriteLine($"alloc-stacks: scene {scene}: the traced run gave no figures (exit {child.ExitCode})");
                return 1;
            }
            var parts = figures.Split(' ');
            long bytes = long.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), frames = long.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture);
            Console.WriteLine($"scene {scene}{(window ? " in a window" : single ? " headless, one autopilot run as the alloc probe's" : " headless")}: {(double)bytes / frames:F1} B/frame over {frames} frames in play; allocations by stack:");
            Report(file, frames);
            File.Delete(file);
        }
        return 0;
    }

    private static int RunChild(string scene, bool window, bool single, bool still)
    {
        if (window || single)
        {
            var (b, n) = RunWindow(scene, headless: !window, still);
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"steady {b} {n}"));
            return 0;
        }
        var ghost = GhostMatchBenchmark.Picks().First(g => g.levelIndex == int.Parse(scene, System.Globalization.CultureInfo.InvariantCulture));
        Steady.WarmUp(() => GhostMatchBenchmark.Run(ghost), minRounds: 3, maxRounds: 12);
        var (bytes, frames) = RunMatches(ghost);
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"steady {bytes} {frames}"));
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

    private static (long bytes, long frames) RunWindow(string scene, bool headless, bool still = false)
    {
        var data = Path.Combine(Path.GetTempPath(), "zelvon-bench", Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new DesktopHost(new LaunchOptions
            {
                DataDir = data, Headless = headless, FixedFrameTime = true, Offline = true, Autopilot = !still,
                Scene = scene,
            });
            host.LoadFirstScene();
            host.Engine.Step(WindowWarmUp);
            // A scene with no run (the menu, a look-at scene) counts every frame.
            var level = GameManager.Instance is not null;
            long bytes = 0, frames = 0;
            var on = false;
            for (var f = 0; f < WindowFrames; f++)
            {
                var inPlay = !level || GameManager.Instance is { GameState: GameState.InGame };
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

    private static void Report(string file, long frames)
    {
        var etlx = TraceLog.CreateFromEventPipeDataFile(file);
        var counts = new Dictionary<string, long>();
        var typeNames = new Dictionary<ulong, string>();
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
                if (e is GCBulkTypeTraceData types)
                {
                    for (var i = 0; i < types.Count; i++) typeNames[types.Values(i).TypeID] = types.Values(i).TypeName;
                    continue;
                }
                if (!on || e is not GCSampledObjectAllocationTraceData sample) continue;
                var lines = new List<string> { typeNames.GetValueOrDefault(sample.TypeID, "?") };
                for (var frame = e.CallStack(); frame is not null && lines.Count < 9; frame = frame.Caller)
                {
                    var name = frame.CodeAddress.FullMethodName;
                    if (string.IsNullOrEmpty(name)) name = frame.CodeAddress.ModuleName + "!?";
                    if (name.StartsWith("System.", StringComparison.Ordinal) && lines.Count > 1 && lines.Count < 3) continue;
                    lines.Add(name);
                }
                if (lines.Exists(static l => l.StartsWith("System.Net.Sockets.", StringComparison.Ordinal))) continue; // the trace's own reader
                var key = string.Join("\n        ", lines);
                counts[key] = counts.GetValueOrDefault(key) + sample.TotalSizeForTypeSample;
            }
        }
        File.Delete(etlx);
        Console.WriteLine($"  {(double)counts.Values.Sum() / frames:F1} B/frame seen by the trace; the largest:");
        foreach (var (key, n) in counts.OrderByDescending(kv => kv.Value).Take(40))
            Console.WriteLine($"  {(double)n / frames,6:F2} B/frame  {key}");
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
