/*
 * Holds one loaded scene's name, build index, root objects and loaded flag, under a handle from a
 * shared counter.
 */
namespace ZelvonDrift.Engine;

/// <summary>The engine's record of one loaded scene.</summary>
internal sealed class SceneData
{
    private static int nextHandle;

    [ResetOnHostStart]
    private static void ResetStatics() => nextHandle = 0;

    public SceneData(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
        // The increment comes before the value is used, so handles start at 1.
        handle = Interlocked.Increment(ref nextHandle);
    }

    public readonly string name;
    public readonly int buildIndex;
    public readonly int handle;
    public readonly List<GameObject> roots = new();
    public bool isLoaded = true;
}
