/*
 * Looks for physics bodies that fail to sleep, in two passes. The first loads each level in its
 * own host, lets it rest and lists the non-kinematic bodies still awake with their speeds. The
 * second plays ghost matches and compares each prop's sleep state before and after every frame, to
 * tell a prop that never settles from one that is woken again and again. A null level runs both
 * passes over everything on offer.
 */
using ZelvonDrift.Content;
using ZelvonDrift.Content.Levels;
using ZelvonDrift.Engine;

namespace ZelvonDrift.Bench;

/// <summary>
/// Which bodies are still awake on each shipped level after ten seconds with the player's car parked on its spawn
/// (<c>awake [N]</c>): a prop at rest should be asleep, or the physics solves its contacts every step for nothing.
/// </summary>
public static class AwakeProbe
{
    /// <summary>
    /// At the fixed frame time of 1/60 s, 600 frames make the ten seconds of rest.
    /// </summary>
    private const int RestFrames = 600;

    public static int Run(int? level)
    {
        var catalog = GameScenes.Catalog();
        foreach (var l in GameScenes.Levels.Where(x => level is null || x.BuildIndex == level))
        {
            var folder = Path.Combine(Path.GetTempPath(), "zelvon-awake", Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            try
            {
                using var host = new EngineHost(new EngineOptions
                {
                    DataFolder = folder, LogToFile = false, FixedFrameTime = true, FrameTime = 1.0 / 60.0, Seed = 1, Offline = true, Scenes = catalog,
                });
                var options = (LevelOptions)catalog.Find(l.BuildIndex)!.DefaultOptions!;
                host.LoadFirstScene(l.BuildIndex, options);
                host.Step(RestFrames);
                var bodies = ZelvonDrift.Engine.Object.FindObjectsOfType<Rigidbody>();
                // Kinematic bodies are left out, so the list holds only bodies the simulation
                // itself moves.
                var awake = bodies.Where(b => !b.IsSleeping() && !b.isKinematic).ToArray();
                Console.WriteLine($"level {l.BuildIndex} ({l.Name}): {bodies.Length} bodies, {awake.Length} awake after {RestFrames} frames");
                foreach (var b in awake)
                {
                    Console.WriteLine($"  {b.gameObject.name} at {b.position}, v {b.velocity.Length():F4} m/s, w {b.angularVelocity.Length():F4} rad/s, drag {b.drag}, mass {b.mass}");
                }
            }
            finally
            {
                // The host is declared inside the try, so it is disposed before this delete. An
                // IOException only leaves a temporary folder behind and doesn't stop the probe.
                try { Directory.Delete(folder, true); } catch (IOException) { }
            }
        }
        // In a ghost match: props the cars knocked about, looked at as the match goes on and after the results.
        foreach (var ghost in GhostMatchBenchmark.Picks().Where(g => level is null || g.levelIndex == level))
        {
            using var match = new ZelvonDrift.Content.GhostMatchRun(ghost, autopilot: true);
            // Bodies with a car controller on the same object are excluded. The set is taken once,
            // before the first step, so bodies created during the match are not followed.
            var props = ZelvonDrift.Engine.Object.FindObjectsOfType<Rigidbody>().Where(b => !b.isKinematic && b.GetComponent<ZelvonDrift.Car.CarMasterController>() is null).ToArray();
            var cars = ZelvonDrift.Engine.Object.FindObjectsOfType<ZelvonDrift.Car.CarMasterController>().Select(c => c.transform).ToArray();
            var awakeFrames = new int[props.Length];
            var wakes = new int[props.Length];
            var nearest = new float[props.Length];
            // Seeded with the state before the first step, so a prop that starts awake isn't
            // counted as having woken.
            var was = props.Select(b => b.IsSleeping()).ToArray();
            var frames = 0;
            var anyAwake = 0;
            while (!match.Finished && frames < ZelvonDrift.Content.GhostMatchRun.MaxFrames)
            {
                match.Host.Step();
                frames++;
                var any = false;
                for (var i = 0; i < props.Length; i++)
                {
                    var sleeping = props[i].IsSleeping();
                    if (!sleeping) { awakeFrames[i]++; any = true; }
                    // Only the change from asleep to awake counts as a wake: a prop awake for 50
                    // frames in a row adds 50 awake frames but one wake.
                    if (was[i] && !sleeping)
                    {
                        wakes[i]++;
                        var d = cars.Where(c => ZelvonDrift.Engine.Object.IsAlive(c)).Select(c => System.Numerics.Vector3.Distance(c.position, props[i].position)).DefaultIfEmpty(float.NaN).Min();
                        // Keeps the farthest of the nearest-car distances: wakes with the closest
                        // car at 4 m, 9 m and 6 m leave 9. A large figure means the prop once woke
                        // with no car near it. With no car alive the distance is NaN, which
                        // MathF.Max then carries through later wakes.
                        nearest[i] = wakes[i] == 1 ? d : MathF.Max(nearest[i], d);
                    }
                    was[i] = sleeping;
                }
                if (any) anyAwake++;
            }
            Console.WriteLine($"match on level {ghost.levelIndex}: {frames} frames, some prop awake on {anyAwake}; per prop (awake frames, wakes, farthest car at a wake):");
            // A prop awake from the start that never fell asleep shows 0 wakes and the array's
            // initial 0.0 m, which is not a measured distance.
            for (var i = 0; i < props.Length; i++)
                if (awakeFrames[i] > 0) Console.WriteLine($"  {props[i].gameObject.name} at {props[i].position}: {awakeFrames[i]} frames, {wakes[i]} wakes, car {nearest[i]:F1} m");
        }
        return 0;
    }
}
