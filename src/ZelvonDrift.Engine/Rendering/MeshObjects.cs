namespace ZelvonDrift.Engine;

/// <summary>Builds the plain drawn object scenes are made of: a mesh, a material, a place in the world.</summary>
public static class MeshObjects
{
    public static GameObject Create(string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name);
        Draw(go, mesh, material);
        go.transform.position = position;
        return go;
    }

    private static void Draw(GameObject go, Mesh mesh, Material material)
    {
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
    }

    /// <summary>
    /// Draws <paramref name="mesh"/> from <paramref name="owner"/>: on the owner itself when no cut is needed, else from
    /// one child per part of <see cref="Mesh.SplitIntoParts"/> (on the owner's layer, with its tag). Under software GL
    /// every triangle drawn costs the main thread, seen or not, and so does every draw call: parts out of view are
    /// passed over whole, parts away from the lamps loop over none of them, and no part is so small that its call
    /// costs more than its triangles.
    /// </summary>
    public static void AddRenderers(GameObject owner, Mesh mesh, Material material, int maxTriangles, float minExtent)
    {
        var parts = mesh.SplitIntoParts(maxTriangles, minExtent);
        if (parts.Count == 1)
        {
            Draw(owner, mesh, material);
            return;
        }
        for (var i = 0; i < parts.Count; i++)
        {
            var part = new GameObject($"{owner.name} {i + 1}") { layer = owner.layer, tag = owner.tag };
            part.transform.SetParent(owner.transform, false);
            Draw(part, parts[i], material);
        }
    }

    /// <summary>The same with a material of its own in <paramref name="color"/>, named after the object.</summary>
    public static GameObject Create(string name, Mesh mesh, Color color, Vector3 position) =>
        Create(name, mesh, new Material(name) { color = color }, position);

    /// <summary>
    /// A flat grid of <see cref="Mesh.CreateGrid"/> as an object at <paramref name="position"/> with one drawn child per
    /// tile of <see cref="Mesh.CreateGridTiles"/>, all on <paramref name="layer"/>: a large per-vertex lit surface
    /// whose tiles out of view cost nothing and whose tiles away from the lamps loop over none.
    /// </summary>
    /// <param name="keepCell">See <see cref="Mesh.CreateGridTiles"/>.</param>
    public static GameObject CreateTiledGrid(string name, float width, float depth, float uvTilesX, float uvTilesZ, float cellSize,
        int cellsPerTile, Material material, Vector3 position, int layer = 0, Func<Vector3, Vector3, bool>? keepCell = null)
    {
        var root = new GameObject(name) { layer = layer };
        root.transform.position = position;
        var tiles = Mesh.CreateGridTiles(width, depth, uvTilesX, uvTilesZ, cellSize, cellsPerTile, keepCell);
        for (var i = 0; i < tiles.Count; i++)
        {
            var (mesh, centre) = tiles[i];
            mesh.name = name;
            var tile = Create($"{name} {i + 1}", mesh, material, position + centre);
            tile.layer = layer;
            tile.transform.SetParent(root.transform, true);
        }
        return root;
    }
}
