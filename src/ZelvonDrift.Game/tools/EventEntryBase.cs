/*
 * Defines the kinds of work the driver steps once per frame: delayed calls, loops with a kill
 * switch, and a progress timer. EventManagerTools.StartEvent runs Initialize and then queues the
 * entry; its Update calls OperateAndCheck until that returns true or throws, and either outcome
 * removes the entry. Progress lives in the entry's own fields, so an instance queued twice would
 * share its countdown or clock.
 */
namespace ZelvonTools;

/// <summary>One timed entry stepped once per frame by <see cref="EventManagerTools"/>; time comes from the driver's copies.</summary>
public class EventEntryBase
{
    /// <summary>One step; true when the entry is done and is to be dropped.</summary>
    public virtual bool OperateAndCheck() => false;

    public virtual void Initialize() { }

    /// <summary>
    /// Converts real seconds to scaled ones, because the clock compared against is scaled: 2 real
    /// seconds at time scale 0.5 become 1 scaled second, which takes 2 real seconds to pass.
    /// </summary>
    private static float Wait(EventTimeMode mode, float seconds) =>
        mode == EventTimeMode.Unscaled ? seconds * EventManagerTools.timeScale : seconds;

    public class DelayedFramesCallEventEntry : EventEntryBase
    {
        public Action methodToCall = static () => { };
        public int framesToWait = 1;

        public override bool OperateAndCheck()
        {
            if (framesToWait <= 0)
            {
                methodToCall();
                return true;
            }
            // With framesToWait at 1, the first step only counts down to 0 and the second makes
            // the call.
            framesToWait--;
            return false;
        }
    }

    public class DelayedTimeCallEventEntry : EventEntryBase
    {
        public EventTimeMode eventTimeMode = EventTimeMode.Scaled;
        public Action methodToCall = static () => { };
        public float waitForSeconds;
        public float startTime = EventManagerTools.time;

        /// <summary>
        /// Restamped on queueing, so time between construction and StartEvent does not count
        /// towards the wait.
        /// </summary>
        public override void Initialize() => startTime = EventManagerTools.time;

        public override bool OperateAndCheck()
        {
            // The wait is recomputed each step, so in Unscaled mode a time scale change rescales
            // all of it, including the part already elapsed. The comparison is strict: start 10
            // plus wait 2 does not fire at exactly 12.
            if (EventManagerTools.time > startTime + Wait(eventTimeMode, waitForSeconds))
            {
                methodToCall();
                return true;
            }
            return false;
        }
    }

    public class DelayedPredicateCallEventEntry : EventEntryBase
    {
        public Func<bool>? waitUntil;
        public Action methodToCall = static () => { };

        public override bool OperateAndCheck()
        {
            if (!waitUntil!()) return false;
            methodToCall();
            return true;
        }
    }

    public class InfiniteLoop_PredicateEventEntry : EventEntryBase
    {
        public Func<bool>? waitEvery;
        public Func<bool>? killSwitchPredicate;
        public Action onFinishCall = static () => { };

        public override bool OperateAndCheck()
        {
            if (killSwitchPredicate!())
            {
                onFinishCall();
                return true;
            }
            if (waitEvery!()) onFinishCall();
            return false;
        }
    }

    public class InfiniteLoop_ThresholdEventEntry : EventEntryBase
    {
        public EventTimeMode eventTimeMode = EventTimeMode.Scaled;
        public Func<bool>? killSwitchPredicate;
        public Action methodToCall = static () => { };
        public Action onFinishCall = static () => { };
        public float waitForSeconds;
        public float lastUpdateTime;

        public override bool OperateAndCheck()
        {
            // Tested before the wait, so the step that ends the loop never runs methodToCall.
            if (killSwitchPredicate!())
            {
                onFinishCall();
                return true;
            }
            var w = Wait(eventTimeMode, waitForSeconds);
            if (EventManagerTools.time > lastUpdateTime + w)
            {
                lastUpdateTime = EventManagerTools.time + w;
                methodToCall();
            }
            return false;
        }
    }

    public class InfiniteLoop_DeltaTimeEventEntry : EventEntryBase
    {
        public Func<bool>? killSwitchPredicate;
        public Action methodToCall = static () => { };
        public Action onFinishCall = static () => { };

        public override bool OperateAndCheck()
        {
            if (killSwitchPredicate!())
            {
                onFinishCall();
                return true;
            }
            methodToCall();
            return false;
        }
    }

    public class Timer_DeltaTimeEventEntry : EventEntryBase
    {
        public EventTimeMode eventTimeMode = EventTimeMode.Scaled;
        public Action<float> methodToCall = static _ => { };
        public Action onFinishCall = static () => { };
        public float duration;
        public float t;

        public override bool OperateAndCheck()
        {
            // Adds this frame's share of the duration: with duration 2 and frames of 0.5 s, t goes
            // 0.25, 0.5, 0.75, 1.
            t += (eventTimeMode == EventTimeMode.Scaled ? EventManagerTools.deltaTime : EventManagerTools.unscaledDeltaTime) / duration;
            if (t >= 1f)
            {
                // Passes exactly 1 even when t overshoots, so receivers land on the end value
                // before onFinishCall runs.
                methodToCall(1f);
                onFinishCall();
                return true;
            }
            methodToCall(t);
            return false;
        }
    }
}
