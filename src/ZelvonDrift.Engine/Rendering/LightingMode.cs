namespace ZelvonDrift.Engine;

/// <summary>Where a lit material works out its light: per pixel, or per vertex and blended across each triangle.</summary>
public enum LightingMode
{
    /// <summary>Every pixel lit on its own: highlights and lamp pools stay sharp on curved or coarse meshes (cars).</summary>
    PerPixel,

    /// <summary>
    /// Sun, ambient, lamps and fog worked out at the vertices, only the texture and the blob shadows per pixel: far
    /// cheaper on large flat surfaces (ground, roads, walls). Their meshes need vertices a metre or two apart for
    /// lamp pools to stay round.
    /// </summary>
    PerVertex,
}
