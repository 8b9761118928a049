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

    /// <summary>Makes room for <paramref name="steps"/> physics steps, so recording a run of that length allocates nothing as it goes.</summary>
    public void Reserve(int steps)
    {
        positions.EnsureCapacity(steps);
        rotations.EnsureCapacity(SamplesFor(steps, rotationsFrameSkips));
        velocities.EnsureCapacity(SamplesFor(steps, velocitiesFrameSkips));
        angularVelocities.EnsureCapacity(SamplesFor(steps, angularVelocitiesFrameSkips));
        steeringInput.EnsureCapacity(SamplesFor(steps, steeringFrameSkips));
        scores.EnsureCapacity(SamplesFor(steps, scoreSkips));
        // A rewind's start and end each make an entry; a run seldom has more than a few.
        rewindFrames.EnsureCapacity(16);
    }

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

    /// <summary>Samples a sparse list holds for <paramref name="steps"/> steps taken every <paramref name="skip"/>th step.</summary>
    public static int SamplesFor(int steps, int skip) => steps <= 0 ? 0 : (steps + skip - 1) / skip;

    /// <summary>
    /// Why this recording cannot be played, naming the field ("rotations holds 3 of the 6 values 26 steps need"),
    /// or null when it can: every list as long as <see cref="recordLength"/> implies, every number finite, a car in a
    /// catalogue of <paramref name="carCount"/> cars and a level whose build index <paramref name="isLevel"/> accepts.
    /// </summary>
    public string? Problem(int carCount, Func<int, bool> isLevel)
    {
        var n = recordLength;
        if (n <= 0) return $"recordLength is {n}: the recording is empty";
        if (!float.IsFinite(score)) return $"score is {score}";
        if (carData is null) return "carData is missing";
        if (carData.carIndex < 0 || carData.carIndex >= carCount)
            return $"carData.carIndex {carData.carIndex} is not a car of the catalogue (cars 0..{carCount - 1})";
        if (carData.upgrades is < 0 or > CarSaveData.MaxUpgrades)
            return $"carData.upgrades {carData.upgrades} is outside 0..{CarSaveData.MaxUpgrades}";
        if (!isLevel(levelIndex)) return $"levelIndex {levelIndex} is not a level of the level catalogue";
        return Short(nameof(positions), positions?.Count, n, positionsFrameSkips)
            ?? Short(nameof(rotations), rotations?.Count, n, rotationsFrameSkips)
            ?? Short(nameof(velocities), velocities?.Count, n, velocitiesFrameSkips)
            ?? Short(nameof(angularVelocities), angularVelocities?.Count, n, angularVelocitiesFrameSkips)
            ?? Short(nameof(steeringInput), steeringInput?.Count, n, steeringFrameSkips)
            ?? Short(nameof(scores), scores?.Count, n, scoreSkips)
            ?? NotFinite(nameof(positions), positions!)
            ?? NotFinite(nameof(rotations), rotations!)
            ?? NotFinite(nameof(velocities), velocities!)
            ?? NotFinite(nameof(angularVelocities), angularVelocities!)
            ?? NotFinite(nameof(steeringInput), steeringInput!)
            ?? NotFinite(nameof(scores), scores!)
            ?? (rewindFrames is null ? "rewindFrames is missing" : null);
    }

    private static string? Short(string field, int? count, int steps, int skip)
    {
        var needed = SamplesFor(steps, skip);
        if (count is null) return $"{field} is missing ({needed} values needed for {steps} steps)";
        return count < needed ? $"{field} holds {count} of the {needed} values {steps} steps need" : null;
    }

    private static string? NotFinite(string field, List<float> values)
    {
        for (var i = 0; i < values.Count; i++)
            if (!float.IsFinite(values[i])) return $"{field}[{i}] is {values[i]}";
        return null;
    }

    private static string? NotFinite(string field, List<Vector2> values)
    {
        for (var i = 0; i < values.Count; i++)
            if (!float.IsFinite(values[i].X) || !float.IsFinite(values[i].Y)) return $"{field}[{i}] is ({values[i].X}, {values[i].Y})";
        return null;
    }

    /// <summary>One playback step; a value, so a playing ghost makes no garbage per step.</summary>
    [Serializable]
    public struct RecordSnapshot
    {
        public Vector2 position;
        public float rotation;
        public Vector2 velocity;
        public float angularVelocity;
        public float steering;
        public float score;
    }
}
