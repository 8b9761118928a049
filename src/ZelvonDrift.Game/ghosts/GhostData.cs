using ZelvonDrift.Progression;

namespace ZelvonDrift.Ghosts;

/// <summary>One recorded drive, as stored in the ghost store.</summary>
[Serializable]
public class GhostData
{
    public const int positionsFrameSkips = 1;
    public const int rotationsFrameSkips = 5;
    public const int velocitiesFrameSkips = 10;
    public const int angularVelocitiesFrameSkips = 15;
    public const int steeringFrameSkips = 5;
    public const int scoreSkips = 25;

    public float score;
    public int levelIndex;
    public int tirePopFrame = 2000;
    public CarSaveData carData = new();
    public List<Vector2> positions = new();
    public List<float> rotations = new();
    public List<Vector2> velocities = new();
    public List<float> angularVelocities = new();
    public List<float> steeringInput = new();
    public List<float> scores = new();
    public List<int> rewindFrames = new();
    public int recordLength;

    /// <summary>Playback cursor; not stored.</summary>
    [NonSerialized] public int currentRecordIndex;

    /// <summary>Appends one physics step; the sparse lists take a sample only on the steps their interval divides.</summary>
    public void Record(Vector2 position, float rotation, Vector2 velocity, float angularVelocity, float steering, float score, bool hasRewindEntry)
    {
        var k = recordLength;
        positions.Add(position);
        if (k % rotationsFrameSkips == 0) rotations.Add(rotation);
        if (k % velocitiesFrameSkips == 0) velocities.Add(velocity);
        if (k % angularVelocitiesFrameSkips == 0) angularVelocities.Add(angularVelocity);
        if (k % steeringFrameSkips == 0) steeringInput.Add(steering);
        if (k % scoreSkips == 0) scores.Add(score);
        if (hasRewindEntry) rewindFrames.Add(k);
        recordLength = k + 1;
    }

    /// <summary>The step at the cursor, each sparse value held from its last sample; null once the cursor is past the end.</summary>
    public RecordSnapshot? GetSnapshot()
    {
        var i = currentRecordIndex;
        if (i >= recordLength) return null;
        var snapshot = new RecordSnapshot
        {
            position = positions[i],
            rotation = rotations[i / rotationsFrameSkips],
            velocity = velocities[i / velocitiesFrameSkips],
            angularVelocity = angularVelocities[i / angularVelocitiesFrameSkips],
            steering = steeringInput[i / steeringFrameSkips],
            score = scores[i / scoreSkips],
        };
        currentRecordIndex = i + 1;
        return snapshot;
    }

    public int GetSnapshotIndex() => currentRecordIndex;

    /// <summary>One playback step.</summary>
    [Serializable]
    public class RecordSnapshot
    {
        public Vector2 position;
        public float rotation;
        public Vector2 velocity;
        public float angularVelocity;
        public float steering;
        public float score;
    }
}
