using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace ZelvonDrift.Engine;

/// <summary>
/// Draws every canvas in the window after the 3D view: images as textured fans, texts glyph by glyph from the
/// font atlas, both through each element's transform (so scaled, rotated and world-space elements draw right),
/// with scissor clipping for masks.
/// </summary>
internal sealed unsafe class UIPainter : IScreenLayer, IUIVisitor
{
    private readonly List<Vector2> outline = new(16);
    private int screenHeight;
    private Matrix4x4 matrix;
    private Canvas canvas = null!;
    private bool clipping;

    public int Order => 0;

    public void Draw(int width, int height)
    {
        var roots = UITree.SortedRoots();
        if (roots.Count == 0) return;
        UIFonts.EnsureLoaded();
        screenHeight = height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        for (var i = 0; i < roots.Count; i++)
        {
            canvas = roots[i];
            UITree.Walk(canvas, this);
            if (clipping) SetClip(default);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    public void SetClip(in WalkState state)
    {
        Rlgl.DrawRenderBatchActive();
        if (state.HasClip)
        {
            var r = state.Clip;
            Raylib.BeginScissorMode((int)MathF.Floor(r.x), (int)MathF.Floor(screenHeight - r.yMax), (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height));
            clipping = true;
        }
        else
        {
            Raylib.EndScissorMode();
            clipping = false;
        }
    }

    public void Visit(Canvas c, Graphic graphic, in WalkState state)
    {
        var color = graphic.canvasRenderer.Apply(graphic.color);
        color.a *= state.Alpha;
        if (color.a <= 0.002f) return;
        matrix = graphic.rectTransform.localToWorldMatrix;
        switch (graphic)
        {
            case Image image:
                DrawImage(image, color);
                break;
            case Text text:
                DrawText(text, color);
                break;
        }
    }

    private void DrawImage(Image image, Color color)
    {
        image.GetOutline(outline);
        if (outline.Count < 3) return;
        var sprite = image.sprite;
        uint texture;
        Rect uvRect = default;
        var drawRect = image.DrawRect();
        if (sprite is not null && Object.IsAlive(sprite.texture))
        {
            var tex = GpuTextureCache.Get(sprite.texture);
            texture = tex.Id;
            var sr = sprite.rect;
            // Rows are stored bottom first, so t grows upwards like the interface's y.
            uvRect = new Rect(sr.x / sprite.texture.width, sr.y / sprite.texture.height, sr.width / sprite.texture.width, sr.height / sprite.texture.height);
        }
        else texture = Rlgl.GetTextureIdDefault();

        var c = ToRl(color);
        Rlgl.CheckRenderBatchLimit((outline.Count - 2) * 3);
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (var i = 1; i < outline.Count - 1; i++)
        {
            Vertex(outline[0], drawRect, uvRect, sprite is not null);
            Vertex(outline[i], drawRect, uvRect, sprite is not null);
            Vertex(outline[i + 1], drawRect, uvRect, sprite is not null);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Vertex(Vector2 local, Rect drawRect, Rect uv, bool textured)
    {
        if (textured)
        {
            var u = drawRect.width > 0f ? (local.X - drawRect.x) / drawRect.width : 0f;
            var v = drawRect.height > 0f ? (local.Y - drawRect.y) / drawRect.height : 0f;
            Rlgl.TexCoord2f(uv.x + u * uv.width, uv.y + v * uv.height);
        }
        else Rlgl.TexCoord2f(0f, 0f);
        var p = Screen(local);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawText(Text text, Color color)
    {
        if (!UIFonts.IsLoaded) return;
        var layout = text.GetLayout();
        if (layout.Glyphs.Count == 0) return;
        var font = UIFonts.Font;
        float texW = font.Texture.Width, texH = font.Texture.Height;
        var pad = font.GlyphPadding;
        Rlgl.SetTexture(font.Texture.Id);
        for (var i = 0; i < layout.Glyphs.Count; i++)
        {
            var g = layout.Glyphs[i];
            if (!UIFonts.TryGlyph(g.Codepoint, out var index) && !UIFonts.TryGlyph('?', out index)) continue;
            var rec = font.Recs[index];
            var info = font.Glyphs[index];
            var scale = g.Size / font.BaseSize;
            var emTop = g.Baseline + g.Size * TextLayout.Ascent;
            var x0 = g.X + (info.OffsetX - pad) * scale;
            var top = emTop - (info.OffsetY - pad) * scale;
            var w = (rec.Width + 2 * pad) * scale;
            var h = (rec.Height + 2 * pad) * scale;
            var u0 = (rec.X - pad) / texW;
            var v0 = (rec.Y - pad) / texH;
            var u1 = (rec.X + rec.Width + pad) / texW;
            var v1 = (rec.Y + rec.Height + pad) / texH;
            var c = g.HasColor ? new Color(g.Color.r, g.Color.g, g.Color.b, g.Color.a * color.a) : color;
            var slant = g.Italic ? 0.2f : 0f;
            Glyph(x0, top, w, h, u0, v0, u1, v1, g.Baseline, slant, ToRl(c));
            if (g.Bold) Glyph(x0 + g.Size * UIFonts.BoldExtra * 0.6f, top, w, h, u0, v0, u1, v1, g.Baseline, slant, ToRl(c));
        }
        Rlgl.SetTexture(0);
    }

    private void Glyph(float x, float top, float w, float h, float u0, float v0, float u1, float v1, float baseline, float slant, RlColor c)
    {
        var bottom = top - h;
        // Italic leans about the baseline, so neighbouring letters stay on the line.
        var topShift = (top - baseline) * slant;
        var bottomShift = (bottom - baseline) * slant;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        var p = Screen(new Vector2(x + topShift, top));
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(p.X, p.Y);
        p = Screen(new Vector2(x + bottomShift, bottom));
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(p.X, p.Y);
        p = Screen(new Vector2(x + w + bottomShift, bottom));
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(p.X, p.Y);
        p = Screen(new Vector2(x + w + topShift, top));
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(p.X, p.Y);
        Rlgl.End();
    }

    // Element space to window pixels, origin top-left as Raylib draws.
    private Vector2 Screen(Vector2 local)
    {
        var world = Vector3.Transform(new Vector3(local, 0f), matrix);
        if (!UITree.ToScreen(canvas, world, out var s)) s = new Vector2(-10000f, -10000f);
        return new Vector2(s.X, screenHeight - s.Y);
    }

    private static RlColor ToRl(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    private static byte ToByte(float v) => (byte)MathF.Round(Mathf.Clamp01(v) * 255f);
}
