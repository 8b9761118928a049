namespace ZelvonDrift.Scoring;

/// <summary>A donut zone (outline: behaviour to come).</summary>
public class DonutController : MonoBehaviour
{
    public Image? outerStroke;
    public Image? fill;
    public Text? scoreCounterText;
    public Text? multiplierText;
    public bool isGoldenDonut;
    public List<CarScoreController> cars = new();
    public int carsLength;
    public float inTransparency = 0.4f;
    public float outTransparency = 0.2f;
}
