namespace ZelvonDrift.Engine;

/// <summary>
/// Marks static state that is deliberately kept for the whole life of the process, across engine hosts:
/// constant tables, caches of type metadata or synthesised content. Everything else static is reset when
/// a host starts (see <see cref="ResetOnHostStartAttribute"/>); a test holds every assembly to that.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Event | AttributeTargets.Class | AttributeTargets.Struct, Inherited = false)]
public sealed class AppLifetimeAttribute(string reason) : Attribute
{
    /// <summary>Why this state may outlive a host.</summary>
    public string Reason { get; } = reason;
}
