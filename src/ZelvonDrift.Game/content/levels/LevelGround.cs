namespace ZelvonDrift.Content.Levels;

/// <summary>A drivable rectangle of one surface kind. Its top is at position.y.</summary>
[Serializable]
public class LevelGround
{
    public string name = "";

    /// <summary>"Asphalt" or "Offroad": the layer the wheels read for grip, smoke and marks.</summary>
    public string surface = "Asphalt";

    /// <summary>Centre of the top face.</summary>
    public Vector3 position;

    /// <summary>x across, z along; y is how deep the collider reaches below the top (1 when 0).</summary>
    public Vector3 size;

    public float yaw;

    /// <summary>Metres of ground one texture tile covers (8 when 0).</summary>
    public float tile;
}
