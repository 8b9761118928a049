using System.Diagnostics;

namespace ZelvonDrift.Progression;

/// <summary>Runs the data assets' validation steps where designers and testers see the results.</summary>
public static class DataValidation
{
    /// <summary>True in development builds, where loaded assets are validated as the editor would.</summary>
#if DEBUG
    public static readonly bool IsDevelopmentBuild = true;
#else
    public static readonly bool IsDevelopmentBuild = false;
#endif

    public static void RunInDevelopment(Action validate)
    {
        if (IsDevelopmentBuild) validate();
    }
}
