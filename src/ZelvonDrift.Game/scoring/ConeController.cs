namespace ZelvonDrift.Scoring;

/// <summary>Near-miss scoring of one cone (outline: behaviour to come).</summary>
public class ConeController : MonoBehaviour
{
    public string? log;
    public float logStartTime;
    public AudioSource? collectSoundEffect;
    public float coneRange = 5f;
    public float perfectSoundVolume = 1f;
    public float normalSoundVolume = 0.9f;
    public float soundRandomization = 0.025f;
    public List<CarScoreController> cars = new();
    public int carsLength;
}
