using ZelvonDrift.Content;
using ZelvonDrift.Engine;

namespace ZelvonDrift.Bench;

/// <summary>
/// What the follow camera's draw list holds on a shipped level (<c>draw-probe N</c>), 15 s into a ghost match: per
/// material the items and the triangles handed to the GL, the calls they make, and the totals. Under software GL each
/// triangle and each call costs the main thread, seen or not.
/// </summary>
public static class DrawProbe
{
    public static int Run(int level)
    {
        var ghost = GhostMatchBenchmark.Picks().FirstOrDefault(g => g.levelIndex == level);
        if (ghost is null)
        {
            Console.Error.WriteLine($"draw-probe: no shipped ghost for level {level}");
            return 1;
        }
        using var match = new GhostMatchRun(ghost, autopilot: true);
        if (match.Host.Renderer is not NullRenderBackend backend)
        {
            Console.Error.WriteLine("draw-probe: the match runs without the null backend");
            return 1;
        }
        backend.KeepsDrawList = true;
        var rows = new Dictionary<string, (int Items, long Triangles)>();
        const int From = 600, Frames = 600;
        match.Host.Step(From);
        var calls = 0L;
        for (var f = 0; f < Frames; f++)
        {
            match.Host.Step();
            var list = backend.DrawList;
            for (var c = 0; c < list.cameraCount; c++)
            {
                foreach (var item in list.Opaque(c)) Count(item);
                foreach (var item in list.Blended(c)) Count(item);
            }
            calls += list.batchedDrawCount;
        }
        Console.WriteLine($"level {level}, frames {From}-{From + Frames}, per frame: {calls / (double)Frames:F1} calls (a batch of copies counts once)");
        Console.WriteLine($"  {"items",7} {"triangles",10}  material");
        foreach (var (name, row) in rows.OrderByDescending(r => r.Value.Triangles))
            Console.WriteLine($"  {row.Items / (double)Frames,7:F1} {row.Triangles / Frames,10}  {name}");
        Console.WriteLine($"  {rows.Values.Sum(r => r.Items) / (double)Frames,7:F1} {rows.Values.Sum(r => r.Triangles) / Frames,10}  all");
        return 0;

        void Count(in DrawItem item)
        {
            var key = item.Material.name + (item.Material.lightingMode == LightingMode.PerVertex ? " (per vertex)" : "");
            var row = rows.GetValueOrDefault(key);
            rows[key] = (row.Items + 1, row.Triangles + item.Mesh.triangles.Length / 3);
        }
    }
}
