namespace ZelvonDrift.Content.Levels;

/// <summary>Markings laid on the ground; they draw only and take no part in driving.</summary>
[Serializable]
public class LevelPaint
{
    public string name = "";

    /// <summary>
    /// "Road" (a strip with edge lines and a dashed centre), "Line" (one solid line), "Bays" (a row of parking bays),
    /// "Patch" (a translucent repair patch or stain) or "Marks" (old tyre marks along an arc: see <see cref="count"/>).
    /// </summary>
    public string style = "Line";

    public Vector3 position;

    /// <summary>x across, z along (a line's width and length; the whole row of bays for "Bays"; for "Marks" x is the
    /// width of the pair of tracks and z the radius of the arc, centred on position).</summary>
    public Vector3 size;

    /// <summary>Degrees; for "Marks" the bearing the arc starts at.</summary>
    public float yaw;

    /// <summary>#RRGGBB or #RRGGBBAA; white when empty.</summary>
    public string color = "";

    /// <summary>Number of bays of a "Bays" row; degrees the arc of "Marks" sweeps (negative: anticlockwise).</summary>
    public int count;
}
