namespace ZelvonDrift.Engine;

/// <summary>
/// Marks a static method, taking nothing or the starting <see cref="EngineHost"/>, that puts its type's static
/// state back to how a fresh process has it. Every such method of an assembly runs when a host starts, in
/// <see cref="Order"/> (then by type name), before the host's subsystems are made.
/// The engine runs its own; other assemblies register with <see cref="EngineHost.Starting"/> through
/// <see cref="HostStatics.Register"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class ResetOnHostStartAttribute : Attribute
{
    /// <summary>Lower runs first; most resets do not care.</summary>
    public int Order { get; init; }
}
