namespace ZelvonDrift.Content.Levels;

/// <summary>A circle on the ground that scores drifting inside it.</summary>
[Serializable]
public class LevelDonutZone
{
    public string name = "";

    public Vector3 position;

    public float radius;
}
