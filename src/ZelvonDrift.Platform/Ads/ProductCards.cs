/*
 * Supplies the title, line and colour of each card; DesktopAdMediation picks a random index below
 * Count and DesktopAdPresenter looks the card up by it.
 */
namespace ZelvonDrift.Platform.Ads;

/// <summary>The made-up products the desktop's ads advertise.</summary>
public static class ProductCards
{
    [AppLifetime("constant table")]
    public static readonly (string title, string line, Color color)[] All =
    [
        ("Grip Master Tyres", "Slide further. Stop sooner.", new Color(0.85f, 0.25f, 0.2f, 1)),
        ("Turbo Fizz", "The drink that never lifts off the throttle.", new Color(0.2f, 0.55f, 0.9f, 1)),
        ("Apex Racing Gloves", "Feel every degree of the slide.", new Color(0.15f, 0.7f, 0.4f, 1)),
        ("Night Run Headlights", "Own the dark corners.", new Color(0.95f, 0.7f, 0.15f, 1)),
    ];

    /// <summary>
    /// Must stay above zero, since the presenter takes an index modulo this count.
    /// </summary>
    public static int Count => All.Length;
}
