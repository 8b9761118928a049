namespace ZelvonDrift.Engine;

/// <summary>
/// The per-frame work of the renderer that does not need a window: particle and trail simulation, then the
/// visibility checks, after LateUpdate so they see where everything ended up this frame.
/// </summary>
internal sealed class RenderingSubsystem : EngineSubsystem
{
    public override int Order => 100;

    public override void AfterLateUpdate()
    {
        ParticleSystem.SimulateAll(Time.deltaTime);
        TrailRenderer.SimulateAll();
        Visibility.Update();
    }

    public override void EndOfFrame() => Graphics.EndFrame();

    public override void SceneLoaded(Scene scene) => Graphics.EndFrame();
}
