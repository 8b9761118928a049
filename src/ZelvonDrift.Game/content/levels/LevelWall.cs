namespace ZelvonDrift.Content.Levels;

/// <summary>A solid block a car bumps into: tagged "Wall", so hitting it banks the drift.</summary>
[Serializable]
public class LevelWall
{
    public string name = "";

    /// <summary>"Wall" (a concrete barrier), "Kerb" (a low striped kerb), "Barrier" (a striped steel barrier), "Rock" (a
    /// rough rock face) or "Rail" (a steel guard rail on posts).</summary>
    public string kind = "Wall";

    /// <summary>Centre of the footprint, at the foot of the block.</summary>
    public Vector3 position;

    /// <summary>x across, y height, z along.</summary>
    public Vector3 size;

    public float yaw;
}
