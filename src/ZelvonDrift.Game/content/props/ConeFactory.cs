using ZelvonDrift.Scoring;

namespace ZelvonDrift.Content;

/// <summary>Outline (built by the scoring work): one traffic cone with its near-miss trigger.</summary>
public static class ConeFactory
{
    public static ConeController Create(Transform parent, Vector3 position)
    {
        var go = new GameObject("Cone");
        go.transform.SetParent(parent, false);
        go.transform.position = position;
        return go.AddComponent<ConeController>();
    }
}
