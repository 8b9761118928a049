/*
 * Carries the time step choice and finish callback for IEnumeratorTools.Timer.
 */
namespace ZelvonTools;

public class TimerOptions
{
    public TimerIteration timerIteration = TimerIteration.DeltaTime;
    public Action? onFinishCall;
}
