using System.Buffers;
using System.Numerics;
using System.Text;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlFont = Raylib_cs.Font;

namespace ZelvonDrift.Engine;

/// <summary>
/// Draws into a real window through Raylib. Each frame: the <see cref="DrawList"/> (cameras by depth, what each sees)
/// is carried out, the interface and the overlay text go on top, straight into the window's back buffer. A frame a
/// screenshot is taken after (<see cref="KeepNextFrame"/>) is read back from that buffer just before it is shown.
/// Conventions: the world is left-handed and OpenGL right-handed; the only conversion is the Z flip at the end of
/// <see cref="Camera.worldToCameraMatrix"/>, with a GL projection after it. That flip does not mirror the picture,
/// so meshes' clockwise front faces are still clockwise on screen, where GL's default front is counter-clockwise:
/// the 3D pass therefore culls GL's "front" faces (a mirroring model matrix swaps back). Matrices go to Raylib
/// transposed, its layout being the transpose of System.Numerics'.
/// </summary>
public sealed unsafe partial class RaylibRenderBackend : IRenderBackend
{
    // rlgl's face names.
    private const int CullFaceFront = 0;
    private const int CullFaceBack = 1;
    private const int FontBaseSize = 32;
    private const int SweepEveryFrames = 120;
    private const int IdleMeshFrames = 600;

    [AppLifetime("mirrors the process's one native window, opened and closed only here")]
    private static bool windowOpen;

    private readonly GpuMeshCache meshes = new();
    private readonly DrawListBuilder drawBuilder = new();
    private readonly DrawList drawList = new();
    private readonly Shader shader;
    private readonly Shader vertexLitShader;
    // Not readonly: each draw sets the shader its material asks for.
    private RlMaterial material;
    private readonly LitUniforms lit;
    private readonly Texture2D whiteTextureSource;
    private readonly Raylib_cs.Texture2D whiteTexture;
    private readonly RlFont font;
    private readonly bool ownFont;
    // The last frame drawn, and the last one read back (what screenshots write); 0 for none.
    private int drawnFrame;
    private int keptFrame;
    private bool keepNext;
    private Raylib_cs.Image kept;
    private int frame;
    private int width;
    private int height;
    private bool disposed;

    /// <summary>Opens the window. Throws when no window can be opened (no display, no OpenGL 3.3).</summary>
    /// <param name="fontPath">A TTF/OTF file for overlay text; null finds a system font.</param>
    public RaylibRenderBackend(int width = 1280, int height = 720, string title = "Zelvon Drift", string? fontPath = null)
    {
        if (windowOpen) throw new InvalidOperationException("A Raylib window is already open in this process");
        // Raylib crashes when GLFW cannot connect, so connect first and stay connected while GLFW does.
        using (DisplayConnection.Open(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // No multisampling: software GL pays for it in every pixel drawn, and the look does not need it.
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(width, height, title);
        }
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("Could not open a window (is there a display, with OpenGL 3.3?)");
        windowOpen = true;
        // The engine paces frames itself, and Esc belongs to the game.
        Raylib.SetTargetFPS(0);
        Raylib.SetExitKey(KeyboardKey.Null);

        shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        // A shader that fails to build comes back as Raylib's default one.
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Raylib.CloseWindow();
            windowOpen = false;
            throw new InvalidOperationException("The lit shader did not compile (see the log above)");
        }
        vertexLitShader = Raylib.LoadShaderFromMemory(LitShader.VertexLitVertex, LitShader.VertexLitFragment);
        if (!Raylib.IsShaderValid(vertexLitShader) || vertexLitShader.Id == Rlgl.GetShaderIdDefault())
        {
            Raylib.UnloadShader(shader);
            Raylib.CloseWindow();
            windowOpen = false;
            throw new InvalidOperationException("The per-vertex lit shader did not compile (see the log above)");
        }
        lit = new LitUniforms(shader, vertexLitShader);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        whiteTextureSource = new Texture2D(1, 1) { name = "White" };
        whiteTextureSource.SetPixel(0, 0, Color.white);
        whiteTexture = GpuTextureCache.Get(whiteTextureSource);
        InitEffects();

        (font, ownFont) = LoadFont(fontPath);
        this.width = Math.Max(1, Raylib.GetScreenWidth());
        this.height = Math.Max(1, Raylib.GetScreenHeight());
        Overlay.Clear();
    }

    public bool IsHeadless => false;

    /// <summary>The window's size now (the engine reads it at the start of a frame; the frame is drawn at that size).</summary>
    public int Width => disposed || Raylib.GetScreenWidth() <= 0 ? width : Raylib.GetScreenWidth();

    public int Height => disposed || Raylib.GetScreenHeight() <= 0 ? height : Raylib.GetScreenHeight();

    public bool CloseRequested => !disposed && Raylib.WindowShouldClose();

    public bool IsFocused => !disposed && Raylib.IsWindowFocused();

    public bool IsMinimized => !disposed && Raylib.IsWindowMinimized();

    /// <summary>Resizes the window, as a player dragging its border would; the next frame is drawn at the new size.</summary>
    public void SetWindowSize(int newWidth, int newHeight)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Raylib.SetWindowSize(Math.Max(1, newWidth), Math.Max(1, newHeight));
    }

    public void SetDisplayMode(int newWidth, int newHeight, bool fullscreen)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        // Borderless on the desktop, not an exclusive mode: no monitor mode switch, and Alt-Tab stays quick.
        if (fullscreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        if (!fullscreen) Raylib.SetWindowSize(Math.Max(1, newWidth), Math.Max(1, newHeight));
    }

    public void KeepNextFrame() => keepNext = true;

    public void Render()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        frame++;
        var drawable = !Raylib.IsWindowMinimized() && FollowWindowSize();
        if (!drawable)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(RlColor.Black);
            Raylib.EndDrawing();
        }
        else
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(RlColor.Black);
            DrawCameras();
            Rlgl.Viewport(0, 0, width, height);
            DrawFades(aboveInterface: false);
            ScreenLayers.DrawAll(width, height);
            DrawFades(aboveInterface: true);
            DrawOverlay();
            if (keepNext)
            {
                // Before the swap the back buffer still holds the frame; after it, its contents are undefined.
                Rlgl.DrawRenderBatchActive();
                if (keptFrame != 0) Raylib.UnloadImage(kept);
                kept = Raylib.LoadImageFromScreen();
                keptFrame = frame;
                keepNext = false;
            }
            Raylib.EndDrawing();
            drawnFrame = frame;
        }

        Overlay.Clear();
        if (frame % SweepEveryFrames == 0)
        {
            meshes.Sweep(frame, IdleMeshFrames);
            GpuTextureCache.Sweep();
        }
    }

    public bool SaveScreenshot(string path)
    {
        if (disposed || drawnFrame == 0)
        {
            Debug.LogWarning($"No frame drawn yet for the screenshot {path}");
            return false;
        }
        if (keptFrame != drawnFrame)
        {
            Debug.LogWarning($"The last frame was shown without being read back, so the screenshot {path} cannot have it (KeepNextFrame before drawing it)");
            return false;
        }
        var image = Raylib.ImageCopy(kept);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            if (Raylib.ExportImage(image, path)) return true;
            Debug.LogError($"Screenshot {path} could not be written (Raylib writes .png, .bmp, .tga, .jpg, .qoi)");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        meshes.Dispose();
        GpuTextureCache.Clear();
        DisposeEffects();
        DisposeInstancing();
        if (keptFrame != 0) Raylib.UnloadImage(kept);
        keptFrame = 0;
        material.Maps[0].Texture = default;
        material.Shader = shader;
        Raylib.UnloadMaterial(material); // unloads the shader with it
        Raylib.UnloadShader(vertexLitShader);
        if (ownFont) Raylib.UnloadFont(font);
        Raylib.CloseWindow();
        windowOpen = false;
        Overlay.Clear();
    }

    // Follows the window's size; false while the window has no area.
    private bool FollowWindowSize()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w <= 0 || h <= 0) return false;
        width = w;
        height = h;
        return true;
    }

    private void DrawCameras()
    {
        drawBuilder.Build(drawList, width, height);
        if (drawList.cameraCount == 0) return;
        // Each renderer draws one mesh at most.
        meshes.Reserve(Renderer.enabledRenderers.Count);
        lit.SetFrameUniforms();
        BeginInstancingFrame();
        for (var i = 0; i < drawList.cameraCount; i++) DrawCamera(i);
    }

    private void DrawCamera(int index)
    {
        ref readonly var pass = ref drawList.cameras[index];
        var camera = pass.Camera;
        int x = pass.X, y = pass.Y, w = pass.Width, h = pass.Height;

        Rlgl.DrawRenderBatchActive();
        // GL's viewport and scissor count from the bottom-left, as our pixel rectangles do.
        Rlgl.Viewport(x, y, w, h);
        ClearViewport(pass);

        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, camera.fieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(pass.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(pass.View));
        Rlgl.EnableBackfaceCulling();
        var eye = pass.Eye;
        lit.SetCameraUniforms(eye);
        BeginInstancingCamera();

        var opaque = drawList.Opaque(index);
        var batches = drawList.Batches(index);
        for (var i = 0; i < batches.Length; i++)
        {
            var b = batches[i];
            // Raylib's instanced path binds and unbinds for itself.
            if (b.Count > 1) EndBoundDraws();
            if (b.Count == 1 || !DrawBatchInstanced(opaque.Slice(b.First, b.Count), eye))
            {
                for (var k = b.First; k < b.First + b.Count; k++)
                {
                    ref readonly var item = ref opaque[k];
                    DrawMesh(item.Mesh, item.Matrix, item.Material, false);
                }
            }
        }

        // Blended things last, far to near, reading the depth but not writing it.
        var blended = drawList.Blended(index);
        EndBoundDraws();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (var i = 0; i < blended.Length; i++)
        {
            ref readonly var item = ref blended[i];
            DrawMesh(item.Mesh, item.Matrix, item.Material, item.Ghost);
        }
        EndBoundDraws();
        DrawEffects(camera, eye);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);

        Rlgl.SetCullFace(CullFaceBack);
        Raylib.EndMode3D();
        AfterCamera(camera, x, y, w, h);
    }

    private static void ClearViewport(in DrawCameraPass pass)
    {
        if (pass.ClearFlags == CameraClearFlags.Nothing) return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(pass.X, pass.Y, pass.Width, pass.Height);
        var bg = pass.Background;
        Rlgl.ClearColor(ToByte(bg.r), ToByte(bg.g), ToByte(bg.b), 255);
        // Depth only: glClear honours the colour mask.
        var depthOnly = pass.ClearFlags == CameraClearFlags.Depth;
        if (depthOnly) Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        if (depthOnly) Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableScissorTest();
    }

    private void DrawMesh(Mesh mesh, Matrix4x4 world, Material m, bool ghost)
    {
        if (!meshes.TryGet(mesh, frame, out var native)) return;
        // A mirroring transform turns the winding over.
        Rlgl.SetCullFace(world.GetDeterminant() < 0f ? CullFaceBack : CullFaceFront);
        var texture = m.mainTexture;
        material.Maps[0].Texture = Object.IsAlive(texture) ? GpuTextureCache.Get(texture) : whiteTexture;
        material.Shader = lit.ShaderFor(m);
        lit.SetMaterial(m, ghost);
        lit.SetObjectLights(m, Renderer.TransformBounds(mesh.bounds, world));
        if (m.additive) Rlgl.SetBlendMode(BlendMode.Additive);
        DrawBound(native, material.Shader, material.Maps[0].Texture.Id, Matrix4x4.Transpose(world));
        if (m.additive) Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>
    /// Raylib's DrawMesh, less what software GL pays for at every call: it switches the program off after each mesh
    /// (the driver then looks up its shader variants again at the next draw) and unbinds the texture and the vertex
    /// array. Here the program, texture and vertex array stay bound from one mesh to the next; <see cref="EndBoundDraws"/>
    /// lets go of them before anything else draws. The uniforms written are DrawMesh's own.
    /// </summary>
    private void DrawBound(in Raylib_cs.Mesh native, Shader s, uint texture, Matrix4x4 transform)
    {
        var locs = s.Locs;
        Rlgl.EnableShader(s.Id);
        if (boundTexture != texture || boundShader != s.Id)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture);
            var slot = 0;
            var sampler = locs[(int)ShaderLocationIndex.MapAlbedo];
            if (sampler != -1) Rlgl.SetUniform(sampler, &slot, (int)ShaderUniformDataType.Int, 1);
            boundTexture = texture;
        }
        boundShader = s.Id;
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        if (locs[(int)ShaderLocationIndex.MatrixView] != -1) Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixView], view);
        if (locs[(int)ShaderLocationIndex.MatrixProjection] != -1) Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixProjection], projection);
        var model = Raymath.MatrixMultiply(transform, Rlgl.GetMatrixTransform());
        if (locs[(int)ShaderLocationIndex.MatrixModel] != -1) Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixModel], model);
        if (locs[(int)ShaderLocationIndex.MatrixNormal] != -1)
            Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixNormal], Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, view), projection));
        if (boundVao != native.VaoId)
        {
            Rlgl.EnableVertexArray(native.VaoId);
            boundVao = native.VaoId;
        }
        if (native.Indices != null) Rlgl.DrawVertexArrayElements(0, native.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, native.VertexCount);
    }

    private uint boundShader, boundTexture, boundVao;

    // Before anything draws through Raylib's own paths again (its batch, instanced meshes, effects).
    private void EndBoundDraws()
    {
        if (boundShader == 0) return;
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        boundShader = boundTexture = boundVao = 0;
    }

    private void DrawOverlay()
    {
        var spacing = ownFont ? 0f : -1f;
        for (var i = 0; i < Overlay.Count; i++)
        {
            var item = Overlay.Get(i);
            var c = item.Color;
            var color = new RlColor(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
            DrawText(item.Text, item.Position, item.Size, spacing < 0 ? item.Size / 10f : spacing, color);
        }
    }

    // Encodes on the stack so per-frame text costs no managed allocation.
    private void DrawText(string text, Vector2 position, float size, float spacing, RlColor color)
    {
        var max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        byte[]? rented = null;
        var buffer = max <= 1024 ? stackalloc byte[max] : (rented = ArrayPool<byte>.Shared.Rent(max));
        try
        {
            var n = Encoding.UTF8.GetBytes(text, buffer);
            buffer[n] = 0;
            fixed (byte* p = buffer) Raylib.DrawTextEx(font, (sbyte*)p, position, size, spacing, color);
        }
        finally
        {
            if (rented is not null) ArrayPool<byte>.Shared.Return(rented);
        }
    }

    private static (RlFont font, bool own) LoadFont(string? preferredPath)
    {
        var path = FontLocator.Find(preferredPath);
        if (path is null)
        {
            Debug.LogWarning("No TrueType font found (install fonts-dejavu-core); using Raylib's built-in font");
            return (Raylib.GetFontDefault(), false);
        }
        // Printable ASCII and Latin-1.
        var codepoints = new int[95 + 96];
        for (var i = 0; i < 95; i++) codepoints[i] = 32 + i;
        for (var i = 0; i < 96; i++) codepoints[95 + i] = 160 + i;
        var loaded = Raylib.LoadFontEx(path, FontBaseSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(loaded) || loaded.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            Debug.LogWarning($"Font '{path}' could not be loaded; using Raylib's built-in font");
            return (Raylib.GetFontDefault(), false);
        }
        Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
        return (loaded, true);
    }

    private static Vector3 ToVector3(Color c) => new(c.r, c.g, c.b);

    private static byte ToByte(float channel) => (byte)MathF.Round(Mathf.Clamp01(channel) * 255f);
}
