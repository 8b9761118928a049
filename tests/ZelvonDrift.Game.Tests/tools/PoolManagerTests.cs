/*
 * Exercises PoolManager, which keeps copies of a template in static lists keyed by the template's
 * instance ID. Create returns a component of a copy, taking an inactive copy from the list before
 * making a new one; Remove switches a copy off, at once or after a delay, which frees it for
 * reuse. Delayed removals wait as entries in EventManagerTools and are worked off as the host
 * steps. The lists are static, so they are emptied before and after a test.
 */
using ZelvonTools;

namespace ZelvonDrift.Game.Tests.Tools;

public sealed class PoolManagerTests : IDisposable
{
    /// <summary>
    /// Frames of 0.1 s keep the delay tests short: a delay of 0.5 s is about five steps.
    /// </summary>
    private readonly GameTestHost host = new(frameTime: 0.1);
    private readonly GameObject template;

    public PoolManagerTests()
    {
        PoolManager.pools.Clear();
        template = new GameObject("Spark");
        // Create<Marker> returns a component of the copy, so the template has to carry one.
        template.AddComponent<Marker>();
    }

    public void Dispose()
    {
        PoolManager.pools.Clear();
        host.Dispose();
    }

    public sealed class Marker : MonoBehaviour { }

    /// <summary>
    /// Counts the two callbacks separately, so a test can tell first-time setup from a reuse.
    /// </summary>
    public sealed class Pooled : MonoBehaviour, IPooledObject
    {
        public int initialized;
        public int respawned;

        public void Initialize() => initialized++;

        public void OnRespawned() => respawned++;
    }

    public sealed class NotPooled : MonoBehaviour { }

    [Fact]
    public void A_removed_copy_is_reused_in_place_of_a_new_one()
    {
        var first = PoolManager.Create<Marker>(template, new Vector3(1, 0, 0), Quaternion.Identity)!;
        PoolManager.Remove(first);
        Assert.False(first.gameObject.activeSelf);

        var second = PoolManager.Create<Marker>(template, new Vector3(5, 0, 0), Quaternion.Identity)!;
        Assert.Same(first, second);
        Assert.True(second.gameObject.activeSelf);
        Assert.Equal(new Vector3(5, 0, 0), second.transform.position);

        // The first copy is active again, so none is free and a new one is made. The list holds
        // copies in use as well, hence the count of 2.
        var third = PoolManager.Create<Marker>(template, Vector3.Zero, Quaternion.Identity)!;
        Assert.NotSame(first, third);
        Assert.Equal(2, PoolManager.pools[template.GetInstanceID()].Count);
    }

    [Fact]
    public void Reusing_a_copy_keeps_its_scale_and_its_parent_when_no_parent_is_given()
    {
        var holder = new GameObject("holder").transform;
        var copy = PoolManager.Create<Transform>(template, Vector3.Zero, Quaternion.Identity, holder)!;
        copy.localScale = new Vector3(2, 2, 2);
        PoolManager.Remove(copy.gameObject);

        // Position is set anew on reuse, but scale is not reset from the template, and a missing
        // parent argument leaves the old parent. Code that rescales a copy will meet that scale
        // again later.
        var again = PoolManager.Create<Transform>(template, Vector3.One, Quaternion.Identity)!;
        Assert.Same(copy, again);
        Assert.Same(holder, again.parent);
        Assert.Equal(new Vector3(2, 2, 2), again.localScale);
    }

    [Fact]
    public void A_destroyed_copy_in_the_list_is_cleared_out_with_a_warning()
    {
        var a = PoolManager.Create<Marker>(template, Vector3.Zero, Quaternion.Identity)!;
        var b = PoolManager.Create<Marker>(template, Vector3.Zero, Quaternion.Identity)!;
        // Destroying the copy directly leaves a dead entry ahead of b. The next Create has to get
        // past it, drop it and still reuse b, which leaves one entry.
        Object.DestroyImmediate(a.gameObject);
        PoolManager.Remove(b);

        using var log = Debug.Capture();
        Assert.Same(b, PoolManager.Create<Marker>(template, Vector3.Zero, Quaternion.Identity));
        Assert.Contains(log.Warnings, w => w.Message == "Object not removed properly from pool manager");
        Assert.Single(PoolManager.pools[template.GetInstanceID()]);
    }

    [Fact]
    public void A_pooled_component_is_added_and_initialised_once_then_told_of_each_reuse()
    {
        // The template has no Pooled component; the type argument makes Create add it to the new
        // copy.
        var copy = PoolManager.Create<Pooled>(template, Vector3.Zero, Quaternion.Identity, null, typeof(Pooled))!;
        Assert.Equal((1, 0), (copy.initialized, copy.respawned));
        PoolManager.Remove(copy);
        var again = PoolManager.Create<Pooled>(template, Vector3.Zero, Quaternion.Identity, null, typeof(Pooled))!;
        Assert.Same(copy, again);
        Assert.Equal((1, 1), (copy.initialized, copy.respawned));
        // Reuse must find the component already there and not add a second one.
        Assert.Single(again.GetComponents<Pooled>());
    }

    [Fact]
    public void Unusable_pooled_component_types_are_reported_and_nothing_is_added()
    {
        using var log = Debug.Capture();
        // An interface type is refused with an error, yet the copy itself is still returned.
        var copy = PoolManager.Create<Marker>(template, Vector3.Zero, Quaternion.Identity, null, typeof(IPooledObject))!;
        PoolManager.ManagePooledComponent(typeof(NotPooled), copy.gameObject);
        Assert.Equal(2, log.Errors.Count);
        Assert.Contains("IPooledObject cannot be added as a component because it is an interface", log.Errors[0].Message);
        Assert.Equal("The type NotPooled doesn't use IPooledObject interface and was requested to be added into a pooledObject", log.Errors[1].Message);
        Assert.Null(copy.GetComponent<NotPooled>());
    }

    [Fact]
    public void Copies_made_before_a_scene_load_are_no_longer_pooled_after_it()
    {
        var copy = PoolManager.Create<Marker>(template, Vector3.Zero, Quaternion.Identity)!;
        // Copy and template both outlive the load, so the copy is still a live, inactive object
        // under an unchanged key. It can be passed over only because the pool forgot it.
        Object.DontDestroyOnLoad(copy.gameObject);
        Object.DontDestroyOnLoad(template);
        PoolManager.Remove(copy);
        host.LoadEmptyScene();

        var fresh = PoolManager.Create<Marker>(template, Vector3.Zero, Quaternion.Identity)!;
        Assert.NotSame(copy, fresh);
    }

    [Fact]
    public void A_delayed_remove_deactivates_after_its_delay_of_game_time()
    {
        var copy = PoolManager.Create<Marker>(template, Vector3.Zero, Quaternion.Identity)!;
        host.Step();
        PoolManager.Remove(copy, 0.5f);
        // Four frames make 0.4 s, short of the delay. The next three bring the total to 0.7 s,
        // which leaves slack for rounding.
        host.Step(4);
        Assert.True(copy.gameObject.activeSelf);
        host.Step(3);
        Assert.False(copy.gameObject.activeSelf);
        Assert.Empty(EventManagerTools.Instance.deltaUpdateEntries);
    }

    [Fact]
    public void A_copy_deactivated_before_its_delayed_remove_runs_out_is_removed_at_the_next_pass()
    {
        var copy = PoolManager.Create<Marker>(template, Vector3.Zero, Quaternion.Identity)!;
        // Ten seconds is far longer than the frames stepped below, so the entry can leave the list
        // only because the copy went inactive.
        PoolManager.Remove(copy, 10f);
        host.Step();
        Assert.Single(EventManagerTools.Instance.deltaUpdateEntries);
        copy.gameObject.SetActive(false);
        host.Step();
        Assert.Empty(EventManagerTools.Instance.deltaUpdateEntries);

        // Reused before the ten seconds are up, it is not switched off by the old request.
        var again = PoolManager.Create<Marker>(template, Vector3.Zero, Quaternion.Identity)!;
        host.Step(5);
        Assert.True(again.gameObject.activeSelf);
    }
}
