/*
 * Checks how the A/B manager turns the answer of the analytics service into a saved assignment, an
 * ABTestResult and an event, and how record lists, scene objects and buttons follow that result.
 * Each test builds a manager with Manager or StandardManager and scripts the analytics held by the
 * fixture. It then calls Update to deliver the answer at once, or steps the host so that the
 * per-frame code runs. The saved data carries the assignment between these parts, and the static
 * OnABTestConfigured event fills the configured list that the assertions read.
 */
using ZelvonDrift.Progression;
using ZelvonDrift.Services;

namespace ZelvonDrift.Game.Tests.Services;

public sealed class ABTestTests : IDisposable
{
    private readonly AdsFixture f = new();
    private readonly LogCapture capture = Debug.Capture();
    private readonly List<ABTestResult> configured = new();
    private readonly Action<ABTestResult> record;

    public ABTestTests()
    {
        record = configured.Add;
        // The event is static and outlives this object, so without the matching removal in Dispose
        // the handler would go on filling the list of a finished test.
        ABTestManager.OnABTestConfigured += record;
    }

    public void Dispose()
    {
        ABTestManager.OnABTestConfigured -= record;
        capture.Dispose();
        f.Dispose();
    }

    /// <summary>
    /// The iOS key differs from the Android one, such as "camera_test_ios" against "camera_test".
    /// The tests script and expect the bare key, so they hold only while the manager reads the
    /// Android key.
    /// </summary>
    private static ABTest Test(string name, string key, params ABTestType[] variants) =>
        new() { testName = name, testKeyANDROID = key, testKeyIOS = key + "_ios", variants = variants };

    /// <summary>
    /// Adding a component to an active object wakes it at once. The object is therefore kept
    /// inactive until activeTests is filled, so the manager wakes with its list in place. A call
    /// without arguments gives an empty list, not null.
    /// </summary>
    private static ABTestManager Manager(params ABTest[] tests)
    {
        var go = new GameObject("AB");
        go.SetActive(false);
        var manager = go.AddComponent<ABTestManager>();
        manager.activeTests = tests.ToList();
        go.SetActive(true);
        return manager;
    }

    /// <summary>
    /// A variant id is an index into these lists: for "camera_test", 0 is Control, 1 is Far_Camera
    /// and 2 is More_FOV. The balance test must stay first, because the unknown-key test expects
    /// the first test's key as the fallback.
    /// </summary>
    private static ABTestManager StandardManager() => Manager(
        Test("balance", "balance_test", ABTestType.Control, ABTestType.BalanceV2),
        Test("camera", "camera_test", ABTestType.Control, ABTestType.Far_Camera, ABTestType.More_FOV));

    [Fact]
    public void The_assignment_from_the_service_is_stored_and_announced()
    {
        StandardManager();
        f.Analytics.ABTestingId = "camera_test";
        f.Analytics.ABTestingVariantId = "2";
        // The remote value is looked up by testName, "camera", and not by the test key,
        // "camera_test".
        f.Analytics.RemoteValues["camera"] = "fov";
        f.Analytics.Update();

        var save = SaveDataManager.SaveData;
        Assert.Equal(("camera_test", 2, "fov"), (save.activeABTestKey, save.activeABTestVariant, save.activeABTestValue));
        var result = Assert.Single(configured);
        Assert.Equal((ABTestType.More_FOV, "fov"), (result.abType, result.value));
        // Reads the preferences to show that the assignment was written out, not just changed in
        // memory.
        Assert.Contains("camera_test", PlayerPrefs.GetString("SaveData"));
    }

    [Fact]
    public void A_key_no_test_has_stores_the_first_tests_key_with_variant_0_and_value_0()
    {
        StandardManager();
        f.Analytics.ABTestingId = "retired_test";
        f.Analytics.ABTestingVariantId = "1";
        f.Analytics.Update();
        var save = SaveDataManager.SaveData;
        // The variant "1" sent with the unknown key is dropped too; applied to the first test it
        // would have given BalanceV2 instead of Control.
        Assert.Equal(("balance_test", 0, "0"), (save.activeABTestKey, save.activeABTestVariant, save.activeABTestValue));
        Assert.Equal((ABTestType.Control, "0"), (configured[0].abType, configured[0].value));
        Assert.Contains(capture.Errors, e => e.Message.Contains("retired_test"));
    }

    [Fact]
    public void A_variant_id_that_is_not_a_number_counts_as_variant_0()
    {
        StandardManager();
        f.Analytics.ABTestingId = "camera_test";
        // The key is valid here, so only the variant fails to parse, and index 0 of the camera
        // test is Control.
        f.Analytics.ABTestingVariantId = "B";
        f.Analytics.Update();
        Assert.Equal(0, SaveDataManager.SaveData.activeABTestVariant);
        Assert.Equal(ABTestType.Control, configured[0].abType);
    }

    [Fact]
    public void With_no_tests_listed_an_update_logs_and_raises_nothing()
    {
        Manager();
        f.Analytics.Update();
        Assert.Empty(configured);
        Assert.Contains(capture.Entries, e => e.Message == "No AB Tests found, If this is incorrect please make sure to list them in the active tests in the ABTestManager");
        Assert.Null(ABTestManager.GetActiveTest());
    }

    /// <summary>
    /// Two ways to have no usable assignment: a key that matches no test, and a known key whose
    /// variant 7 lies outside the indexes 0 to 2. In both cases each call builds a new control
    /// result and leaves the result field of the listed tests null.
    /// </summary>
    [Theory]
    [InlineData("nobody's key", 1)]
    [InlineData("camera_test", 7)]
    public void Without_a_usable_stored_assignment_the_result_is_control_with_value_0_and_not_cached(string key, int variant)
    {
        var manager = StandardManager();
        var save = SaveDataManager.SaveData;
        save.activeABTestKey = key;
        save.activeABTestVariant = variant;
        var result = ABTestManager.GetActiveTest()!;
        Assert.Equal((ABTestType.Control, "0"), (result.abType, result.value));
        Assert.NotSame(result, ABTestManager.GetActiveTest());
        Assert.All(manager.activeTests, t => Assert.Null(t.result));
    }

    [Fact]
    public void A_generated_result_is_kept_for_the_run_even_when_a_later_update_assigns_another_variant()
    {
        StandardManager();
        f.Analytics.ABTestingId = "camera_test";
        f.Analytics.ABTestingVariantId = "1";
        f.Analytics.Update();
        f.Analytics.ABTestingVariantId = "2";
        f.Analytics.Update();
        // The save and the event differ here by design: the save takes the new variant 2, while
        // the event repeats the Far_Camera result that the first update generated and kept.
        Assert.Equal(2, SaveDataManager.SaveData.activeABTestVariant);
        Assert.Equal([ABTestType.Far_Camera, ABTestType.Far_Camera], configured.Select(r => r.abType));
    }

    [Fact]
    public void The_per_frame_check_runs_the_update_once_when_the_configuration_becomes_ready()
    {
        var manager = StandardManager();
        f.Analytics.ABTestingId = "balance_test";
        f.Analytics.ABTestingVariantId = "1";
        f.Host.Step(3);
        // Three frames pass without an event because the service is not ready yet.
        Assert.Empty(configured);
        f.Analytics.Ready = true;
        f.Host.Step(3);
        Assert.True(manager.abReady);
        // Three more frames give a single event, so the check must stop once it has run the
        // update.
        Assert.Equal([ABTestType.BalanceV2], configured.Select(r => r.abType));
    }

    /// <summary>
    /// The expected number is the smoothing value, which here doubles as the index of the record.
    /// More_FOV matches record 1. Far_Camera has no record and falls back to the last control
    /// record, 2. Control matches directly and takes the first such record, 0.
    /// </summary>
    [Theory]
    [InlineData(ABTestType.More_FOV, 1)]
    [InlineData(ABTestType.Far_Camera, 2)]
    [InlineData(ABTestType.Control, 0)]
    public void Get_active_data_picks_the_matching_record_or_the_last_control_record(ABTestType active, int expected)
    {
        Manager(Test("camera", "camera_test", ABTestType.Control, ABTestType.Far_Camera, ABTestType.More_FOV, ABTestType.Control));
        SaveDataManager.SaveData.activeABTestKey = "camera_test";
        // Turns the wanted type into its index in the variants list above, since the save holds an
        // index and not a type.
        SaveDataManager.SaveData.activeABTestVariant = active switch { ABTestType.More_FOV => 2, ABTestType.Far_Camera => 1, _ => 0 };
        var records = new[]
        {
            new FOV_AB_Test { targetABTest = ABTestType.Control, smoothing = 0 },
            new FOV_AB_Test { targetABTest = ABTestType.More_FOV, smoothing = 1 },
            new FOV_AB_Test { targetABTest = ABTestType.Control, smoothing = 2 },
        };
        Assert.Equal(expected, records.GetActiveData()!.smoothing);
    }

    [Fact]
    public void Get_active_data_gives_none_without_a_control_record_or_without_a_manager()
    {
        // No manager exists yet, so this first call covers the missing manager and its logged
        // error. The second call, after StandardManager, covers a list with neither a matching nor
        // a control record.
        var lone = new[] { new Far_Cam_AB_Test { targetABTest = ABTestType.Far_Camera } };
        Assert.Null(lone.GetActiveData());
        Assert.Contains(capture.Errors, e => e.Message.StartsWith("GetActiveData() should only be called from a class that is inhereted from ABTestableClassData:\n", StringComparison.Ordinal));

        StandardManager();
        Assert.Null(lone.GetActiveData());
        Assert.Equal(new Vector3(-8, 12, -8), new Far_Cam_AB_Test().offset);
        Assert.Equal((65f, 80f, 10f), (new FOV_AB_Test().FOV.min, new FOV_AB_Test().FOV.max, new FOV_AB_Test().smoothing));
    }

    [Fact]
    public void A_stored_assignment_switches_an_ab_object_when_it_starts_before_the_service_is_ready()
    {
        // The assignment is saved before anything is built, and the service never becomes ready,
        // so the saved data is the sole source of the result.
        var save = SaveDataManager.SaveData;
        save.activeABTestKey = "camera_test";
        save.activeABTestVariant = 1;
        save.activeABTestValue = "far";
        StandardManager();
        var shown = new GameObject("Far only").AddComponent<ABTestObject>();
        // The type is set after AddComponent but before the first step, so the object must read it
        // when it starts, not when it is added.
        shown.abType = ABTestType.Far_Camera;
        var hidden = new GameObject("Fov only").AddComponent<ABTestObject>();
        hidden.abType = ABTestType.More_FOV;
        f.Host.Step();
        Assert.False(f.Analytics.IsRemoteConfigsReady());
        Assert.True(shown.gameObject.activeSelf);
        Assert.False(hidden.gameObject.activeSelf);
        Assert.Equal("far", ABTestManager.GetActiveTest()!.value);
    }

    [Fact]
    public void An_ab_object_waits_hidden_on_a_first_launch_and_switches_when_the_assignment_arrives()
    {
        StandardManager();
        var item = new GameObject("V2 banner").AddComponent<ABTestObject>();
        item.abType = ABTestType.BalanceV2;
        f.Host.Step();
        Assert.False(item.gameObject.activeSelf);
        f.Analytics.ABTestingId = "balance_test";
        f.Analytics.ABTestingVariantId = "1";
        f.Analytics.Update();
        // The object is already inactive when the event arrives and switches without another
        // frame, so it has to stay subscribed while it is disabled.
        Assert.True(item.gameObject.activeSelf);
    }

    [Fact]
    public void An_ab_button_runs_the_callback_of_the_active_variant()
    {
        SaveDataManager.SaveData.activeABTestKey = "balance_test";
        SaveDataManager.SaveData.activeABTestVariant = 1;
        StandardManager();
        var go = new GameObject("Button");
        var button = go.AddComponent<Button>();
        var ab = go.AddComponent<ButtonABTest>();
        var ran = new List<string>();
        // The callbacks are filled in before the first step and the click comes after it, because
        // the component needs a frame to start before the click can reach it.
        ab.AB_Callbacks = [new ABTestCallback { targetABTest = ABTestType.Control }, new ABTestCallback { targetABTest = ABTestType.BalanceV2 }];
        ab.AB_Callbacks[0].callback.AddListener(() => ran.Add("control"));
        ab.AB_Callbacks[1].callback.AddListener(() => ran.Add("v2"));
        f.Host.Step();
        button.onClick.Invoke();
        Assert.Equal(["v2"], ran);
    }
}
