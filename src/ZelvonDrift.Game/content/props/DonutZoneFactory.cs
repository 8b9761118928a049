using ZelvonDrift.Scoring;

namespace ZelvonDrift.Content;

/// <summary>Outline (built by the scoring work): one donut zone on the ground.</summary>
public static class DonutZoneFactory
{
    public static DonutController Create(Transform parent, Vector3 position, float radius)
    {
        var go = new GameObject("Donut Zone");
        go.transform.SetParent(parent, false);
        go.transform.position = position;
        return go.AddComponent<DonutController>();
    }
}
