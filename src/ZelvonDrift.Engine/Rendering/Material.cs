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

    /// <summary>The keyword that switches "_EmissionColor" on.</summary>
    public const string EmissionKeyword = "_EMISSION";

    // Few properties per material: a short list beats a dictionary, and copies of lists of structs stay independent.
    private readonly List<Property<Color>> colorProperties = new(2);
    private readonly List<Property<float>> floatProperties = new(2);
    private readonly List<string> keywords = new(1);
    private readonly List<Property<Texture2D?>> textureProperties = new(1);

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
        textureProperties.AddRange(source.textureProperties);
        mainTextureScale = source.mainTextureScale;
        mainTextureOffset = source.mainTextureOffset;
        renderQueue = source.renderQueue;
        additive = source.additive;
        unlit = source.unlit;
        lightingMode = source.lightingMode;
    }

    /// <summary>Opaque geometry draws first (queue below 2500); higher queues are transparent, drawn back to front.</summary>
    public const int OpaqueQueue = 2000;

    public const int TransparentQueue = 3000;

    /// <summary>Draw order group: below 2500 opaque, from 2500 blended and sorted far to near.</summary>
    public int renderQueue
    {
        get;
        set
        {
            field = value;
            version++;
        }
    } = OpaqueQueue;

    /// <summary>Adds its colour to what is behind (flares, sparks) instead of blending over it; implies transparent drawing.</summary>
    public bool additive
    {
        get;
        set
        {
            field = value;
            version++;
        }
    }

    /// <summary>Skips lighting: the colour (and emission) shows as is.</summary>
    public bool unlit
    {
        get;
        set
        {
            field = value;
            version++;
        }
    }

    /// <summary>Per-pixel (the default) or per-vertex lighting; per vertex is for large flat surfaces.</summary>
    public LightingMode lightingMode
    {
        get;
        set
        {
            field = value;
            version++;
        }
    }

    /// <summary>Whether this material blends with what is behind it.</summary>
    public bool isTransparent => renderQueue >= 2500 || additive;

    /// <summary>The "_BaseMap" texture.</summary>
    public Texture2D? mainTexture
    {
        get => GetTexture(BaseMap);
        set => SetTexture(BaseMap, value);
    }

    /// <summary>How many times the base map repeats across the mesh's 0..1 UVs.</summary>
    public System.Numerics.Vector2 mainTextureScale
    {
        get;
        set
        {
            field = value;
            version++;
        }
    } = System.Numerics.Vector2.One;

    public System.Numerics.Vector2 mainTextureOffset
    {
        get;
        set
        {
            field = value;
            version++;
        }
    }

    public void SetTexture(string name, Texture2D? value)
    {
        Set(textureProperties, Alias(name) == "_MainTex" ? BaseMap : name, value);
        version++;
    }

    public Texture2D? GetTexture(string name)
    {
        var i = IndexOf(textureProperties, name == "_MainTex" ? BaseMap : name);
        return i >= 0 ? textureProperties[i].Value : null;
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
        IndexOf(colorProperties, Alias(name)) >= 0 || IndexOf(floatProperties, name) >= 0 || name == BaseMap || IndexOf(textureProperties, name) >= 0;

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
        textureProperties.Clear();
        textureProperties.AddRange(other.textureProperties);
        mainTextureScale = other.mainTextureScale;
        mainTextureOffset = other.mainTextureOffset;
        renderQueue = other.renderQueue;
        additive = other.additive;
        unlit = other.unlit;
        lightingMode = other.lightingMode;
        version++;
    }

    private int lookHash;
    private int lookHashVersion = -1;

    /// <summary>A hash of everything that shows (not the name), kept until the material changes.</summary>
    internal int LookHash()
    {
        if (lookHashVersion == version) return lookHash;
        var h = new HashCode();
        foreach (var p in colorProperties) h.Add(p);
        foreach (var p in floatProperties) h.Add(p);
        foreach (var k in keywords) h.Add(k);
        foreach (var p in textureProperties)
        {
            h.Add(p.Name);
            h.Add(p.Value?.instanceId ?? 0);
        }
        h.Add(mainTextureScale);
        h.Add(mainTextureOffset);
        h.Add(renderQueue);
        h.Add(additive);
        h.Add(unlit);
        lookHash = h.ToHashCode();
        lookHashVersion = version;
        return lookHash;
    }

    /// <summary>Whether <paramref name="other"/> draws the same way: equal properties and keywords, the same textures.</summary>
    internal bool SameLook(Material other)
    {
        if (ReferenceEquals(this, other)) return true;
        if (renderQueue != other.renderQueue || additive != other.additive || unlit != other.unlit
            || mainTextureScale != other.mainTextureScale || mainTextureOffset != other.mainTextureOffset) return false;
        if (!Span(colorProperties).SequenceEqual(Span(other.colorProperties)) || !Span(floatProperties).SequenceEqual(Span(other.floatProperties))
            || !Span(keywords).SequenceEqual(Span(other.keywords), StringComparer.Ordinal) || textureProperties.Count != other.textureProperties.Count) return false;
        for (var i = 0; i < textureProperties.Count; i++)
        {
            var (a, b) = (textureProperties[i], other.textureProperties[i]);
            if (a.Name != b.Name || !ReferenceEquals(a.Value, b.Value)) return false;
        }
        return true;
    }

    private static ReadOnlySpan<T> Span<T>(List<T> list) => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);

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
