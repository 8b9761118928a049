namespace ZelvonDrift.Engine;

/// <summary>The engine service that plays tweens after Update and before LateUpdate.</summary>
internal sealed class TweenRunner : EngineSubsystem
{
    public override void AfterUpdate() => DOTween.Update(Time.deltaTime, Time.unscaledDeltaTime);

    public override void Shutdown() => DOTween.Reset();
}
