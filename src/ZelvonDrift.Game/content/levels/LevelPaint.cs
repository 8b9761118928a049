namespace ZelvonDrift.Content.Levels;

/// <summary>Markings laid on the ground; they draw only and take no part in driving.</summary>
[Serializable]
public class LevelPaint
{
    public string name = "";

    /// <summary>"Road" (a strip with edge lines and a dashed centre), "Line" (one solid line) or "Bays" (a row of parking bays).</summary>
    public string style = "Line";

    public Vector3 position;

    /// <summary>x across, z along (a line's width and length; the whole row of bays for "Bays").</summary>
    public Vector3 size;

    public float yaw;

    /// <summary>#RRGGBB; white when empty.</summary>
    public string color = "";

    /// <summary>Number of bays of a "Bays" row.</summary>
    public int count;
}
