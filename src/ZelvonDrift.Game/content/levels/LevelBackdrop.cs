namespace ZelvonDrift.Content.Levels;

/// <summary>A flat surface around the lot that is not driven on: "Water", "Concrete" or "Grass".</summary>
[Serializable]
public class LevelBackdrop
{
    public string name = "";

    public string kind = "Concrete";

    public Vector3 position;

    public Vector3 size;

    public float yaw;
}
