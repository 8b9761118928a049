namespace ZelvonDrift.Scoring;

/// <summary>The player's own drift display (outline: behaviour to come).</summary>
public class ScoresUIManager : MonoBehaviour
{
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

    public void ToggleLiveScoreUI(bool show) { }
    public void UpdateTimeoutFill(float fill) { }
    public void UpdateStageText(int stage) { }
    public void UpdateComboText(int combo, bool bounceText) { }
    public void PlayDamageScreenEffect() { }
    public void ShowConeRewardUI(bool isPerfect, int coneReward) { }
    public void UpdateSavedScoreText(int savedScore) { }
    public void UpdateLiveScoreText(int liveScore) { }
}
