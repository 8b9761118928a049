namespace ZelvonDrift.Content.Levels;

/// <summary>Where the player's car appears: a point just above the ground and the way it faces.</summary>
[Serializable]
public class LevelSpawn
{
    public Vector3 position;

    /// <summary>Degrees; 0 faces +Z (north), 90 faces +X.</summary>
    public float yaw;
}
