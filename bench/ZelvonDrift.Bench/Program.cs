using BenchmarkDotNet.Running;

namespace ZelvonDrift.Bench;

public static class Program
{
    // No arguments: run every benchmark. "physics-probe", "car-probe": quick figures; "level [N]", "ghost-match": whole ghost matches
    // headless on each shipped level (or build index N); "match-split [N]": where such a match spends its frames; "trace": fingerprints of
    // whole matches, to compare builds; "ghost-ab [N]": ghost matches with and without the headless savings, alternating; "ray-probe N": the wheels' ground rays;
    // "draw-probe N": what the camera's draw list hands the GL. "startup": launch to the first interactive menu frame;
    // "alloc [N]": bytes per frame, window and headless; "alloc-stacks [N] [window | single]": where play allocates, by stack (ghost
    // matches, a windowed run, or one headless run as "alloc" makes); "alloc-frames N [window]": which frames of one run allocate. "menu": how soon the main
    // menu takes a click after the preload. "render [all | --scene NAME|INDEX]": scenes in a window against a bare textured quad (needs a display). Other arguments go to BenchmarkDotNet (e.g. --filter *Frame*).
    public static int Main(string[] args)
    {
        if (args is ["render", .. var renderArgs]) return RenderBenchmark.Run(renderArgs);
        if (args is ["physics-probe"])
        {
            PhysicsScene.Probe();
            return 0;
        }
        if (args is ["car-probe"])
        {
            CarScene.Probe();
            return 0;
        }
        if (args is ["menu"])
        {
            MenuStartProbe.Probe();
            return 0;
        }
        if (args is ["ghost-match"] or ["level"]) return GhostMatchBenchmark.Probe();
        if (args is ["level", var index] && int.TryParse(index, out var level)) return GhostMatchBenchmark.Probe(level);
        if (args is ["ghost-ab"]) return GhostMatchBenchmark.Compare();
        if (args is ["ghost-ab", var abAt] && int.TryParse(abAt, out var abLevel)) return GhostMatchBenchmark.Compare(abLevel);
        if (args is ["ray-probe", var rl] && int.TryParse(rl, out var rayLevel)) return RayProbe.Run(rayLevel);
        if (args is ["draw-probe", var dl] && int.TryParse(dl, out var drawLevel)) return DrawProbe.Run(drawLevel);
        if (args is ["trace"]) return TraceProbe.Run();
        if (args is ["match-split"]) return FrameSplitProbe.Run(null);
        if (args is ["match-split", var splitAt] && int.TryParse(splitAt, out var splitLevel)) return FrameSplitProbe.Run(splitLevel);
        if (args is ["startup", ..]) return StartupProbe.Run(args[1..]);
        if (args is ["awake"]) return AwakeProbe.Run(null);
        if (args is ["awake", var at] && int.TryParse(at, out var awakeLevel)) return AwakeProbe.Run(awakeLevel);
        if (args is ["alloc-types"]) return AllocationTypesProbe.Run(null);
        if (args is ["alloc-types", var typesAt] && int.TryParse(typesAt, out var typesLevel)) return AllocationTypesProbe.Run(typesLevel);
        if (args is ["alloc-stacks", .. var stackArgs]) return AllocationStacksProbe.Run(stackArgs);
        if (args is ["alloc-frames", .. var frameArgs]) return AllocationFramesProbe.Run(frameArgs);
        if (args is ["alloc"]) return WindowAllocationProbe.Run(null);
        if (args is ["alloc", var only] && int.TryParse(only, out var allocLevel)) return WindowAllocationProbe.Run(allocLevel);
        if (args.Length == 0) BenchmarkRunner.Run(typeof(Program).Assembly);
        else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
