namespace ZelvonDrift.Session;

/// <summary>
/// The countdown before a ghost match: shown from <see cref="StartTimer"/> until its "Timer" animation calls
/// <see cref="PlayGoTone"/>, which hands over to the callback. The animation calls <see cref="PlayTimerTone"/> at each count.
/// </summary>
public class MatchTimerCountDownUI : MonoBehaviour
{
    public const string TimerState = "Timer";

    public Action? OnTimerComplete;
    public AudioSource? timerTone;
    public AudioSource? goTone;
    public Animator? timerAnimator;

    public void StartTimer(Action? callback)
    {
        gameObject.SetActive(true);
        OnTimerComplete = callback;
        if (Object.IsAlive(timerAnimator) && timerAnimator.HasState(TimerState))
        {
            timerAnimator.Play(TimerState);
            return;
        }
        // Without its animation the countdown would never end; go straight on.
        Debug.LogError($"MatchTimerCountDownUI on '{name}': no animator with a \"{TimerState}\" state; the countdown ends at once");
        PlayGoTone();
    }

    public void PlayTimerTone()
    {
        if (Object.IsAlive(timerTone)) timerTone.Play();
    }

    public void PlayGoTone()
    {
        if (Object.IsAlive(goTone)) goTone.Play();
        // Cleared before the call, so a countdown the callback starts again keeps its own.
        var complete = OnTimerComplete;
        OnTimerComplete = null;
        complete?.Invoke();
        gameObject.SetActive(false);
    }
}
