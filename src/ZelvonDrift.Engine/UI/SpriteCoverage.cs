namespace ZelvonDrift.Engine;

/// <summary>
/// Which cells of a sprite hold any visible texel (alpha above 0, looking one texel past each cell for bilinear
/// filtering). A large image draws only those cells: a ring or a round badge then leaves its see-through middle and
/// corners out of the blending, which software GL pays for in every pixel, and what lands on screen stays the same
/// (a texel of alpha 0 blends to nothing).
/// </summary>
internal sealed class SpriteCoverage
{
    /// <summary>Most cells a side.</summary>
    public const int MaxCells = 16;

    // Smaller cells than this many texels only add vertices.
    private const int MinCellTexels = 4;

    // A texture changed this often is being drawn into: stop looking at it.
    private const int MaxRebuilds = 3;

    private readonly bool[] cells;

    private SpriteCoverage(int columns, int rows, int version)
    {
        Columns = columns;
        Rows = rows;
        TextureVersion = version;
        cells = new bool[columns * rows];
    }

    public int Columns { get; }

    public int Rows { get; }

    /// <summary>The texture's version the cells were read at.</summary>
    public int TextureVersion { get; }

    /// <summary>Some cell shows something.</summary>
    public bool Any { get; private set; }

    /// <summary>Every cell shows something (nothing to leave out).</summary>
    public bool All { get; private set; }

    /// <summary>Cell <paramref name="column"/>, <paramref name="row"/> (row 0 at the sprite's bottom) shows something.</summary>
    public bool this[int column, int row] => cells[row * Columns + column];

    /// <summary>
    /// The coverage of <paramref name="sprite"/>, kept on it until its texture changes; null when the sprite is too
    /// small to be worth cells or its texture keeps changing.
    /// </summary>
    public static SpriteCoverage? For(Sprite sprite)
    {
        var texture = sprite.texture;
        if (texture.IsDestroyed) return null;
        var kept = sprite.coverage;
        if (kept is not null && kept.TextureVersion == texture.version) return kept;
        if (sprite.coverageRebuilds >= MaxRebuilds) return null;
        if (kept is not null) sprite.coverageRebuilds++;
        sprite.coverage = Build(texture, sprite.rect);
        return sprite.coverage;
    }

    /// <summary>Reads the cells of <paramref name="rect"/> (texture pixels, origin bottom-left); null when it is too small for cells.</summary>
    public static SpriteCoverage? Build(Texture2D texture, Rect rect)
    {
        var columns = Math.Min(MaxCells, (int)(rect.width / MinCellTexels));
        var rows = Math.Min(MaxCells, (int)(rect.height / MinCellTexels));
        if (columns < 2 || rows < 2) return null;
        var coverage = new SpriteCoverage(columns, rows, texture.version);
        var pixels = texture.RawPixels;
        int tw = texture.width, th = texture.height;
        var any = false;
        var all = true;
        var repeat = texture.wrapMode == TextureWrapMode.Repeat;
        for (var j = 0; j < rows; j++)
        {
            // A bilinear sample inside the cell reads at most one texel past each of its edges (past the texture's
            // edge that is the edge texel again, or the far side's when the texture repeats).
            var y0 = (int)MathF.Floor(rect.y + rect.height * j / rows) - 1;
            var y1 = (int)MathF.Ceiling(rect.y + rect.height * (j + 1) / rows) + 1;
            for (var i = 0; i < columns; i++)
            {
                var x0 = (int)MathF.Floor(rect.x + rect.width * i / columns) - 1;
                var x1 = (int)MathF.Ceiling(rect.x + rect.width * (i + 1) / columns) + 1;
                var shows = false;
                for (var y = y0; y < y1 && !shows; y++)
                {
                    var row = Wrap(y, th, repeat) * tw;
                    for (var x = x0; x < x1; x++)
                    {
                        if (pixels[row + Wrap(x, tw, repeat)].a == 0) continue;
                        shows = true;
                        break;
                    }
                }
                coverage.cells[j * columns + i] = shows;
                any |= shows;
                all &= shows;
            }
        }
        coverage.Any = any;
        coverage.All = all;
        return coverage;
    }

    private static int Wrap(int i, int size, bool repeat) => repeat ? ((i % size) + size) % size : Math.Clamp(i, 0, size - 1);

    /// <summary>
    /// Appends the part of an image's outline that lies in showing cells, as quads of four corners (a triangle repeats
    /// its last) in the image's local space. <paramref name="drawRect"/> is where the whole sprite is drawn;
    /// <paramref name="outline"/> is the image's outline, a rectangle or, with <paramref name="radial"/>, a fan
    /// around its first point.
    /// </summary>
    public void AppendVisible(Rect drawRect, List<Vector2> outline, bool radial, List<Vector2> quads)
    {
        if (outline.Count < 3 || drawRect.width <= 0f || drawRect.height <= 0f) return;
        Span<float> xs = stackalloc float[Columns + 1];
        Span<float> ys = stackalloc float[Rows + 1];
        // Every cell edge comes from the same sum, so neighbouring quads share their corners exactly (no seams).
        for (var i = 0; i <= Columns; i++) xs[i] = drawRect.x + drawRect.width * i / Columns;
        for (var j = 0; j <= Rows; j++) ys[j] = drawRect.y + drawRect.height * j / Rows;
        xs[Columns] = drawRect.xMax;
        ys[Rows] = drawRect.yMax;
        var bounds = Bounds(outline);
        Span<Corner> polygon = stackalloc Corner[8];
        Span<Corner> scratch = stackalloc Corner[8];
        for (var j = 0; j < Rows; j++)
        {
            var cy0 = MathF.Max(ys[j], bounds.yMin);
            var cy1 = MathF.Min(ys[j + 1], bounds.yMax);
            if (cy1 <= cy0) continue;
            for (var i = 0; i < Columns; i++)
            {
                if (!this[i, j]) continue;
                var cx0 = MathF.Max(xs[i], bounds.xMin);
                var cx1 = MathF.Min(xs[i + 1], bounds.xMax);
                if (cx1 <= cx0) continue;
                if (!radial)
                {
                    quads.Add(new Vector2(cx0, cy0));
                    quads.Add(new Vector2(cx0, cy1));
                    quads.Add(new Vector2(cx1, cy1));
                    quads.Add(new Vector2(cx1, cy0));
                    continue;
                }
                for (var t = 1; t < outline.Count - 1; t++)
                {
                    Span<Vector2> triangle = [outline[0], outline[t], outline[t + 1]];
                    polygon[0] = new Corner(triangle[0], 0);
                    polygon[1] = new Corner(triangle[1], 1);
                    polygon[2] = new Corner(triangle[2], 2);
                    var n = Clip(triangle, polygon, scratch, cx0, cy0, cx1, cy1);
                    for (var k = 1; k < n - 1; k++)
                    {
                        quads.Add(polygon[0].P);
                        quads.Add(polygon[k].P);
                        quads.Add(polygon[k + 1].P);
                        quads.Add(polygon[k + 1].P);
                    }
                }
            }
        }
    }

    // A corner of a cut triangle, with the triangle edge (0..2) its outgoing side lies on, or -1 for a cell's edge.
    private readonly record struct Corner(Vector2 P, int Edge);

    private static Rect Bounds(List<Vector2> points)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = 0; i < points.Count; i++)
        {
            var p = points[i];
            x0 = MathF.Min(x0, p.X);
            y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X);
            y1 = MathF.Max(y1, p.Y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    // A triangle cut to a rectangle, edge by edge (a convex shape stays convex; at most 7 corners).
    private static int Clip(ReadOnlySpan<Vector2> triangle, Span<Corner> polygon, Span<Corner> scratch, float x0, float y0, float x1, float y1)
    {
        var n = ClipEdge(triangle, polygon, 3, scratch, 0, x0, 1f);
        n = ClipEdge(triangle, scratch, n, polygon, 0, x1, -1f);
        n = ClipEdge(triangle, polygon, n, scratch, 1, y0, 1f);
        return ClipEdge(triangle, scratch, n, polygon, 1, y1, -1f);
    }

    // Keeps the side where (p[axis] - limit) * side >= 0.
    private static int ClipEdge(ReadOnlySpan<Vector2> triangle, Span<Corner> from, int n, Span<Corner> to, int axis, float limit, float side)
    {
        var m = 0;
        for (var i = 0; i < n; i++)
        {
            var a = from[i];
            var b = from[(i + 1) % n];
            var da = (Axis(a.P, axis) - limit) * side;
            var db = (Axis(b.P, axis) - limit) * side;
            if (da >= 0f) to[m++] = a;
            if ((da >= 0f) == (db >= 0f)) continue;
            var p = a.Edge >= 0 ? Cross(triangle[a.Edge], triangle[(a.Edge + 1) % 3], axis, limit) : a.P + (b.P - a.P) * (da / (da - db));
            if (axis == 0) p.X = limit;
            else p.Y = limit;
            // Leaving: the side from here on runs along the cell's edge; entering: along the triangle's.
            to[m++] = new Corner(p, da >= 0f ? -1 : a.Edge);
        }
        return m;
    }

    // Where a triangle edge crosses a cell line, worked out from the edge's own ends in a fixed order: the cells on
    // both sides of the line and the triangles on both sides of the edge get the very same point, so no pixel along
    // a seam is drawn twice or missed.
    private static Vector2 Cross(Vector2 s, Vector2 e, int axis, float limit)
    {
        if (e.X < s.X || (e.X == s.X && e.Y < s.Y)) (s, e) = (e, s);
        var t = (limit - Axis(s, axis)) / (Axis(e, axis) - Axis(s, axis));
        return s + (e - s) * t;
    }

    private static float Axis(Vector2 p, int axis) => axis == 0 ? p.X : p.Y;
}
