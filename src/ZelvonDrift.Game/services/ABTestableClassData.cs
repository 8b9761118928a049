namespace ZelvonDrift.Services;

/// <summary>Data that belongs to one variant type; lists of these pick the active variant's record.</summary>
[Serializable]
public class ABTestableClassData
{
    public ABTestType targetABTest;
}
