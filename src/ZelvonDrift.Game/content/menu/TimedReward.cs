using System.Globalization;
using ZelvonDrift.Progression;
using ZelvonDrift.Timers;

namespace ZelvonDrift.Content.Menu;

/// <summary>
/// The menu's free gift: a timed object that is ready every few minutes of server time and gives the coins or
/// powerups the balance asks for when it is claimed.
/// </summary>
public class TimedReward : MonoBehaviour
{
    public const string TimerName = "menu_free_reward";
    public const float PulseSpeed = 6f;
    public const float PulseSize = 0.04f;

    public TimerObject? timer;
    public RectTransform? readyFace;

    /// <summary>Minutes between gifts in the active balance; a value that is not above 0 is logged and the default used.</summary>
    public static int Minutes()
    {
        var balance = GameBalance.Instance;
        var minutes = balance.GameData.freeRewardMinutes;
        if (minutes > 0) return minutes;
        var fallback = new GameData().freeRewardMinutes;
        Debug.LogError($"GameBalance \"{balance.name}\": GameData.freeRewardMinutes is {minutes.ToString(CultureInfo.InvariantCulture)}; the free gift comes every {fallback.ToString(CultureInfo.InvariantCulture)} minutes");
        return fallback;
    }

    /// <summary>What one gift holds in the active balance: negative amounts count as none, and a gift of nothing is the default's coins.</summary>
    public static (int Coins, int Powerups) Gift()
    {
        var balance = GameBalance.Instance;
        var data = balance.GameData;
        var coins = data.freeRewardCoins;
        var powerups = data.freeRewardPowerups;
        if (coins < 0 || powerups < 0)
        {
            Debug.LogError($"GameBalance \"{balance.name}\": GameData.freeRewardCoins {coins.ToString(CultureInfo.InvariantCulture)} and freeRewardPowerups {powerups.ToString(CultureInfo.InvariantCulture)} cannot be below 0; a negative one gives nothing");
            coins = Math.Max(0, coins);
            powerups = Math.Max(0, powerups);
        }
        if (coins == 0 && powerups == 0)
        {
            coins = new GameData().freeRewardCoins;
            if (data.freeRewardCoins >= 0 && data.freeRewardPowerups >= 0)
                Debug.LogError($"GameBalance \"{balance.name}\": GameData.freeRewardCoins and freeRewardPowerups are both 0; the free gift gives {coins.ToString(CultureInfo.InvariantCulture)} coins");
        }
        return (coins, powerups);
    }

    protected override void Awake()
    {
        if (timer is null) return;
        timer.OnClickReady.AddListener(Claim);
        timer.OnClickNotReady.AddListener(NotYet);
    }

    protected override void OnDestroy()
    {
        if (timer is null) return;
        timer.OnClickReady.RemoveListener(Claim);
        timer.OnClickNotReady.RemoveListener(NotYet);
    }

    protected override void Update()
    {
        if (readyFace is null || timer is null) return;
        var pulse = timer.timerState == TimerObject.TimerState.Ready ? 1f + PulseSize * MathF.Sin(Time.unscaledTime * PulseSpeed) : 1f;
        readyFace.localScale = new Vector3(pulse, pulse, 1f);
    }

    private void Claim()
    {
        var (coins, powerups) = Gift();
        var save = SaveDataManager.SaveData;
        save.coins += coins;
        save.powerups += powerups;
        // The claim and the timer's new start reach the disk together, like a purchase.
        timerRestartPending = true;
        var menu = MainMenuUI.Instance;
        if (Object.IsAlive(menu))
        {
            if (coins > 0) menu.SetCoinsValue(true);
            if (powerups > 0) menu.SetAbilitiesValue(true);
        }
        Debug.Log($"Free gift claimed: {coins.ToString(CultureInfo.InvariantCulture)} coins, {powerups.ToString(CultureInfo.InvariantCulture)} powerups");
    }

    [NonSerialized] private bool timerRestartPending;

    protected override void LateUpdate()
    {
        // The timer stores its new start after the claim's handlers ran; save once both are in the record.
        if (!timerRestartPending) return;
        timerRestartPending = false;
        SaveDataManager.Save();
    }

    private void NotYet()
    {
        if (timer?.timerText is not { } text) return;
        text.transform.DOComplete();
        text.transform.DOPunchScale(new Vector3(0.15f, 0.15f, 0f), 0.25f, 2, 0.5f);
    }
}
