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
}
