namespace ZelvonDrift.Engine;

/// <summary>Small conveniences on <see cref="Color"/>.</summary>
public static class ColorExtensions
{
    extension(Color c)
    {
        /// <summary>The same colour with another alpha.</summary>
        public Color WithAlpha(float alpha) => new(c.r, c.g, c.b, alpha);
    }
}
