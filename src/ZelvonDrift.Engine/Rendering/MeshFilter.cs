namespace ZelvonDrift.Engine;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? shared;

    // Whether `shared` is this filter's own copy; copies of the object make their own again.
    [NonSerialized] private bool ownsMesh;

    /// <summary>The mesh as assigned, possibly shared with other filters.</summary>
    public Mesh? sharedMesh
    {
        get => shared;
        set
        {
            shared = value;
            ownsMesh = false;
        }
    }

    /// <summary>
    /// This filter's own mesh: the first read copies a shared mesh so edits stay local; an assigned mesh
    /// counts as owned already.
    /// </summary>
    public Mesh? mesh
    {
        get
        {
            if (!ownsMesh && Object.IsAlive(shared))
            {
                shared = shared.Copy(shared.name + " Instance");
                ownsMesh = true;
            }
            return shared;
        }
        set
        {
            shared = value;
            ownsMesh = value is not null;
        }
    }
}
