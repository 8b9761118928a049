using ZelvonDrift.Visuals;

namespace ZelvonDrift.Content.Levels;

/// <summary>The materials one level build shares among its parts, made once per build.</summary>
internal sealed class LevelMaterials
{
    /// <summary>
    /// White and untextured: batched parts take their colour from their vertices. Lit per vertex: its large boxes
    /// (hulls, cranes, trims, rails) are built on cut faces.
    /// </summary>
    public readonly Material Painted = new("Painted") { lightingMode = LightingMode.PerVertex };

    // The ground fills most of the screen: lit per vertex (its meshes are grids fine enough for the lamp pools).
    public readonly Material Asphalt = new("Asphalt") { mainTexture = LevelTextures.Asphalt(), lightingMode = LightingMode.PerVertex };
    public readonly Material Road = new("Road") { mainTexture = ProceduralTextures.Asphalt(256, lanePaint: true, seed: 5), lightingMode = LightingMode.PerVertex };
    public readonly Material Gravel = new("Gravel") { mainTexture = LevelTextures.Gravel(), lightingMode = LightingMode.PerVertex };
    // Walls, kerbs, rocks and buildings are lit per vertex too: their faces are cut into cells of a few metres
    // (WallCell, BuildingCell), so a lamp's light on a tall wall still shows as a pool.
    public readonly Material Concrete = new("Concrete") { mainTexture = LevelTextures.Concrete(), color = new Color(0.62f, 0.62f, 0.63f), lightingMode = LightingMode.PerVertex };
    public readonly Material Water = new("Water") { mainTexture = LevelTextures.Water(), color = new Color(0.16f, 0.30f, 0.38f), lightingMode = LightingMode.PerVertex };
    public readonly Material Grass = new("Grass") { mainTexture = LevelTextures.Grass(), color = new Color(0.75f, 0.8f, 0.7f), lightingMode = LightingMode.PerVertex };
    public readonly Material WallConcrete = new("Wall Concrete") { mainTexture = LevelTextures.Concrete(64, 31), color = new Color(0.86f, 0.85f, 0.82f), lightingMode = LightingMode.PerVertex };
    public readonly Material Kerb = new("Kerb") { mainTexture = LevelTextures.KerbStripes(), lightingMode = LightingMode.PerVertex };
    public readonly Material Hazard = new("Hazard") { mainTexture = LevelTextures.Hazard(), lightingMode = LightingMode.PerVertex };
    public readonly Material Ribs = new("Corrugated Steel") { mainTexture = LevelTextures.Ribs(), lightingMode = LightingMode.PerVertex };
    public readonly Material Crate = new("Crate") { mainTexture = LevelTextures.Crate() };
    public readonly Material Paint = new("Road Paint") { color = new Color(0.92f, 0.92f, 0.88f) };

    /// <summary>Translucent ground marks (old rubber, repair patches); their colour and alpha come from the vertices.</summary>
    public readonly Material Marks = new("Ground Marks") { renderQueue = Material.TransparentQueue - 10 };
    public readonly Material Metal = new("Lamp Metal") { color = new Color(0.33f, 0.35f, 0.38f) };
    public readonly Material LampGlow = Glow("Lamp Glow", new Color(1f, 0.88f, 0.6f), new Color(1f, 0.82f, 0.5f));
    public readonly Material Windows = Glow("Lit Windows", new Color(1f, 0.85f, 0.55f), new Color(0.95f, 0.72f, 0.38f));
    public readonly Material WarningLight = Glow("Warning Light", new Color(1f, 0.2f, 0.15f), new Color(1f, 0.1f, 0.05f));

    public readonly Material Rock = new("Rock") { mainTexture = LevelTextures.Rock(), color = new Color(0.62f, 0.58f, 0.53f), lightingMode = LightingMode.PerVertex };

    /// <summary>The cell size of per-vertex lit walls, kerbs and rocks, metres: a lamp's pool (20 m) stays round on them.</summary>
    public const float WallCell = 2f;

    /// <summary>The cell size of per-vertex lit buildings and containers, seen from further off.</summary>
    public const float BuildingCell = 4f;
    /// <summary>The concrete of the flat backdrop round the level, lit per vertex.</summary>
    public readonly Material Pavement;

    private readonly Dictionary<Color, Material> neon = new();

    public LevelMaterials() => Pavement = new Material(Concrete) { name = "Pavement", lightingMode = LightingMode.PerVertex };
    private readonly Dictionary<Material, Material> seeThrough = new();

    /// <summary>The see-through stand-in for <paramref name="opaque"/>, one per material in a build so occluders share its fade.</summary>
    public Material SeeThrough(Material opaque)
    {
        if (!seeThrough.TryGetValue(opaque, out var material)) seeThrough[opaque] = material = CameraLookThroughMaterialsParent.TransparentCopy(opaque);
        return material;
    }

    /// <summary>A glowing sign face of <paramref name="colour"/>, one material per colour in a build.</summary>
    public Material Neon(Color colour)
    {
        if (!neon.TryGetValue(colour, out var material)) neon[colour] = material = Glow("Neon", colour, colour);
        return material;
    }

    // Windows, lamp heads and signs are small faces whose glow outshines the lamps: lit per vertex, with no cells.
    private static Material Glow(string name, Color color, Color emission)
    {
        var m = new Material(name) { color = color, lightingMode = LightingMode.PerVertex };
        m.SetColor(Material.EmissionColor, emission);
        m.EnableKeyword(Material.EmissionKeyword);
        return m;
    }
}
