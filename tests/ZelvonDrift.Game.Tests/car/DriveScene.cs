using ZelvonDrift.Car;
using ZelvonDrift.Content;
using ZelvonDrift.Content.LookAt;

namespace ZelvonDrift.Game.Tests.Car;

/// <summary>The drive-test scene loaded headless with one catalogue car on a chosen scheme.</summary>
public sealed class DriveScene : IDisposable
{
    public DriveScene(int carIndex, InputType scheme, double frameTime = 1.0 / 60.0)
    {
        Host = new GameTestHost(frameTime, GameScenes.Catalog());
        SceneManager.LoadScene(DriveTestScene.Name, new DriveTestOptions(scheme, Autopilot: false, CarIndex: carIndex));
        // The load finishes at the end of one frame; the car starts on the next.
        Host.Step(2);
        Car = CarMasterController.Instance!;
        Body = Car.GetSystem<Rigidbody>()!;
    }

    public GameTestHost Host { get; }

    public CarMasterController Car { get; }

    public Rigidbody Body { get; }

    public ScriptedInput Input => Host.Input;

    /// <summary>Runs <paramref name="seconds"/> of frames, calling <paramref name="each"/> after every frame.</summary>
    public void Run(float seconds, Action? each = null)
    {
        var frames = (int)MathF.Round(seconds * 60f);
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
            each?.Invoke();
        }
    }

    public CarWheelsData Wheels => Car.GetSystem<CarWheelsData>()!;

    /// <summary>Upright: the car's up axis within 45° of the world's.</summary>
    public bool Upright => Car.transform.up.Y > 0.7f;

    public void Dispose()
    {
        Host.Dispose();
    }
}
