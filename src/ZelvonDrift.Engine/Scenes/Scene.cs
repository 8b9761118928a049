namespace ZelvonDrift.Engine;

/// <summary>A handle to a scene: its name, build index and root objects.</summary>
public readonly struct Scene : IEquatable<Scene>
{
    private readonly SceneData? data;

    internal Scene(SceneData? data) => this.data = data;

    public string name => data?.name ?? "";

    /// <summary>Position in the build list; -1 for scenes that are not in it (test scenes, the keep-alive scene).</summary>
    public int buildIndex => data?.buildIndex ?? -1;

    public int handle => data?.handle ?? 0;

    public bool isLoaded => data?.isLoaded ?? false;

    public int rootCount => data?.roots.Count ?? 0;

    public bool IsValid() => data is not null;

    public GameObject[] GetRootGameObjects() => data?.roots.Where(g => !g.destroyed).ToArray() ?? Array.Empty<GameObject>();

    public bool Equals(Scene other) => ReferenceEquals(data, other.data);
    public override bool Equals(object? obj) => obj is Scene s && Equals(s);
    public override int GetHashCode() => handle;
    public static bool operator ==(Scene a, Scene b) => a.Equals(b);
    public static bool operator !=(Scene a, Scene b) => !a.Equals(b);
    public override string ToString() => $"{name} ({buildIndex})";
}
