using System.Collections;
using System.Globalization;
using ZelvonDrift.Platform;
using ZelvonDrift.Services;
using ZelvonDrift.Session;
using ZelvonTools;

namespace ZelvonDrift.Progression;

/// <summary>
/// The main menu's screen: the coin balance and powerup count, the garage panel of the car on display, the mode
/// choice, level loading and the menu's banner. Builders make its object inactive, set the widgets, then activate it.
/// </summary>
public class MainMenuUI : MonoBehaviour
{
    public const string NotEnoughMoney = "Not enough money";
    public const float CoinsCountSeconds = 0.5f;
    public const float RateUsDelay = 0.5f;
    public const float FollowUnlockSeconds = 2f;
    public const int RunsBeforeRateUs = 2;

    public static readonly Color TooExpensive = new(1f, 0f, 0f, 1f);
    public static readonly Color Affordable = new(0f, 0.8f, 0f, 1f);

    public static MainMenuUI? Instance;

    public Text? coinsText;
    public Text? abilitiesText;
    public Text? upgradeLevelText;
    public Text? carPriceText;
    public Text? upgradePriceText;
    public Text? carMultiplierText;
    public GameObject? carMaxUpgradesButton;
    public GameObject? carUpgradeButton;
    public GameObject? carBuyButton;
    public GameObject? carFollowButton;
    public GameObject? abilityIconButton;
    public GameObject? followLoadingPanel;
    public GameObject? abilityIconTop;
    public Button? goButton;
    public Text? highscore;
    public ParticleSystem? carUpgradeEffect;
    public Material? unlitWhite;
    public string instaURL = "";
    public bool bannerShown;
    public bool shouldShowBanner = true;
    public static bool adsInitialized;
    public int lastCoinsValue;

    [ResetOnHostStart]
    private static void ResetStatics()
    {
        Instance = null;
        adsInitialized = false;
    }

    // Broken economy records already reported by this menu, so a refresh every spawn logs each once.
    [NonSerialized] private HashSet<string>? reported;
    [NonSerialized] private Tween? coinsCount;
    [NonSerialized] private bool followPending;
    [NonSerialized] private bool rateUsRunning;
    [NonSerialized] private bool refreshed;

    /// <summary>The car on display.</summary>
    public CarAttributes? CarAttributes => CarSpawnManager.Instance is { } spawner && Object.IsAlive(spawner.CurrentCar) ? spawner.CurrentCar : null;

    protected override void Awake()
    {
        Instance = this;
        CarSpawnManager.CarLoaded += RefreshUI;
        // A run may have left the game paused or on another step.
        Time.timeScale = 1f;
        Time.fixedDeltaTime = 0.02f;
        PlatformServices.Ads.Initialized += OnAdsInitialized;
        // The service may have finished before this menu subscribed (the preload starts it).
        if (PlatformServices.Ads.IsInitialized) adsInitialized = true;
        DOTween.defaultTimeScaleIndependent = true;
    }

    protected override void OnDestroy()
    {
        CarSpawnManager.CarLoaded -= RefreshUI;
        PlatformServices.Ads.Initialized -= OnAdsInitialized;
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    private static void OnAdsInitialized() => adsInitialized = true;

    protected override void Start()
    {
        // A car spawned before the menu woke raised its event to nobody.
        if (!refreshed && CarAttributes is not null) RefreshUI();
        StartCoroutine(StartRoutine());
    }

    private IEnumerator StartRoutine()
    {
        var save = SaveDataManager.SaveData;
        if (save.coinsGainedAndNotClaimed != 0)
        {
            if (save.coinsGainedAndNotClaimed > 0) save.coins += save.coinsGainedAndNotClaimed;
            else Debug.LogError($"Save record: coinsGainedAndNotClaimed is {save.coinsGainedAndNotClaimed}; a negative reward is dropped, the balance stays {save.coins}");
            save.coinsGainedAndNotClaimed = 0;
            // On disk at once, so closing the menu never credits the same coins twice.
            SaveDataManager.Save();
        }
        SetCoinsValue(false);
        SetAbilitiesValue(false);
        yield return new WaitForSeconds(RateUsDelay);
        if (GameManager.gamesPlayedInOneSession >= RunsBeforeRateUs && !SaveDataManager.SaveData.showedRateUs) ShowRateUs();
    }

    protected override void Update()
    {
        if (adsInitialized && !bannerShown && shouldShowBanner)
        {
            if (Object.IsAlive(MaxAdsManager.instance)) MaxAdsManager.instance.ShowBannerAds();
            bannerShown = true;
        }
    }

    /// <summary>Brings the garage panel up to date for the car on display.</summary>
    public void RefreshUI()
    {
        var car = CarAttributes;
        if (car is null) return;
        refreshed = true;
        if (unlitWhite is not null) car.flashMaterial = unlitWhite;
        var save = SaveDataManager.SaveData;
        var data = car.CarData;
        var owned = save.ownedCars.Find(c => c is not null && c.carIndex == car.CarIndex);
        var price = CarPrice(data);

        SetText(highscore, save.highscore.ConvertToCurrency());
        SetText(carMultiplierText, "X" + data.GetMultiplier().ToString("G7", CultureInfo.InvariantCulture));

        if (carBuyButton is not null && carBuyButton.GetComponent<Button>()?.targetGraphic is { } graphic)
            graphic.color = price is { } p && save.coins >= p ? Affordable : TooExpensive;

        var upgradeAvailable = owned is not null && owned.UpgradeAvailable();
        carMaxUpgradesButton?.SetActive(owned is not null && !upgradeAvailable);
        carUpgradeButton?.SetActive(upgradeAvailable);
        carBuyButton?.SetActive(owned is null && !data.followInsta);
        carFollowButton?.SetActive(owned is null && data.followInsta);
        if (goButton is not null) goButton.interactable = owned is not null;

        if (owned is not null)
        {
            if (!upgradeAvailable) return;
            var upgradePrice = UpgradePrice(data, owned);
            SetText(upgradeLevelText, (owned.upgrades + 1).ToString(CultureInfo.InvariantCulture));
            SetText(upgradePriceText, upgradePrice?.ConvertToCurrency() ?? "-");
            if (carUpgradeButton?.GetComponent<Button>() is { } upgrade) upgrade.interactable = upgradePrice is not null;
            return;
        }
        SetText(carPriceText, price?.ConvertToCurrency() ?? "-");
        if (carBuyButton?.GetComponent<Button>() is { } buy) buy.interactable = price is not null;
    }

    /// <summary>Shows the balance, counting up (or down) from the last value shown when <paramref name="animateCoins"/>.</summary>
    public void SetCoinsValue(bool animateCoins)
    {
        var coins = SaveDataManager.SaveData.coins;
        coinsCount?.Kill();
        coinsCount = null;
        if (animateCoins && coinsText is not null)
        {
            var text = coinsText;
            coinsCount = DOTween.Int(lastCoinsValue, coins, CoinsCountSeconds, v => text.text = v.ConvertToCurrency()).SetEase(Ease.OutSine);
        }
        else SetText(coinsText, coins.ConvertToCurrency());
        lastCoinsValue = coins;
    }

    /// <summary>Adds one powerup and flies its icon to the counter. Wired to a control of the menu scene.</summary>
    public void AddAbility()
    {
        SaveDataManager.SaveData.powerups++;
        SaveDataManager.Save();
        SetAbilitiesValue(true);
    }

    /// <summary>Shows the powerup count; when animating, a copy of the icon flies to the counter first.</summary>
    public void SetAbilitiesValue(bool animateAbilities)
    {
        if (!animateAbilities || abilityIconButton is null || abilityIconTop is null || abilitiesText is null)
        {
            ShowPowerups();
            return;
        }
        var source = abilityIconButton.transform;
        var copy = Object.Instantiate(abilityIconButton, source.position, source.rotation, source.parent);
        copy.name = abilityIconButton.name + " Flying";
        copy.transform.SetParent(abilityIconTop.transform.parent, true);
        copy.transform.DOScale(new Vector3(0.5f, 0.5f, 0.5f), 1f).SetEase(Ease.OutQuad);
        var text = abilitiesText;
        DOTween.Sequence()
            .Append(copy.transform.DOMove(abilityIconTop.transform.position, 1f).SetEase(Ease.OutQuad))
            .AppendCallback(() =>
            {
                Object.Destroy(copy);
                if (!Object.IsAlive(text)) return;
                ShowPowerups();
                DOTween.Complete(text.transform, true);
                text.transform.DOPunchScale(new Vector3(0.15f, 0.15f, 0.15f), 0.2f, 1, 1f);
            });
    }

    private void ShowPowerups() => SetText(abilitiesText, SaveDataManager.SaveData.powerups.ToString(CultureInfo.InvariantCulture));

    /// <summary>Unlocks the displayed follow-to-unlock car after opening the studio's profile page.</summary>
    public void BUTTON_UnlockCarFollowInsta()
    {
        var car = CarAttributes;
        if (car is null || followPending) return;
        var save = SaveDataManager.SaveData;
        var unlock = car.CarIndex;
        if (save.ownedCars.Exists(c => c is not null && c.carIndex == unlock)) return;
        followPending = true;
        followLoadingPanel?.SetActive(true);
        if (string.IsNullOrEmpty(instaURL)) Debug.LogError("MainMenuUI: instaURL is empty; the profile page is not opened");
        else Application.OpenURL(instaURL);

        DOTween.Sequence().AppendInterval(FollowUnlockSeconds).AppendCallback(() =>
        {
            followPending = false;
            var record = SaveDataManager.SaveData;
            var analytics = PlatformServices.Analytics;
            analytics.NewDesignEvent(string.Format(CultureInfo.InvariantCulture, "PurchasedCar_{0}", record.selectedCarIndex));
            analytics.NewDesignEvent("NewFollower_Instagram");
            if (!record.ownedCars.Exists(c => c is not null && c.carIndex == unlock))
                record.ownedCars.Add(new CarSaveData { carIndex = unlock, upgrades = 0 });
            record.currentValidCarIndex = unlock;
            record.selectedCarIndex = unlock;
            SaveDataManager.Save();
            if (!Object.IsAlive(this)) return;
            CarSpawnManager.Instance?.LoadMyCar();
            RefreshUI();
            followLoadingPanel?.SetActive(false);
        });
    }

    /// <summary>Buys the displayed car, or flashes the balance when it is too low.</summary>
    public void BUTTON_BuyCar()
    {
        var car = CarAttributes;
        if (car is null) return;
        var save = SaveDataManager.SaveData;
        if (save.ownedCars.Exists(c => c is not null && c.carIndex == car.CarIndex)) return;
        if (CarPrice(car.CarData) is not { } price) return;
        if (save.coins < price)
        {
            FlashCoinsRedLoop();
            return;
        }
        var index = car.CarIndex;
        PlatformServices.Analytics.NewDesignEvent(string.Format(CultureInfo.InvariantCulture, "PurchasedCar_{0}", index));
        save.coins -= price;
        SetCoinsValue(true);
        save.ownedCars.Add(new CarSaveData { carIndex = index, upgrades = 0 });
        save.currentValidCarIndex = index;
        RefreshUI();
        SaveDataManager.Save();
    }

    /// <summary>Buys the next upgrade of the displayed car and flashes the new part.</summary>
    public void BUTTON_UpgradeCar()
    {
        var car = CarAttributes;
        if (car is null) return;
        var save = SaveDataManager.SaveData;
        var record = save.ownedCars.Find(c => c is not null && c.carIndex == car.CarIndex);
        if (record is null || !record.UpgradeAvailable()) return;
        if (UpgradePrice(car.CarData, record) is not { } price) return;
        if (save.coins < price)
        {
            FlashCoinsRedLoop();
            return;
        }
        PlatformServices.Analytics.NewDesignEvent(string.Format(CultureInfo.InvariantCulture, "UpgradedCar_{0}", car.CarIndex));
        save.coins -= price;
        SetCoinsValue(true);
        record.upgrades++;
        carUpgradeEffect?.Play();
        car.LoadCustomization(true, true, record);
        RefreshUI();
        SaveDataManager.Save();
    }

    /// <summary>Five red flashes of the balance: the feedback for a purchase the player cannot afford.</summary>
    public void FlashCoinsRedLoop()
    {
        Debug.Log(NotEnoughMoney);
        if (coinsText is null) return;
        var sequence = DOTween.Sequence();
        sequence.Pause();
        for (var i = 0; i < 5; i++) sequence.AppendCallback(FlashCoins).AppendInterval(0.15f);
        sequence.Play();
    }

    private void FlashCoins()
    {
        var text = coinsText;
        if (!Object.IsAlive(text)) return;
        DOTween.Complete(text, false);
        DOTween.Complete(text.transform, false);
        text.color = TooExpensive;
        text.DOColor(Color.white, 0.15f).SetEase(Ease.InSine);
        // Pops big and settles back: a punch that kept the enlarged start would leave the balance oversized.
        text.transform.localScale = new Vector3(1.5f, 1.5f, 1.5f);
        text.transform.DOScale(Vector3.One, 0.2f).SetEase(Ease.OutSine);
    }

    /// <summary>Chooses the mode the next level is played in (a <see cref="Session.GameMode"/> number).</summary>
    public void BUTTON_SetGameMode(int gameMode)
    {
        if (!Enum.IsDefined(typeof(GameMode), gameMode))
        {
            Debug.LogError($"MainMenuUI: game mode {gameMode} does not exist; the mode stays {GameManager.GameMode}");
            return;
        }
        GameManager.GameMode = (GameMode)gameMode;
    }

    /// <summary>Loads the scene with build index <paramref name="levelIndex"/> and takes the banner down.</summary>
    public void LoadGameScene(int levelIndex)
    {
        shouldShowBanner = false;
        if (Object.IsAlive(MaxAdsManager.instance)) MaxAdsManager.instance.HideBannerAds();
        SceneManager.LoadScene(levelIndex);
    }

    // The offer of a store rating; the prompt is completed once in a player's life.
    private void ShowRateUs()
    {
        if (rateUsRunning) return;
        rateUsRunning = true;
        RateUs.Show(() => rateUsRunning = false);
    }

    // The car's price, or null (reported once) when its record asks for a negative one.
    private int? CarPrice(CarsBalanceData data)
    {
        if (data.carPrice >= 0) return data.carPrice;
        ReportOnce($"car{data.carIndex}", $"GameBalance \"{GameBalance.Instance.name}\": CarsData[{data.carIndex}].carPrice is {data.carPrice}; the car is not sold");
        return null;
    }

    private int? UpgradePrice(CarsBalanceData data, CarSaveData owned)
    {
        var prices = data.upgradePrices ?? [];
        if (owned.upgrades >= 0 && owned.upgrades < prices.Length && prices[owned.upgrades] >= 0) return prices[owned.upgrades];
        var found = owned.upgrades >= 0 && owned.upgrades < prices.Length ? prices[owned.upgrades].ToString(CultureInfo.InvariantCulture) : "missing";
        ReportOnce($"upgrade{data.carIndex}:{owned.upgrades}", $"GameBalance \"{GameBalance.Instance.name}\": CarsData[{data.carIndex}].upgradePrices[{owned.upgrades}] is {found}; the upgrade is not sold");
        return null;
    }

    private void ReportOnce(string key, string message)
    {
        reported ??= new HashSet<string>();
        if (reported.Add(key)) Debug.LogError(message);
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null) text.text = value;
    }
}
