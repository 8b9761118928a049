using ZelvonDrift.Platform.Ads;
using ZelvonDrift.Platform.Analytics;
using ZelvonDrift.Platform.Reporting;
using ZelvonDrift.Platform.Review;
using ZelvonDrift.Platform.Social;

namespace ZelvonDrift.Platform;

/// <summary>
/// The outside services the game talks to. The app puts the desktop stand-ins here at start-up; tests put
/// scripted ones. Until something is set, the scripted ones stand in, so nothing leaves the machine.
/// </summary>
public static class PlatformServices
{
    private static IAdMediation? ads;
    private static IAnalytics? analytics;
    private static IEventReporting? reporting;
    private static ISocialSdk? social;
    private static IStoreReview? review;

    public static IAdMediation Ads
    {
        get => ads ??= new ScriptedAdMediation();
        set => ads = value;
    }

    public static IAnalytics Analytics
    {
        get => analytics ??= new ScriptedAnalytics();
        set => analytics = value;
    }

    public static IEventReporting Reporting
    {
        get => reporting ??= new ScriptedEventReporting();
        set => reporting = value;
    }

    public static ISocialSdk Social
    {
        get => social ??= new ScriptedSocialSdk();
        set => social = value;
    }

    public static IStoreReview Review
    {
        get => review ??= new ScriptedStoreReview();
        set => review = value;
    }

    /// <summary>Forgets every service (the next use makes scripted ones); each host starts so.</summary>
    [ResetOnHostStart]
    public static void Reset()
    {
        ads = null;
        analytics = null;
        reporting = null;
        social = null;
        review = null;
    }
}
