/*
 * Checks how a GameBalanceSetter chooses GameBalance.Instance: first by its default index, then by
 * the index in the value of an A/B result, after which it destroys itself. Some tests call its
 * handler directly, and others let an ABTestManager deliver the result through the scripted
 * analytics.
 */
using ZelvonDrift.Progression;
using ZelvonDrift.Services;

namespace ZelvonDrift.Game.Tests.Services;

public sealed class GameBalanceSetterTests : IDisposable
{
    private readonly AdsFixture f = new();
    private readonly GameBalance[] assets;

    public GameBalanceSetterTests()
    {
        assets = new[] { "First", "Second", "Third" }.Select(n =>
        {
            var b = ScriptableObject.CreateInstance<GameBalance>();
            b.name = n;
            return b;
        }).ToArray();
    }

    public void Dispose()
    {
        f.Dispose();
    }

    /// <summary>
    /// The object stays inactive until the assets and the default index are set, because the setter
    /// applies its default as soon as it is activated, before any frame has run.
    /// </summary>
    private GameBalanceSetter Setter(int defaultIndex)
    {
        var go = new GameObject("Balance");
        go.SetActive(false);
        var setter = go.AddComponent<GameBalanceSetter>();
        setter.gameBalanceObjects = assets;
        setter.defaultGameBalanceIndex = defaultIndex;
        go.SetActive(true);
        return setter;
    }

    /// <summary>
    /// The value is a zero-based index into the three assets, so "1" gives Second and "0" gives
    /// First. Empty, null and "two" are not numbers and "9" is out of range, so these keep the
    /// default at index 2, Third.
    /// </summary>
    [Theory]
    [InlineData("1", 2, "Second")]
    [InlineData("", 2, "Third")]
    [InlineData(null, 2, "Third")]
    [InlineData("two", 2, "Third")]
    [InlineData("9", 2, "Third")]
    [InlineData("0", 2, "First")]
    public void The_remote_value_picks_the_balance_and_anything_else_keeps_the_default(string? value, int defaultIndex, string expected)
    {
        var setter = Setter(defaultIndex);
        Assert.Same(assets[defaultIndex], GameBalance.Instance);
        using var log = Debug.Capture();
        setter.ABTestManager_OnABTestConfigured(new ABTestResult { abType = ABTestType.BalanceV2, value = value });
        Assert.Equal(expected, GameBalance.Instance.name);
        Assert.Contains(log.Entries, e => e.Message == "Game Balance: " + expected);
        // Destruction takes effect at the end of a frame, so a step is needed before the setter
        // counts as gone.
        f.Host.Step();
        Assert.False(Object.IsAlive(setter));
    }

    [Fact]
    public void The_managers_control_fallback_selects_the_first_asset_whatever_the_default_and_only_once()
    {
        var manager = new GameObject("AB").AddComponent<ABTestManager>();
        manager.activeTests = [new ABTest { testName = "balance", testKeyANDROID = "balance_test", variants = [ABTestType.Control, ABTestType.BalanceV2] }];
        Setter(2);
        f.Analytics.ABTestingId = "unknown";
        f.Analytics.Ready = true;
        f.Host.Step(2);
        // An unknown key makes the manager announce control with the value "0". The setter reads
        // that as index 0, so First replaces Third, the default at index 2.
        Assert.Equal("First", GameBalance.Instance.name);

        SaveDataManager.SaveData.activeABTestValue = "1";
        f.Analytics.Update();
        Assert.Equal("First", GameBalance.Instance.name);
    }

    [Fact]
    public void The_services_answer_is_applied_once_and_the_next_frames_ready_check_does_not_apply_it_again()
    {
        var manager = new GameObject("AB").AddComponent<ABTestManager>();
        manager.activeTests = [new ABTest { testName = "balance", testKeyANDROID = "balance_test", variants = [ABTestType.Control, ABTestType.BalanceV2] }];
        var setter = Setter(2);
        f.Analytics.ABTestingId = "balance_test";
        f.Analytics.ABTestingVariantId = "1";
        // The remote value is stored under the test name and picks the asset: "1" is Second.
        f.Analytics.RemoteValues["balance"] = "1";
        // The capture opens after the setter was made, so the count below covers just the messages
        // from the service's answer onwards.
        using var log = Debug.Capture();

        // The notification arrives between frames; the setter goes at the end of the next one, whose Update sees the service ready.
        f.Analytics.Update();
        f.Host.Step(2);

        Assert.Equal("Second", GameBalance.Instance.name);
        Assert.Single(log.Entries, e => e.Message.StartsWith("Game Balance: ", StringComparison.Ordinal));
        Assert.False(Object.IsAlive(setter));
    }

    [Fact]
    public void A_null_result_changes_nothing()
    {
        var setter = Setter(1);
        setter.ABTestManager_OnABTestConfigured(null);
        f.Host.Step();
        // A null result does not use up the setter: it is still alive after a frame and keeps its
        // default, index 1.
        Assert.True(Object.IsAlive(setter));
        Assert.Equal("Second", GameBalance.Instance.name);
    }
}
