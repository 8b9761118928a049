namespace ZelvonDrift.Services;

/// <summary>The variant this player runs and the test's remote value.</summary>
[Serializable]
public class ABTestResult
{
    public ABTestType abType;
    public string? value;
}
