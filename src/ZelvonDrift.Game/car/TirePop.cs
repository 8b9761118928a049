namespace ZelvonDrift.Car;

/// <summary>Swaps a tyre mesh for the bare rim when the tyre pops.</summary>
public class TirePop : MonoBehaviour
{
    public Mesh? rimOnlyMesh;

    public void Pop()
    {
        if (GetComponent<MeshFilter>() is { } filter) filter.sharedMesh = rimOnlyMesh;
    }
}
