/*
 * Tests the main menu: buying and upgrading cars, unlocking by following, pending rewards, the
 * rate-us offer, power-ups, mode choice and level loading. A case prepares the save or the balance
 * tables, calls Start on the fixture, presses a button method and then checks the save, the panel,
 * the log or the analytics events. Loading a car through the spawner also refreshes the panel, so
 * cases that change the selection call LoadMyCar before reading it. Animations and delayed steps
 * are reached by stepping the host's time forward.
 */
using ZelvonDrift.Platform;
using ZelvonDrift.Platform.Analytics;
using ZelvonDrift.Platform.Review;
using ZelvonDrift.Progression;
using ZelvonDrift.Session;
using ZelvonTools;

namespace ZelvonDrift.Game.Tests.Progression;

public sealed class MainMenuUITests : IDisposable
{
    // Catalogue facts the cases rely on: car 0 is the free starter, car 1 is sold, car 2 is unlocked by following.
    private const int SoldCar = 1;
    private const int FollowCar = 2;

    private readonly MenuFixture f = new();

    public void Dispose() => f.Dispose();

    private static int CarPrice(int car) => GameBalance.Instance.CarsData[car].carPrice;

    /// <summary>
    /// The index is the number of upgrades already bought, so 0 gives the price of the first
    /// upgrade and 1 that of the second.
    /// </summary>
    private static int UpgradePrice(int car, int upgrades) => GameBalance.Instance.CarsData[car].upgradePrices[upgrades];

    /// <summary>
    /// The query is lazy and runs again each time it is requested, so it includes events sent up to
    /// the moment it is read. The cast needs the scripted analytics service to be installed.
    /// </summary>
    private IEnumerable<string> DesignEvents() =>
        ((ScriptedAnalytics)PlatformServices.Analytics).Events.Where(e => e.Kind == "design").Select(e => (string)e["event"]!);

    [Fact]
    public void A_balance_equal_to_the_car_price_buys_it_leaves_nothing_and_shows_the_upgrade_button()
    {
        f.Save.coins = CarPrice(SoldCar);
        f.Start();
        f.Save.selectedCarIndex = SoldCar;
        f.Spawner.LoadMyCar();
        // The four flags are, in order, the fully upgraded marker, the upgrade button, the buy
        // button and the follow button; at most one is shown at a time in these cases.
        Assert.Equal((false, false, true, false), f.Shown);
        // A run cannot be started with a car the player does not own; the button opens again after
        // the purchase.
        Assert.False(f.Menu.goButton!.interactable);

        f.Menu.BUTTON_BuyCar();

        Assert.Equal(0, f.Save.coins);
        Assert.Contains(f.Save.ownedCars, c => c.carIndex == SoldCar && c.upgrades == 0);
        Assert.Equal(SoldCar, f.Save.currentValidCarIndex);
        Assert.Equal((false, true, false, false), f.Shown);
        Assert.True(f.Menu.goButton.interactable);
        Assert.Contains($"PurchasedCar_{SoldCar}", DesignEvents());
        // The coin text counts to its new value over this time, although the saved balance drops
        // to 0 at once.
        f.StepSeconds(MainMenuUI.CoinsCountSeconds);
        Assert.Equal(0.ConvertToCurrency(), f.Menu.coinsText!.text);
    }

    [Fact]
    public void A_balance_equal_to_the_upgrade_price_buys_the_upgrade_and_leaves_nothing()
    {
        f.Save.coins = UpgradePrice(0, 0);
        f.Start();

        f.Menu.BUTTON_UpgradeCar();

        Assert.Equal(0, f.Save.coins);
        Assert.Equal(1, f.Save.ownedCars.Single(c => c.carIndex == 0).upgrades);
        Assert.Equal(1, f.Spawner.CurrentCar!.GetUpgrades());
        // The text shows the upgrade count plus one, so a car with one upgrade reads "2", and the
        // price moves on to the second entry.
        Assert.Equal("2", f.Menu.upgradeLevelText!.text);
        Assert.Equal(UpgradePrice(0, 1).ConvertToCurrency(), f.Menu.upgradePriceText!.text);
        Assert.Contains("UpgradedCar_0", DesignEvents());
    }

    [Theory]
    [InlineData("car")]
    [InlineData("upgrade")]
    public void A_balance_one_coin_short_changes_nothing_and_flashes_the_coins_red(string purchase)
    {
        // One below the price is the largest balance that must still be refused; the tests above
        // cover the exact price.
        f.Save.coins = (purchase == "car" ? CarPrice(SoldCar) : UpgradePrice(0, 0)) - 1;
        f.Start();
        f.Step();
        if (purchase == "car")
        {
            f.Save.selectedCarIndex = SoldCar;
            f.Spawner.LoadMyCar();
            f.Menu.BUTTON_BuyCar();
        }
        else f.Menu.BUTTON_UpgradeCar();
        f.Step();

        // The balance is still price - 1, so adding the missing coin gives the price again:
        // nothing was taken.
        Assert.Equal(f.Save.coins + 1, purchase == "car" ? CarPrice(SoldCar) : UpgradePrice(0, 0));
        Assert.Single(f.Save.ownedCars);
        Assert.Equal(0, f.Save.ownedCars[0].upgrades);
        Assert.Contains(f.Log.Entries, e => e.Message == MainMenuUI.NotEnoughMoney);
        Assert.Equal(MainMenuUI.TooExpensive.r, f.Menu.coinsText!.color.r, 2);
        // White has green at 1, so a value below 0.8 shows the flash is under way; a second later
        // both colour and scale must be back to normal.
        Assert.True(f.Menu.coinsText.color.g < 0.8f);
        f.StepSeconds(1f);
        Assert.Equal(Color.white, f.Menu.coinsText.color);
        Assert.Equal(Vector3.One, f.Menu.coinsText.transform.localScale);
    }

    [Fact]
    public void Coins_pending_from_an_unfinished_results_screen_are_credited_once_on_the_menu_start()
    {
        f.Save.coins = 100;
        f.Save.coinsGainedAndNotClaimed = 250;
        f.Start();
        f.Step();
        // 100 + 250 = 350, and the pending amount is cleared in the same start, which is what
        // prevents a second credit.
        Assert.Equal((350, 0), (f.Save.coins, f.Save.coinsGainedAndNotClaimed));
        Assert.Equal(350.ConvertToCurrency(), f.Menu.coinsText!.text);

        // The next menu start (the scene loaded again) adds nothing.
        Object.Destroy(f.Menu.gameObject);
        // Lets the deferred destroy finish, so the old menu is gone before a second one starts.
        f.Step();
        f.Start();
        f.Step();
        Assert.Equal(350, f.Save.coins);
    }

    [Fact]
    public void A_negative_pending_reward_is_dropped_with_one_error_and_takes_no_coin()
    {
        f.Save.coins = 100;
        f.Save.coinsGainedAndNotClaimed = -40;
        f.Start();
        f.Step();
        // Adding the -40 would have left 60; the balance stays at 100 and the pending amount is
        // still cleared, so the bad value does not come back at the next start.
        Assert.Equal((100, 0), (f.Save.coins, f.Save.coinsGainedAndNotClaimed));
        Assert.Contains("coinsGainedAndNotClaimed", Assert.Single(f.Log.Errors).Message);
    }

    [Fact]
    public void A_follow_to_unlock_car_shows_only_the_follow_button_until_the_profile_was_opened_two_seconds()
    {
        // Checks the catalogue fact the case rests on, so that a changed balance table fails here
        // and not in a puzzling way further down.
        Assert.True(GameBalance.Instance.CarsData[FollowCar].followInsta);
        f.Start();
        f.Save.selectedCarIndex = FollowCar;
        f.Spawner.LoadMyCar();
        Assert.Equal((false, false, false, true), f.Shown);

        f.Menu.BUTTON_UnlockCarFollowInsta();
        Assert.True(f.Menu.followLoadingPanel!.activeSelf);
        // Trims a trailing slash so that only the address itself is compared.
        Assert.Equal(MenuFixture.ProfileUrl, Application.openedUrls[^1].TrimEnd('/'));
        // 1.5 seconds is short of the two-second wait, and the 0.6 added below makes 2.1, just
        // past it.
        f.StepSeconds(1.5f);
        Assert.DoesNotContain(f.Save.ownedCars, c => c.carIndex == FollowCar);

        f.StepSeconds(0.6f);
        Assert.Contains(f.Save.ownedCars, c => c.carIndex == FollowCar);
        Assert.Equal((FollowCar, FollowCar), (f.Save.currentValidCarIndex, f.Save.selectedCarIndex));
        Assert.Equal((false, true, false, false), f.Shown);
        Assert.False(f.Menu.followLoadingPanel.activeSelf);
        Assert.Equal(FollowCar, f.Spawner.CurrentCar!.CarIndex);
        // Compares the whole list, so the order counts: following sends the ordinary purchase
        // event first and then its own, with nothing else.
        Assert.Equal([$"PurchasedCar_{FollowCar}", "NewFollower_Instagram"], DesignEvents().ToArray());
    }

    [Fact]
    public void With_five_upgrades_the_marker_shows_the_upgrade_button_hides_and_the_texts_stay()
    {
        f.Save.ownedCars[0].upgrades = CarSaveData.MaxUpgrades;
        f.Save.coins = 1_000_000;
        f.Start();
        // Marker texts: if the refresh wrote a level or price for a car with no upgrade left to
        // sell, these words would be gone.
        f.Menu.upgradeLevelText!.text = "kept";
        f.Menu.upgradePriceText!.text = "kept";
        f.Menu.RefreshUI();

        Assert.Equal((true, false, false, false), f.Shown);
        Assert.Equal(("kept", "kept"), (f.Menu.upgradeLevelText.text, f.Menu.upgradePriceText.text));
        // Calls the handler although its button is hidden, so the upgrade cap must hold in the
        // purchase code too.
        f.Menu.BUTTON_UpgradeCar();
        Assert.Equal(CarSaveData.MaxUpgrades, f.Save.ownedCars[0].upgrades);
        Assert.Equal(1_000_000, f.Save.coins);
    }

    [Fact]
    public void The_buy_button_turns_red_or_green_with_the_balance_only_when_the_panel_is_refreshed()
    {
        f.Save.coins = CarPrice(SoldCar) - 1;
        f.Start();
        f.Save.selectedCarIndex = SoldCar;
        f.Spawner.LoadMyCar();
        Assert.Equal(MainMenuUI.TooExpensive, f.BuyColor);

        f.Save.coins = CarPrice(SoldCar);
        // Steps alone do not recolour the button, even though the balance now covers the price;
        // the colour changes when the car is loaded again.
        f.Step(3);
        Assert.Equal(MainMenuUI.TooExpensive, f.BuyColor);
        f.Spawner.LoadMyCar();
        Assert.Equal(MainMenuUI.Affordable, f.BuyColor);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(5, true)]
    public void The_rate_us_offer_comes_from_the_menu_start_after_the_second_finished_run(int runs, bool offered)
    {
        // A static counter, set before the start because the menu decides then whether to make the
        // offer; 1 run is too few and 2 are enough.
        GameManager.gamesPlayedInOneSession = runs;
        var review = (ScriptedStoreReview)PlatformServices.Review;
        f.Start();
        // Stops 0.1 seconds before the delay ends, and the next step of 0.2 crosses it, so both an
        // early offer and a missing one are caught.
        f.StepSeconds(MainMenuUI.RateUsDelay - 0.1f);
        Assert.False(review.RequestPending);
        f.StepSeconds(0.2f);
        Assert.Equal(offered, review.RequestPending);
        if (!offered) return;

        // The scripted store answers only when told to, and the offer counts as made once the
        // request and the launch have both been answered.
        review.AnswerRequest();
        // The game's popup comes first; the store's dialog a second later.
        f.StepSeconds(1.1f);
        review.AnswerLaunch();
        f.StepSeconds(0.1f);
        Assert.True(f.Save.showedRateUs);
    }

    [Fact]
    public void The_rate_us_offer_is_not_made_again_once_the_player_completed_it()
    {
        GameManager.gamesPlayedInOneSession = 3;
        // Three runs would earn the offer, so this flag alone has to hold it back.
        f.Save.showedRateUs = true;
        f.Start();
        f.StepSeconds(1f);
        Assert.False(((ScriptedStoreReview)PlatformServices.Review).RequestPending);
    }

    // What the settings store holds now: a crash right after the tap keeps exactly this.
    private static SaveData Stored() => JsonUtility.FromJson<SaveData>(PlayerPrefs.GetString(PersistedKeys.SaveData));

    [Theory]
    [InlineData("car")]
    [InlineData("upgrade")]
    [InlineData("level")]
    [InlineData("powerup")]
    public void Every_purchase_is_in_the_stored_record_at_once(string purchase)
    {
        f.Save.coins = 100_000;
        f.Start();
        var menuCoinsBefore = f.Save.coins;
        switch (purchase)
        {
            case "car":
                f.Save.selectedCarIndex = SoldCar;
                f.Spawner.LoadMyCar();
                f.Menu.BUTTON_BuyCar();
                Assert.Contains(Stored().ownedCars, c => c.carIndex == SoldCar);
                break;
            case "upgrade":
                f.Menu.BUTTON_UpgradeCar();
                Assert.Equal(1, Stored().ownedCars.Single(c => c.carIndex == 0).upgrades);
                break;
            case "level":
                // A card made on its own, outside the list, is enough here: Setup ties it to level
                // 1 and the tap buys it.
                var card = new GameObject("Level Card", typeof(RectTransform)).AddComponent<LevelButtonAttributes>();
                card.Setup(LevelsHolder.Instance.levels[1]);
                card.BUTTON_Click();
                Assert.Contains(1, Stored().ownedLevels);
                break;
            default:
                var before = f.Save.powerups;
                f.Menu.AddAbility();
                Assert.Equal(before + 1, Stored().powerups);
                // Returns early because the price checks after the switch are meant for the other
                // three purchases.
                return;
        }
        Assert.True(Stored().coins < menuCoinsBefore, "the price was not taken in the stored record");
        // The stored balance must match the live one, so the item and its payment are saved
        // together; a record with only one of them would give away a car or lose coins.
        Assert.Equal(f.Save.coins, Stored().coins);
    }

    [Theory]
    [InlineData("owned car")]
    [InlineData("fully upgraded")]
    [InlineData("negative upgrade price")]
    public void Nothing_for_sale_takes_no_coin(string state)
    {
        f.Save.coins = 100_000;
        if (state == "fully upgraded") f.Save.ownedCars[0].upgrades = CarSaveData.MaxUpgrades;
        // Set before the start, so the menu meets the bad price from its first refresh.
        if (state == "negative upgrade price") GameBalance.Instance.CarsData[0].upgradePrices[0] = -1;
        f.Start();

        // The owned starter car is not sold again; the other two have no upgrade to sell.
        if (state == "owned car") f.Menu.BUTTON_BuyCar();
        else f.Menu.BUTTON_UpgradeCar();

        Assert.Equal(100_000, f.Save.coins);
        Assert.Equal(state == "fully upgraded" ? CarSaveData.MaxUpgrades : 0, f.Save.ownedCars.Single(c => c.carIndex == 0).upgrades);
        Assert.Single(f.Save.ownedCars);
        if (state == "negative upgrade price")
        {
            Assert.Contains("upgradePrices", Assert.Single(f.Log.Errors).Message);
            Assert.False(f.Button(f.Menu.carUpgradeButton).interactable);
        }
        else Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void A_negative_car_price_is_reported_once_and_the_car_is_not_sold()
    {
        GameBalance.Instance.CarsData[SoldCar].carPrice = -500;
        f.Save.coins = 10;
        f.Start();
        f.Save.selectedCarIndex = SoldCar;
        f.Spawner.LoadMyCar();
        // The bad price is met on loading the car, on this refresh and on the buy attempt, yet the
        // log must hold one error in total.
        f.Menu.RefreshUI();
        f.Menu.BUTTON_BuyCar();

        Assert.Equal(10, f.Save.coins);
        Assert.DoesNotContain(f.Save.ownedCars, c => c.carIndex == SoldCar);
        Assert.Contains("carPrice", Assert.Single(f.Log.Errors).Message);
        Assert.False(f.Button(f.Menu.carBuyButton).interactable);
    }

    [Fact]
    public void A_selection_outside_the_catalogue_falls_back_to_an_owned_car_and_the_panel_shows_it()
    {
        f.Save.selectedCarIndex = 99;
        // The fallback index is invalid as well, so the car has to come from the list of owned
        // cars, which here leads to car 0.
        f.Save.currentValidCarIndex = 99;
        f.Start();
        f.Step();

        Assert.Equal(0, f.Spawner.CurrentCar!.CarIndex);
        Assert.Equal((false, true, false, false), f.Shown);
        Assert.True(f.Menu.goButton!.interactable);
    }

    [Fact]
    public void Adding_a_powerup_flies_a_copy_of_the_icon_to_the_counter_and_then_counts_it()
    {
        var canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        var icon = new GameObject("Icon", typeof(RectTransform));
        icon.transform.SetParent(canvas.transform, false);
        var top = new GameObject("Top", typeof(RectTransform));
        top.transform.SetParent(canvas.transform, false);
        top.transform.position = new Vector3(300f, 200f, 0f);
        f.Save.powerups = 1;
        var menu = f.Start();
        // Both ends of the flight are set before AddAbility, which needs the icon to copy and the
        // counter to aim at.
        menu.abilityIconButton = icon;
        menu.abilityIconTop = top;
        f.Step();
        Assert.Equal("1", menu.abilitiesText!.text);

        menu.AddAbility();
        Assert.Equal(2, f.Save.powerups);
        f.StepSeconds(0.5f);
        // The save already holds 2, but the label waits for the icon to land. Half a second in,
        // the canvas has three children: icon, counter and the flying copy; at 1.1 seconds the
        // copy is gone and the label reads "2".
        Assert.Equal("1", menu.abilitiesText.text);
        Assert.Equal(3, canvas.transform.childCount);
        f.StepSeconds(0.6f);
        Assert.Equal("2", menu.abilitiesText.text);
        Assert.Equal(2, canvas.transform.childCount);
    }

    [Theory]
    [InlineData(1, GameMode.Ghosts)]
    [InlineData(7, GameMode.SinglePlayer)]
    public void The_mode_choice_sets_the_session_mode_and_refuses_an_unknown_one(int mode, GameMode expected)
    {
        f.Start();
        f.Menu.BUTTON_SetGameMode(mode);
        Assert.Equal(expected, GameManager.GameMode);
        // 1 selects Ghosts without an error; 7 matches no mode, so the session stays in single
        // player and one error is logged.
        Assert.Equal(mode == 7 ? 1 : 0, f.Log.Errors.Count);
    }

    [Fact]
    public void Loading_a_level_takes_the_banner_down_and_stops_asking_for_it()
    {
        f.Start();
        f.Menu.LoadGameScene(3);
        // The flag drops during the call itself, whereas the new scene is active only after the
        // step.
        Assert.False(f.Menu.shouldShowBanner);
        f.Step();
        Assert.Equal(3, SceneManager.GetActiveScene().buildIndex);
    }
}
