using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace ZelvonDrift.Engine;

// Runs of one mesh with one material (cones, lamp posts, props, wheels) go out as one instanced call.
public sealed unsafe partial class RaylibRenderBackend
{
    private RlMaterial instancedMaterial;
    private LitUniforms? instancedLit;
    private bool instancingTried;
    private bool instancedFrameSet;
    private bool instancedCameraSet;
    private Matrix4x4[] instanceMatrices = new Matrix4x4[64];

    private void BeginInstancingFrame() => instancedFrameSet = false;

    private void BeginInstancingCamera() => instancedCameraSet = false;

    /// <summary>Draws a run of opaque items sharing mesh, material and winding in one call; false when instancing is unavailable.</summary>
    private bool DrawBatchInstanced(ReadOnlySpan<DrawItem> items, Vector3 eye)
    {
        ref readonly var first = ref items[0];
        // The instanced shader is the per-pixel one; per-vertex materials go out one by one.
        if (first.Material.lightingMode != LightingMode.PerPixel || !EnsureInstancing()) return false;
        // Nothing to draw: drawing them one by one would skip them all the same.
        if (!meshes.TryGet(first.Mesh, frame, out var native)) return true;
        var uniforms = instancedLit!;
        if (!instancedFrameSet)
        {
            uniforms.SetFrameUniforms();
            instancedFrameSet = true;
        }
        if (!instancedCameraSet)
        {
            uniforms.SetCameraUniforms(eye);
            instancedCameraSet = true;
        }
        if (instanceMatrices.Length < items.Length) instanceMatrices = new Matrix4x4[Math.Max(items.Length, instanceMatrices.Length * 2)];
        for (var i = 0; i < items.Length; i++) instanceMatrices[i] = Matrix4x4.Transpose(items[i].Matrix);

        Rlgl.SetCullFace(first.Mirrored ? CullFaceBack : CullFaceFront);
        var m = first.Material;
        var texture = m.mainTexture;
        instancedMaterial.Maps[0].Texture = Object.IsAlive(texture) ? GpuTextureCache.Get(texture) : whiteTexture;
        uniforms.SetMaterial(m, false);
        // Only the lamps that reach some copy of the run, as single draws get only the lamps that reach them.
        uniforms.SetObjectLights(m, RunBounds(items));
        fixed (Matrix4x4* transforms = instanceMatrices) Raylib.DrawMeshInstanced(native, instancedMaterial, transforms, items.Length);
        return true;
    }

    // The world-space box round every copy of the run.
    private static Bounds RunBounds(ReadOnlySpan<DrawItem> items)
    {
        var local = items[0].Mesh.bounds;
        var run = Renderer.TransformBounds(local, items[0].Matrix);
        for (var i = 1; i < items.Length; i++) run.Encapsulate(Renderer.TransformBounds(local, items[i].Matrix));
        return run;
    }

    // Built on first use; when it cannot be, every item is drawn on its own.
    private bool EnsureInstancing()
    {
        if (instancedLit is not null) return true;
        if (instancingTried) return false;
        instancingTried = true;
        var s = Raylib.LoadShaderFromMemory(LitShader.InstancedVertex, LitShader.Fragment);
        if (!Raylib.IsShaderValid(s) || s.Id == Rlgl.GetShaderIdDefault())
        {
            Debug.LogWarning("The instanced lit shader did not compile (see the log above); identical meshes are drawn one by one");
            return false;
        }
        var location = Raylib.GetShaderLocationAttrib(s, "instanceTransform");
        if (location < 0)
        {
            Raylib.UnloadShader(s);
            Debug.LogWarning("The instanced lit shader has no instanceTransform input; identical meshes are drawn one by one");
            return false;
        }
        // Raylib feeds the per-copy matrices to the attribute found at the model matrix's slot.
        s.Locs[(int)ShaderLocationIndex.MatrixModel] = location;
        instancedMaterial = Raylib.LoadMaterialDefault();
        instancedMaterial.Shader = s;
        instancedLit = new LitUniforms(s);
        return true;
    }

    private void DisposeInstancing()
    {
        if (instancedLit is null) return;
        instancedMaterial.Maps[0].Texture = default;
        Raylib.UnloadMaterial(instancedMaterial); // unloads the shader with it
        instancedLit = null;
    }
}
