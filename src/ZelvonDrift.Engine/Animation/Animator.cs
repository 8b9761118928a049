namespace ZelvonDrift.Engine;

/// <summary>
/// Plays named <see cref="AnimationState"/>s: <see cref="Play"/> starts one from its beginning; each frame the
/// animator advances it on game or real time (<see cref="updateMode"/>), calls the events the timeline passed, in
/// time order, and sets its tracks. A state that does not loop stops at its end with the tracks at their last values.
/// An event may play another state, stop the animator or switch its object off: the rest of that frame's events
/// then do not run. Switching the object off stops the animator; a state is started again only by <see cref="Play"/>.
/// </summary>
public sealed class Animator : MonoBehaviour
{
    private readonly List<AnimationState> states = new();
    private readonly HashSet<string> reportedUnknown = new(StringComparer.Ordinal);
    private AnimationState? current;
    private int nextEvent;
    private int playId;
    private bool playing;

    public AnimatorUpdateMode updateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>Playback rate; 0 holds the state where it is.</summary>
    public float speed { get; set; } = 1f;

    /// <summary>The state last played, while it plays or after it ended; null before any play or after <see cref="Stop"/>.</summary>
    public AnimationState? currentState => current;

    /// <summary>Seconds into the current state.</summary>
    public float time { get; private set; }

    /// <summary>0 at the start of the current state, 1 at its end.</summary>
    public float normalizedTime => current is null ? 0f : current.duration > 0f ? time / current.duration : 1f;

    public bool isPlaying => playing;

    public IReadOnlyList<AnimationState> allStates => states;

    /// <summary>Adds <paramref name="state"/>; one of the same name is replaced.</summary>
    public Animator AddState(AnimationState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        var i = IndexOf(state.name);
        if (i >= 0)
        {
            if (ReferenceEquals(current, states[i])) Stop();
            states[i] = state;
        }
        else states.Add(state);
        return this;
    }

    public bool HasState(string stateName) => IndexOf(stateName) >= 0;

    public AnimationState? GetState(string stateName) => IndexOf(stateName) is var i and >= 0 ? states[i] : null;

    /// <summary>Plays the named state from its start, its tracks set to their first values at once. An unknown name logs one error (once per name) and changes nothing.</summary>
    public void Play(string stateName)
    {
        var i = IndexOf(stateName);
        if (i < 0)
        {
            if (reportedUnknown.Add(stateName ?? "")) Debug.LogError($"Animator on '{name}': no state \"{stateName}\" (it has {Names()})");
            return;
        }
        playId++;
        current = states[i];
        time = 0f;
        nextEvent = 0;
        playing = true;
        current.Apply(0f);
    }

    /// <summary>Stops where it is; no more events run until the next <see cref="Play"/>.</summary>
    public void Stop()
    {
        playId++;
        playing = false;
        current = null;
        time = 0f;
        nextEvent = 0;
    }

    /// <summary>Moves the current state on by <paramref name="seconds"/> now, as a frame would (tests, previews, a skip).</summary>
    public void Advance(float seconds)
    {
        if (!playing || current is null || !(seconds >= 0f)) return;
        var state = current;
        var id = playId;
        var to = time + seconds;
        while (true)
        {
            var end = MathF.Min(to, state.duration);
            if (!RunEvents(state, end, id)) return;
            if (!state.loop || to < state.duration)
            {
                time = end;
                state.Apply(time);
                if (to >= state.duration) playing = false;
                return;
            }
            // Looping: the whole rest of the timeline ran; begin again with what is left of this step.
            to -= state.duration;
            nextEvent = 0;
            time = 0f;
            if (state.duration <= 0f)
            {
                // A zero-length loop runs its events once a frame, not for ever.
                state.Apply(0f);
                return;
            }
        }
    }

    protected override void Update()
    {
        if (!playing) return;
        var dt = updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        Advance(dt * MathF.Max(0f, speed));
    }

    protected override void OnDisable()
    {
        if (playing) Stop();
    }

    // False when an event played another state, stopped the animator or switched it off.
    private bool RunEvents(AnimationState state, float upTo, int id)
    {
        while (nextEvent < state.eventCount && state.EventTime(nextEvent) <= upTo)
        {
            var callback = state.EventCallback(nextEvent);
            nextEvent++;
            time = state.EventTime(nextEvent - 1);
            state.Apply(time);
            try
            {
                callback();
            }
            catch (Exception e)
            {
                Debug.LogException(e, $"Animator on '{name}', state \"{state.name}\" event at {time:0.###} s");
            }
            if (id != playId || !playing || !isActiveAndEnabled) return false;
        }
        return true;
    }

    private int IndexOf(string? stateName)
    {
        for (var i = 0; i < states.Count; i++)
            if (string.Equals(states[i].name, stateName, StringComparison.Ordinal)) return i;
        return -1;
    }

    private string Names() => states.Count == 0 ? "none" : string.Join(", ", states.Select(s => $"\"{s.name}\""));
}
