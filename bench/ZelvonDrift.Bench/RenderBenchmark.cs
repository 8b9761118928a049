using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using ZelvonDrift.App;
using ZelvonDrift.Car;
using ZelvonDrift.Content;
using ZelvonDrift.Content.LookAt;
using ZelvonDrift.Content.Menu;
using ZelvonDrift.Engine;

namespace ZelvonDrift.Bench;

/// <summary>
/// Scenes in a real window at 1280×720, unpaced, each measured against a bare full-screen textured quad drawn in the
/// same window and run: the quad is what the machine's GL can do at all, so the ratio holds across machines and load.
/// Levels are driven by the autopilot and measured mid-drift; the menu idles on its garage. One host and one window
/// for every scene, loaded one after another. Needs a display (run it under
/// <c>xvfb-run -a -s "-screen 0 1280x720x24"</c> on a machine without one).
/// </summary>
public static class RenderBenchmark
{
    // Past tiered compilation, and long enough for trails and particle pools to reach their working size (a trail lives 6 s).
    private const int WarmUpFrames = 480;
    private const int MeasuredFrames = 600;
    private const int QuadWarmUpFrames = 120;
    private const int Block = 50;

    /// <summary>The scenes of <c>render all</c>: the menu, every shipped level, the showcase.</summary>
    public static readonly string[] AllScenes = ["1", "2", "3", "4", ShowcaseScene.Name];

    /// <summary>
    /// <c>render</c> (the showcase), <c>render --scene NAME|INDEX</c> (repeatable) or <c>render all</c>.
    /// </summary>
    public static int Run(IReadOnlyList<string> args)
    {
        var scenes = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "all") scenes.AddRange(AllScenes);
            else if (args[i] == "--scene" && i + 1 < args.Count) scenes.Add(args[++i]);
            else
            {
                Console.Error.WriteLine($"render: unknown argument '{args[i]}' (render [all | --scene NAME|INDEX ...])");
                return 2;
            }
        }
        if (scenes.Count == 0) scenes.Add(ShowcaseScene.Name);

        try
        {
            DisplayConnection.Open(Environment.GetEnvironmentVariable("DISPLAY"))?.Dispose();
        }
        catch (InvalidOperationException e)
        {
            Console.WriteLine($"render benchmark skipped: {e.Message}");
            return 0;
        }
        Environment.SetEnvironmentVariable("ZELVON_DRIFT_OFFLINE", "1");
        var data = Path.Combine(Path.GetTempPath(), "zelvon-render-bench-" + Environment.ProcessId);
        try
        {
            // The showcase opens the host: it is no level and no menu loop, so the scenes after it load as asked.
            using var host = new DesktopHost(new LaunchOptions
            {
                DataDir = data,
                FixedFrameTime = true,
                Autopilot = true,
                Offline = true,
                Scene = ShowcaseScene.Name,
            });
            var catalog = host.Engine.Options.Scenes ?? throw new InvalidOperationException("the host has no scene catalogue");
            host.LoadFirstScene();
            var opened = ShowcaseScene.Name;

            using var quad = new BareQuad();
            quad.Draw(QuadWarmUpFrames);
            var results = new List<(string Name, Figures Scene, double QuadFps, double QuadCpuMs)>();
            foreach (var scene in scenes)
            {
                var def = DesktopHost.FindScene(catalog, scene);
                if (def is null)
                {
                    Console.Error.WriteLine($"render: no scene '{scene}' (--scene list shows them)");
                    return 2;
                }
                if (!Load(host.Engine, def, ref opened)) return 1;
                host.Engine.Step(WarmUpFrames);
                var (figures, quadFps, quadCpu) = Measure(host.Engine, quad);
                results.Add((def.Name, figures, quadFps, quadCpu));
            }

            Console.WriteLine($"render at {Screen.width}x{Screen.height}, {MeasuredFrames} frames per scene after {WarmUpFrames} warm-up; levels driven by the autopilot;");
            Console.WriteLine($"  the bare textured quad is drawn for as many frames, in blocks of {Block} taken turn about with the scene's");
            Console.WriteLine($"  (cpu: processor time of every thread per frame, the GL's own included; steadier than fps on a busy machine;");
            Console.WriteLine($"   main: the main thread's share, the game's own work and the GL's vertex work and binning, which no other core can take)");
            Console.WriteLine($"  {"scene",-16} {"fps",8} {"quad fps",9} {"x quad",7} {"ms/frame",9} {"slowest",8} {"cpu ms",7} {"main ms",8} {"quad cpu",9} {"bytes/frame",12}");
            foreach (var (name, f, q, qc) in results)
                Console.WriteLine($"  {name,-16} {f.Fps,8:F1} {q,9:F1} {f.Fps / q,7:F3} {f.MeanMs,9:F2} {f.SlowestMs,8:F2} {f.CpuMs,7:F2} {f.MainCpuMs,8:F2} {qc,9:F2} {f.BytesPerFrame,12:F1}");
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private readonly record struct Figures(double Fps, double MeanMs, double SlowestMs, double BytesPerFrame, double CpuMs, double MainCpuMs);

    // Loads the scene in the running host (at the end of a frame, as the game does) and, in a level, waits for the run to start.
    private static bool Load(EngineHost engine, SceneDefinition def, ref string opened)
    {
        if (def.Name != opened)
        {
            if (def.BuildIndex == GameScenes.MenuBuildIndex) SceneManager.LoadScene(def.BuildIndex, new MenuOptions());
            else if (def.BuildIndex >= 0) SceneManager.LoadScene(def.BuildIndex);
            else SceneManager.LoadScene(def.Name);
            engine.Step();
            opened = def.Name;
        }
        if (def.BuildIndex <= GameScenes.MenuBuildIndex) return true;
        if (engine.StepUntil(() => CarMasterController.Instance is { } car && car.m_CarValuesData.IsActive, 900)) return true;
        Console.Error.WriteLine($"render: the run in '{def.Name}' did not start");
        return false;
    }

    // The scene and the quad take turns in short blocks, so both see the same load on a shared machine.
    private static (Figures Scene, double QuadFps, double QuadCpuMs) Measure(EngineHost engine, BareQuad quad)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var bytes = 0L;
        var slowest = 0.0;
        var sceneTime = TimeSpan.Zero;
        var quadTime = TimeSpan.Zero;
        var sceneCpu = TimeSpan.Zero;
        var quadCpu = TimeSpan.Zero;
        var mainCpu = 0.0;
        var clock = new Stopwatch();
        for (var done = 0; done < MeasuredFrames; done += Block)
        {
            var frames = Math.Min(Block, MeasuredFrames - done);
            // Read after the processor time: reading that makes a process object, the bench's own bytes, not the scene's.
            var cpu = CpuTime();
            var mainBefore = ThreadCpu.Milliseconds();
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            for (var i = 0; i < frames; i++)
            {
                var start = clock.Elapsed.TotalMilliseconds;
                engine.Step();
                slowest = Math.Max(slowest, clock.Elapsed.TotalMilliseconds - start);
            }
            sceneTime += clock.Elapsed;
            bytes += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            var between = CpuTime();
            mainCpu += ThreadCpu.Milliseconds() - mainBefore;
            sceneCpu += between - cpu;
            clock.Restart();
            quad.Draw(frames);
            quadTime += clock.Elapsed;
            quadCpu += CpuTime() - between;
        }
        var ms = sceneTime.TotalMilliseconds / MeasuredFrames;
        var figures = new Figures(1000.0 / ms, ms, slowest, bytes / (double)MeasuredFrames, sceneCpu.TotalMilliseconds / MeasuredFrames, mainCpu / MeasuredFrames);
        return (figures, MeasuredFrames / quadTime.TotalSeconds, quadCpu.TotalMilliseconds / MeasuredFrames);
    }

    // Every thread's processor time, the GL's drawing threads too: the work a frame takes, whatever else the machine runs.
    private static TimeSpan CpuTime()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }

    /// <summary>The reference: one window-sized textured quad a frame, straight to the screen, nothing else.</summary>
    private sealed class BareQuad : IDisposable
    {
        private readonly Raylib_cs.Texture2D texture;
        private readonly Rectangle rect;

        public BareQuad()
        {
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            var image = Raylib.GenImageChecked(w, h, 32, 32, Raylib_cs.Color.DarkGray, Raylib_cs.Color.LightGray);
            texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            rect = new Rectangle(0, 0, w, h);
        }

        public void Draw(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                Raylib.DrawTexturePro(texture, rect, rect, Vector2.Zero, 0f, Raylib_cs.Color.White);
                Raylib.EndDrawing();
            }
        }

        public void Dispose() => Raylib.UnloadTexture(texture);
    }
}
