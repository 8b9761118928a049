using ZelvonDrift.Car;
using ZelvonDrift.Content.Levels;
using ZelvonDrift.Ghosts;
using ZelvonDrift.Progression;
using ZelvonDrift.Session;

namespace ZelvonDrift.Content;

/// <summary>
/// Records ghosts for the shipped store: each recording is a level played headless in the recording mode by the
/// level's autopilot at a given skill, on its own engine host — fixed frames, the engine's random seeded, offline,
/// a fresh data folder that is deleted afterwards — and the finished record is taken from the store.
/// </summary>
public static class GhostRecorder
{
    /// <summary>Frames a whole recording may take: the offer, the run with its extra time, the coast to rest and the results.</summary>
    public const int MaxRunFrames = 80 * 60;

    /// <summary>Decimals kept for positions, velocities, angles and steering in the stored file.</summary>
    public const int Decimals = 3;

    /// <summary>The seed of recording <paramref name="index"/> of a batch on <paramref name="level"/> seeded with <paramref name="seed"/>.</summary>
    public static int SeedOf(int seed, int level, int index)
    {
        // splitmix-style mixing: nearby batch seeds give unrelated recordings.
        var x = unchecked((ulong)(uint)seed * 0x9E3779B97F4A7C15UL + (ulong)(uint)level * 0xBF58476D1CE4E5B9UL + (ulong)(uint)index * 0x94D049BB133111EBUL);
        x ^= x >> 31;
        x *= 0xBF58476D1CE4E5B9UL;
        x ^= x >> 29;
        return unchecked((int)(uint)x);
    }

    /// <summary>Skill of recording <paramref name="index"/> of <paramref name="count"/>: evenly from the weakest to the strongest.</summary>
    public static float SkillOf(int index, int count) => count <= 1 ? 0.5f : (float)index / (count - 1);

    /// <summary>
    /// Records one drive on the level at build index <paramref name="level"/>. <paramref name="maxFrames"/> cuts the run
    /// short (the record then ends where it was cut). Throws <see cref="InvalidOperationException"/> when the level
    /// cannot be played or records nothing.
    /// </summary>
    public static (GhostData Ghost, GhostSkill Skill) Record(int level, float skill, int seed, int maxFrames = MaxRunFrames) =>
        Record(level, () => GhostSkill.Draw(skill, CarsHolderScriptable.Instance.cars.Count), seed, maxFrames);

    /// <summary>Records one drive by the given driver (see the other overload).</summary>
    public static (GhostData Ghost, GhostSkill Skill) Record(int level, GhostSkill driver, int seed, int maxFrames = MaxRunFrames) =>
        Record(level, () => driver, seed, maxFrames);

    // The driver is drawn once the host has seeded the engine's random.
    private static (GhostData Ghost, GhostSkill Skill) Record(int level, Func<GhostSkill> drawDriver, int seed, int maxFrames)
    {
        var catalog = GameScenes.Catalog();
        if (catalog.Find(level) is not { DefaultOptions: LevelOptions options })
            throw new InvalidOperationException($"build scene {level} is not a level");
        string? folder = null;
        try
        {
            using var host = ToolHost.Create(catalog, "zelvon-ghost-recorder", seed, out folder);
            GameManager.GameMode = GameMode.RecordGhosts;
            var driver = drawDriver();
            var store = GhostsHolder.Instance;
            var before = store.ghosts.Count;
            host.LoadFirstScene(level, options with { InputType = driver.Scheme, Autopilot = true });

            var save = SaveDataManager.SaveData;
            // Powerups in hand, so the offer shows and the autopilot picks through its buttons.
            save.powerups = 3;
            var owned = save.ownedCars.Find(c => c.carIndex == driver.CarIndex);
            if (owned is null) save.ownedCars.Add(owned = new CarSaveData { carIndex = driver.CarIndex });
            owned.upgrades = driver.Upgrades;
            save.selectedCarIndex = save.currentValidCarIndex = driver.CarIndex;
            CarSpawnManager.Instance?.LoadMyCar();
            if (Object.FindObjectOfType<LevelAutopilot>() is not { } pilot) throw new InvalidOperationException($"level {level} has no autopilot");
            driver.Apply(pilot);

            host.StepUntil(() => GameManager.Instance is { GameState: GameState.InResults }, maxFrames);
            var ghost = store.ghosts.Skip(before).LastOrDefault(g => g.levelIndex == level && g.recordLength > 0)
                ?? throw new InvalidOperationException($"level {level}: the run recorded no drive");
            store.ghosts.Remove(ghost);
            Round(ghost);
            return (ghost, driver);
        }
        finally
        {
            try
            {
                if (folder is not null) Directory.Delete(folder, recursive: true);
            }
            catch (IOException) { }
        }
    }

    /// <summary>Rounds the recorded values to <see cref="Decimals"/> places: a millimetre and a thousandth of a degree are finer than playback follows.</summary>
    public static void Round(GhostData ghost)
    {
        static float R(float f) => MathF.Round(f, Decimals, MidpointRounding.ToEven);
        static Vector2 V(Vector2 v) => new(R(v.X), R(v.Y));
        for (var i = 0; i < ghost.positions.Count; i++) ghost.positions[i] = V(ghost.positions[i]);
        for (var i = 0; i < ghost.velocities.Count; i++) ghost.velocities[i] = V(ghost.velocities[i]);
        for (var i = 0; i < ghost.rotations.Count; i++) ghost.rotations[i] = R(ghost.rotations[i]);
        for (var i = 0; i < ghost.angularVelocities.Count; i++) ghost.angularVelocities[i] = R(ghost.angularVelocities[i]);
        for (var i = 0; i < ghost.steeringInput.Count; i++) ghost.steeringInput[i] = R(ghost.steeringInput[i]);
        for (var i = 0; i < ghost.scores.Count; i++) ghost.scores[i] = MathF.Round(ghost.scores[i]);
        ghost.score = MathF.Round(ghost.score);
    }
}
