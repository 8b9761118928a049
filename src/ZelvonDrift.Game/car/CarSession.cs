namespace ZelvonDrift.Car;

/// <summary>Where cars find the session controller of the current scene, if there is one.</summary>
public static class CarSession
{
    private static ICarSession? current;

    [ResetOnHostStart]
    private static void ResetStatics() => current = null;

    /// <summary>The live session, or null (a destroyed session component counts as none).</summary>
    public static ICarSession? Current
    {
        get => current is Object o && !Object.IsAlive(o) ? null : current;
        set => current = value;
    }
}
