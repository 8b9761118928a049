/*
 * Builds a queue of steps through chained calls, then Run hands the builder to SequencerTools,
 * whose frame update calls Update here. Each pass takes the next step off the queue once the
 * current one is finished, updates it, and goes on until a step has to wait. Steps are consumed as
 * they run, so a finished sequence needs new ones before Run accepts it again. The nested classes
 * decide through IsEventFinished when the chain may move on.
 */
namespace ZelvonTools;

/// <summary>
/// A chain of timed steps (do, wait, wait until, do…) advanced once per frame by <see cref="SequencerTools"/>.
/// Steps that finish at once run in the same pass, so a chain of actions completes within one frame.
/// </summary>
public class SequenceBuilder
{
    public const string EmptyRunWarning = "No events were registered to the sequence, please register events or remove unnecessary code.";

    public Queue<SequenceEvent> events = new();
    public SequenceEvent? currentRunningEvent;

    public static SequenceBuilder Sequence() => new();

    public SequenceBuilder Append(Action action)
    {
        events.Enqueue(new SequenceAction { action = action });
        return this;
    }

    public SequenceBuilder WaitForSeconds(float seconds, bool ignoreTimeScale)
    {
        events.Enqueue(new SequenceWaitForSeconds { seconds = seconds, ignoreTimeScale = ignoreTimeScale });
        return this;
    }

    public SequenceBuilder WaitUntil(Func<bool> waitUntil)
    {
        events.Enqueue(new SequenceWaitUntil { waitUntil = waitUntil });
        return this;
    }

    public SequenceBuilder Timer(float duration, Action<float> callback, TimerIterationMode iterationMode)
    {
        events.Enqueue(new SequenceTimer { duration = duration, action = callback, iterationMode = iterationMode });
        return this;
    }

    public SequenceBuilder WaitForFrames(int frameCount)
    {
        events.Enqueue(new SequenceWaitForFrames { frameCount = frameCount });
        return this;
    }

    public SequenceBuilder Run()
    {
        // An empty builder is not registered, since its first pass would only fail on the dequeue.
        if (events.Count == 0)
        {
            Debug.LogWarning(EmptyRunWarning);
            return this;
        }
        SequencerTools.AddSequenceBuilder(this);
        return this;
    }

    public void Destroy() => SequencerTools.RemoveSequenceBuilder(this);

    /// <summary>One pass: runs every step that finishes at once, stops at the first that waits.</summary>
    public void Update()
    {
        while (true)
        {
            try
            {
                // For an action, WaitForFrames(1) and a second action first updated in frame 10,
                // the first action runs and the wait starts in that frame; in frame 11 the wait is
                // over, so the second action runs and the sequence ends.
                if (currentRunningEvent is null || currentRunningEvent.IsEventFinished())
                    currentRunningEvent = events.Dequeue();
            }
            catch (Exception)
            {
                // An exhausted queue or a failing test ends the sequence quietly.
                SequencerTools.RemoveSequenceBuilder(this);
                return;
            }

            currentRunningEvent.Update();
            // Ends the sequence in the same pass as its last step, instead of looping back to
            // dequeue from an empty queue.
            if (events.Count == 0 && currentRunningEvent.IsEventFinished())
            {
                SequencerTools.RemoveSequenceBuilder(this);
                return;
            }
            if (!currentRunningEvent.IsEventFinished()) return;
        }
    }

    public class SequenceEvent
    {
        public virtual void Update() { }

        /// <summary>
        /// Finished by default, which is why an action holds the chain up for no frame.
        /// </summary>
        public virtual bool IsEventFinished() => true;
    }

    public class SequenceAction : SequenceEvent
    {
        public Action? action;

        public override void Update() => action?.Invoke();
    }

    public class SequenceWaitForSeconds : SequenceEvent
    {
        public float seconds;
        public bool ignoreTimeScale;
        public float startTime;

        public override bool IsEventFinished()
        {
            // Zero means not started: the clock starts at the first test, when the step is
            // reached, not when it was appended.
            if (startTime == 0) startTime = Time.unscaledTime;
            var elapsed = Time.unscaledTime - startTime;
            // With seconds = 2 and a steady time scale of 0.5, the wait lasts 4 real seconds; at
            // scale 0 it stands still.
            if (!ignoreTimeScale) elapsed *= Time.timeScale;
            return elapsed >= seconds;
        }
    }

    public class SequenceWaitUntil : SequenceEvent
    {
        public Func<bool>? waitUntil;

        /// <summary>
        /// Can be called more than once in a frame, so the predicate should have no side effects.
        /// </summary>
        public override bool IsEventFinished() => waitUntil!();
    }

    public class SequenceWaitForFrames : SequenceEvent
    {
        public int frameCount;
        public int startFrame;

        public override bool IsEventFinished()
        {
            if (startFrame == 0) startFrame = Time.frameCount;
            // Started in frame 10 with frameCount 3, it finishes in frame 13; a count of 0
            // finishes at once.
            return Time.frameCount - startFrame >= frameCount;
        }
    }

    public class SequenceTimer : SequenceEvent
    {
        public float duration;
        public Action<float>? action;
        public TimerIterationMode iterationMode;
        public float startTime;
        public float t;

        public override void Update()
        {
            // The first update starts the clock, so a timer with a positive duration reports 0
            // first. The cap on t makes its last report exactly 1, which is also what finishes the
            // step.
            if (startTime == 0) startTime = Time.unscaledTime;
            var elapsed = Time.unscaledTime - startTime;
            if (iterationMode != TimerIterationMode.DeltaUnscaled) elapsed *= Time.timeScale;
            // A zero-length timer is done at once; 0 / 0 would never reach 1 and hold the sequence for ever.
            t = duration > 0 ? MathF.Min(1f, elapsed / duration) : 1f;
            action?.Invoke(t);
        }

        public override bool IsEventFinished() => t >= 1f;
    }
}
