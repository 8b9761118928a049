/*
 * Drives a ghost car from its recording. InitializePlayback rewinds the cursor and settles whether
 * rewinds can be replayed; ManagePlayback then takes one snapshot per physics step and blends the
 * car towards it, so the car's own physics still has a share in the motion. The first step without
 * a snapshot, or the one at tirePopFrame, goes to EndDrive, which clears data and so turns later
 * calls into no-ops.
 */
using ZelvonDrift.Car;
using ZelvonDrift.Powerups;

namespace ZelvonDrift.Ghosts;

public partial class CarGhostController
{
    public void InitializePlayback()
    {
        if (input is not null) input.canTakeInput = false;
        // The store lives for the whole run: a recording raced before must replay from its start, not end at once.
        if (data is not null) data.currentRecordIndex = 0;
        hasRewindPowerup = data is not null && data.rewindFrames.Count > 0;
        if (!hasRewindPowerup) return;
        var rewind = PowerupsManager.Instance?.powerups.FirstOrDefault(static p => p is Powerup_Rewind);
        if (rewind is null)
        {
            Debug.LogError($"CarGhostController \"{gameObject.name}\": the recording rewinds but this level offers no rewind powerup; the ghost drives on without rewinding");
            hasRewindPowerup = false;
            return;
        }
        var powerups = GetComponent<PowerupsController>() ?? gameObject.AddComponent<PowerupsController>();
        powerups.Initialize(rewind);
    }

    public void ManagePlayback()
    {
        if (data is null || !initialized) return;
        // Read before GetSnapshot, which advances the cursor, so i is the step the snapshot
        // belongs to.
        var i = data.currentRecordIndex;
        snapshot = data.GetSnapshot();

        // Only the next entry is compared, so rewindFrames must be in ascending order. The index
        // moves on even without a RewindController, which keeps starts on even entries and stops
        // on odd ones.
        if (hasRewindPowerup && rewindFrameIndex < data.rewindFrames.Count && i == data.rewindFrames[rewindFrameIndex])
        {
            // Entries alternate start, stop: a stop restarting the rewind would drag the ghost back from a drive
            // the recording goes on with.
            if (GetComponent<RewindController>() is { } rewind)
            {
                if (rewindFrameIndex % 2 == 0) rewind.StartRewinding();
                else rewind.StopRewinding();
            }
            rewindFrameIndex++;
        }

        // With 600 recorded steps, 0 to 599 drive the car and the call at 600 ends it, unless
        // tirePopFrame comes first.
        if (snapshot is not { } step || i == data.tirePopFrame)
        {
            EndDrive();
            return;
        }

        var t = transform;
        // Only the yaw is recorded; pitch and roll stay the car's own.
        var euler = t.eulerAngles;
        var q = Quaternion.Euler(euler.X, step.rotation, euler.Z);
        if (SameRotation(lastRotation, Quaternion.Identity)) lastRotation = q;
        if (!SameRotation(lastRotation, q))
        {
            var to = q.eulerAngles;
            var from = lastRotation.eulerAngles;
            deltaRotationPerFrame = Quaternion.Euler((to - from) * (Time.fixedDeltaTime / 5f));
            lastRotation = q;
            t.rotation = Quaternion.Slerp(t.rotation, q, 0.25f);
        }
        // The stored delta is applied on steps without a new yaw sample too, so the car goes on
        // turning between samples.
        var r = t.rotation * deltaRotationPerFrame;

        var position = t.position;
        // Halves the remaining gap each step: 2 units off becomes 1, then 0.5. The recorded Y is
        // the world Z, and the height is left to the physics.
        t.position = Vector3.Lerp(position, new Vector3(step.position.X, position.Y, step.position.Y), 0.5f);
        t.rotation = Quaternion.Slerp(t.rotation, r, Time.fixedDeltaTime * 0.2f * 5f);

        if (Object.IsAlive(rb))
        {
            var v = rb.velocity;
            rb.velocity = Vector3.Lerp(v, new Vector3(step.velocity.X, v.Y, step.velocity.Y), 0.5f);
            var w = rb.angularVelocity;
            rb.angularVelocity = Vector3.Lerp(w, new Vector3(w.X, step.angularVelocity, w.Z), 0.2f);
        }
        if (input is not null) input.steer = step.steering;

        // Scores are sampled every 25 steps, so most steps have nothing new to pass on.
        if (step.score != lastGhostScore)
        {
            lastGhostScore = step.score;
            carScoreController?.SetGhostScore(step.score);
        }
    }

    // Reached once: the recorded end pops the tyres and fixes the recorded final score.
    private void EndDrive()
    {
        var record = data!;
        car?.GetSystem<CarWheelsData>()?.PopTires();
        if (car?.GetSystem<CarEngineData>() is { } engine) engine.throttleCut = true;
        car?.GetSystem<CarPhysicsData>()?.CutThrottle();
        if (GetComponent<CarStuckController>() is { } stuck) stuck.enabled = false;
        if (carScoreController is { } scorer)
        {
            // The last sample can be up to 24 steps old, so the stored final score replaces it
            // before it is submitted.
            scorer.SetData(0f, record.score, 1, 1);
            scorer.SetGhostScore(record.score);
            scorer.SubmitLiveScore();
            scorer.enabled = false;
        }
        data = null;
    }

    // Equal as the engine compares rotations: nearly parallel, so the all-zero start value never equals identity.
    private static bool SameRotation(Quaternion a, Quaternion b) => Quaternion.Dot(a, b) > 0.999999f;
}
