/*
 * Checks how component, tag and layer lookups find game objects in a live world. Each test opens
 * its own TestHost, builds a few objects and queries them, from a given object or from the whole
 * scene. The first test runs its queries with the middle of a three-level hierarchy switched off
 * and then on again; the second goes through tags, layer names and layer masks.
 */
namespace ZelvonDrift.Engine.Tests.Core;

public class QueryTests
{
    private interface IPart { }

    private sealed class Part : MonoBehaviour, IPart { }

    private sealed class Other : MonoBehaviour { }

    [Fact]
    public void Component_queries_respect_activity_unless_asked_and_accept_interfaces()
    {
        using var host = new TestHost();
        var root = new GameObject("root");
        var mid = new GameObject("mid");
        mid.transform.SetParent(root.transform);
        var leaf = new GameObject("leaf");
        leaf.transform.SetParent(mid.transform);
        var part = leaf.AddComponent<Part>();
        mid.AddComponent<Other>();
        // Only mid is switched off, yet leaf below it counts as inactive too, so the queries that
        // follow skip Part unless they ask for inactive objects.
        mid.SetActive(false);

        Assert.Null(root.GetComponentInChildren<Part>());
        Assert.Same(part, root.GetComponentInChildren<Part>(includeInactive: true));
        Assert.Same(part, root.GetComponentInChildren<IPart>(true));
        Assert.Empty(root.GetComponentsInChildren<Part>());
        Assert.Single(root.GetComponentsInChildren<Part>(true));
        Assert.Null(Object.FindObjectOfType<Part>());
        Assert.Same(part, Object.FindObjectOfType<Part>(includeInactive: true));
        // The search upwards obeys the same rule: Other sits on the inactive mid.
        Assert.Null(leaf.GetComponentInParent<Other>());
        Assert.NotNull(leaf.GetComponentInParent<Other>(includeInactive: true));

        mid.SetActive(true);
        Assert.Same(part, root.GetComponentInChildren<IPart>());
        Assert.NotNull(leaf.GetComponentInParent<Other>());
        // The two are Other on mid and Part on leaf; a base type matches its subclasses, and
        // transforms are not counted as MonoBehaviour.
        Assert.Equal(2, root.GetComponentsInChildren<MonoBehaviour>().Length);
        Assert.Single(Object.FindObjectsOfType<Part>());
        Assert.Same(leaf.transform, leaf.GetComponent<Transform>());
    }

    [Fact]
    public void Tags_and_layers_are_found_by_name()
    {
        using var host = new TestHost();
        var cone = new GameObject("cone") { tag = Tags.Cone, layer = LayerMask.NameToLayer("Props") };
        new GameObject("wall") { tag = "Wall" };
        Assert.Same(cone, GameObject.FindWithTag("Cone"));
        Assert.Single(GameObject.FindGameObjectsWithTag("Wall"));
        Assert.Equal(12, cone.layer);
        Assert.Equal("Ghost", LayerMask.LayerToName(11));
        // Layers 8 and 9 give 256 + 512 = 768, one bit per layer.
        Assert.Equal((1 << 8) | (1 << 9), LayerMask.GetMask("Asphalt", "Offroad"));
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        Assert.True(cone.CompareTag("Cone"));
    }
}
