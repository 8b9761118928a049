using ZelvonDrift.Session;
using ZelvonTools;

namespace ZelvonDrift.Scoring;

/// <summary>
/// The player's own drift display: saved score, the running chain with its stage and combo, the grace bar before
/// the chain is banked, the red flash on hits and the cone award pop-up. Driven by the player's car only.
/// </summary>
public class ScoresUIManager : MonoBehaviour
{
    public const string PerfectText = "PERFECT!";
    public const float LiveScoreFadeTime = 0.1f;
    public const float BounceTime = 0.3f;
    public const float BounceCopyLifetime = 0.31f;
    public const float DamageFlashTime = 0.5f;
    public const float ConeRewardPerfectTime = 0.75f;

    public static ScoresUIManager? Instance;

    [ResetOnHostStart]
    private static void ResetStatics() => Instance = null;

    public Object? car;
    public string[] stages = [];
    public CanvasGroup? driftingDataGroup;
    public Text? savedScoreText;
    public Text? liveScoreText;
    public Text? liveStageText;
    public Text? comboText;
    public Text? coneRewardText;
    public Image? scoreTimeoutTimerFill;
    public Image? hitScreenEffect;
    public GameObject? coneRewardAnimator;
    public GameObject? spScoreboard;

    // The numbers on screen, so an unchanged score is not formatted again every frame.
    // Scratch for the score texts, so a score that changes every frame makes no new string.
    private readonly char[] digits = new char[32];
    [NonSerialized] private int shownSavedScore = int.MinValue;
    [NonSerialized] private int shownLiveScore = int.MinValue;
    private readonly char[] comboChars = new char[16];
    private readonly char[] rewardDigits = new char[32];
    // The award's points wait behind "PERFECT!" for a while of game time; negative start: nothing waits.
    [NonSerialized] private float pendingRewardStart = -1f;
    [NonSerialized] private int pendingRewardLength;
    // One bounce copy per text, made once and played again.
    [NonSerialized] private readonly List<(Text text, TextBounce bounce)> bounces = new(2);

    private static readonly Color HitOpaque = new(1f, 0f, 0f, 1f);
    private static readonly Color HitClear = new(1f, 0f, 0f, 0f);

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        var mode = GameManager.GameMode;
        spScoreboard?.SetActive(mode is GameMode.SinglePlayer or GameMode.RecordGhosts);
        if (driftingDataGroup is not null) CanvasGroupFades.Prepare(driftingDataGroup);
        // The bounce copies are made with the display, hidden until their first bounce, not in the middle of play.
        if (liveStageText is not null) BounceOf(liveStageText).gameObject.SetActive(false);
        if (comboText is not null) BounceOf(comboText).gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (pendingRewardStart < 0f) return;
        if (Time.time - pendingRewardStart < ConeRewardPerfectTime) return;
        pendingRewardStart = -1f;
        if (Object.IsAlive(coneRewardText)) coneRewardText.SetText(rewardDigits.AsSpan(0, pendingRewardLength));
    }

    public void ToggleLiveScoreUI(bool show) => driftingDataGroup?.ToggleCanvasFade(show, LiveScoreFadeTime);

    public void UpdateTimeoutFill(float fill)
    {
        if (scoreTimeoutTimerFill is not null) scoreTimeoutTimerFill.fillAmount = fill;
    }

    public void UpdateStageText(int stage)
    {
        if (liveStageText is null || stages is null || stage < 0 || stage >= stages.Length) return;
        liveStageText.text = stages[stage];
        BounceText(liveStageText);
    }

    public void UpdateComboText(int combo, bool bounceText)
    {
        if (comboText is null) return;
        comboChars[0] = 'X';
        var n = combo.TryFormat(comboChars.AsSpan(1), out var written, provider: System.Globalization.CultureInfo.InvariantCulture) ? written : 0;
        comboText.SetText(comboChars.AsSpan(0, 1 + n));
        if (bounceText) BounceText(comboText);
    }

    /// <summary>A copy of the text grows and fades away over it; the text itself stays as it is.</summary>
    public void BounceText(Text text) => BounceOf(text).Play(text, BounceTime, BounceCopyLifetime);

    private TextBounce BounceOf(Text text)
    {
        var at = -1;
        for (var i = 0; i < bounces.Count; i++)
            if (ReferenceEquals(bounces[i].text, text)) at = i;
        if (at < 0 || !Object.IsAlive(bounces[at].bounce))
        {
            var copy = Object.Instantiate(text.gameObject, text.transform.parent);
            copy.name = text.gameObject.name + " Bounce";
            var made = (text, copy.AddComponent<TextBounce>());
            if (at < 0)
            {
                bounces.Add(made);
                at = bounces.Count - 1;
            }
            else bounces[at] = made;
        }
        return bounces[at].bounce;
    }

    public void PlayDamageScreenEffect()
    {
        if (hitScreenEffect is null) return;
        DOTween.Complete(hitScreenEffect);
        hitScreenEffect.DOColor(HitClear, DamageFlashTime).From(HitOpaque);
    }

    /// <summary>Pops the cone award up: "PERFECT!" first for a perfect pass, then the points.</summary>
    public void ShowConeRewardUI(bool isPerfect, int coneReward)
    {
        if (coneRewardAnimator is not null)
        {
            coneRewardAnimator.SetActive(false);
            coneRewardAnimator.SetActive(true);
        }
        if (coneRewardText is null) return;
        pendingRewardLength = coneReward.ConvertToCurrency(rewardDigits);
        if (isPerfect) coneRewardText.text = PerfectText;
        else coneRewardText.SetText(rewardDigits.AsSpan(0, pendingRewardLength));
        // Only the latest award may write the text: an older one's pending switch would show the wrong points.
        pendingRewardStart = Time.time;
    }

    public void UpdateSavedScoreText(int savedScore)
    {
        if (savedScoreText is null || savedScore == shownSavedScore) return;
        shownSavedScore = savedScore;
        savedScoreText.SetText(digits.AsSpan(0, savedScore.ConvertToCurrency(digits)));
    }

    public void UpdateLiveScoreText(int liveScore)
    {
        if (liveScoreText is null || liveScore == shownLiveScore) return;
        shownLiveScore = liveScore;
        liveScoreText.SetText(digits.AsSpan(0, liveScore.ConvertToCurrency(digits)));
    }
}
