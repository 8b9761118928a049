using ZelvonDrift.UI;

namespace ZelvonDrift.Powerups;

/// <summary>
/// The shipped powerups in the order of the offer's buttons: rewind, tyres, double cash, each read from its file under
/// "Powerups/". A file that is missing or wrong gives one error naming it and the field; that powerup then keeps its
/// built-in values, so the offer always has all three.
/// </summary>
public static class PowerupCatalog
{
    public const string Folder = "Powerups";

    public static Powerup[] LoadShipped() =>
    [
        Load<Powerup_Rewind>("Rewind"),
        Load<Powerup_Tires>("Tires"),
        Load<Powerup_X2Cash>("X2Cash"),
    ];

    /// <summary>The powerup of type <typeparamref name="T"/> from "Powerups/<paramref name="file"/>", with its texts and icon.</summary>
    public static T Load<T>(string file) where T : Powerup
    {
        var path = Folder + "/" + file;
        var shown = path + ".json";
        var asset = ScriptableObject.CreateInstance<T>();
        asset.name = file;
        var problems = new List<string>();

        var text = Resources.Exists(path) ? Resources.Load<TextAsset>(path) : null;
        if (text is null) problems.Add("the file is missing");
        else Read(text.text, asset, problems);

        asset.Name = Text(asset.nameKey, nameof(Powerup.nameKey), problems);
        asset.Description = Text(asset.descriptionKey, nameof(Powerup.descriptionKey), problems);
        if (problems.Count > 0) Debug.LogError($"Powerup \"{shown}\": {string.Join("; ", problems)}; the rest of it is used as built in");
        asset.icon = asset.DrawIcon();
        return asset;
    }

    private static void Read(string json, Powerup asset, List<string> problems)
    {
        PowerupFile data;
        var report = new JsonReadReport();
        try
        {
            data = JsonUtility.FromJson<PowerupFile>(json, report);
        }
        catch (ArgumentException e)
        {
            problems.Add("it is not readable (" + e.Message + ")");
            return;
        }
        foreach (var problem in report.Problems) problems.Add(problem.Replace(nameof(PowerupFile) + ".", "", StringComparison.Ordinal));

        // A key left out keeps the built-in one; one given must name something.
        if (data.nameKey is { } nameKey)
        {
            if (string.IsNullOrWhiteSpace(nameKey)) problems.Add("field \"nameKey\" is empty");
            else asset.nameKey = nameKey;
        }
        if (data.descriptionKey is { } descriptionKey)
        {
            if (string.IsNullOrWhiteSpace(descriptionKey)) problems.Add("field \"descriptionKey\" is empty");
            else asset.descriptionKey = descriptionKey;
        }

        if (asset is not Powerup_Tires tires) return;
        if (float.IsNaN(data.extraTime)) problems.Add("field \"extraTime\" is missing");
        else if (!float.IsFinite(data.extraTime) || data.extraTime < 0f) problems.Add($"field \"extraTime\" must be 0 or more seconds, not {data.extraTime}");
        else tires.extraTime = data.extraTime;
    }

    private static StringLocalized Text(string key, string field, List<string> problems)
    {
        if (LocalizationResource.FindText(key) is { } found) return found;
        problems.Add($"field \"{field}\" names no text \"{key}\" in \"{LocalizationResource.ResourcePath}\"");
        // The key itself beats an empty button.
        return new StringLocalized { texts = [key] };
    }

    /// <summary>What a powerup file holds; read apart from the asset so every wrong field is reported by name.</summary>
    [Serializable]
    private sealed class PowerupFile
    {
        public string? nameKey = null;
        public string? descriptionKey = null;
        public float extraTime = float.NaN;
    }
}
