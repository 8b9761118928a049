namespace ZelvonDrift.Progression;

/// <summary>Every settings-store key the game uses, in one place.</summary>
public static class PersistedKeys
{
    /// <summary>The JSON text of the player's <see cref="SaveData"/>.</summary>
    public const string SaveData = "SaveData";

    /// <summary>Prefix of the copies of stored records that could not be read; the UTC time of the load follows.</summary>
    public const string UnreadableSaveDataPrefix = "SaveData.unreadable.";

    /// <summary>1 once the consent flags were handed to the ad service.</summary>
    public const string GdprConsent = "GDPR_Consent";

    /// <summary>Non-zero turns do-not-sell on when the consent flags are passed on.</summary>
    public const string DoShare = "DoShare";

    /// <summary>Interstitials closed while the scene with this build index was active.</summary>
    public static string LevelWatchAd(int buildIndex) => "lvl_" + buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_watch_ad";
}
