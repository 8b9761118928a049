namespace ZelvonDrift.Progression;

/// <summary>
/// One car of the catalogue: which car definition the content builders turn into its template.
/// The position in <see cref="CarsHolderScriptable.cars"/> is the car's catalogue index.
/// </summary>
[Serializable]
public class CarTemplateEntry
{
    /// <summary>Kept equal to the position in the catalogue by the validation step.</summary>
    public int CarIndex;

    /// <summary>Name of the car definition the template is built from.</summary>
    public string? definition;
}
