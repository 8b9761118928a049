using System.Globalization;
using ZelvonDrift.Session;

namespace ZelvonDrift.Content;

/// <summary>The seconds left in the run on the timer bar; the last five beat red.</summary>
public sealed class SessionUiTimerLabel : MonoBehaviour
{
    public const int WarningSeconds = 5;

    public GameManager? manager;
    public Text? label;
    private int shown = -1;
    // Every reading of this run, made when the run's length is known, so counting down allocates nothing.
    [NonSerialized] private string[] readings = [];

    // The beat is made with the label, waiting for the last seconds.
    protected override void Start()
    {
        if (Object.IsAlive(label) && beat is null) beat = Beat(label.transform.parent ?? label.transform).SetParked();
    }

    private static Tweener<Vector3> Beat(Transform t) => t.DOPunchScale(new Vector3(0.35f, 0.35f, 0f), 0.3f, 1, 1f).SetAutoKill(false);

    protected override void Update()
    {
        if (!Object.IsAlive(manager) || !Object.IsAlive(label)) return;
        var seconds = (int)MathF.Ceiling(MathF.Max(0f, manager.timer));
        if (seconds == shown) return;
        shown = seconds;
        if (seconds >= readings.Length) readings = Enumerable.Range(0, Math.Max(seconds, (int)MathF.Ceiling(manager.startTimer)) + 1).Select(Reading).ToArray();
        label.text = readings[seconds];
        var warning = seconds <= WarningSeconds && manager.GameState == GameState.InGame;
        label.color = warning ? SessionUiStyle.Hot : Color.white;
        if (!warning) return;
        var t = label.transform.parent ?? label.transform;
        DOTween.Complete(t);
        t.localScale = Vector3.One;
        // One beat kept and played again each second, from the scale just set, as a new one would.
        if (beat is { } b && b.IsActive() && ReferenceEquals(b.target, t))
        {
            b.ReadStartValueAgain().SetEase(DOTween.defaultEaseType).SetUpdate(DOTween.defaultTimeScaleIndependent);
            b.Restart();
            return;
        }
        beat = Beat(t);
    }

    [NonSerialized] private Tweener<Vector3>? beat;

    private static string Reading(int seconds) => seconds >= 60
        ? (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture)
        : seconds.ToString(CultureInfo.InvariantCulture);
}
