namespace ZelvonDrift.Engine;

/// <summary>The game's fixed layer numbers and tags.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;
    public const int Asphalt = 8;
    public const int Offroad = 9;
    public const int Car = 10;
    public const int Ghost = 11;
    public const int Props = 12;

    /// <summary>Every layer except "Ignore Raycast": what a ray hits by default.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);
}
