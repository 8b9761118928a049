namespace ZelvonDrift.Content.Menu;

/// <summary>How the main menu is set up; the command line's --autopilot lands here.</summary>
/// <param name="Autopilot">A scripted player shops, picks the mode and starts a level through the menu's own buttons.</param>
/// <param name="LobbyVisits">
/// Visits of the menu in this run (0 the first) on which the autopilot plays a ghost match through the lobby instead;
/// null or empty: never.
/// </param>
public sealed record MenuOptions(bool Autopilot = false, int[]? LobbyVisits = null);
