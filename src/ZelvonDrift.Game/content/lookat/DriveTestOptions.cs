using ZelvonDrift.Car;

namespace ZelvonDrift.Content.LookAt;

/// <summary>How the drive-test scene sets up its car; the command line's --input and --autopilot land here.</summary>
/// <param name="InputType">The car's control scheme.</param>
/// <param name="Autopilot">A scripted driver takes the car through the scheme's own controls.</param>
/// <param name="CarIndex">Which catalogue car to drive; one the catalogue lacks logs an error and spawns an owned car instead.</param>
public sealed record DriveTestOptions(InputType InputType = InputType.LeftRight, bool Autopilot = false, int CarIndex = 0);
