using ZelvonDrift.Car;
using ZelvonDrift.Content;
using ZelvonDrift.Content.Levels;
using ZelvonDrift.Progression;
using ZelvonDrift.Session;

namespace ZelvonDrift.Game.Tests.Content;

/// <summary>A shipped level loaded headless with the game's catalogue, its spawner's car on a chosen scheme.</summary>
public sealed class LevelRun : IDisposable
{
    /// <summary>Frames the session may take to start the run (the powerup offer lasts four seconds).</summary>
    public const int StartGrace = 600;

    public LevelRun(int buildIndex, InputType scheme, bool autopilot = true, int carIndex = 0)
    {
        Host = new GameTestHost(scenes: GameScenes.Catalog());
        var def = GameScenes.Catalog().Find(buildIndex)!;
        var options = (LevelOptions)def.DefaultOptions!;
        Layout = LevelLayout.Load(options.Layout, out var error) ?? throw new InvalidOperationException(error);
        Host.Host.LoadFirstScene(buildIndex, options with { InputType = scheme, Autopilot = autopilot });

        if (carIndex != 0)
        {
            SaveDataManager.SaveData.selectedCarIndex = SaveDataManager.SaveData.currentValidCarIndex = carIndex;
            if (!SaveDataManager.SaveData.ownedCars.Exists(c => c.carIndex == carIndex))
                SaveDataManager.SaveData.ownedCars.Add(new CarSaveData { carIndex = carIndex });
            CarSpawnManager.Instance!.LoadMyCar();
        }
        Car = CarMasterController.Instance ?? throw new InvalidOperationException("the level's spawner made no car");
        Body = Car.GetSystem<Rigidbody>()!;
        Pilot = Object.FindObjectOfType<LevelAutopilot>();
    }

    public GameTestHost Host { get; }

    public LevelLayout Layout { get; }

    public CarMasterController Car { get; }

    public Rigidbody Body { get; }

    public LevelAutopilot? Pilot { get; }

    public ScriptedInput Input => Host.Input;

    /// <summary>Runs until the session has started the run and switched the car on.</summary>
    public void StartRun() =>
        Assert.True(Host.Host.StepUntil(() => Car.m_CarValuesData.IsActive, StartGrace), "the session did not start the run");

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

    public void Dispose() => Host.Dispose();
}
