namespace ZelvonDrift.Car;

/// <summary>Swaps a tyre mesh for the bare rim when the tyre pops.</summary>
public class TirePop : MonoBehaviour
{
    public Mesh? rimOnlyMesh;

    /// <summary>The tyre's own mesh while the rim is shown, so a copy of the car can start with the tyre whole.</summary>
    public Mesh? tyreMesh;

    public void Pop()
    {
        if (GetComponent<MeshFilter>() is not { } filter) return;
        tyreMesh ??= filter.sharedMesh;
        filter.sharedMesh = rimOnlyMesh;
    }

    /// <summary>Shows the whole tyre again after <see cref="Pop"/>; nothing if it never popped.</summary>
    public void Mend()
    {
        if (tyreMesh is null || GetComponent<MeshFilter>() is not { } filter) return;
        filter.sharedMesh = tyreMesh;
        tyreMesh = null;
    }
}
