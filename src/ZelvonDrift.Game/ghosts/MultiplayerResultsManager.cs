/*
 * Ends a ghost match in one pass: ShowResults decides the winner, credits the save, places the
 * cars and starts a single timeline built by BuildSequence. The scores, match values and winner
 * flag it stores are what that timeline animates, so they must be set before it is built. The
 * timeline runs to its end or is completed early by the skip button, and both ways reach
 * FinishedAnimation, which offers the continue button that loads the menu. One instance presents
 * one match, since the shown flag is never cleared.
 */
using ZelvonDrift.Car;
using ZelvonDrift.Content;
using ZelvonDrift.Progression;
using ZelvonDrift.Session;
using ZelvonTools;

namespace ZelvonDrift.Ghosts;

/// <summary>
/// Stages the end of a ghost match: both cars on the podium, the two scores counting up together, the winner's
/// sound, the winner banner sliding to the winner's side and the staked coins moving to the prize or to nothing.
/// The prize is credited and saved before any of it plays, so skipping or leaving early loses nothing.
/// </summary>
public class MultiplayerResultsManager : MonoBehaviour, IMatchResultsPresenter
{
    public const float StartDelay = 1f;
    public const float CountUpDuration = 2f;
    public const float BannerFadeDuration = 0.2f;
    public const float BannerWidth = 350f;
    public const float BannerDuration = 0.35f;
    public const float BannerGap = 25f;
    /// <summary>
    /// Counted from the banner's start, not its end: the coins begin to move at 3.15 s while the
    /// banner still grows until 3.35 s.
    /// </summary>
    public const float CoinsDelay = 0.15f;
    public const float CoinsDuration = 1.5f;
    /// <summary>
    /// Compared with the eased progress of the coin count (0 to 1), not with seconds.
    /// </summary>
    public const float PulseFrom = 0.07f;
    public const float PulseDuration = 0.14f;

    public static MultiplayerResultsManager? Instance;

    [ResetOnHostStart]
    private static void ResetStatics() => Instance = null;

    public Text[] scoresP1 = [];
    public Text[] scoresP2 = [];
    public Text[] coinsP1 = [];
    public Text[] coinsP2 = [];
    public Image[] coinsIcons = [];
    public Text? myUICoins;
    public Image? winnerPanel;
    public CanvasGroup? coinsPanel;
    public GameObject? worldCanvas;
    public Transform? p1Pos;
    public Transform? p2Pos;
    public Button? skipButton;
    public Button? continueButton;
    public AudioSource? scoreLoopSound;
    public AudioSource? winSound;
    public AudioSource? loseSound;
    [NonSerialized] public Sequence? sequence;

    // The presentation in hand.
    [NonSerialized] public int p1Score;
    [NonSerialized] public int p2Score;
    [NonSerialized] public bool p1Winner;
    [NonSerialized] public int myCoins;
    [NonSerialized] public int reward;
    [NonSerialized] public int fee;
    [NonSerialized] private bool shown;
    [NonSerialized] private bool leaving;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // Clears the static only while it still points here, so a newer instance that has
        // registered itself in Awake is kept.
        if (ReferenceEquals(Instance, this)) Instance = null;
        sequence?.Kill();
        sequence = null;
    }

    /// <summary>
    /// The fee is only the starting figure of the coin count and is not charged here; the reward is
    /// credited exactly as passed in, with no tax taken off.
    /// </summary>
    public void ShowResults(int p1Score, int p2Score, int fee, int reward)
    {
        // A second hand-over would credit the prize twice.
        if (shown)
        {
            Debug.LogError($"MultiplayerResultsManager \"{gameObject.name}\": the match results were already shown; the second call is ignored");
            return;
        }
        shown = true;
        worldCanvas?.SetActive(true);
        // The session's closing banner has done its job once the podium is up.
        if (GameManager.Instance is { multiplayerResultsUI: { } closing }) closing.SetActive(false);

        this.p1Score = p1Score;
        this.p2Score = p2Score;
        this.fee = fee;
        this.reward = reward;
        // Strictly greater wins, so a tie goes to the opponent: 500 against 500 leaves p1Winner
        // false and credits nothing.
        p1Winner = p2Score < p1Score;
        var save = SaveDataManager.SaveData;
        // Read before the prize is added, because the balance text counts up from it: with 1000
        // coins and a reward of 180 the save holds 1180 at once while the text starts at 1000.
        myCoins = save.coins;
        if (p1Winner)
        {
            save.coins += reward;
            SaveDataManager.Save();
        }

        PlaceCars();

        SetTexts(scoresP1, "0");
        SetTexts(scoresP2, "0");
        var feeText = fee.ConvertToCurrency();
        SetTexts(coinsP1, feeText);
        SetTexts(coinsP2, feeText);
        if (myUICoins is not null) myUICoins.text = myCoins.ConvertToCurrency();
        skipButton?.gameObject.SetActive(true);
        continueButton?.gameObject.SetActive(false);

        sequence = BuildSequence();
    }

    public void BUTTON_SkipAnimation()
    {
        var running = sequence;
        if (running is null || !running.IsActive()) return;
        // Passing true also runs the callbacks not yet reached, which is how FinishedAnimation
        // still swaps the buttons after a skip.
        running.Complete(true);
    }

    /// <summary>Back to the main menu; the prize is already in the saved record.</summary>
    public void BUTTON_Continue()
    {
        if (leaving || !shown) return;
        leaving = true;
        SceneManager.LoadScene(GameScenes.MenuBuildIndex);
    }

    public void FinishedAnimation()
    {
        skipButton?.gameObject.SetActive(false);
        continueButton?.gameObject.SetActive(true);
    }

    public void SetTexts(Text[] texts, string value)
    {
        if (texts is null) return;
        for (var i = 0; i < texts.Length; i++)
            if (Object.IsAlive(texts[i])) texts[i].text = value;
    }

    public void PulseCoinIcons(float duration)
    {
        if (coinsIcons is null) return;
        for (var i = 0; i < coinsIcons.Length; i++)
        {
            var icon = coinsIcons[i];
            if (!Object.IsAlive(icon)) continue;
            var t = icon.transform;
            // Ends the running punch first, so the icon is back at its resting scale; a new punch
            // started mid-swing would take the swollen scale as its base.
            DOTween.Complete(t);
            t.DOPunchScale(new Vector3(0.1f, 0.1f, 0.1f), duration, 1, 1f);
        }
    }

    // Every car stops driving and stands on its plinth: the player's on the first, the opponent on the second.
    private void PlaceCars()
    {
        // Loops over a copy, so a change to the car list meanwhile cannot break the enumeration.
        foreach (var car in CarMasterController.cars.ToArray())
        {
            if (!Object.IsAlive(car)) continue;
            var values = car.GetSystem<CarValuesData>();
            if (values is not null) values.IsActive = false;
            car.GetComponent<CarAttributes>()?.SetWheelsPreview(true);
            // A recording longer than the player's run would go on pulling the ghost off its plinth.
            if (car.GetComponent<CarGhostController>() is { } ghost) ghost.enabled = false;
            // A car without CarValuesData counts as the opponent's; if the chosen spot is missing,
            // the car is stopped but stays where it is.
            var spot = values is { IsMine: true } ? p1Pos : p2Pos;
            var body = car.GetSystem<Rigidbody>();
            if (Object.IsAlive(body))
            {
                body.velocity = Vector3.Zero;
                body.angularVelocity = Vector3.Zero;
            }
            if (!Object.IsAlive(spot)) continue;
            car.transform.SetPositionAndRotation(spot.position, spot.rotation);
            if (Object.IsAlive(body))
            {
                // The body gets the same pose as the transform, so physics and the drawn car agree
                // on where it stands.
                body.position = spot.position;
                body.rotation = spot.rotation;
            }
        }
    }

    private Sequence BuildSequence()
    {
        var top = Math.Max(p1Score, p2Score);
        var won = p1Winner;
        // Runs on unscaled time, so the presentation plays even when the time scale is 0.
        var s = DOTween.Sequence().SetTarget(this).SetUpdate(true);
        s.AppendInterval(StartDelay);
        s.AppendCallback(() => scoreLoopSound?.Play());
        // One counter runs to the higher score and each side is capped at its own: with 300
        // against 500, a counter at 400 shows 300 and 400, so the lower score stops first.
        s.Append(DOTween.Int(0, top, CountUpDuration, value =>
        {
            SetTexts(scoresP1, Math.Min(value, p1Score).ConvertToCurrency());
            SetTexts(scoresP2, Math.Min(value, p2Score).ConvertToCurrency());
        }).SetEase(Ease.OutQuad));
        s.AppendCallback(() =>
        {
            scoreLoopSound?.Stop();
            (won ? winSound : loseSound)?.Play();
        });

        // The banner plays alongside what follows.
        var bannerAt = StartDelay + CountUpDuration;
        if (won && coinsPanel is not null) s.Insert(bannerAt, coinsPanel.DOFade(1f, BannerFadeDuration));
        var side = won ? -1f : 1f;
        s.Insert(bannerAt, DOTween.Float(0f, BannerWidth, BannerDuration, t =>
        {
            if (!Object.IsAlive(winnerPanel)) return;
            var rt = winnerPanel.rectTransform;
            rt.sizeDelta = new Vector2(t, rt.sizeDelta.Y);
            // The centre moves out by half the width, so with a centred pivot the inner edge stays
            // 25 from the anchor while the banner grows: at width 350 the centre is at 200, to the
            // left for a win and to the right for a loss.
            rt.anchoredPosition = new Vector2((0.5f * t + BannerGap) * side, rt.anchoredPosition.Y);
        }).SetEase(Ease.OutQuad));

        var coinsAt = bannerAt + CoinsDelay;
        var p1Target = won ? reward : 0;
        var p2Target = won ? 0 : reward;
        // A loss adds 0 and subtracts nothing, as the lobby took the fee before the level loaded.
        var gained = won ? reward : 0;
        s.Insert(coinsAt, DOTween.Float(0f, 1f, CoinsDuration, t =>
        {
            // With fee 100 and reward 180, halfway through the winner's side shows 140 and the
            // loser's 50. The sum is done in double because float cannot hold every whole number
            // above 16,777,216.
            SetTexts(coinsP1, RoundHalfEven(fee + (p1Target - fee) * (double)t).ConvertToCurrency());
            SetTexts(coinsP2, RoundHalfEven(fee + (p2Target - fee) * (double)t).ConvertToCurrency());
            if (Object.IsAlive(myUICoins)) myUICoins.text = RoundHalfEven(myCoins + gained * (double)t).ConvertToCurrency();
            if (t >= PulseFrom) PulseCoinIcons(PulseDuration);
        }).SetEase(Ease.OutQuad));
        // Placed at 4.65 s, the end of the coin count and of the whole timeline.
        s.InsertCallback(coinsAt + CoinsDuration, FinishedAnimation);
        return s;
    }

    /// <summary>
    /// Halves go to the even neighbour, 2.5 to 2 and 3.5 to 4, the same rule PrizeAfterTax uses in
    /// the lobby.
    /// </summary>
    private static int RoundHalfEven(double value) => (int)Math.Round(value, MidpointRounding.ToEven);
}
