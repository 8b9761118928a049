namespace ZelvonDrift.Engine;

/// <summary>The engine services every host starts with, one line each (physics, tweens, interface, audio…).</summary>
internal static class DefaultSubsystems
{
    [AppLifetime("constant table")]
    public static readonly Func<EngineSubsystem>[] Factories =
    [
        static () => new TweenRunner(),
        static () => new EventSystem(),
        static () => new PhysicsSystem(),
        static () => new RenderingSubsystem(),
        static () => new AudioSubsystem(),
    ];
}
