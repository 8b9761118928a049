using ZelvonDrift.Powerups;
using ZelvonDrift.Session;

namespace ZelvonDrift.Content;

/// <summary>Outline (built by the session work): game UI, results, powerup panel, countdown, pause and rewind button.</summary>
public static class SessionUi
{
    public static void Build(RectTransform canvasRoot, GameManager manager, PowerupsManager powerups) { }
}
