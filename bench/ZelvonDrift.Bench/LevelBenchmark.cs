using BenchmarkDotNet.Attributes;
using ZelvonDrift.Ghosts;

namespace ZelvonDrift.Bench;

/// <summary>
/// A whole ghost match headless on each shipped level (autopilot against the level's strongest shipped ghost), under
/// BenchmarkDotNet. Each invocation also builds the level; the quick probe (<c>level</c>) times the play alone.
/// </summary>
[MemoryDiagnoser]
public class LevelBenchmark
{
    private GhostData ghost = null!;

    public static IEnumerable<int> Levels => GhostMatchBenchmark.Picks().Select(g => g.levelIndex);

    [ParamsSource(nameof(Levels))]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup() => ghost = GhostMatchBenchmark.Picks().First(g => g.levelIndex == Level);

    [Benchmark(Description = "a whole ghost match")]
    public GhostMatchBenchmark.Figures Match() => GhostMatchBenchmark.Run(ghost);
}
