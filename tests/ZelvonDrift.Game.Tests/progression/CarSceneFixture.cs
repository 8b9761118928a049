using ZelvonDrift.Car;
using ZelvonDrift.Content;
using ZelvonDrift.Progression;
using ZelvonDrift.Services;
using ZelvonDrift.Visuals;

namespace ZelvonDrift.Game.Tests.Progression;

/// <summary>
/// A headless stand-in for a level: the A/B manager the camera reads, a spawn point, optionally the follow camera,
/// and a log capture. Cars come from the shipped catalogue.
/// </summary>
public sealed class CarSceneFixture : IDisposable
{
    public static readonly Vector3 SpawnPosition = new(4f, 1f, -6f);
    public static readonly Quaternion SpawnRotation = Quaternion.Euler(0f, 90f, 0f);

    public CarSceneFixture(bool followCamera = true)
    {
        Host.LoadEmptyScene();
        var ab = new GameObject("AB Test Manager");
        ab.SetActive(false);
        ab.AddComponent<ABTestManager>().activeTests = PreloadScene.Tests().ToList();
        ab.SetActive(true);
        SpawnPoint = new GameObject("Spawn Point").transform;
        SpawnPoint.SetPositionAndRotation(SpawnPosition, SpawnRotation);
        if (followCamera) Camera = CameraController.Create();
    }

    public GameTestHost Host { get; } = new();

    public LogCapture Log { get; } = Debug.Capture();

    public Transform SpawnPoint { get; }

    public CameraController? Camera { get; }

    public SaveData Save => SaveDataManager.SaveData;

    /// <summary>A spawner made as a builder makes one: inactive, set up, then woken.</summary>
    public CarSpawnManager Spawner(bool autoSpawn)
    {
        var go = new GameObject("Car Spawn Manager");
        go.SetActive(false);
        var spawner = go.AddComponent<CarSpawnManager>();
        spawner.autoSpawnCarAtStart = autoSpawn;
        spawner.spawnPoint = SpawnPoint;
        go.SetActive(true);
        return spawner;
    }

    /// <summary>An active copy of catalogue car <paramref name="index"/>, not spawned through a spawner.</summary>
    public static CarAttributes Car(int index)
    {
        var template = CarTemplateBuilder.BuildCatalogueCar(index)!;
        var copy = Object.Instantiate(template);
        Object.DestroyImmediate(template);
        copy.SetActive(true);
        return copy.GetComponent<CarAttributes>()!;
    }

    public static CarDefinition Definition(int index) =>
        CarDefinitionsHolder.Instance.Find(CarsHolderScriptable.Instance.cars[index].definition)!;

    public static CarValuesData Values(CarAttributes car) => car.GetComponent<CarMasterController>()!.m_CarValuesData;

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
    }
}
