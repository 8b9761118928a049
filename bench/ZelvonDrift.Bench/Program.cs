using BenchmarkDotNet.Running;

namespace ZelvonDrift.Bench;

public static class Program
{
    // No arguments: run every benchmark. "physics-probe", "car-probe": quick figures; "level [N]": a whole autopilot run
    // in the first level (or build index N). "ghost-match": whole ghost matches against shipped ghosts. "menu": how soon the main menu
    // takes a click after the preload. "render [all | --scene NAME|INDEX]": scenes in a window against a bare textured quad (needs a display). Other arguments go to BenchmarkDotNet (e.g. --filter *Frame*).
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
        if (args is ["ghost-match"]) return GhostMatchBenchmark.Probe();
        if (args is ["level"])
        {
            LevelRunScene.Probe(LevelRunScene.FirstLevel);
            return 0;
        }
        if (args is ["level", var index] && int.TryParse(index, out var level))
        {
            LevelRunScene.Probe(level);
            return 0;
        }
        if (args.Length == 0) BenchmarkRunner.Run(typeof(Program).Assembly);
        else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
