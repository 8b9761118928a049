namespace ZelvonDrift.Engine;

/// <summary>Builds the plain drawn object scenes are made of: a mesh, a material, a place in the world.</summary>
public static class MeshObjects
{
    public static GameObject Create(string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        go.transform.position = position;
        return go;
    }

    /// <summary>The same with a material of its own in <paramref name="color"/>, named after the object.</summary>
    public static GameObject Create(string name, Mesh mesh, Color color, Vector3 position) =>
        Create(name, mesh, new Material(name) { color = color }, position);
}
