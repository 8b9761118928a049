using ZelvonDrift.Session;
using ZelvonDrift.UI;
using ZelvonDrift.Car;
using ZelvonDrift.Content;
using ZelvonDrift.Ghosts;
using ZelvonDrift.Visuals;
using ZelvonTools;

namespace ZelvonDrift.Progression;

/// <summary>
/// One per scene that shows or drives a car: spawns the player's car from the save record's selection at
/// <see cref="spawnPoint"/>, and in ghost matches the recorded opponent's car on the ghost layer.
/// Builders make its object inactive, set the fields, then activate it: it spawns when it wakes.
/// </summary>
public class CarSpawnManager : MonoBehaviour
{
    public const string NullGhostDataError = "Received Null Ghost Data!, Should that happen?";

    public static CarSpawnManager? Instance;

    public static event Action CarLoaded = static () => { };

    [ResetOnHostStart]
    private static void ResetStatics()
    {
        Instance = null;
        CarLoaded = static () => { };
    }

    public bool autoSpawnCarAtStart = true;
    public bool previewWheels;
    public CarAttributes? CurrentCar;
    public Transform? spawnPoint;
    public LayerMask ghostLayer = 1 << Layers.Ghost;

    protected override void Awake()
    {
        Instance = this;
        var save = SaveDataManager.SaveData;
        save.selectedCarIndex = save.currentValidCarIndex;
        if (autoSpawnCarAtStart) LoadMyCar();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void UnloadCar()
    {
        if (Object.IsAlive(CurrentCar)) Object.Destroy(CurrentCar.gameObject);
        CurrentCar = null;
    }

    /// <summary>Spawns the selected car as the player's, customised by its owned record, and points the follow camera at it.</summary>
    public void LoadMyCar()
    {
        UnloadCar();
        var save = SaveDataManager.SaveData;
        if (SpawnableIndex(save) is not { } index) return;
        save.selectedCarIndex = index;
        var car = Spawn(index);
        if (car is null) return;
        CurrentCar = car;
        var record = save.ownedCars.Find(c => c is not null && c.carIndex == car.CarIndex);

        var master = car.GetComponent<CarMasterController>()!;
        // The options screen's scheme; a level started with --input overrides it when CarLoaded is raised.
        master.inputType = GameOptions.ControlScheme;
        master.SetPlayerCar();
        master.m_CarValuesData.IsActive = false;
        master.m_CarValuesData.IsMine = true;
        car.LoadCustomization(false, previewWheels, record);
        if (GameManager.GameMode == GameMode.RecordGhosts) car.gameObject.AddComponent<CarGhostController>().state = GhostState.Recording;

        if (CameraController.Instance is { } follow) follow.Initialize(master);
        if (record is not null) save.currentValidCarIndex = save.selectedCarIndex;
        CarLoaded();
    }

    /// <summary>Spawns the recorded opponent's car, customised as recorded, on the ghost layer. Not kept in <see cref="CurrentCar"/>.</summary>
    public void LoadGhostCar(GhostData? ghostData)
    {
        if (ghostData is null)
        {
            Debug.LogError(NullGhostDataError);
            return;
        }
        var carData = ghostData.carData;
        var count = CarsHolderScriptable.Instance.cars.Count;
        if (count == 0)
        {
            Debug.LogError($"CarSpawnManager: the car catalogue \"{CarsHolderScriptable.ResourcePath}\" has no cars; no ghost is spawned");
            return;
        }
        if (carData is null || carData.carIndex < 0 || carData.carIndex >= count)
        {
            Debug.LogError($"Ghost recording (level {ghostData.levelIndex}, score {ghostData.score}): carData.carIndex " +
                $"{(carData is null ? "is missing" : carData.carIndex.ToString())}, the catalogue has cars 0..{count - 1}; the ghost drives car 0");
            carData = new CarSaveData { carIndex = 0, upgrades = carData?.upgrades ?? 0 };
        }
        var car = Spawn(carData.carIndex);
        if (car is null) return;

        var master = car.GetComponent<CarMasterController>()!;
        var ghost = car.gameObject.AddComponent<CarGhostController>();
        master.m_CarValuesData.IsActive = false;
        master.m_CarValuesData.IsMine = false;
        car.LoadCustomization(false, previewWheels, carData);
        ghost.PrepareGhostData(ghostData);
        SetCarLayerToGhost(car.gameObject);
    }

    /// <summary>Puts the car and everything under it, active or not, on the ghost layer.</summary>
    public void SetCarLayerToGhost(GameObject car)
    {
        var layer = ghostLayer.GetIndex();
        if (layer is < 0 or > 31)
        {
            Debug.LogError($"CarSpawnManager \"{gameObject.name}\": ghostLayer names no layer; ghosts go on the \"{LayerMask.LayerToName(Layers.Ghost)}\" layer");
            layer = Layers.Ghost;
        }
        SetLayer(car.transform, layer);
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        for (var i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer);
    }

    // The selection, or when the record points outside the catalogue an owned car that is in it.
    private static int? SpawnableIndex(SaveData save)
    {
        var count = CarsHolderScriptable.Instance.cars.Count;
        if (count == 0)
        {
            Debug.LogError($"CarSpawnManager: the car catalogue \"{CarsHolderScriptable.ResourcePath}\" has no cars; no car is spawned");
            return null;
        }
        var index = save.selectedCarIndex;
        if (index >= 0 && index < count) return index;
        var fallback = save.currentValidCarIndex is var valid && valid >= 0 && valid < count
            ? valid
            : save.ownedCars.Find(c => c is not null && c.carIndex >= 0 && c.carIndex < count)?.carIndex ?? 0;
        Debug.LogError($"Save record: selectedCarIndex {index} is not a car of the catalogue (0..{count - 1}); car {fallback} is spawned instead");
        return fallback;
    }

    // The catalogue car at the spawn point, active, or null when its template cannot be built (already logged).
    private CarAttributes? Spawn(int index)
    {
        var template = CarTemplateBuilder.BuildCatalogueCar(index);
        if (template is null) return null;
        var at = spawnPoint;
        if (!Object.IsAlive(at))
        {
            Debug.LogError($"CarSpawnManager \"{gameObject.name}\": no spawnPoint set; cars spawn at the manager's own place");
            at = transform;
            spawnPoint = at;
        }
        var copy = Object.Instantiate(template, at.position, at.rotation);
        copy.name = template.name;
        Object.DestroyImmediate(template);
        var car = copy.GetComponent<CarAttributes>();
        if (car is null || copy.GetComponent<CarMasterController>() is null)
        {
            Debug.LogError($"Car template \"{copy.name}\" (catalogue car {index}) has no CarAttributes or CarMasterController on its root; it is not spawned");
            Object.Destroy(copy);
            return null;
        }
        copy.SetActive(true);
        return car;
    }
}
