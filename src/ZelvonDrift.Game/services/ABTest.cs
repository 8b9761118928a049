using System.Globalization;
using ZelvonDrift.Platform;
using ZelvonDrift.Progression;

namespace ZelvonDrift.Services;

/// <summary>One remote A/B test the game knows: its remote-configuration key, ids and variant types.</summary>
[Serializable]
public class ABTest
{
    public string testName = "";
    public string testKeyANDROID = "";
    public string testKeyIOS = "";
    public ABTestType[] variants = [];

    [NonSerialized]
    public ABTestResult? result;

    /// <summary>This build is the Android build (its ad units are the Android ones too), so it uses the Android id.</summary>
    public string GetTestKey() => testKeyANDROID;

    public ABTestResult GetActiveVariant() => result ?? GenerateResult();

    /// <summary>Throws <see cref="IndexOutOfRangeException"/> when the assigned variant index is not in <see cref="variants"/>.</summary>
    public ABTestResult GenerateResult()
    {
        var save = SaveDataManager.SaveData;
        var analytics = PlatformServices.Analytics;
        var index = save.activeABTestVariant;
        if (index == -1) index = ABTestManager.ParseOrZero(analytics.GetABTestingVariantId());
        var type = variants[index];
        // Before the service answers, the value stored at the last launch stands; an answer replaces it.
        var remote = analytics.IsRemoteConfigsReady() ? analytics.GetRemoteConfigsValueAsString(testName) : null;
        if (remote is not null) save.activeABTestValue = remote;
        result = new ABTestResult { abType = type, value = save.activeABTestValue };
        return result;
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0} ({1} variants)", testName, variants.Length);
}
