namespace ZelvonDrift.Content.Levels;

/// <summary>Loose props stacked in a pyramid; they scatter when hit and are put back once out of view.</summary>
[Serializable]
public class LevelPropGroup
{
    public string name = "";

    /// <summary>"Crates" or "Barrels".</summary>
    public string kind = "Crates";

    /// <summary>Centre of the bottom row, on the ground.</summary>
    public Vector3 position;

    public float yaw;

    /// <summary>Props in the bottom row; each row above has one fewer.</summary>
    public int columns;

    /// <summary>Rows stacked (at most <see cref="columns"/>).</summary>
    public int rows;
}
