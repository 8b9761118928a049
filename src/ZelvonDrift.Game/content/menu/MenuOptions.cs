namespace ZelvonDrift.Content.Menu;

/// <summary>How the main menu is set up; the command line's --autopilot lands here.</summary>
/// <param name="Autopilot">A scripted player shops, picks the mode and starts a level through the menu's own buttons.</param>
public sealed record MenuOptions(bool Autopilot = false);
