using System.Globalization;
using ZelvonDrift.Ghosts;
using ZelvonDrift.Platform.Review;
using ZelvonDrift.Progression;
using ZelvonDrift.Session;

namespace ZelvonDrift.Content.Menu;

/// <summary>
/// Plays the main menu as a player would, only by clicking its buttons: after a moment to read the screen it buys
/// a car it can afford (browsing to it with the arrows), or else upgrades the car on display when it can afford
/// that, picks single player, and starts an owned level from the level list (or with Go when the card does not).
/// The level's own autopilot plays the run; the results bring the game back here and it goes again.
/// On the visits it is told to, it plays a ghost match instead: it opens the lobby with the mode button, pages to a
/// stake it can afford (the dearest costing at most half its coins, else the dearest it covers), presses PLAY and
/// waits for the match to be found; with no stake it can pay it closes the lobby and plays single player.
/// </summary>
public class MenuAutopilot : MonoBehaviour
{
    /// <summary>Seconds a player looks at the menu before the first tap.</summary>
    public float readTime = 1f;

    /// <summary>Seconds between taps, long enough to see what the last one did.</summary>
    public float tapPause = 0.35f;

    /// <summary>Taps of one button that may go unanswered before the autopilot gives up on it.</summary>
    public int attempts = 3;

    // The level picked when no card could be tapped.
    private const int NoCard = -2;

    private readonly AutopilotPointer pointer = new();
    private Stage stage = Stage.Read;
    private float clock;
    private float nextTap;
    private int tries;
    private int buyTarget = -1;
    private int browseStep;
    private int browseClicks;
    private int upgradesBefore;
    private int levelPlayed = -1;
    private bool ghostMatch;
    private int stakeTarget = -1;
    private int pages;

    // Menu visits so far in this run: the lobby visits are counted from the first.
    private static int visitsSoFar;

    [ResetOnHostStart]
    private static void ResetStatics() => visitsSoFar = 0;

    /// <summary>What the autopilot is doing.</summary>
    public enum Stage
    {
        Read,
        Browse,
        Buy,
        Upgrade,
        Mode,
        Level,
        Go,
        Lobby,
        Stake,
        Queue,
    }

    public Stage Current => stage;

    /// <summary>Whether this visit plays a ghost match through the lobby.</summary>
    public bool GhostMatch => ghostMatch;

    /// <summary>Adds the autopilot to the menu scene being built; on the <paramref name="lobbyVisits"/> it plays a ghost match.</summary>
    public static MenuAutopilot Add(int[]? lobbyVisits = null)
    {
        var pilot = new GameObject("Menu Autopilot").AddComponent<MenuAutopilot>();
        var visit = visitsSoFar++;
        pilot.ghostMatch = lobbyVisits is not null && Array.IndexOf(lobbyVisits, visit) >= 0;
        return pilot;
    }

    protected override void Update()
    {
        if (Input.Source is not ScriptedInput input) return;
        clock += Time.unscaledDeltaTime;
        var menu = MainMenuUI.Instance;
        if (!Object.IsAlive(menu) || menu.CarAttributes is not { } car) return;
        // Waits while the follow unlock runs, as a player would.
        if (menu.followLoadingPanel is { activeInHierarchy: true }) return;
        if (clock < readTime || clock < nextTap) return;
        // A rating prompt over the menu: a player answers it first.
        if (GameObject.Find(RatingDialog.NotNowName) is { } notNow && notNow.activeInHierarchy)
        {
            Tap(input, notNow.GetComponent<Button>(), counts: false);
            return;
        }

        switch (stage)
        {
            case Stage.Read:
                if (ghostMatch)
                {
                    Debug.Log($"Menu autopilot: a ghost match with {SaveDataManager.SaveData.coins.ToString(CultureInfo.InvariantCulture)} coins");
                    Next(Stage.Lobby);
                }
                else Shop(car);
                break;
            case Stage.Lobby:
                OpenLobby(input);
                break;
            case Stage.Stake:
                Stake(input);
                break;
            case Stage.Queue:
                Queue();
                break;
            case Stage.Browse:
                Browse(input, car);
                break;
            case Stage.Buy:
                if (Owns(car.CarIndex)) Next(Stage.Mode);
                else if (GiveUp("the buy button")) Next(Stage.Mode);
                else Tap(input, menu.carBuyButton?.GetComponent<Button>());
                break;
            case Stage.Upgrade:
                if (Record(car.CarIndex) is { } record && record.upgrades > upgradesBefore) Next(Stage.Mode);
                else if (GiveUp("the upgrade button")) Next(Stage.Mode);
                else Tap(input, menu.carUpgradeButton?.GetComponent<Button>());
                break;
            case Stage.Mode:
                Mode(input);
                break;
            case Stage.Level:
                Level(input);
                break;
            case Stage.Go:
                // Still here after the card: the card did not start the level, so Go does.
                if (GiveUp("Go"))
                {
                    // Something kept the level from starting; look again as a player would.
                    tries = 0;
                    nextTap = clock + readTime;
                    stage = Stage.Level;
                }
                else Tap(input, menu.goButton);
                break;
        }
    }

    // Buy first: a car not owned that the balance covers (the dearest such); else the displayed car's next upgrade.
    private void Shop(CarAttributes car)
    {
        var save = SaveDataManager.SaveData;
        var cars = GameBalance.Instance.CarsData ?? [];
        var count = CarsHolderScriptable.Instance.cars.Count;
        var best = -1;
        for (var i = 0; i < Math.Min(count, cars.Length); i++)
        {
            var data = cars[i];
            if (data is null || data.followInsta || data.carPrice < 0 || data.carPrice > save.coins || Owns(i)) continue;
            if (best < 0 || data.carPrice > cars[best].carPrice) best = i;
        }
        if (best >= 0)
        {
            Debug.Log($"Menu autopilot: buy {CarName(best)} for {cars[best].carPrice.ToString(CultureInfo.InvariantCulture)}");
            buyTarget = best;
            var forward = ((best - car.CarIndex) % count + count) % count;
            browseStep = forward <= count - forward ? 1 : -1;
            browseClicks = 0;
            Next(Stage.Browse);
            return;
        }
        if (Record(car.CarIndex) is { } record && record.UpgradeAvailable() && UpgradePrice(car, record) is { } price && price <= save.coins)
        {
            Debug.Log($"Menu autopilot: upgrade {CarName(car.CarIndex)} to {(record.upgrades + 1).ToString(CultureInfo.InvariantCulture)} for {price.ToString(CultureInfo.InvariantCulture)}");
            upgradesBefore = record.upgrades;
            Next(Stage.Upgrade);
            return;
        }
        Debug.Log($"Menu autopilot: nothing to buy with {save.coins.ToString(CultureInfo.InvariantCulture)} coins");
        Next(Stage.Mode);
    }

    private void Browse(ScriptedInput input, CarAttributes car)
    {
        if (car.CarIndex == buyTarget)
        {
            Next(Stage.Buy);
            return;
        }
        // Once round the catalogue without finding it: the arrows do not lead there.
        if (browseClicks > CarsHolderScriptable.Instance.cars.Count)
        {
            Debug.LogWarning($"Menu autopilot: browsing never showed {CarName(buyTarget)}; nothing bought");
            Next(Stage.Mode);
            return;
        }
        var arrow = GameObject.Find(browseStep > 0 ? "Next Car" : "Previous Car");
        if (Tap(input, arrow?.GetComponent<Button>())) browseClicks++;
    }

    private void Mode(ScriptedInput input)
    {
        if (tries > 0 && GameManager.GameMode == GameMode.SinglePlayer)
        {
            Next(Stage.Level);
            return;
        }
        if (GiveUp("the single-player button"))
        {
            Next(Stage.Level);
            return;
        }
        if (tries == 0) Debug.Log("Menu autopilot: single player");
        Tap(input, GameObject.Find("Mode Single Player")?.GetComponent<Button>());
    }

    // An owned level whose card can be tapped, a different one each run (the runs played so far choose it).
    private void Level(ScriptedInput input)
    {
        var owned = SaveDataManager.SaveData.ownedLevels;
        var cards = Object.FindObjectsOfType<LevelButtonAttributes>()
            .Where(c => c.gameObject.activeInHierarchy && c.levelData is { } l && owned.Contains(l.dataIndex) && c.Available && c.button is { } b && b.IsInteractable() && pointer.CanClick((RectTransform)b.transform))
            .OrderBy(c => c.levelData!.dataIndex)
            .ToList();
        if (cards.Count == 0)
        {
            // No card to reach: Go plays an owned level too.
            if (levelPlayed != NoCard) Debug.Log("Menu autopilot: no level card to tap; Go");
            levelPlayed = NoCard;
            Next(Stage.Go);
            return;
        }
        var card = cards[SaveDataManager.SaveData.matchesPlayed % cards.Count];
        if (card.levelData!.dataIndex != levelPlayed) Debug.Log($"Menu autopilot: play {card.levelData.name}");
        levelPlayed = card.levelData.dataIndex;
        if (Tap(input, card.button)) Next(Stage.Go);
    }

    private static LobbyPanel? Lobby() => Object.FindObjectOfType<LobbyPanel>(includeInactive: true);

    private void OpenLobby(ScriptedInput input)
    {
        if (Lobby() is { IsOpen: true } open && open.manager is { } lobby)
        {
            stakeTarget = PickStake(lobby);
            pages = 0;
            if (stakeTarget < 0)
            {
                Debug.Log($"Menu autopilot: no stake for {SaveDataManager.SaveData.coins.ToString(CultureInfo.InvariantCulture)} coins; single player");
                ghostMatch = false;
                tries = 0;
                Tap(input, open.closeButton, counts: false);
                Next(Stage.Mode);
                return;
            }
            var match = GameBalance.Instance.MultiplayerData.availableMatches[stakeTarget];
            var prize = MultiplayerManager.PrizeAfterTax(match.reward, GameBalance.Instance.MultiplayerData.gameTax);
            Debug.Log($"Menu autopilot: stake {match.fee.ToString(CultureInfo.InvariantCulture)} for a prize of {prize.ToString(CultureInfo.InvariantCulture)}");
            Next(Stage.Stake);
            return;
        }
        if (GiveUp("the ghost-match button"))
        {
            ghostMatch = false;
            Next(Stage.Mode);
            return;
        }
        Tap(input, GameObject.Find(MainMenuScene.GhostModeButtonName)?.GetComponent<Button>());
    }

    // The dearest stake costing at most half the coins, else the dearest the coins cover; -1 when none.
    private static int PickStake(MultiplayerManager lobby)
    {
        var matches = GameBalance.Instance.MultiplayerData.availableMatches ?? [];
        var coins = SaveDataManager.SaveData.coins;
        int half = -1, any = -1;
        for (var i = 0; i < matches.Length; i++)
        {
            if (matches[i] is not { } m || m.fee > coins) continue;
            any = i;
            if (m.fee <= coins / 2) half = i;
        }
        return half >= 0 ? half : any;
    }

    private void Stake(ScriptedInput input)
    {
        var panel = Lobby();
        if (panel is not { IsOpen: true, manager: { } lobby })
        {
            Next(Stage.Lobby);
            return;
        }
        if (lobby.state == MatchState.Queue)
        {
            Next(Stage.Queue);
            return;
        }
        var at = MultiplayerManager.matchIndex;
        if (at != stakeTarget)
        {
            // Once along the whole table without arriving: the arrows do not lead there.
            if (pages > (GameBalance.Instance.MultiplayerData.availableMatches?.Length ?? 0))
            {
                Debug.LogWarning("Menu autopilot: paging never showed the chosen stake; playing the one shown");
                stakeTarget = at;
                return;
            }
            var arrow = GameObject.Find(at < stakeTarget ? LobbyPanel.NextButtonName : LobbyPanel.PreviousButtonName);
            if (Tap(input, arrow?.GetComponent<Button>(), counts: false)) pages++;
            return;
        }
        if (GiveUp("PLAY"))
        {
            ghostMatch = false;
            Tap(input, panel.closeButton, counts: false);
            Next(Stage.Mode);
            return;
        }
        Tap(input, GameObject.Find(LobbyPanel.PlayButtonName)?.GetComponent<Button>());
    }

    // Waits for the match to be found; the lobby loads the level itself.
    private void Queue()
    {
        if (Lobby() is { manager: { } lobby } && lobby.state == MatchState.PreMatch) Next(Stage.Stake);
    }

    // A tap on the button's centre when it is there to tap; the next one waits a moment.
    private bool Tap(ScriptedInput input, Button? button, bool counts = true)
    {
        nextTap = clock + tapPause;
        if (counts) tries++;
        if (!Object.IsAlive(button) || !button.gameObject.activeInHierarchy || !button.IsInteractable() || button.transform is not RectTransform rt) return false;
        return pointer.Click(input, rt);
    }

    private bool GiveUp(string what)
    {
        if (tries < attempts) return false;
        Debug.LogWarning($"Menu autopilot: {what} did not answer {attempts.ToString(CultureInfo.InvariantCulture)} taps; going on");
        return true;
    }

    private void Next(Stage next)
    {
        stage = next;
        tries = 0;
    }

    private static bool Owns(int carIndex) => Record(carIndex) is not null;

    private static CarSaveData? Record(int carIndex) => SaveDataManager.SaveData.ownedCars.Find(c => c is not null && c.carIndex == carIndex);

    private static int? UpgradePrice(CarAttributes car, CarSaveData record)
    {
        var prices = car.CarData.upgradePrices ?? [];
        return record.upgrades >= 0 && record.upgrades < prices.Length && prices[record.upgrades] >= 0 ? prices[record.upgrades] : null;
    }

    private static string CarName(int index)
    {
        var cars = CarsHolderScriptable.Instance.cars;
        var name = index >= 0 && index < cars.Count ? cars[index].definition : null;
        return string.IsNullOrEmpty(name) ? "car " + index.ToString(CultureInfo.InvariantCulture) : name;
    }
}
