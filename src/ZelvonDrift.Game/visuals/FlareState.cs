namespace ZelvonDrift.Visuals;

/// <summary>Where one launcher's flare is on screen and how far it has faded in.</summary>
public struct FlareState
{
    public Vector3 sourceCoordinate;

    public Vector3[] flareWorldPosCenter;

    /// <summary>0 invisible … 1 fully shown.</summary>
    public float fadeoutScale;

    /// <summary>1 fading in, 2 fading out, 3 hidden.</summary>
    public int fadeState;
}
