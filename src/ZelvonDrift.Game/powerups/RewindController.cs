namespace ZelvonDrift.Powerups;

/// <summary>Records the car's last physics steps and plays them back while rewinding (outline: behaviour to come).</summary>
public class RewindController : MonoBehaviour
{
    public int maxRewindFrames = 180;
    public int rewindsAvailable;
    public bool isRewinding;

    public void StartRewinding() { }

    public void StopRewinding() => isRewinding = false;
}
