/*
 * Pairs a UIEvent with the data inherited from ABTestableClassData, serializable as one entry.
 */
namespace ZelvonDrift.Services;

[Serializable]
public class ABTestCallback : ABTestableClassData
{
    public UIEvent callback = new();
}
