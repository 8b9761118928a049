/*
 * Draws the see-through layers of a frame: blob shadows, trails and particles in a camera's view,
 * then a blur over that camera's part of the window, and flat colour fades over the whole window.
 * InitEffects must run before any drawing because the passes use its shaders and uniform
 * locations; DisposeEffects releases them. DrawEffects puts shadows down first, then trails, then
 * particles, while AfterCamera reads back pixels already drawn and so has to follow the camera's
 * drawing. All of it shares rlgl's global batch, blend mode, culling and texture, so pending
 * vertices are flushed around state changes and alpha blending is put back afterwards.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace ZelvonDrift.Engine;

// Particles, trails, the screen blur and full-window fades.
public sealed unsafe partial class RaylibRenderBackend
{
    private Shader effectShader;
    private Shader blurShader;
    private Shader blobShader;
    private int effectCameraLoc, effectFogLoc, effectFogColorLoc, blurDirectionLoc, blurTapsLoc, blurOffsetsLoc, blurWeightsLoc;
    private RenderTexture2D blurGrab, blurA, blurB;
    /// <summary>
    /// Sizes and version the present buffers were made for. A blurWidth of 0 means no buffers
    /// exist, which FreeBlurBuffers relies on.
    /// </summary>
    private int blurWidth, blurHeight, grabWidth, grabHeight, blurVersion = -1;
    private ScreenBlur? blurOwner;
    private readonly float[] blurOffsets = new float[BlurKernel.MaxTaps];
    private readonly float[] blurWeights = new float[BlurKernel.MaxTaps];
    /// <summary>
    /// Iteration count whose taps were last uploaded to the blur shader; -1 forces the first
    /// upload. It is separate from the buffer state because uniforms stay with the shader when
    /// buffers are rebuilt.
    /// </summary>
    private int blurTapsFor = -1;
    /// <summary>
    /// Scratch list reused by DrawFades so that sorting needs no new list per call.
    /// </summary>
    private readonly List<ScreenFade> fades = new(4);
    private static readonly Comparison<ScreenFade> ByOrder = static (a, b) => a.sortingOrder.CompareTo(b.sortingOrder);

    /// <summary>
    /// Needs a live graphics context. Locations are looked up by name, so renaming a uniform in the
    /// shader source means renaming it here too; raylib gives -1 for a name it can't find and then
    /// ignores writes to it.
    /// </summary>
    private void InitEffects()
    {
        effectShader = Raylib.LoadShaderFromMemory(LitShader.EffectVertex, LitShader.EffectFragment);
        // A null vertex source makes raylib use its default vertex shader, which suits the flat
        // rectangles of the blur.
        blurShader = Raylib.LoadShaderFromMemory(null, LitShader.BlurFragment);
        blobShader = Raylib.LoadShaderFromMemory(LitShader.EffectVertex, LitShader.BlobFragment);
        effectCameraLoc = Raylib.GetShaderLocation(effectShader, "cameraPosition");
        effectFogLoc = Raylib.GetShaderLocation(effectShader, "fogParams");
        effectFogColorLoc = Raylib.GetShaderLocation(effectShader, "fogColor");
        blurDirectionLoc = Raylib.GetShaderLocation(blurShader, "direction");
        blurTapsLoc = Raylib.GetShaderLocation(blurShader, "taps");
        blurOffsetsLoc = Raylib.GetShaderLocation(blurShader, "offsets");
        blurWeightsLoc = Raylib.GetShaderLocation(blurShader, "weights");
    }

    private void DisposeEffects()
    {
        FreeBlurBuffers();
        Raylib.UnloadShader(effectShader);
        Raylib.UnloadShader(blurShader);
        Raylib.UnloadShader(blobShader);
    }

    /// <summary>
    /// Shadows come before the early return, so they are drawn even with no trail or particle
    /// system enabled. Culling is off for the rest because ribbons and turned sprites may show
    /// either face.
    /// </summary>
    private void DrawEffects(Camera camera, Vector3 eye)
    {
        DrawBlobShadows(camera.cullingMask);
        var systems = ParticleSystem.enabledSystems;
        var trails = TrailRenderer.enabledTrails;
        if (systems.Count == 0 && trails.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(effectShader);
        Raylib.SetShaderValue(effectShader, effectCameraLoc, eye, ShaderUniformDataType.Vec3);
        // The shader gets the fog mode as a number in the fourth component: 0 for no fog, 1
        // linear, 2 exponential, 3 for the remaining modes.
        var fogMode = !RenderSettings.fog ? 0f : RenderSettings.fogMode switch { FogMode.Linear => 1f, FogMode.Exponential => 2f, _ => 3f };
        Raylib.SetShaderValue(effectShader, effectFogLoc, new Vector4(RenderSettings.fogDensity, RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, fogMode), ShaderUniformDataType.Vec4);
        var fogColor = RenderSettings.fogColor;
        Raylib.SetShaderValue(effectShader, effectFogColorLoc, new Vector3(fogColor.r, fogColor.g, fogColor.b), ShaderUniformDataType.Vec3);
        Rlgl.DisableBackfaceCulling();
        var mask = camera.cullingMask;

        for (var i = 0; i < trails.Count; i++)
        {
            var t = trails[i];
            // A ribbon needs two points to have a segment. The layer test picks one bit of the
            // camera's mask: layer 3 is bit value 8, so a mask of 8 shows that layer and a mask of
            // 7 hides it.
            if (t.destroyed || !t.isActiveAndEnabled || t.positionCount < 2 || (mask & (1 << t.gameObject.layer)) == 0) continue;
            DrawTrail(t, eye);
        }
        // Sprites are spanned by the camera's own axes, so one pair of vectors makes every
        // particle face this camera.
        var right = camera.transform.right;
        var up = camera.transform.up;
        for (var i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            if (s.destroyed || !s.isActiveAndEnabled || s.particleCount == 0 || (mask & (1 << s.gameObject.layer)) == 0) continue;
            DrawParticles(s, right, up);
        }
        // Flush while the effect shader and the last blend mode are still in force; after this the
        // state is reset for whatever draws next.
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
    }

    // Each shadow a decal a little above its ground, multiplied over what is under it: only its own pixels pay for it.
    private void DrawBlobShadows(int mask)
    {
        var shadows = BlobShadow.enabledShadows;
        if (shadows.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(blobShader);
        Rlgl.SetBlendMode(BlendMode.Multiplied);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(whiteTexture.Id);
        Rlgl.Begin(DrawMode.Quads);
        var drawn = 0;
        // The limit counts shadows really drawn, so hidden, destroyed or fully faded ones use up
        // none of it. Past the limit, later entries in the list are left out.
        for (var i = 0; i < shadows.Count && drawn < BlobShadow.MaxShadows; i++)
        {
            var s = shadows[i];
            if (s.destroyed || !s.isActiveAndEnabled || (mask & (1 << s.gameObject.layer)) == 0) continue;
            var t = s.transform;
            var p = t.position;
            var f = t.forward;
            // Only the heading is kept, so the decal stays flat when the object pitches or rolls.
            // Forward along +Z gives yaw 0, with across on +X and along on +Z.
            var yaw = MathF.Atan2(f.X, f.Z);
            var height = MathF.Max(0f, p.Y - s.groundHeight);
            // With a fadeHeight of 2, an object 0.5 above its ground keeps 0.75 of its strength
            // and one at 2 or more casts nothing. A fadeHeight of zero or less turns the fading
            // off.
            var fade = s.fadeHeight > 0f ? Mathf.Clamp01(1f - height / s.fadeHeight) : 1f;
            var strength = Mathf.Clamp01(s.strength) * fade;
            if (strength <= 0f) continue;
            drawn++;
            var (sin, cos) = MathF.SinCos(yaw);
            // The quad and its coordinates are both stretched by 1.4, so a coordinate of 1 still
            // falls at the shadow's stated size and the rest is margin around it.
            const float reach = 1.4f;
            var across = new Vector3(cos, 0f, -sin) * (MathF.Max(0.01f, s.size.X) * reach);
            var along = new Vector3(sin, 0f, cos) * (MathF.Max(0.01f, s.size.Y) * reach);
            var centre = new Vector3(p.X, s.groundHeight + BlobLift, p.Z);
            // Vertex colour carries data here: red is the light left in full shadow, alpha the
            // strength. Passing them per vertex rather than as uniforms lets all the shadows share
            // one batch.
            Rlgl.Color4ub(ToByte(LightLeftInShadow(centre)), 0, 0, ToByte(strength));
            Corner(centre - across - along, -reach, -reach);
            Corner(centre + across - along, reach, -reach);
            Corner(centre + across + along, reach, reach);
            Corner(centre - across + along, -reach, reach);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
    }

    // Above the road paint (1.2 cm), below anything a player would see as standing on the ground.
    private const float BlobLift = 0.03f;

    // The share of the light on up-facing ground at a point that a full blob shadow leaves (linear): 35 % of the
    // ambient, none of the sun and lamps, as the lit shader once did it per pixel.
    private static float LightLeftInShadow(Vector3 at)
    {
        var k = RenderSettings.ambientIntensity;
        var ambient = Luma(LitUniforms.Linear(RenderSettings.ambientSkyColor)) * k;
        var direct = 0f;
        var lights = Light.enabledLights;
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.destroyed || !l.isActiveAndEnabled || l.intensity <= 0f) continue;
            var color = Luma(LitUniforms.Linear(l.color)) * l.intensity;
            if (l.type == LightType.Directional)
            {
                // Forward is the way the light travels, so a light shining straight down counts in
                // full, one at the horizon counts nothing, and one shining upwards is held at
                // zero.
                direct += color * MathF.Max(0f, -Vector3.Normalize(l.transform.forward).Y);
                continue;
            }
            var toLight = l.transform.position - at;
            var dist = toLight.Length();
            // Beyond its range a lamp adds nothing. Inside, the falloff is squared: at 5 units of
            // a range of 10 it is 0.5 * 0.5 = 0.25.
            if (l.range <= 0f || dist >= l.range) continue;
            var fall = 1f - dist / l.range;
            var dir = toLight / MathF.Max(dist, 1e-4f);
            // A lamp right overhead gives 1; one level with the ground or below it still gives
            // 0.2.
            var facing = MathF.Max(dir.Y, 0f) * 0.8f + 0.2f;
            if (l.type == LightType.Spot)
            {
                // spotAngle is the full cone, so half of it is compared. For 60 degrees the edge
                // is at cosine 0.866 and full light is reached at about 0.879, so the soft rim
                // lies inside the cone.
                var cosAngle = MathF.Cos(Math.Clamp(l.spotAngle, 1f, 179f) * 0.5f * Mathf.Deg2Rad);
                facing *= SmoothStep(cosAngle, cosAngle + (1f - cosAngle) * 0.1f, Vector3.Dot(-dir, Vector3.Normalize(l.transform.forward)));
            }
            direct += color * facing * fall * fall;
        }
        var all = ambient + direct;
        // With practically no light there is nothing to take away and the division would be
        // unstable, so 1 leaves the ground as it is.
        return all > 1e-5f ? 0.35f * ambient / all : 1f;
    }

    /// <summary>
    /// The weights add up to 1, so white gives 1. They are meant for linear colour, which is why
    /// callers convert first.
    /// </summary>
    private static float Luma(Vector3 c) => 0.2126f * c.X + 0.7152f * c.Y + 0.0722f * c.Z;

    /// <summary>
    /// Eases from 0 at from to 1 at to, with 0.5 halfway. The lower bound on the width avoids
    /// dividing by zero when both ends meet.
    /// </summary>
    private static float SmoothStep(float from, float to, float x)
    {
        var t = Mathf.Clamp01((x - from) / MathF.Max(to - from, 1e-6f));
        return t * t * (3f - 2f * t);
    }

    /// <summary>
    /// Sets blend mode and texture for the draw that follows. A missing texture gives way to the
    /// fallback, and if the choice is null or destroyed the white texture is bound, leaving plain
    /// vertex colour. The return value is the texture chosen, not the one bound, so DrawParticles
    /// can tell whether it is the shared round sprite.
    /// </summary>
    private Texture2D? BindSprite(Material? m, Texture2D? fallback)
    {
        var texture = m?.mainTexture ?? fallback;
        var id = Object.IsAlive(texture) ? GpuTextureCache.Get(texture).Id : whiteTexture.Id;
        Rlgl.SetBlendMode(m is not null && m.additive ? BlendMode.Additive : BlendMode.Alpha);
        Rlgl.SetTexture(id);
        return texture;
    }

    private void DrawParticles(ParticleSystem s, Vector3 right, Vector3 up)
    {
        var m = s.material;
        // The round sprite is clear beyond its circle: an octagon round the circle skips the quad's empty corners.
        var round = ReferenceEquals(BindSprite(m, ProceduralTextures.SoftParticle), ProceduralTextures.SoftParticle);
        var tint = m?.color ?? Color.white;
        var local = s.simulationSpace == ParticleSystemSimulationSpace.Local;
        // Local particles hold positions relative to the emitter and move with it. The matrix is
        // applied to the centre alone, so the emitter's scale doesn't change the sprite's size.
        var world = local ? s.transform.localToWorldMatrix : Matrix4x4.Identity;
        var live = s.Live;
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i < live.Length; i++)
        {
            ref readonly var p = ref live[i];
            s.Appearance(p, out var size, out var c);
            // An alpha of 0.003 is about 0.77 of one 8-bit step, too faint to be worth four or
            // more vertices.
            if (c.a <= 0.003f || size <= 0f) continue;
            var center = local ? Vector3.Transform(p.Position, world) : p.Position;
            var (sin, cos) = MathF.SinCos(p.Rotation * Mathf.Deg2Rad);
            var h = size * 0.5f;
            // Half-size axes turned in the camera plane: at 90 degrees a points along up and b
            // along minus right.
            var a = (right * cos + up * sin) * h;
            var b = (up * cos - right * sin) * h;
            Rlgl.Color4ub(ToByte(c.r * tint.r), ToByte(c.g * tint.g), ToByte(c.b * tint.b), ToByte(c.a * tint.a));
            if (round) RoundSprite(center, a, b);
            else
            {
                Corner(center - a + b, 0f, 1f);
                Corner(center - a - b, 0f, 0f);
                Corner(center + a - b, 1f, 0f);
                Corner(center + a + b, 1f, 1f);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // The soft sprite's alpha is under 1/100 beyond 95 % of its radius; the octagon round that circle, as three quads
    // (a band across the middle and a trapezoid above and below), covers three quarters of the square.
    private const float RoundReach = 0.95f;
    /// <summary>
    /// 0.41421356 is tan 22.5°, which makes the octagon regular: corners lie at 0.95 on one axis
    /// and about 0.393 on the other.
    /// </summary>
    private const float RoundSide = RoundReach * 0.41421356f;

    /// <summary>
    /// The three quads meet along y = ±RoundSide without overlapping; an overlap would blend the
    /// same pixels twice and show as a brighter or denser band.
    /// </summary>
    private static void RoundSprite(Vector3 center, Vector3 a, Vector3 b)
    {
        OctCorner(center, a, b, -RoundReach, RoundSide);
        OctCorner(center, a, b, -RoundReach, -RoundSide);
        OctCorner(center, a, b, RoundReach, -RoundSide);
        OctCorner(center, a, b, RoundReach, RoundSide);

        OctCorner(center, a, b, -RoundSide, RoundReach);
        OctCorner(center, a, b, -RoundReach, RoundSide);
        OctCorner(center, a, b, RoundReach, RoundSide);
        OctCorner(center, a, b, RoundSide, RoundReach);

        OctCorner(center, a, b, -RoundReach, -RoundSide);
        OctCorner(center, a, b, -RoundSide, -RoundReach);
        OctCorner(center, a, b, RoundSide, -RoundReach);
        OctCorner(center, a, b, RoundReach, -RoundSide);
    }

    /// <summary>
    /// Maps -1..1 across the sprite to texture coordinates 0..1, so x = -0.95 reads at 0.025 and
    /// the picture keeps its scale inside the octagon.
    /// </summary>
    private static void OctCorner(Vector3 center, Vector3 a, Vector3 b, float x, float y) =>
        Corner(center + a * x + b * y, 0.5f + 0.5f * x, 0.5f + 0.5f * y);

    private void DrawTrail(TrailRenderer t, Vector3 eye)
    {
        var m = t.sharedMaterial;
        BindSprite(m, null);
        var tint = m?.color ?? Color.white;
        var now = Time.time;
        // Keeps the age division below valid when the trail's time is zero.
        var life = MathF.Max(1e-4f, t.time);
        var n = t.positionCount;
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 1; i < n; i++)
        {
            ref var p1 = ref t.At(i);
            // A point marked Starts begins a new strip, so no quad joins it to the point before.
            if (p1.Starts) continue;
            ref var p0 = ref t.At(i - 1);
            // Neighbouring segments compute the same side vector for the point they share, so
            // their edges meet without gaps.
            var s0 = Side(t, i - 1, eye);
            var s1 = Side(t, i, eye);
            // Age as a share of the lifetime: a point born 1 second ago on a 4-second trail gives
            // 0.25. Width and colour both run on it.
            var k0 = Mathf.Clamp01((now - p0.Born) / life);
            var k1 = Mathf.Clamp01((now - p1.Born) / life);
            var w0 = p0.Width * Mathf.Lerp(t.startWidth, t.endWidth, k0) * 0.5f;
            var w1 = p1.Width * Mathf.Lerp(t.startWidth, t.endWidth, k1) * 0.5f;
            var c0 = Color.LerpUnclamped(p0.Color, t.endColor, k0) * tint;
            var c1 = Color.LerpUnclamped(p1.Color, t.endColor, k1) * tint;
            // Both ends must be invisible to skip; a segment with one visible end still has to
            // fade out across its length.
            if (c0.a <= 0.003f && c1.a <= 0.003f) continue;
            Rlgl.Color4ub(ToByte(c0.r), ToByte(c0.g), ToByte(c0.b), ToByte(c0.a));
            Corner(p0.Position - s0 * w0, 0f, 0f);
            Corner(p0.Position + s0 * w0, 1f, 0f);
            Rlgl.Color4ub(ToByte(c1.r), ToByte(c1.g), ToByte(c1.b), ToByte(c1.a));
            Corner(p1.Position + s1 * w1, 1f, 1f);
            Corner(p1.Position - s1 * w1, 0f, 1f);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // Unit vector across the trail at point i, from the directions of the segments either side.
    private static Vector3 Side(TrailRenderer t, int i, Vector3 eye)
    {
        var n = t.positionCount;
        ref var p = ref t.At(i);
        // A missing neighbour, or one across a strip break, is replaced by the point itself, so an
        // end point takes the direction of its single segment.
        var before = i > 0 && !p.Starts ? t.At(i - 1).Position : p.Position;
        var after = i + 1 < n && !t.At(i + 1).Starts ? t.At(i + 1).Position : p.Position;
        var dir = after - before;
        Vector3 side;
        // On the ground the side is horizontal and square to the path: a direction of +Z gives +X.
        // Otherwise the cross product with the view direction turns the ribbon towards the eye.
        if (t.alignToGround) side = new Vector3(dir.Z, 0f, -dir.X);
        else side = Vector3.Cross(dir, eye - p.Position);
        var len = side.Length();
        // Coincident points, or a direction that leaves no sideways part, give a zero vector; a
        // fixed axis avoids dividing by it.
        return len > 1e-6f ? side / len : Vector3.UnitX;
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        // rlgl attaches the current coordinate and colour when the vertex is issued, so the
        // coordinate must come first.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// The out value may be used only when this returns true.
    /// </summary>
    private static bool Blurs(Camera camera, out ScreenBlur blur) =>
        camera.TryGetComponent(out blur!) && blur.isActiveAndEnabled && blur.strength > 0f;

    // After a camera drew: blur its part of the frame when it carries an enabled ScreenBlur. The part is grabbed from
    // the window's back buffer, so the blur needs no full-window copy of the frame.
    private void AfterCamera(Camera camera, int x, int y, int w, int h)
    {
        if (!Blurs(camera, out var blur)) return;
        var bw = Math.Max(1, w / blur.downsample);
        var bh = Math.Max(1, h / blur.downsample);
        // The grab is nearest-pixel, at twice the blur's size; the bilinear step down to it then averages 2x2 of it.
        var gw = Math.Min(w, bw * 2);
        var gh = Math.Min(h, bh * 2);
        // Buffers are kept between frames and rebuilt when a size, the blur's version or its owner
        // changes. At 1920 pixels wide with downsample 4, the blur is 480 wide and the grab 960.
        if (bw != blurWidth || bh != blurHeight || gw != grabWidth || gh != grabHeight || blur.version != blurVersion || !ReferenceEquals(blurOwner, blur))
        {
            FreeBlurBuffers();
            blurGrab = Raylib.LoadRenderTexture(gw, gh);
            blurA = Raylib.LoadRenderTexture(bw, bh);
            blurB = Raylib.LoadRenderTexture(bw, bh);
            foreach (var t in (ReadOnlySpan<RenderTexture2D>)[blurGrab, blurA, blurB])
            {
                Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(t.Texture, TextureWrap.Clamp);
            }
            (blurWidth, blurHeight, grabWidth, grabHeight, blurVersion, blurOwner) = (bw, bh, gw, gh, blur.version, blur);
        }

        // Queued vertices must reach the back buffer before it is copied, or they would be missing
        // from the blur.
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlReadFramebuffer, 0u);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, blurGrab.Id);
        BlitFramebuffer(x, y, x + w, y + h, 0, 0, gw, gh, GlColorBufferBit);
        Rlgl.DisableFramebuffer();

        // Rows count up from the bottom in every buffer here.
        Rlgl.DisableColorBlend();
        // Blending is off so the passes replace the old contents of the buffers, which are not
        // cleared, instead of mixing with them.
        Raylib.BeginTextureMode(blurA);
        // The negative source height flips the picture as it is drawn, cancelling raylib's
        // top-down drawing into a bottom-up buffer.
        Raylib.DrawTexturePro(blurGrab.Texture, new Rectangle(0, 0, gw, -gh), new Rectangle(0, 0, bw, bh), Vector2.Zero, 0f, RlColor.White);
        Raylib.EndTextureMode();
        var texel = new Vector2(1f / bw, 1f / bh);
        if (blurTapsFor != blur.iterations)
        {
            // The returned tap count sets how many entries of both arrays are uploaded.
            var taps = BlurKernel.Taps(blur.iterations, blurOffsets, blurWeights);
            Raylib.SetShaderValue(blurShader, blurTapsLoc, taps, ShaderUniformDataType.Int);
            fixed (float* o = blurOffsets) Raylib.SetShaderValueV(blurShader, blurOffsetsLoc, o, ShaderUniformDataType.Float, taps);
            fixed (float* wt = blurWeights) Raylib.SetShaderValueV(blurShader, blurWeightsLoc, wt, ShaderUniformDataType.Float, taps);
            blurTapsFor = blur.iterations;
        }
        // Across into blurB, then down back into blurA, which therefore holds the finished
        // picture.
        BlurPass(blurA, blurB, new Vector2(texel.X, 0f), bw, bh);
        BlurPass(blurB, blurA, new Vector2(0f, texel.Y), bw, bh);
        Rlgl.EnableColorBlend();

        // The passes above set viewports of buffer size; the last rectangle is in window pixels
        // and needs the full one.
        Rlgl.Viewport(0, 0, width, height);
        var tint = blur.tint;
        // Strength acts as opacity: 0.5 with an opaque tint mixes the blurred picture evenly with
        // the sharp one beneath.
        var color = new RlColor(ToByte(tint.r), ToByte(tint.g), ToByte(tint.b), ToByte(Mathf.Clamp01(blur.strength) * tint.a));
        // Fully opaque, it covers what is under it: no blending to pay for.
        var opaque = color.A == 255;
        if (opaque) Rlgl.DisableColorBlend();
        // The camera's y counts from the bottom but raylib draws from the top: in a 720-high
        // window, y = 360 with h = 360 becomes 0, the upper half.
        Raylib.DrawTexturePro(blurA.Texture, new Rectangle(0, 0, bw, -bh), new Rectangle(x, height - y - h, w, h), Vector2.Zero, 0f, color);
        // Flush before blending returns, since the queued rectangle takes the blend state in force
        // when it is sent.
        Rlgl.DrawRenderBatchActive();
        if (opaque) Rlgl.EnableColorBlend();
    }

    private const uint GlReadFramebuffer = 0x8CA8;
    private const uint GlDrawFramebuffer = 0x8CA9;
    private const int GlColorBufferBit = 0x4000;

    // rlgl's blit takes corners (x0, y0, x1, y1) for both rectangles; the Raylib-cs binding of it has lost its parameters.
    [System.Runtime.InteropServices.DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer", CallingConvention = System.Runtime.InteropServices.CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    /// <summary>
    /// The target must differ from the source, as a buffer can't be read while being written.
    /// Ending shader mode flushes the rectangle, so the next pass can change the direction without
    /// affecting it.
    /// </summary>
    private void BlurPass(RenderTexture2D from, RenderTexture2D to, Vector2 direction, int bw, int bh)
    {
        Raylib.BeginTextureMode(to);
        Raylib.BeginShaderMode(blurShader);
        Raylib.SetShaderValue(blurShader, blurDirectionLoc, direction, ShaderUniformDataType.Vec2);
        Raylib.DrawTexturePro(from.Texture, new Rectangle(0, 0, bw, -bh), new Rectangle(0, 0, bw, bh), Vector2.Zero, 0f, RlColor.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    private void FreeBlurBuffers()
    {
        // Makes a second call harmless and covers disposal when no blur was ever drawn.
        if (blurWidth == 0) return;
        Raylib.UnloadRenderTexture(blurGrab);
        Raylib.UnloadRenderTexture(blurA);
        Raylib.UnloadRenderTexture(blurB);
        blurWidth = blurHeight = grabWidth = grabHeight = 0;
        blurOwner = null;
    }

    /// <summary>
    /// Handles one side of the interface per call, picked by the flag. Lower sorting orders are
    /// drawn first, so higher ones cover them; List.Sort is not stable, so fades of equal order
    /// have no guaranteed sequence.
    /// </summary>
    private void DrawFades(bool aboveInterface)
    {
        var all = ScreenFade.enabledFades;
        if (all.Count == 0) return;
        fades.Clear();
        for (var i = 0; i < all.Count; i++)
        {
            var f = all[i];
            if (!f.destroyed && f.isActiveAndEnabled && f.aboveInterface == aboveInterface && f.effectiveColor.a > 0f) fades.Add(f);
        }
        fades.Sort(ByOrder);
        for (var i = 0; i < fades.Count; i++)
        {
            var c = fades[i].effectiveColor;
            Raylib.DrawRectangle(0, 0, width, height, new RlColor(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a)));
        }
        // Emptied after use so the scratch list doesn't keep fades alive.
        fades.Clear();
        Rlgl.DrawRenderBatchActive();
    }
}
