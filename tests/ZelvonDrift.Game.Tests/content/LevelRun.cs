using ZelvonDrift.Car;
using ZelvonDrift.Content;
using ZelvonDrift.Content.Levels;
using ZelvonDrift.Progression;
using ZelvonDrift.Session;

namespace ZelvonDrift.Game.Tests.Content;

/// <summary>
/// A shipped level loaded headless with the game's catalogue, with the player's car on a chosen scheme. Where the
/// run's own parts do not yet spawn, register or start the car, this does it the way they do: the car from the
/// save record's selection at the spawn point, the session as the car's session, and the car switched on once the
/// session would have started the run.
/// </summary>
public sealed class LevelRun : IDisposable
{
    /// <summary>Frames the session gets to start the run by itself before the car is switched on here.</summary>
    public const int StartGrace = 600;

    public LevelRun(int buildIndex, InputType scheme, bool autopilot = true, int carIndex = 0)
    {
        Host = new GameTestHost(scenes: GameScenes.Catalog());
        var def = GameScenes.Catalog().Find(buildIndex)!;
        var options = (LevelOptions)def.DefaultOptions!;
        Layout = LevelLayout.Load(options.Layout, out var error) ?? throw new InvalidOperationException(error);
        Host.Host.LoadFirstScene(buildIndex, options with { InputType = scheme, Autopilot = autopilot });

        if (!Object.IsAlive(CarMasterController.Instance)) SpawnLikeTheSpawner(carIndex, scheme);
        CarSession.Current ??= GameManager.Instance;
        Car = CarMasterController.Instance!;
        Body = Car.GetSystem<Rigidbody>()!;
        Pilot = Object.FindObjectOfType<LevelAutopilot>();
    }

    public GameTestHost Host { get; }

    public LevelLayout Layout { get; }

    public CarMasterController Car { get; }

    public Rigidbody Body { get; }

    public LevelAutopilot? Pilot { get; }

    public ScriptedInput Input => Host.Input;

    /// <summary>Runs until the car is on (the session's start, or this fixture's after <see cref="StartGrace"/> frames).</summary>
    public void StartRun()
    {
        if (!Host.Host.StepUntil(() => Car.m_CarValuesData.IsActive, StartGrace))
            Car.m_CarValuesData.IsActive = true;
    }

    /// <summary>Runs <paramref name="seconds"/> of frames, calling <paramref name="each"/> after every frame with the seconds run so far.</summary>
    public void Run(float seconds, Action<float>? each = null)
    {
        var frames = (int)MathF.Round(seconds * 60f);
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
            each?.Invoke((i + 1) / 60f);
        }
    }

    // As the spawner's LoadMyCar: the selected catalogue car at the spawn point, off and marked as the player's.
    private static void SpawnLikeTheSpawner(int carIndex, InputType scheme)
    {
        var spawn = GameObject.Find(LevelBuilder.SpawnPointName)!.transform;
        var template = CarTemplateBuilder.BuildCatalogueCar(carIndex)!;
        var go = Object.Instantiate(template, spawn.position, spawn.rotation);
        Object.Destroy(template);
        go.SetActive(true);
        var car = go.GetComponent<CarMasterController>()!;
        car.m_CarValuesData.IsActive = false;
        car.m_CarValuesData.IsMine = true;
        car.SetPlayerCar();
        car.inputType = scheme;
    }

    public void Dispose() => Host.Dispose();
}
