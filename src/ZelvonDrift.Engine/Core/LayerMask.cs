/*
 * Wraps an int in which bit n stands for layer n, and converts implicitly both ways. The 32-slot
 * name table is static and shared by all masks; DefineLayer changes it, and the name lookups and
 * GetMask read it.
 */
namespace ZelvonDrift.Engine;

/// <summary>A set of layers as bits, with the layer name table of the game.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    [AppLifetime("constant table of the fixed layer names")]
    private static readonly string[] names = DefaultNames();

    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new(value);

    public static int NameToLayer(string layerName)
    {
        // Unnamed slots are skipped. With duplicate names the lowest layer wins, and an unknown
        // name gives -1.
        for (var i = 0; i < names.Length; i++)
            if (names[i].Length > 0 && string.Equals(names[i], layerName, StringComparison.Ordinal)) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] : "";

    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var n in layerNames)
        {
            var layer = NameToLayer(n);
            // Unknown names add no bit. "Car" and "Ghost" give 1 << 10 | 1 << 11 = 3072.
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Names a free layer (for test scenes and tools); the fixed ones cannot be renamed.</summary>
    public static void DefineLayer(int layer, string layerName)
    {
        if (layer is < 13 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), "layers 0..12 have fixed names");
        names[layer] = layerName;
    }

    private static string[] DefaultNames()
    {
        var n = new string[32];
        Array.Fill(n, "");
        n[0] = "Default";
        n[1] = "TransparentFX";
        n[2] = "Ignore Raycast";
        n[4] = "Water";
        n[5] = "UI";
        n[8] = "Asphalt";
        n[9] = "Offroad";
        n[10] = "Car";
        n[11] = "Ghost";
        n[12] = "Props";
        return n;
    }

    /// <summary>
    /// The range check matters because C# masks shift counts, so layer 32 would test bit 0. Layer
    /// 31 is the sign bit, hence the comparison with != 0 rather than &gt; 0.
    /// </summary>
    public readonly bool Contains(int layer) => layer is >= 0 and < 32 && (value & (1 << layer)) != 0;

    public readonly bool Equals(LayerMask other) => value == other.value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override readonly int GetHashCode() => value;
}
