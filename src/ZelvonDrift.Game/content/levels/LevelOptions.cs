using ZelvonDrift.Car;

namespace ZelvonDrift.Content.Levels;

/// <summary>How a level scene is set up; the command line's --input and --autopilot land here.</summary>
/// <param name="Layout">Resource path of the layout file ("Levels/Harbour Lot").</param>
/// <param name="InputType">Control scheme given to the spawned car; null keeps the one it came with.</param>
/// <param name="Autopilot">A scripted player drives the run through the scheme's controls and the interface's buttons.</param>
public sealed record LevelOptions(string Layout, InputType? InputType = null, bool Autopilot = false);
