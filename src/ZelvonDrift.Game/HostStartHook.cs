using System.Runtime.CompilerServices;

namespace ZelvonDrift;

/// <summary>Has this assembly's statics reset whenever an engine host starts.</summary>
internal static class HostStartHook
{
    // A module initializer runs before any static of this assembly can be touched, so no host can miss it.
#pragma warning disable CA2255 // registering with the engine is exactly what a module initializer is for here
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => HostStatics.Register(typeof(HostStartHook).Assembly);
}
