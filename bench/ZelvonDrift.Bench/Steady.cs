using System.Diagnostics;

namespace ZelvonDrift.Bench;

/// <summary>
/// Warm-up for the quick probes: the runtime compiles a method quickly first and again, optimised, once it has run
/// a while (tiered compilation, in the background); figures taken before that settles mislead. Runs rounds until
/// the last few take about the same time.
/// </summary>
public static class Steady
{
    /// <summary>Runs <paramref name="round"/> until three in a row are within <paramref name="tolerance"/> of each other (at least <paramref name="minRounds"/>, at most <paramref name="maxRounds"/>); gives back the rounds run.</summary>
    public static int WarmUp(Action round, int minRounds = 3, int maxRounds = 30, double tolerance = 0.05)
    {
        var times = new List<double>();
        while (times.Count < maxRounds)
        {
            var clock = Stopwatch.StartNew();
            round();
            times.Add(clock.Elapsed.TotalMilliseconds);
            if (times.Count < Math.Max(minRounds, 3)) continue;
            var last = times.TakeLast(3).ToArray();
            if (last.Max() <= last.Min() * (1 + tolerance)) break;
        }
        return times.Count;
    }

    public static double Median(IReadOnlyList<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
