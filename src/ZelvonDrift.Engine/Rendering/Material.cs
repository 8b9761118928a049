namespace ZelvonDrift.Engine;

/// <summary>
/// Named values for the lit shader: colours, floats and keywords. The shader knows "_BaseColor" (white),
/// "_EmissionColor" (black) and "_BaseMap"; any other name exists once it has been set.
/// </summary>
public class Material : Object
{
    public const string BaseColor = "_BaseColor";
    public const string EmissionColor = "_EmissionColor";
    public const string BaseMap = "_BaseMap";

    // Few properties per material: a short list beats a dictionary, and copies of lists of structs stay independent.
    private readonly List<Property<Color>> colorProperties = new(2);
    private readonly List<Property<float>> floatProperties = new(2);
    private readonly List<string> keywords = new(1);

    public Material() : this("Material") { }

    public Material(string name)
    {
        this.name = name;
        colorProperties.Add(new(BaseColor, Color.white));
        colorProperties.Add(new(EmissionColor, Color.black));
    }

    /// <summary>A copy of every property and keyword of <paramref name="source"/>.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        colorProperties.AddRange(source.colorProperties);
        floatProperties.AddRange(source.floatProperties);
        keywords.AddRange(source.keywords);
    }

    /// <summary>Bumped on every change.</summary>
    public int version { get; private set; }

    public Color color
    {
        get => GetColor(BaseColor);
        set => SetColor(BaseColor, value);
    }

    public string[] shaderKeywords
    {
        get => keywords.ToArray();
        set
        {
            keywords.Clear();
            foreach (var k in value ?? []) EnableKeyword(k);
        }
    }

    public bool HasProperty(string name) =>
        IndexOf(colorProperties, Alias(name)) >= 0 || IndexOf(floatProperties, name) >= 0 || name == BaseMap;

    public void SetColor(string name, Color value)
    {
        Set(colorProperties, Alias(name), value);
        version++;
    }

    /// <summary>The colour, or clear (all zero) when the material has no such property.</summary>
    public Color GetColor(string name)
    {
        var i = IndexOf(colorProperties, Alias(name));
        return i >= 0 ? colorProperties[i].Value : Color.clear;
    }

    public void SetFloat(string name, float value)
    {
        Set(floatProperties, name, value);
        version++;
    }

    public float GetFloat(string name)
    {
        var i = IndexOf(floatProperties, name);
        return i >= 0 ? floatProperties[i].Value : 0f;
    }

    public void SetInt(string name, int value) => SetFloat(name, value);

    public int GetInt(string name) => (int)GetFloat(name);

    public void EnableKeyword(string keyword)
    {
        if (string.IsNullOrEmpty(keyword) || keywords.Contains(keyword)) return;
        keywords.Add(keyword);
        version++;
    }

    public void DisableKeyword(string keyword)
    {
        if (keywords.Remove(keyword)) version++;
    }

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    /// <summary>Copies every property and keyword from <paramref name="other"/>, keeping this material's name.</summary>
    public void CopyPropertiesFromMaterial(Material other)
    {
        ArgumentNullException.ThrowIfNull(other);
        colorProperties.Clear();
        colorProperties.AddRange(other.colorProperties);
        floatProperties.Clear();
        floatProperties.AddRange(other.floatProperties);
        keywords.Clear();
        keywords.AddRange(other.keywords);
        version++;
    }

    // The older name of the base colour still reaches it.
    private static string Alias(string name) => name == "_Color" ? BaseColor : name;

    private static int IndexOf<T>(List<Property<T>> list, string name)
    {
        for (var i = 0; i < list.Count; i++)
            if (string.Equals(list[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    private static void Set<T>(List<Property<T>> list, string name, T value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var i = IndexOf(list, name);
        if (i >= 0) list[i] = new(name, value);
        else list.Add(new(name, value));
    }

    private readonly record struct Property<T>(string Name, T Value);
}
