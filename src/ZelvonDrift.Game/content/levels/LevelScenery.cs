namespace ZelvonDrift.Content.Levels;

/// <summary>
/// Scenery the camera may look past: "Container" (stacked <see cref="count"/> high), "Shed", "Tree", "Crane",
/// "Ship", "Cabin", "Building" (a block with lit windows, floor by floor) or "Neon" (a glowing sign in
/// <see cref="color"/>) or "Billboard" (a glowing board of that colour on two legs, its top at the height). Tagged "Hide" with colliders, so the camera's see-through ray finds it; keep it behind walls.
/// </summary>
[Serializable]
public class LevelScenery
{
    public string name = "";

    public string kind = "Container";

    /// <summary>Centre of the footprint, at its foot.</summary>
    public Vector3 position;

    public float yaw;

    /// <summary>x across, y height, z along; 0 takes the kind's usual size.</summary>
    public Vector3 size;

    /// <summary>#RRGGBB; the kind's usual colour when empty.</summary>
    public string color = "";

    /// <summary>Containers stacked (1 when 0).</summary>
    public int count;
}
