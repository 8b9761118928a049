namespace ZelvonDrift.Scoring;

/// <summary>A running score a zone (cone, donut) holds for a car while the car is inside it.</summary>
[Serializable]
public class LiveDriftScore
{
    public float liveScore;
}
