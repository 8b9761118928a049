using System.Globalization;
using ZelvonDrift.Ghosts;
using ZelvonTools;

namespace ZelvonDrift.Scoring;

/// <summary>
/// One row of the match scoreboard: the player label, the displayed total and the highlighter of the player's own
/// row. The row glides after its invisible pivot, which the scoreboard's layout group puts in its place.
/// </summary>
public class MultiplayerScoreBoardEntryAttributes : MonoBehaviour
{
    public const string MineLabel = "you";

    public Text? playerNumberText;
    public Text? liveScoreText;
    public GameObject? highlighter;
    [NonSerialized] public CarGhostController? carGhostController;
    [NonSerialized] public Transform? pivot;
    public int currentLiveScore;
    public float smoothing = 20f;

    // The number on screen, so an unchanged score is not formatted again every frame.
    private readonly char[] digits = new char[32];
    [NonSerialized] private int shownScore = int.MinValue;

    public void Setup(Transform transformPivot, int playerNumber, CarGhostController? ghostController, bool isMine)
    {
        carGhostController = ghostController;
        pivot = transformPivot;
        if (playerNumberText is not null)
            playerNumberText.text = isMine ? MineLabel : "p" + playerNumber.ToString(CultureInfo.InvariantCulture);
        highlighter?.SetActive(isMine);
    }

    public void SetScoreText(int liveScore)
    {
        currentLiveScore = liveScore;
        if (liveScoreText is null || liveScore == shownScore) return;
        shownScore = liveScore;
        liveScoreText.SetText(digits.AsSpan(0, liveScore.ConvertToCurrency(digits)));
    }

    protected override void Update()
    {
        if (!Object.IsAlive(pivot)) return;
        var t = transform;
        var position = t.position;
        t.position = position + (pivot.position - position) * Mathf.Clamp01(Time.deltaTime * smoothing);
    }
}
