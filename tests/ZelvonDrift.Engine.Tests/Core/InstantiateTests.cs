/*
 * Checks what Object.Instantiate copies, what it shares and when the copy wakes. BuildTemplate
 * makes an inactive car with wheels that refer back to it, plus one object outside its tree; tests
 * copy the car and compare both sides. References inside the tree must point to the copied parts,
 * outside ones must stay, and plain data must be separate. The placement test uses a simple box
 * instead, to compare the overloads that take a position or a parent.
 */
namespace ZelvonDrift.Engine.Tests.Core;

public class InstantiateTests
{
    /// <summary>
    /// Serializable, so a copied Car gets a Tuning of its own, including its own gears array.
    /// </summary>
    [Serializable]
    public class Tuning
    {
        public float grip = 1f;
        public int[] gears = { 1, 2, 3 };
    }

    /// <summary>
    /// Its fields cover the kinds of value that copying treats differently: references into and out
    /// of the tree, lists, arrays, records, plain values, a delegate, and fields that are left
    /// behind.
    /// </summary>
    private sealed class Car : MonoBehaviour
    {
        public Wheel? front;
        public List<Wheel> wheels = new();
        public Wheel[] spares = Array.Empty<Wheel>();
        public Transform? target;
        public GameObject? body;
        public Tuning tuning = new();
        public float speed;
        public Vector3 offset;
        public Action? onHit;
        public int awakes;
        public int enables;
        public int hits;
        /// <summary>
        /// Left out of the copy by the attribute: the template's 99 becomes 0.
        /// </summary>
        [NonSerialized] public int runtimeOnly;
        /// <summary>
        /// Dictionaries are not carried over, so the copy keeps the empty one made by this
        /// initialiser.
        /// </summary>
        public Dictionary<string, int> cache = new();

        protected override void Awake() => awakes++;
        protected override void OnEnable() => enables++;
        public void Hit() => hits++;
    }

    private sealed class Wheel : MonoBehaviour
    {
        /// <summary>
        /// Points back up to the car, which makes a cycle that copying has to follow without losing
        /// track of the pairs.
        /// </summary>
        public Car? owner;
        public float radius;
    }

    /// <summary>
    /// Needs a live TestHost. The returned outside object is deliberately not parented to the car,
    /// so its transform stands for a reference that must not be remapped.
    /// </summary>
    private static (Car car, Wheel fl, Wheel fr, GameObject outside) BuildTemplate()
    {
        var outside = new GameObject("track");
        var root = new GameObject("car");
        // Must come before AddComponent, since on an active object Awake would run at once and the
        // template's awakes would no longer be 0.
        root.SetActive(false);
        var car = root.AddComponent<Car>();
        var body = new GameObject("body");
        body.transform.SetParent(root.transform, false);
        body.transform.localPosition = new Vector3(0, 0.5f, 0);
        var fl = new GameObject("fl").AddComponent<Wheel>();
        fl.transform.SetParent(body.transform, false);
        var fr = new GameObject("fr").AddComponent<Wheel>();
        fr.transform.SetParent(body.transform, false);
        fl.owner = car;
        fr.owner = car;
        fl.radius = 0.33f;
        fr.radius = 0.34f;
        car.front = fl;
        car.wheels.Add(fl);
        car.wheels.Add(fr);
        car.spares = new[] { fr };
        car.target = outside.transform;
        car.body = body;
        car.tuning.grip = 2.5f;
        car.speed = 12f;
        car.offset = new Vector3(1, 2, 3);
        car.onHit = car.Hit;
        car.runtimeOnly = 99;
        car.cache["x"] = 1;
        return (car, fl, fr, outside);
    }

    [Fact]
    public void Copies_remap_references_inside_the_tree_and_keep_those_outside()
    {
        using var host = new TestHost();
        var (car, fl, fr, outside) = BuildTemplate();

        var copy = Object.Instantiate(car);

        Assert.NotSame(car, copy);
        Assert.Equal("car(Clone)", copy.name);
        var copyBody = copy.transform.Find("body")!;
        var copyFl = copyBody.Find("fl")!.GetComponent<Wheel>()!;
        var copyFr = copyBody.Find("fr")!.GetComponent<Wheel>()!;
        Assert.NotSame(fl, copyFl);
        Assert.Same(copyFl, copy.front);
        Assert.Same(copy, copyFl.owner);
        Assert.Same(copy, copyFr.owner);
        // The list must hold the copied wheels in the same order, and the next check makes sure
        // the list object itself is new.
        Assert.Equal(new[] { copyFl, copyFr }, copy.wheels);
        Assert.NotSame(car.wheels, copy.wheels);
        Assert.Same(copyFr, Assert.Single(copy.spares));
        Assert.Same(copyBody.gameObject, copy.body);
        Assert.Same(outside.transform, copy.target);
        Assert.Equal(0.34f, copyFr.radius);
        Assert.Equal(new Vector3(0, 0.5f, 0), copyBody.localPosition);
        // Children keep their sibling order. Cast is needed because a Transform enumerates its
        // children untyped.
        Assert.Equal(new[] { "fl", "fr" }, copyBody.Cast<Transform>().Select(t => t.name));
    }

    [Fact]
    public void Copies_own_their_values_records_and_delegates()
    {
        using var host = new TestHost();
        var (car, _, _, _) = BuildTemplate();
        var copy = Object.Instantiate(car);

        Assert.Equal(12f, copy.speed);
        Assert.Equal(new Vector3(1, 2, 3), copy.offset);
        Assert.Equal(2.5f, copy.tuning.grip);
        Assert.NotSame(car.tuning, copy.tuning);
        Assert.NotSame(car.tuning.gears, copy.tuning.gears);
        // Writing through the copy shows that the nested array is not shared.
        copy.tuning.gears[0] = 9;
        Assert.Equal(1, car.tuning.gears[0]);

        // The template's delegate was bound to its own Hit; the copied one must be bound to the
        // copy, so only copy.hits rises.
        copy.onHit!();
        Assert.Equal(1, copy.hits);
        Assert.Equal(0, car.hits);

        Assert.Equal(0, copy.runtimeOnly);
        Assert.Empty(copy.cache);
    }

    [Fact]
    public void Copies_of_inactive_templates_wake_when_activated_and_active_copies_wake_at_once()
    {
        using var host = new TestHost();
        var (car, _, _, _) = BuildTemplate();
        var copy = Object.Instantiate(car);
        // The copy takes over the template's inactive state, which is why neither Awake has run
        // yet.
        Assert.False(copy.gameObject.activeSelf);
        Assert.Equal(0, copy.awakes);
        Assert.Equal(0, car.awakes);

        copy.gameObject.SetActive(true);
        Assert.Equal(1, copy.awakes);
        Assert.Equal(1, copy.enables);
        Assert.Equal(0, car.awakes);

        // Counters are plain fields, so they copy; the copy then wakes once more on its own.
        var second = Object.Instantiate(copy);
        Assert.True(second.gameObject.activeInHierarchy);
        Assert.Equal(copy.awakes + 1, second.awakes);
        Assert.Equal(copy.enables + 1, second.enables);
        // Being copied must not wake the source object a second time.
        Assert.Equal(1, copy.awakes);
    }

    [Fact]
    public void Placement_overloads_put_the_copy_where_asked()
    {
        using var host = new TestHost();
        var template = new GameObject("box");
        template.transform.position = new Vector3(5, 0, 0);
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(0, 10, 0);

        // Position and rotation are in world space even with a parent: the parent's height of 10
        // is not added, and a 90 degree turn about y swings forward from +z to +x.
        var placed = Object.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Euler(0, 90, 0), parent.transform);
        Assert.Same(parent.transform, placed.transform.parent);
        AssertClose(new Vector3(1, 2, 3), placed.transform.position);
        AssertClose(new Vector3(1, 0, 0), placed.transform.forward);

        // With only a parent given, the template's (5, 0, 0) becomes a local position, so the
        // parent's (0, 10, 0) is added to it.
        var local = Object.Instantiate(template, parent.transform);
        AssertClose(new Vector3(5, 10, 0), local.transform.position);

        // Here the template's world position is kept, and the local one has to make up for the
        // parent.
        var world = Object.Instantiate(template, parent.transform, instantiateInWorldSpace: true);
        AssertClose(new Vector3(5, 0, 0), world.transform.position);
        Assert.Equal(parent.scene, world.scene);
    }

    /// <summary>
    /// Allows a small distance, since positions and directions that pass through rotations and
    /// parents pick up float rounding.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
