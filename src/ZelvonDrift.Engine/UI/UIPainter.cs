using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace ZelvonDrift.Engine;

/// <summary>
/// Draws every canvas in the window after the 3D view: images as textured fans (large ones with see-through parts
/// only where their sprite shows, see <see cref="SpriteCoverage"/>), texts glyph by glyph from the
/// font atlas, both through each element's transform (so scaled, rotated and world-space elements draw right),
/// with scissor clipping for masks. World-space canvases are drawn in 3D through their camera, so they foreshorten
/// with perspective, clip at the near plane and hide behind nearer scene objects (depth read, not written).
/// The focus ring goes over the canvas that holds the focused button.
/// </summary>
internal sealed unsafe class UIPainter(FocusNavigator focus) : IScreenLayer, IUIVisitor
{
    // Below this many window pixels the cells would cost more vertices than the blending they save.
    private const float CoveredMinPixels = 128f * 128f;

    private readonly List<Vector2> outline = new(16);
    // Room for a radial fill cut to every cell, so drawing allocates nothing once warm.
    private readonly List<Vector2> covered = new(4096);
    private readonly List<Vector2> ringInner = new(32);
    private readonly List<Vector2> ringOuter = new(32);
    private int screenWidth;
    private int screenHeight;
    private Matrix4x4 matrix;
    private Canvas canvas = null!;
    private bool clipping;
    private bool inWorld;

    public int Order => 0;

    public void Draw(int width, int height)
    {
        var roots = UITree.SortedRoots();
        if (roots.Count == 0) return;
        UIFonts.EnsureLoaded();
        screenWidth = width;
        screenHeight = height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        var hasRing = focus.RingTarget(out var ringButton, out var ringCanvas);
        for (var i = 0; i < roots.Count; i++)
        {
            canvas = roots[i];
            if (canvas.renderMode == RenderMode.WorldSpace && !BeginWorld(width, height)) continue;
            UITree.Walk(canvas, this);
            if (clipping) SetClip(default);
            if (hasRing && ReferenceEquals(canvas, ringCanvas)) DrawFocusRing(ringButton);
            if (inWorld) EndWorld(width, height);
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
        if (image.type == Image.Type.Sliced && image.sprite is { } s && s.border != Vector4.Zero && Object.IsAlive(s.texture))
        {
            DrawSliced(image, s, color);
            return;
        }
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
        if (sprite is not null && texture != Rlgl.GetTextureIdDefault() && SpriteCoverage.For(sprite) is { All: false } coverage)
        {
            // Nothing but alpha 0: nothing to draw.
            if (!coverage.Any) return;
            if (DrawCovered(image, coverage, drawRect, uvRect, texture, c)) return;
        }
        // Everything goes through quads (a triangle repeats its last corner): switching Raylib's draw mode
        // would drop the batch's texture.
        Rlgl.CheckRenderBatchLimit((outline.Count - 2) * 4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (var i = 1; i < outline.Count - 1; i++)
        {
            Vertex(outline[0], drawRect, uvRect, sprite is not null);
            Vertex(outline[i], drawRect, uvRect, sprite is not null);
            Vertex(outline[i + 1], drawRect, uvRect, sprite is not null);
            Vertex(outline[i + 1], drawRect, uvRect, sprite is not null);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // A large image with see-through cells draws only the cells that show: blending costs in every pixel covered.
    private bool DrawCovered(Image image, SpriteCoverage coverage, Rect drawRect, Rect uvRect, uint texture, RlColor c)
    {
        var screen = UITree.ScreenBounds(canvas, image.rectTransform);
        if (screen.width * screen.height < CoveredMinPixels) return false;
        var radial = image.type == Image.Type.Filled && image.fillAmount < 1f
            && image.fillMethod is not (Image.FillMethod.Horizontal or Image.FillMethod.Vertical);
        covered.Clear();
        coverage.AppendVisible(drawRect, outline, radial, covered);
        if (covered.Count == 0) return true;
        Rlgl.CheckRenderBatchLimit(covered.Count);
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (var i = 0; i < covered.Count; i++) Vertex(covered[i], drawRect, uvRect, true);
        Rlgl.End();
        Rlgl.SetTexture(0);
        return true;
    }

    // Nine quads: corners keep the sprite's border size (shrunk when the rectangle is smaller), edges and middle stretch.
    // A dark band with the bright line inside it, so the ring reads on dark panels and bright buttons alike.
    private void DrawFocusRing(Button button)
    {
        if (button.transform is not RectTransform rt) return;
        var local = rt.rect;
        var screen = UITree.ScreenBounds(canvas, rt);
        if (local.width <= 0f || local.height <= 0f || screen.width <= 0f) return;
        matrix = rt.localToWorldMatrix;
        var ppu = new Vector2(screen.width / local.width, screen.height / local.height);
        // A slow breath of the gap draws the eye without flicker.
        var gap = FocusRing.Gap + 1f * MathF.Sin(Time.unscaledTime * 5f);
        if (canvas.renderMode == RenderMode.ScreenSpaceOverlay)
        {
            // A button as large as the window (a tap-anywhere area) gets its ring just inside the window's edge.
            var room = MathF.Min(MathF.Min(screen.xMin, screen.yMin), MathF.Min(screenWidth - screen.xMax, screenHeight - screen.yMax));
            var reach = gap + FocusRing.Width + FocusRing.Halo;
            if (room < reach) gap -= reach - MathF.Max(0f, room);
        }
        Strip(local, ppu, gap - FocusRing.Halo, gap + FocusRing.Width + FocusRing.Halo, FocusRing.Dark);
        Strip(local, ppu, gap, gap + FocusRing.Width, FocusRing.Bright);
    }

    private void Strip(Rect local, Vector2 ppu, float inner, float outer, Color color)
    {
        FocusRing.Outline(local, ppu, inner, ringInner);
        FocusRing.Outline(local, ppu, outer, ringOuter);
        var n = ringInner.Count;
        if (n < 3 || ringOuter.Count != n) return;
        var c = ToRl(color);
        Rlgl.CheckRenderBatchLimit(n * 4);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            Rlgl.TexCoord2f(0f, 0f);
            Emit(ringInner[i]);
            Emit(ringOuter[i]);
            Emit(ringOuter[j]);
            Emit(ringInner[j]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawSliced(Image image, Sprite sprite, Color color)
    {
        var r = image.rectTransform.rect;
        var b = sprite.border; // left, bottom, right, top
        var fitX = b.X + b.Z > r.width && b.X + b.Z > 0f ? r.width / (b.X + b.Z) : 1f;
        var fitY = b.Y + b.W > r.height && b.Y + b.W > 0f ? r.height / (b.Y + b.W) : 1f;
        var fit = MathF.Min(fitX, fitY);
        Span<float> xs = [r.xMin, r.xMin + b.X * fit, r.xMax - b.Z * fit, r.xMax];
        Span<float> ys = [r.yMin, r.yMin + b.Y * fit, r.yMax - b.W * fit, r.yMax];
        float tw = sprite.texture.width, th = sprite.texture.height;
        var sr = sprite.rect;
        Span<float> us = [sr.xMin / tw, (sr.xMin + b.X) / tw, (sr.xMax - b.Z) / tw, sr.xMax / tw];
        Span<float> vs = [sr.yMin / th, (sr.yMin + b.Y) / th, (sr.yMax - b.W) / th, sr.yMax / th];
        var c = ToRl(color);
        Rlgl.CheckRenderBatchLimit(36);
        Rlgl.SetTexture(GpuTextureCache.Get(sprite.texture).Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (var j = 0; j < 3; j++)
            for (var i = 0; i < 3; i++)
            {
                if (xs[i + 1] - xs[i] <= 0f || ys[j + 1] - ys[j] <= 0f) continue;
                Corner(xs[i], ys[j + 1], us[i], vs[j + 1]);
                Corner(xs[i], ys[j], us[i], vs[j]);
                Corner(xs[i + 1], ys[j], us[i + 1], vs[j]);
                Corner(xs[i + 1], ys[j + 1], us[i + 1], vs[j + 1]);
            }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Corner(float x, float y, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Emit(new Vector2(x, y));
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
        Emit(local);
    }

    private void DrawText(Text text, Color color)
    {
        UIFonts.EnsureLoaded(text.font);
        var face = UIFonts.Face(text.font);
        if (face is null) return;
        var layout = text.GetLayout();
        if (layout.Glyphs.Count == 0) return;
        var font = face.Font;
        float texW = font.Texture.Width, texH = font.Texture.Height;
        var pad = font.GlyphPadding;
        var atlas = font.Texture.Id;
        for (var i = 0; i < layout.Glyphs.Count; i++)
        {
            var g = layout.Glyphs[i];
            if (!face.TryGlyph(g.Codepoint, out var index) && !face.TryGlyph('?', out index)) continue;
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
            Glyph(atlas, x0, top, w, h, u0, v0, u1, v1, g.Baseline, slant, ToRl(c));
            if (g.Bold) Glyph(atlas, x0 + g.Size * UIFonts.BoldExtra * 0.6f, top, w, h, u0, v0, u1, v1, g.Baseline, slant, ToRl(c));
        }
        Rlgl.SetTexture(0);
    }

    private void Glyph(uint atlas, float x, float top, float w, float h, float u0, float v0, float u1, float v1, float baseline, float slant, RlColor c)
    {
        var bottom = top - h;
        // Italic leans about the baseline, so neighbouring letters stay on the line.
        var topShift = (top - baseline) * slant;
        var bottomShift = (bottom - baseline) * slant;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(atlas);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u0, v0);
        Emit(new Vector2(x + topShift, top));
        Rlgl.TexCoord2f(u0, v1);
        Emit(new Vector2(x + bottomShift, bottom));
        Rlgl.TexCoord2f(u1, v1);
        Emit(new Vector2(x + w + bottomShift, bottom));
        Rlgl.TexCoord2f(u1, v0);
        Emit(new Vector2(x + w + topShift, top));
        Rlgl.End();
    }

    // A world-space canvas is drawn with its camera's own matrices and viewport, as the 3D view was.
    private bool BeginWorld(int width, int height)
    {
        var cam = canvas.ViewCamera;
        if (cam is null) return false;
        var r = cam.pixelRect;
        var x = Math.Clamp((int)MathF.Round(r.x), 0, width);
        var y = Math.Clamp((int)MathF.Round(r.y), 0, height);
        var w = Math.Clamp((int)MathF.Round(r.width), 0, width - x);
        var h = Math.Clamp((int)MathF.Round(r.height), 0, height - y);
        if (w == 0 || h == 0) return false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, w, h);
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, cam.fieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.projectionMatrix));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.worldToCameraMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        inWorld = true;
        return true;
    }

    private void EndWorld(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, width, height);
        inWorld = false;
    }

    // One corner of a quad: in the world for a world-space canvas, else in window pixels.
    private void Emit(Vector2 local)
    {
        if (inWorld)
        {
            var p = Vector3.Transform(new Vector3(local, 0f), matrix);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
            return;
        }
        var s = Screen(local);
        Rlgl.Vertex2f(s.X, s.Y);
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
