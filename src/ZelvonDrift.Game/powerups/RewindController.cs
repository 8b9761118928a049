using ZelvonDrift.Car;
using ZelvonDrift.Scoring;
using ZelvonDrift.Session;

namespace ZelvonDrift.Powerups;

/// <summary>
/// Records the car's motion and score state every physics step and, while rewinding, plays those steps back one per
/// step, newest first, until the budget of <see cref="maxRewindFrames"/> steps is spent, the history runs out or the
/// run leaves play.
/// </summary>
public class RewindController : MonoBehaviour
{
    // About 80 s of steps: a whole run records without the stacks growing.
    private const int Reserve = 4096;

    public int maxRewindFrames = 180;
    public int rewindsAvailable;
    public bool isRewinding;
    [NonSerialized] public Stack<Vector2> positions = new(Reserve);
    [NonSerialized] public Stack<float> rotations = new(Reserve);
    [NonSerialized] public Stack<Vector2> velocities = new(Reserve);
    [NonSerialized] public Stack<float> angularVelocities = new(Reserve);
    [NonSerialized] public Stack<float> liveScores = new(Reserve);
    [NonSerialized] public Stack<float> savedScores = new(Reserve);
    [NonSerialized] public Stack<int> combos = new(Reserve);
    [NonSerialized] public Stack<int> stages = new(Reserve);
    [NonSerialized] public Rigidbody? rb;
    [NonSerialized] public CarScoreController? scoreController;

    protected override void Awake()
    {
        rb = GetComponent<Rigidbody>() ?? GetComponentInChildren<Rigidbody>();
        scoreController = GetComponent<CarScoreController>();
        rewindsAvailable = maxRewindFrames;
    }

    public void StartRewinding()
    {
        if (rewindsAvailable > 0) isRewinding = true;
    }

    public void StopRewinding() => isRewinding = false;

    /// <summary>Steps recorded and not yet played back.</summary>
    public int RecordedSteps => positions.Count;

    protected override void FixedUpdate()
    {
        if (isRewinding) PlaybackStep();
        else RecordStep();
    }

    private void PlaybackStep()
    {
        if (positions.Count == 0)
        {
            isRewinding = false;
            return;
        }
        // The last step still plays: a budget run out or the end of play stop the rewind after it.
        if (rewindsAvailable <= 0 || GameManager.Instance?.GameState != GameState.InGame) isRewinding = false;

        var position = positions.Pop();
        var yaw = rotations.Pop();
        var velocity = velocities.Pop();
        var spin = angularVelocities.Pop();
        var live = liveScores.Pop();
        var saved = savedScores.Pop();
        var combo = combos.Pop();
        var stage = stages.Pop();

        var t = transform;
        var placed = new Vector3(position.X, t.position.Y, position.Y);
        var euler = t.eulerAngles;
        var turned = Quaternion.Euler(euler.X, yaw, euler.Z);
        if (Object.IsAlive(rb))
        {
            rb.position = placed;
            rb.rotation = turned;
        }
        t.SetPositionAndRotation(placed, turned);
        if (Object.IsAlive(rb))
        {
            var v = rb.velocity;
            rb.velocity = new Vector3(velocity.X, v.Y, velocity.Y);
            var w = rb.angularVelocity;
            rb.angularVelocity = new Vector3(w.X, spin, w.Z);
        }
        // The heading control steers on from where the rewind left the car.
        GetComponent<CarMasterController>()?.PlacedByCode();
        if (Object.IsAlive(scoreController)) scoreController.SetData(live, saved, combo, stage);
        rewindsAvailable--;
    }

    private void RecordStep()
    {
        float live = 0f, saved = 0f;
        int combo = 1, stage = 0;
        if (Object.IsAlive(scoreController)) scoreController.GetData(out live, out saved, out combo, out stage);
        var t = transform;
        var position = t.position;
        positions.Push(new Vector2(position.X, position.Z));
        rotations.Push(t.eulerAngles.Y);
        var velocity = Object.IsAlive(rb) ? rb.velocity : Vector3.Zero;
        velocities.Push(new Vector2(velocity.X, velocity.Z));
        angularVelocities.Push(Object.IsAlive(rb) ? rb.angularVelocity.Y : 0f);
        liveScores.Push(live);
        savedScores.Push(saved);
        combos.Push(combo);
        stages.Push(stage);
    }
}
