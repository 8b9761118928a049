using ZelvonDrift.Car;
using ZelvonDrift.Ghosts;
using ZelvonDrift.Powerups;
using ZelvonDrift.Session;
using ZelvonDrift.UI;

namespace ZelvonDrift.Content;

/// <summary>
/// Plays a level as a player would, only through the player's own controls: keys through the engine's scripted
/// input (the keyboard scheme, and the hold buttons' keys), or the on-screen slider; pointer clicks on the
/// interface's buttons. It picks a powerup when the offer opens (rewind first), follows the level's driving line by
/// steering at a point ahead of the car with drifts in the corners, holds rewind once for about a second mid-run,
/// backs or steers away from a wall it got stuck on, and taps to continue on the results. Keys are the ones bound
/// now (<see cref="KeyBindings"/>); it lets go of the very key it pressed, so a rebinding cannot strand a key.
/// </summary>
public class LevelAutopilot : MonoBehaviour
{
    /// <summary>The level's driving line, a closed loop of waypoints.</summary>
    public Vector3[] drivingLine = [];

    /// <summary>The on-screen slider the slider scheme steers with.</summary>
    public SteerSlider? slider;

    /// <summary>How far ahead along the line the car aims, metres, plus <see cref="lookAheadPerSpeed"/> seconds of travel.</summary>
    public float lookAhead = 6f;
    public float lookAheadPerSpeed = 0.5f;

    /// <summary>Heading error (degrees) that asks for full lock; smaller errors pulse the steering keys.</summary>
    public float fullSteerAngle = 12f;

    /// <summary>Seconds of the heading error's rate of change added to it, so a car already swinging round eases off in time.</summary>
    public float steerDamping = 0.4f;

    /// <summary>How sharply the line must bend ahead (degrees) for the keyboard scheme to drift on the handbrake, and how long it holds on after.</summary>
    public float cornerAngle = 35f;
    public float handbrakeKick = 0.2f;

    /// <summary>Seconds into the run at which rewind is held once, and for how long (real seconds).</summary>
    public float rewindAt = 16f;
    public float rewindHold = 1f;

    /// <summary>Below this speed (m/s) for <see cref="stuckTime"/> seconds the car counts as stuck and backs or steers out.</summary>
    public float stuckSpeed = 2f;
    public float stuckTime = 0.5f;
    public float recoverTime = 1.4f;

    /// <summary>Longest a touch-scheme car nose-on to an obstacle waits with the steering let go for the un-stuck guard, seconds.</summary>
    public float settleTime = 2.5f;

    /// <summary>Seconds a player takes to read an offer or the results before tapping.</summary>
    public float readTime = 0.6f;

    /// <summary>
    /// A word the chosen offer button says ("x2cash", "tires", "skip"); "rewind" is rewind first, then whatever the
    /// offer has. A less able player (the ghost recorder) picks something else or skips.
    /// </summary>
    public string powerupChoice = "rewind";

    /// <summary>Largest steering mistake, as a fraction of full lock: a wandering error held for a moment at a time. 0 steers true.</summary>
    public float steerNoise;

    /// <summary>Longest a steering mistake is held, seconds; each one lasts between a third of this and all of it.</summary>
    public float steerNoiseHold = 0.8f;

    /// <summary>Metres to the right of the driving line the car aims (negative: left), a wider or tighter line.</summary>
    public float lineOffset;

    // The results' tap-to-continue label, set on the session by its interface.
    [AppLifetime("reflection handle, the same for every run")]

    private const int PulseFrames = 6;

    // Within 35° of square to the obstacle.
    private const float HeadOnCos = 0.82f;
    private const int ObstacleMask = ~((1 << Layers.IgnoreRaycast) | (1 << Layers.Car) | (1 << Layers.Ghost) | (1 << Layers.Asphalt) | (1 << Layers.Offroad) | (1 << Layers.UI));

    private readonly AutopilotPointer pointer = new();
    private readonly List<Button> buttons = new();
    private readonly List<Text> labels = new();
    private PowerupsManager? offer;
    private CarMasterController? car;
    private Rigidbody? body;
    private int segment = -1;
    private float runTime;
    private float slowTime;
    private float recoverUntil = -1f;
    private float recoverSteer;
    private int recoveries;
    private int pulse;
    private float lastError;
    private float errorRate;
    private float kickUntil = -1f;
    private float offerSeen;
    private bool powerupChosen;
    private float resultsSeen;
    private float lastTap = float.NegativeInfinity;
    private RewindStage rewind;
    private float rewindStarted;
    private bool rewindByPointer;
    private string? steerKey;
    private string? throttleKey;
    private string? brakeKey;
    private string? handbrakeKey;
    private string? rewindKey;
    private float noise;
    private float noiseTarget;
    private float noiseUntil;

    private enum RewindStage
    {
        Waiting,
        Holding,
        Done,
    }

    /// <summary>The waypoint index the car is heading from (the start of the line segment nearest to it); −1 before the first frame.</summary>
    public int Segment => segment;

    /// <summary>Whether the car is backing or steering out of being stuck right now.</summary>
    public bool Recovering => recoverUntil > runTime;

    /// <summary>Times the car got stuck and recovered this run.</summary>
    public int Recoveries => recoveries;

    /// <summary>Whether rewind was held this run.</summary>
    public bool Rewound => rewind == RewindStage.Done && rewindStarted > 0f;

    protected override void Update()
    {
        if (Input.Source is not ScriptedInput input) return;
        Offer(input);
        Results(input);
        if (!Object.IsAlive(car) || !ReferenceEquals(car, CarMasterController.Instance))
        {
            car = CarMasterController.Instance;
            body = Object.IsAlive(car) ? car.GetSystem<Rigidbody>() : null;
            segment = -1;
        }
        if (!Object.IsAlive(car) || body is null || !car.m_CarValuesData.IsActive || drivingLine.Length < 2)
        {
            ReleaseDriving(input);
            return;
        }
        runTime += Time.deltaTime;
        if (Rewind(input, car)) return;
        Drive(input, car, body);
    }

    protected override void OnDestroy()
    {
        if (Input.Source is not ScriptedInput input) return;
        ReleaseDriving(input);
        if (rewind == RewindStage.Holding) StopRewind(input);
    }

    // The offer: wait as a player reads it, then click a powerup (rewind first); the countdown runs on real time.
    private void Offer(ScriptedInput input)
    {
        if (!Object.IsAlive(offer)) offer = PowerupsManager.Instance;
        if (!Object.IsAlive(offer) || !offer.runTimer || offer.powerupsPanel is not { activeInHierarchy: true } panel)
        {
            offerSeen = 0f;
            return;
        }
        offerSeen += Time.unscaledDeltaTime;
        if (powerupChosen || offerSeen < readTime) return;
        if (ChoosePowerup(offer, panel) is { } button && pointer.Click(input, (RectTransform)button.transform)) powerupChosen = true;
    }

    private Button? ChoosePowerup(PowerupsManager offer, GameObject panel)
    {
        panel.GetComponentsInChildren(false, buttons);
        buttons.RemoveAll(b => !b.IsInteractable() || b.transform is not RectTransform);
        if (!string.Equals(powerupChoice, "rewind", StringComparison.OrdinalIgnoreCase))
        {
            foreach (var b in buttons)
                if (Says(b, powerupChoice)) return b;
            return null;
        }
        // The button that says rewind; else the rewind asset's place among the buttons that do not skip; else any of those.
        foreach (var b in buttons)
            if (Says(b, "rewind")) return b;
        buttons.RemoveAll(b => Says(b, "skip"));
        if (buttons.Count == 0) return null;
        var rewindIndex = Array.FindIndex(offer.powerups, p => p is not null && p.GetType().Name.Contains("Rewind", StringComparison.OrdinalIgnoreCase));
        if (rewindIndex >= 0 && buttons.Count == offer.powerups.Length) return buttons[rewindIndex];
        return buttons[0];
    }

    private bool Says(Component c, string word)
    {
        if (c.gameObject.name.Contains(word, StringComparison.OrdinalIgnoreCase)) return true;
        c.GetComponentsInChildren(false, labels);
        foreach (var t in labels)
            if (t.text.Contains(word, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    // The results: once the tap-to-continue shows, tap it (again after a pause, in case the first tap only ended the count-up).
    private void Results(ScriptedInput input)
    {
        var session = GameManager.Instance;
        if (!Object.IsAlive(session) || session.GameState != GameState.InResults)
        {
            resultsSeen = 0f;
            return;
        }
        resultsSeen += Time.unscaledDeltaTime;
        if (GameManager.GameMode is GameMode.Ghosts or GameMode.MultiPlayer)
        {
            Podium(input);
            return;
        }
        var tap = session.tapToContinueText;
        if (tap is null || !tap.activeInHierarchy || tap.transform is not RectTransform rt) return;
        if (resultsSeen < readTime || Time.unscaledTime - lastTap < 1.5f) return;
        lastTap = Time.unscaledTime;
        pointer.Click(input, rt, requireHit: false);
    }

    private const float PodiumLookTime = 1.5f;
    private float podiumSeen;

    // The match podium: watch the show, then press continue as it appears.
    private void Podium(ScriptedInput input)
    {
        var podium = MultiplayerResultsManager.Instance;
        if (!Object.IsAlive(podium) || podium.continueButton is not { } next || !next.gameObject.activeInHierarchy || next.transform is not RectTransform rt)
        {
            podiumSeen = 0f;
            return;
        }
        // A player looks at the final scores a moment before moving on.
        podiumSeen += Time.unscaledDeltaTime;
        if (podiumSeen < PodiumLookTime || Time.unscaledTime - lastTap < 1.5f) return;
        lastTap = Time.unscaledTime;
        pointer.Click(input, rt);
    }

    // Rewind once mid-run: hold the on-screen rewind button (or R when the car has rewind but no button shows) for about a second.
    private bool Rewind(ScriptedInput input, CarMasterController player)
    {
        switch (rewind)
        {
            case RewindStage.Waiting when runTime >= rewindAt:
                var button = Object.FindObjectOfType<RewindButton>();
                if (Object.IsAlive(button) && button.gameObject.activeInHierarchy && button.transform is RectTransform rt && pointer.CanClick(rt))
                {
                    input.SetMousePosition(pointer.Centre(rt));
                    input.MouseDown();
                    rewindByPointer = true;
                }
                else if (player.GetComponent<RewindController>() is not null)
                {
                    Set(input, KeyBindings.Rewind, true, ref rewindKey);
                    rewindByPointer = false;
                }
                else
                {
                    rewind = RewindStage.Done;
                    return false;
                }
                rewind = RewindStage.Holding;
                rewindStarted = Time.unscaledTime;
                ReleaseDriving(input);
                return true;
            case RewindStage.Holding:
                if (Time.unscaledTime - rewindStarted < rewindHold) return true;
                StopRewind(input);
                rewind = RewindStage.Done;
                // The car is somewhere back along its path: find the line afresh.
                segment = -1;
                slowTime = 0f;
                return false;
            default:
                return false;
        }
    }

    private void StopRewind(ScriptedInput input)
    {
        if (rewindByPointer) input.MouseUp();
        else Set(input, KeyBindings.Rewind, false, ref rewindKey);
    }

    private void Drive(ScriptedInput input, CarMasterController player, Rigidbody rb)
    {
        var position = player.transform.position;
        var velocity = rb.velocity with { Y = 0f };
        var speed = velocity.Length();
        var forward = Flat(player.transform.forward);

        Track(position);
        var ahead = lookAhead + speed * lookAheadPerSpeed;
        var target = AheadOnLine(position, ahead);
        if (lineOffset != 0f) target += Vector3.Cross(Vector3.UnitY, LineDirection(position, ahead)) * lineOffset;
        var wanted = Flat(target - position);
        // Aim from where the car is going when it moves, else from where it points; a drift's nose leads its path.
        var reference = speed > 3f ? Vector3.Normalize(Vector3.Normalize(velocity) + forward) : forward;
        var error = SignedAngle(reference, wanted);
        var dt = MathF.Max(Time.deltaTime, 1e-4f);
        errorRate = Mathf.Lerp(errorRate, Mathf.DeltaAngle(lastError, error) / dt, 0.3f);
        lastError = error;

        // In a corner (the line ahead turns well away from the line here) the keyboard scheme drifts through on the
        // handbrake, and lets it go a little before the exit so the car straightens.
        var bend = MathF.Abs(SignedAngle(LineDirection(position, 0f), LineDirection(position, 10f + speed * 0.6f)));
        if (bend > cornerAngle && speed > 8f) kickUntil = runTime + handbrakeKick;

        // Stuck: slow for a while (against a wall, a prop, another car). The keyboard backs out with the wheels turned.
        // The touch schemes, whose throttle is always on, steer out when they meet the obstacle at an angle; nose-on,
        // steering only slides the car along it, so they let the steering go: the car settles against it and the
        // game's un-stuck guard puts it back and turns it round.
        if (speed < stuckSpeed && !Recovering) slowTime += Time.deltaTime;
        else if (speed >= stuckSpeed) slowTime = 0f;
        // Nose-on, a touch-scheme car cannot get out by itself: settle at once, so the guard's wait starts early.
        var settle = slowTime > 0f && player.inputType != InputType.Keyboard && HeadOn(position, forward);
        if ((slowTime > stuckTime || (settle && slowTime > 0.15f)) && !Recovering)
        {
            recoveries++;
            slowTime = 0f;
            recoverUntil = runTime + (settle ? settleTime : recoverTime);
            recoverSteer = settle ? 0f : OpenSide(position, forward, error);
        }
        // Settling ends as soon as the car drives off again.
        if (Recovering && recoverSteer == 0f && speed > 2f * stuckSpeed) recoverUntil = runTime;

        float steer;
        bool throttle = true, brake = false, handbrake = false;
        if (Recovering)
        {
            steer = recoverSteer;
            if (player.inputType == InputType.Keyboard)
            {
                // Reversing with the wheels turned away swings the nose towards the open side.
                throttle = false;
                brake = true;
                steer = -recoverSteer;
            }
        }
        else
        {
            steer = Math.Clamp((error + errorRate * steerDamping) / fullSteerAngle + SteerMistake(dt), -1f, 1f);
            handbrake = kickUntil > runTime;
        }
        Apply(input, player, steer, throttle, brake, handbrake);
    }

    // A wandering error: a new one drawn from the engine's random every so often, eased into. None by default, and
    // then no draw either, so the default drive takes nothing from the shared sequence.
    private float SteerMistake(float dt)
    {
        if (steerNoise <= 0f) return 0f;
        if (runTime >= noiseUntil)
        {
            noiseTarget = Random.Range(-steerNoise, steerNoise);
            noiseUntil = runTime + Random.Range(steerNoiseHold / 3f, steerNoiseHold);
        }
        noise = Mathf.MoveTowards(noise, noiseTarget, dt * 4f);
        return noise;
    }

    // −1 or +1: the side with more room in front of the car, the line's side breaking a tie.
    private static float OpenSide(Vector3 position, Vector3 forward, float error)
    {
        var origin = position + Vector3.UnitY * 0.6f;
        var right = Vector3.Cross(Vector3.UnitY, forward);
        float Room(Vector3 dir) => Physics.Raycast(origin, dir, out var hit, 12f, ObstacleMask, QueryTriggerInteraction.Ignore) ? hit.distance : 12f;
        var leftRoom = Room(Vector3.Normalize(forward - right)) + Room(-right);
        var rightRoom = Room(Vector3.Normalize(forward + right)) + Room(right);
        var side = MathF.Abs(leftRoom - rightRoom) > 1f ? MathF.Sign(rightRoom - leftRoom) : error >= 0f ? 1f : -1f;
        return side;
    }

    // Whether something solid stands square in front of the nose.
    private static bool HeadOn(Vector3 position, Vector3 forward) =>
        Physics.Raycast(position + Vector3.UnitY * 0.6f, forward, out var hit, 4f, ObstacleMask, QueryTriggerInteraction.Ignore) && Vector3.Dot(-forward, Flat(hit.normal)) > HeadOnCos;

    private void Apply(ScriptedInput input, CarMasterController player, float steer, bool throttle, bool brake, bool handbrake)
    {
        if (player.inputType == InputType.Slider)
        {
            ReleaseDriving(input);
            slider?.SetValue(steer);
            return;
        }
        // Keys are all or nothing: a part steer is a pulse of full steer over a few frames.
        pulse = (pulse + 1) % PulseFrames;
        var on = MathF.Abs(steer) * PulseFrames > pulse + 0.5f || MathF.Abs(steer) > 0.95f;
        var key = !on ? null : KeyBindings.KeyName(steer < 0f ? KeyBindings.SteerLeft : KeyBindings.SteerRight);
        if (key != steerKey)
        {
            if (steerKey is not null) input.Release(steerKey);
            if (key is not null) input.Hold(key);
            steerKey = key;
        }
        if (player.inputType != InputType.Keyboard) return;
        Set(input, KeyBindings.Throttle, throttle, ref throttleKey);
        Set(input, KeyBindings.Brake, brake, ref brakeKey);
        Set(input, KeyBindings.Handbrake, handbrake, ref handbrakeKey);
    }

    // Holds the key bound to `action` now, or lets go of the key held for it (`held`), whichever that was.
    private static void Set(ScriptedInput input, string action, bool down, ref string? held)
    {
        var wanted = down ? KeyBindings.KeyName(action) : null;
        if (wanted == held) return;
        if (held is not null) input.Release(held);
        if (wanted is not null) input.Hold(wanted);
        held = wanted;
    }

    private void ReleaseDriving(ScriptedInput input)
    {
        if (steerKey is not null) input.Release(steerKey);
        steerKey = null;
        Set(input, KeyBindings.Throttle, false, ref throttleKey);
        Set(input, KeyBindings.Brake, false, ref brakeKey);
        Set(input, KeyBindings.Handbrake, false, ref handbrakeKey);
    }

    // Keeps `segment` on the part of the line nearest the car, searching a little back and ahead of the last one
    // (the whole line when lost), so a loop that passes near itself does not make the car jump ahead.
    private void Track(Vector3 position)
    {
        var n = drivingLine.Length;
        var best = segment;
        var bestDistance = float.PositiveInfinity;
        if (segment >= 0)
        {
            for (var k = -2; k <= 6; k++)
            {
                var i = ((segment + k) % n + n) % n;
                var d = DistanceToSegment(position, i, out _);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = i;
                }
            }
        }
        if (segment < 0 || bestDistance > 25f)
        {
            bestDistance = float.PositiveInfinity;
            for (var i = 0; i < n; i++)
            {
                var d = DistanceToSegment(position, i, out _);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = i;
                }
            }
        }
        segment = best;
    }

    private float DistanceToSegment(Vector3 p, int i, out float t)
    {
        var a = Flat(drivingLine[i], keepLength: true);
        var b = Flat(drivingLine[(i + 1) % drivingLine.Length], keepLength: true);
        var q = Flat(p, keepLength: true);
        var ab = b - a;
        var len2 = ab.LengthSquared();
        t = len2 < 1e-6f ? 0f : Math.Clamp(Vector3.Dot(q - a, ab) / len2, 0f, 1f);
        return Vector3.Distance(q, a + ab * t);
    }

    /// <summary>The point <paramref name="distance"/> metres along the line from the car's place on it.</summary>
    private Vector3 AheadOnLine(Vector3 position, float distance)
    {
        var n = drivingLine.Length;
        DistanceToSegment(position, segment, out var t);
        var i = segment;
        var a = drivingLine[i];
        var b = drivingLine[(i + 1) % n];
        var at = Vector3.Lerp(a, b, t);
        var left = distance;
        for (var guard = 0; guard < n + 1; guard++)
        {
            var toEnd = Vector3.Distance(at, b);
            if (toEnd >= left) return at + (b - at) * (left / MathF.Max(toEnd, 1e-4f));
            left -= toEnd;
            i = (i + 1) % n;
            at = b;
            b = drivingLine[(i + 1) % n];
        }
        return b;
    }

    // The line's direction at the point `ahead` metres along it from the car.
    private Vector3 LineDirection(Vector3 position, float ahead)
    {
        var p = AheadOnLine(position, ahead);
        return Flat(AheadOnLine(position, ahead + 3f) - p);
    }

    private static Vector3 Flat(Vector3 v, bool keepLength = false)
    {
        v.Y = 0f;
        if (keepLength) return v;
        var len = v.Length();
        return len > 1e-5f ? v / len : Vector3.UnitZ;
    }

    // Degrees from `from` to `to` about the up axis; positive turns toward +X from +Z (to the right).
    private static float SignedAngle(Vector3 from, Vector3 to)
    {
        var cross = from.Z * to.X - from.X * to.Z;
        var dot = from.X * to.X + from.Z * to.Z;
        return MathF.Atan2(cross, dot) * Mathf.Rad2Deg;
    }
}
