namespace ZelvonDrift.Content;

/// <summary>Every car definition the catalogue can name, from the "Car Definitions" asset.</summary>
public class CarDefinitionsHolder : ScriptableObject
{
    public const string ResourcePath = "Car Definitions";

    public static CarDefinitionsHolder? instance;

    // Loaded again by each run, after the asset cache was cleared.
    [ResetOnHostStart]
    private static void ResetStatics() => instance = null;

    public List<CarDefinition> definitions = new();

    public static CarDefinitionsHolder Instance => instance ??= Load();

    /// <summary>The definition called <paramref name="name"/>, or null.</summary>
    public CarDefinition? Find(string? name) => definitions.Find(d => d.name == name);

    private static CarDefinitionsHolder Load()
    {
        var asset = Resources.Load<CarDefinitionsHolder>(ResourcePath);
        if (asset is not null) return asset;
        Debug.LogError($"CarDefinitionsHolder: no car definitions at \"{ResourcePath}\"");
        return CreateInstance<CarDefinitionsHolder>();
    }
}
