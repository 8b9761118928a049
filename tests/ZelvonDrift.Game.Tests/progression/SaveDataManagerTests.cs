/*
 * Checks how the player's record is created, loaded, repaired and written, through the text under
 * the SaveData key of PlayerPrefs and through the prefs file. xUnit constructs the class anew for
 * each test, so each one runs on its own host. A stored text must be put into PlayerPrefs before
 * SaveDataManager is first used, because that first use loads the record and later ones return the
 * same object. Tests then change that object and save it directly, by a focus change, by a pause
 * or by quitting.
 */
using ZelvonDrift.Progression;

namespace ZelvonDrift.Game.Tests.Progression;

public sealed class SaveDataManagerTests : IDisposable
{
    private readonly GameTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Reads the file itself instead of asking PlayerPrefs, so it shows what has reached the disk
    /// and not just what is held in memory.
    /// </summary>
    private static string PrefsFile() => File.ReadAllText(PlayerPrefs.FilePath!);

    [Fact]
    public void A_first_launch_gets_a_new_player_record()
    {
        var data = SaveDataManager.SaveData;
        Assert.Equal(0, data.coins);
        Assert.Equal(1, data.powerups);
        var car = Assert.Single(data.ownedCars);
        Assert.Equal((0, 0), (car.carIndex, car.upgrades));
        Assert.Equal(0, data.selectedCarIndex);
        Assert.Equal(0, data.currentValidCarIndex);
        Assert.Equal([0], data.ownedLevels);
        Assert.True(data.sounds && data.music && data.vibrations);
        Assert.False(data.noAds || data.showedRateUs);
        Assert.Equal(0, data.CurrentLanguageIndex);
        Assert.Equal(-1, data.activeABTestVariant);
        Assert.Empty(data.scores);
        Assert.Empty(data.timerObjectsData);
    }

    [Fact]
    public void The_stored_text_has_every_key_in_declaration_order_and_unset_strings_as_empty()
    {
        var data = SaveDataManager.SaveData;
        // The start time is far outside the 32-bit range, so the test also shows that it is
        // neither narrowed nor written with an exponent.
        data.timerObjectsData.Add(new TimerObjectData { name = "daily", startTime = 133_000_000_000_000_000 });
        data.scores.Add(1234);
        SaveDataManager.Save();

        // The whole text is compared, so a field that is added, renamed or moved in SaveData fails
        // here and has to be entered in the expected text too.
        Assert.Equal(
            "{\"timerObjectsData\":[{\"name\":\"daily\",\"startTime\":133000000000000000}],\"adsPlayed\":0,\"matchesPlayed\":0," +
            "\"multiplayerMatchesPlayed\":0,\"winsInRow\":0,\"ghostMatchesPlayed\":0,\"activeABTestKey\":\"\",\"activeABTestVariant\":-1," +
            "\"activeABTestValue\":\"\",\"CurrentLanguageIndex\":0,\"showedRateUs\":false,\"coins\":0,\"powerups\":1," +
            "\"coinsGainedAndNotClaimed\":0,\"watchAdSkips\":0,\"highscore\":0,\"sounds\":true,\"music\":true,\"vibrations\":true," +
            "\"noAds\":false,\"currentValidCarIndex\":0,\"selectedCarIndex\":0,\"ownedCars\":[{\"carIndex\":0,\"upgrades\":0}]," +
            "\"scores\":[1234],\"ownedLevels\":[0]}",
            PlayerPrefs.GetString("SaveData"));
        Assert.Contains("SaveData", PrefsFile());

        var back = JsonUtility.FromJson<SaveData>(PlayerPrefs.GetString("SaveData"));
        Assert.Equal("", back.activeABTestKey);
        Assert.Equal(133_000_000_000_000_000, back.timerObjectsData[0].startTime);
    }

    [Fact]
    public void An_older_record_missing_keys_reads_them_as_new_record_defaults_and_keeps_the_rest()
    {
        // The second car has no upgrades key and reads as 0. The key "retired" does not belong to
        // the record and is passed over without an error.
        PlayerPrefs.SetString("SaveData", "{\"coins\":750,\"ownedCars\":[{\"carIndex\":0,\"upgrades\":2},{\"carIndex\":3}],\"highscore\":9000,\"retired\":5}");
        // Capturing starts before the first use of SaveData, since that is when a load would log
        // something.
        using var log = Debug.Capture();
        var data = SaveDataManager.SaveData;
        // Nothing was wrong with it, so nothing is said and no copy is made.
        Assert.Empty(log.Entries);
        Assert.False(PlayerPrefs.HasKey(UnreadableCopy));
        Assert.Equal(750, data.coins);
        Assert.Equal(9000, data.highscore);
        Assert.Equal(1, data.powerups);
        Assert.True(data.sounds);
        Assert.Equal(-1, data.activeABTestVariant);
        Assert.Equal([0], data.ownedLevels);
        Assert.Equal([(0, 2), (3, 0)], data.ownedCars.Select(c => (c.carIndex, c.upgrades)));
    }

    [Theory]
    [InlineData("{\"coins\":12")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    public void An_unreadable_record_is_kept_aside_logged_and_replaced_by_a_new_one(string stored)
    {
        // The cases fail in different ways: JSON that is cut off, text that is no JSON, and valid
        // JSON whose root is an array where an object is needed.
        PlayerPrefs.SetString("SaveData", stored);
        using var log = Debug.Capture();

        var data = SaveDataManager.SaveData;

        Assert.Equal(0, data.coins);
        Assert.Equal(1, data.powerups);
        var error = Assert.Single(log.Errors);
        Assert.Contains("SaveData.unreadable.20260101T120000Z", error.Message);
        // The default "missing" differs from every stored text used here, so a copy that was not
        // made cannot pass.
        Assert.Equal(stored, PlayerPrefs.GetString("SaveData.unreadable.20260101T120000Z", "missing"));
        // The copy reached the disk before anything could overwrite the record.
        Assert.Contains("SaveData.unreadable.20260101T120000Z", PrefsFile());

        // The new record must be usable at once, and saving it may replace only the SaveData key.
        // The copy has to outlive that save, because the old text is then found nowhere else.
        data.coins = 40;
        SaveDataManager.Save();
        Assert.Contains("\"coins\":40", PlayerPrefs.GetString("SaveData"));
        Assert.Equal(stored, PlayerPrefs.GetString("SaveData.unreadable.20260101T120000Z", "missing"));
    }

    /// <summary>
    /// Key of the copy set aside by a load. It ends in the time of that load and can be a constant
    /// only because the clock is fixed in these tests.
    /// </summary>
    private const string UnreadableCopy = "SaveData.unreadable.20260101T120000Z";

    // Each stored text against a clean one holding what should be kept of it, and the place named in the error.
    [Theory]
    [InlineData("{\"coins\":750,\"scores\":[100,2.5,300]}", "{\"coins\":750,\"scores\":[100,300]}", "SaveData.scores[1]")]
    [InlineData("{\"coins\":750,\"highscore\":1e12}", "{\"coins\":750}", "SaveData.highscore")]
    [InlineData("{\"coins\":750,\"sounds\":\"off\"}", "{\"coins\":750}", "SaveData.sounds")]
    [InlineData("{\"coins\":750,\"ownedLevels\":[0,3,null,5]}", "{\"coins\":750,\"ownedLevels\":[0,3,5]}", "SaveData.ownedLevels[2]")]
    [InlineData(
        "{\"coins\":750,\"ownedCars\":[{\"carIndex\":0,\"upgrades\":2},7,{\"carIndex\":4,\"upgrades\":\"max\"}]}",
        "{\"coins\":750,\"ownedCars\":[{\"carIndex\":0,\"upgrades\":2},{\"carIndex\":4}]}",
        "SaveData.ownedCars[1]")]
    [InlineData(
        "{\"coins\":750,\"timerObjectsData\":[{\"name\":\"daily\",\"startTime\":1.5},{\"name\":\"weekly\",\"startTime\":9}]}",
        "{\"coins\":750,\"timerObjectsData\":[{\"name\":\"daily\"},{\"name\":\"weekly\",\"startTime\":9}]}",
        "SaveData.timerObjectsData[0].startTime")]
    public void A_partly_readable_record_keeps_what_loads_and_a_copy_of_the_original_and_says_so_once(string stored, string kept, string place)
    {
        PlayerPrefs.SetString("SaveData", stored);
        using var log = Debug.Capture();

        var data = SaveDataManager.SaveData;

        // The expected text goes through the same loader, so keys missing from it get the same
        // defaults, and comparing the two JSON texts compares all stored fields at once. A bad
        // list element is dropped and the list closes up, as [100,2.5,300] becomes [100,300]. A
        // bad field inside an element falls back to its default and the element stays, so the car
        // with upgrades "max" is kept with 0.
        Assert.Equal(JsonUtility.ToJson(JsonUtility.FromJson<SaveData>(kept)), JsonUtility.ToJson(data));
        // There is one entry even when the text has two faults: ownedCars holds a bare 7 and an
        // upgrades of "max", and the place looked for is the first, ownedCars[1].
        var entry = Assert.Single(log.Entries);
        Assert.True(entry.IsError);
        Assert.Contains(place, entry.Message);
        Assert.Contains(UnreadableCopy, entry.Message);
        Assert.Equal(stored, PlayerPrefs.GetString(UnreadableCopy, "missing"));
        Assert.Contains(UnreadableCopy, PrefsFile());

        data.coins = 40;
        SaveDataManager.Save();
        Assert.Contains("\"coins\":40", PlayerPrefs.GetString("SaveData"));
        Assert.Equal(stored, PlayerPrefs.GetString(UnreadableCopy, "missing"));
    }

    [Fact]
    public void A_record_too_long_to_write_is_logged_and_the_stored_one_is_kept()
    {
        PlayerPrefs.SetString("SaveData", "{\"coins\":321}");
        var data = SaveDataManager.SaveData;
        // Makes the record too long to be written. The save has to fail before it touches the
        // stored text, or the 321 coins would be lost with it.
        data.activeABTestValue = new string('x', 166_666_667);
        using var log = Debug.Capture();

        SaveDataManager.Save();

        Assert.Contains("could not be written", Assert.Single(log.Errors).Message);
        Assert.Equal("{\"coins\":321}", PlayerPrefs.GetString("SaveData"));
        // Quitting saves the record as well, so the huge value is taken out before the host is
        // disposed.
        data.activeABTestValue = "";
    }

    [Fact]
    public void A_second_unreadable_record_at_the_same_time_does_not_replace_the_first_copy()
    {
        PlayerPrefs.SetString("SaveData.unreadable.20260101T120000Z", "older progress");
        PlayerPrefs.SetString("SaveData", "{broken");
        // Reading the property is what loads the record; its value is not needed. The key for this
        // time is already taken, so the copy goes under the same key with "-2" added.
        _ = SaveDataManager.SaveData;
        Assert.Equal("older progress", PlayerPrefs.GetString("SaveData.unreadable.20260101T120000Z"));
        Assert.Equal("{broken", PlayerPrefs.GetString("SaveData.unreadable.20260101T120000Z-2"));
    }

    [Fact]
    public void The_record_loads_once_and_lives_on_one_manager_across_scene_loads()
    {
        var data = SaveDataManager.SaveData;
        var manager = SaveDataManager.Instance;
        Assert.Equal("SaveDataManager", manager.gameObject.name);
        Assert.True(manager.dataLoaded);

        // Changes the stored text behind the manager's back. If the scene change caused a second
        // load, coins would read 999 below instead of 0.
        PlayerPrefs.SetString("SaveData", "{\"coins\":999}");
        host.LoadEmptyScene();

        Assert.Same(manager, SaveDataManager.Instance);
        Assert.Same(data, SaveDataManager.SaveData);
        Assert.Equal(0, SaveDataManager.SaveData.coins);
    }

    [Fact]
    public void A_save_before_any_load_loads_first_and_keeps_the_stored_progress()
    {
        PlayerPrefs.SetString("SaveData", "{\"coins\":321}");
        // SaveData has not been read yet. A save that wrote a new record without loading first
        // would put coins back to 0 and wipe out the 321.
        SaveDataManager.Save();
        Assert.Contains("\"coins\":321", PlayerPrefs.GetString("SaveData"));
    }

    [Fact]
    public void Focus_changes_either_way_save_the_record()
    {
        var data = SaveDataManager.SaveData;
        data.coins = 10;
        // The flag on the renderer is acted on during the next step, so the save can be seen only
        // after Step.
        host.Renderer.IsFocused = false;
        host.Step();
        Assert.Contains("\"coins\":10", PlayerPrefs.GetString("SaveData"));

        // A new value before the second change tells its save apart from the first one.
        data.coins = 20;
        host.Renderer.IsFocused = true;
        host.Step();
        Assert.Contains("\"coins\":20", PlayerPrefs.GetString("SaveData"));
    }

    [Fact]
    public void A_pause_and_a_resume_each_save()
    {
        var data = SaveDataManager.SaveData;
        data.coins = 30;
        // Minimizing brings the pause and restoring the window brings the resume. Coins differ
        // each time, so neither save can pass for the other.
        host.Renderer.IsMinimized = true;
        host.Step();
        Assert.Contains("\"coins\":30", PlayerPrefs.GetString("SaveData"));

        data.coins = 31;
        host.Renderer.IsMinimized = false;
        host.Step();
        Assert.Contains("\"coins\":31", PlayerPrefs.GetString("SaveData"));
    }

    [Fact]
    public void Quitting_writes_the_record_to_disk()
    {
        SaveDataManager.SaveData.highscore = 4242;
        host.Host.Shutdown();
        // The file is JSON whose "strings" object holds the record as a text value, with its
        // quotes escaped. It has to be taken out before a fragment with plain quotes can match.
        using var file = System.Text.Json.JsonDocument.Parse(PrefsFile());
        var stored = file.RootElement.GetProperty("strings").GetProperty("SaveData").GetString();
        Assert.Contains("\"highscore\":4242", stored);
    }

    /// <summary>
    /// 4 and 5 are the two sides of the limit: the fifth upgrade can still be had, a sixth cannot.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void An_upgrade_is_available_below_five(int upgrades, bool expected) =>
        Assert.Equal(expected, new CarSaveData { upgrades = upgrades }.UpgradeAvailable());
}
