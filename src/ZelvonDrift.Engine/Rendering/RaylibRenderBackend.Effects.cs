using System.Numerics;

namespace ZelvonDrift.Engine;

public sealed unsafe partial class RaylibRenderBackend
{
    private void InitEffects() { }

    private void DisposeEffects() { }

    private void DrawEffects(Camera camera, Vector3 eye) { }

    private void AfterCamera(Camera camera, int x, int y, int w, int h) { }
}
