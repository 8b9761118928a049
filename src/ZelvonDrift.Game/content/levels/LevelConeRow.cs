namespace ZelvonDrift.Content.Levels;

/// <summary>A row of traffic cones, one at each position (on the ground).</summary>
[Serializable]
public class LevelConeRow
{
    public string name = "";

    public List<Vector3> positions = new();
}
