namespace ZelvonDrift.Content.Levels;

/// <summary>A lit street lamp; its arm reaches out the way yaw faces.</summary>
[Serializable]
public class LevelLamp
{
    public Vector3 position;

    public float yaw;

    /// <summary>Whether its light carries a lens flare.</summary>
    public bool flare = true;
}
