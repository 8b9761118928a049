namespace ZelvonDrift.Progression;

/// <summary>
/// The car catalogue, in catalogue order. Each entry names the car definition that the content builders
/// make the car's template from; the car code fills in the templates themselves.
/// </summary>
public class CarsHolderScriptable : ScriptableObject
{
    public const string ResourcePath = "Cars Holder";

    public static CarsHolderScriptable? instance;

    // Loaded again by each run, after the asset cache was cleared.
    [ResetOnHostStart]
    private static void ResetStatics() => instance = null;

    public List<CarTemplateEntry> cars = new();

    public static CarsHolderScriptable Instance => instance ??= Load();

    private static CarsHolderScriptable Load()
    {
        var asset = Resources.Load<CarsHolderScriptable>(ResourcePath);
        if (asset is null)
        {
            Debug.LogError($"CarsHolderScriptable: no car catalogue at \"{ResourcePath}\"; the catalogue is empty");
            return CreateInstance<CarsHolderScriptable>();
        }
        DataValidation.RunInDevelopment(asset.OnValidate);
        return asset;
    }

    /// <summary>Keeps every <see cref="CarTemplateEntry.CarIndex"/> equal to its position.</summary>
    public void OnValidate()
    {
        cars ??= new();
        for (var i = 0; i < cars.Count; i++)
        {
            if (cars[i] is { } car) car.CarIndex = i;
        }
    }
}
