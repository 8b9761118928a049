namespace ZelvonDrift.Powerups;

/// <summary>Outline (built by the session work): the hold-to-rewind control.</summary>
public class RewindButton : MonoBehaviour
{
    [NonSerialized] public RewindController? rewind;

    public void StartRewind() { }

    public void StopRewind() { }
}
