using System.Diagnostics;
using ZelvonDrift.App;
using ZelvonDrift.Content;
using ZelvonDrift.Engine;
using ZelvonDrift.Progression;

namespace ZelvonDrift.Bench;

/// <summary>
/// How soon the main menu takes input (<c>menu</c>): the real program headless, preload to menu over and over. From
/// the moment the preload hands over (the load of build scene 1 starts) a scripted pointer clicks GO every frame; the
/// time is taken when a click reaches GO's handler, which then sends the game back to the preload for the next round.
/// Then the menu's own cost per frame, standing still.
/// </summary>
public static class MenuStartProbe
{
    private const int WarmUpRounds = 3;
    private const int Rounds = 12;
    private const int SteadyWarmUp = 120;
    private const int SteadyFrames = 600;
    private const double WindowFrame = 1.0 / 60.0;

    public static void Probe()
    {
        var dataFolder = Path.Combine(Path.GetTempPath(), "zelvon-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataFolder);
        try
        {
            using var host = new DesktopHost(new LaunchOptions { DataDir = dataFolder, Headless = true, Offline = true, FixedFrameTime = true });
            var input = host.Engine.ScriptedInput ?? throw new InvalidOperationException("the headless host has no scripted input");
            var pointer = new AutopilotPointer();
            var clock = Stopwatch.StartNew();
            double handedOver = -1, accepted = -1, mark = 0, windowTime = 0;
            var frames = 0;
            SceneManager.sceneUnloaded += old =>
            {
                if (old.buildIndex != PreloadScene.BuildIndex) return;
                handedOver = clock.Elapsed.TotalMilliseconds;
                frames = 0;
                windowTime = 0;
            };

            // A returning player: the first launch's consent notice, answered once, would cover GO in the first round.
            PlayerPrefs.SetInt(ZelvonDrift.Services.DGPRPanel.ConsentKey, 1);
            host.LoadFirstScene();
            List<double> wall = [], window = [];
            List<int> frameCounts = [];
            MainMenuUI? hooked = null;
            while (wall.Count < WarmUpRounds + Rounds)
            {
                if (MainMenuUI.Instance is { goButton: { } go } menu)
                {
                    if (!ReferenceEquals(hooked, menu))
                    {
                        hooked = menu;
                        // After the menu's own listener: the last load asked for in a frame wins, so this one goes back to the preload.
                        go.onClick.AddListener(() =>
                        {
                            accepted = clock.Elapsed.TotalMilliseconds;
                            SceneManager.LoadScene(PreloadScene.BuildIndex);
                        });
                    }
                    input.Click(pointer.Centre((RectTransform)go.transform));
                }
                host.Engine.Step();
                if (handedOver < 0) continue;
                // In a window at 60 Hz no frame is shorter than the display's; the handover frame counts from the load.
                mark = Math.Max(mark, handedOver);
                frames++;
                if (accepted < 0)
                {
                    var now = clock.Elapsed.TotalMilliseconds;
                    windowTime += Math.Max(now - mark, WindowFrame * 1000.0);
                    mark = now;
                    continue;
                }
                windowTime += accepted - mark;
                wall.Add(accepted - handedOver);
                window.Add(windowTime);
                frameCounts.Add(frames);
                handedOver = accepted = -1;
                mark = 0;
            }

            var measured = wall.Skip(WarmUpRounds).Order().ToArray();
            var windowed = window.Skip(WarmUpRounds).Order().ToArray();
            var counted = frameCounts.Skip(WarmUpRounds).Order().ToArray();
            Console.WriteLine($"menu: from the preload handing over to a click on GO reaching it, {Rounds} rounds after {WarmUpRounds} warm-up:");
            Console.WriteLine($"  headless: median {Median(measured):F1} ms, max {measured[^1]:F1} ms ({counted[0]}..{counted[^1]} frames)");
            Console.WriteLine($"  at 60 Hz (each frame at least 16.7 ms): median {Median(windowed):F1} ms, max {windowed[^1]:F1} ms (target 500 ms)");
            Console.WriteLine($"  the first round, JIT still cold: {wall[0]:F1} ms headless, {window[0]:F1} ms at 60 Hz, {frameCounts[0]} frames");

            // Standing in the menu: its frame cost and what it allocates.
            SceneManager.LoadScene(GameScenes.MenuBuildIndex);
            host.Engine.Step(SteadyWarmUp);
            var settle = Steady.WarmUp(() => host.Engine.Step(120), minRounds: 5, maxRounds: 40);
            var gcBefore = GC.CollectionCount(0);
            var before = GC.GetTotalAllocatedBytes(precise: true);
            var steady = Stopwatch.StartNew();
            host.Engine.Step(SteadyFrames);
            steady.Stop();
            var bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
            Console.WriteLine($"  standing in the menu, {SteadyFrames} frames after {SteadyWarmUp} and {settle} settling rounds of 120: {steady.Elapsed.TotalMilliseconds / SteadyFrames:F3} ms per frame, " +
                              $"{(double)bytes / SteadyFrames:F1} bytes allocated per frame (all threads), {GC.CollectionCount(0) - gcBefore} gen-0 collections");
        }
        finally
        {
            try { Directory.Delete(dataFolder, true); } catch (IOException) { }
        }
    }

    private static double Median(double[] sorted) => sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
}
