/*
 * Checks positions, rotations and hierarchy operations of transforms, including rectangle
 * transforms. Each test opens a host, builds a small hierarchy, changes it and compares world and
 * local values with results worked out by hand. Vector results go through one shared helper that
 * allows a small distance, because rotations in floats don't come out exact. Angles are in
 * degrees, and a positive yaw turns +Z towards +X.
 */
namespace ZelvonDrift.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by the distance between the two points, so the tolerance covers all three
    /// components together, and the message shows both vectors when a check fails.
    /// </summary>
    private static void Close(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void World_values_compose_through_parents_and_follow_parent_changes()
    {
        using var host = new TestHost();
        var parent = new GameObject("p").transform;
        var child = new GameObject("c").transform;
        child.SetParent(parent, false);
        parent.position = new Vector3(10, 0, 0);
        parent.rotation = Quaternion.Euler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        child.localPosition = new Vector3(0, 0, 1);

        // Scale, rotation and position apply in that order: (0, 0, 1) doubles to (0, 0, 2), the 90
        // degree yaw turns it to (2, 0, 0), and the parent's position makes it (12, 0, 0).
        Close(new Vector3(12, 0, 0), child.position);
        Close(new Vector3(1, 0, 0), child.forward);
        Close(new Vector3(0, 0, -1), child.right);
        Close(new Vector3(2, 2, 2), child.lossyScale);

        // The child is not touched here; its world position must follow from the parent's new one.
        parent.position = new Vector3(0, 5, 0);
        Close(new Vector3(2, 5, 0), child.position);
        Close(child.position, parent.TransformPoint(child.localPosition));
        Close(child.localPosition, parent.InverseTransformPoint(child.position));
        // A direction is only rotated and keeps its length of 1, while TransformVector below also
        // applies the scale and gives 2.
        Close(new Vector3(1, 0, 0), parent.TransformDirection(Vector3.UnitZ));
        Close(Vector3.UnitZ, parent.InverseTransformDirection(new Vector3(1, 0, 0)));
        Close(new Vector3(2, 0, 0), parent.TransformVector(Vector3.UnitZ));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_the_world_pose_only_when_asked(bool worldPositionStays)
    {
        using var host = new TestHost();
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(0, 3, 0);
        parent.rotation = Quaternion.Euler(0, 180, 0);
        var child = new GameObject("c").transform;
        child.position = new Vector3(1, 0, 0);

        child.SetParent(parent, worldPositionStays);

        if (worldPositionStays)
        {
            Close(new Vector3(1, 0, 0), child.position);
            Close(Vector3.UnitZ, child.forward);
            // The offset from the parent is (1, -3, 0); undoing the 180 degree yaw flips x, which
            // gives (-1, -3, 0).
            Close(new Vector3(-1, -3, 0), child.localPosition);
        }
        else
        {
            Close(new Vector3(1, 0, 0), child.localPosition);
            // Here (1, 0, 0) is kept as the local position, so the half turn makes it (-1, 0, 0)
            // and the parent's height adds 3.
            Close(new Vector3(-1, 3, 0), child.position);
        }
        // Without a parent the object has to be listed among the scene's roots again.
        child.SetParent(null);
        Assert.Null(child.parent);
        Assert.Contains(child.gameObject, child.gameObject.scene.GetRootGameObjects());
    }

    [Fact]
    public void LookAt_and_Rotate_turn_the_way_the_axes_say()
    {
        using var host = new TestHost();
        var t = new GameObject("t").transform;
        t.LookAt(new Vector3(5, 0, 0));
        Close(new Vector3(1, 0, 0), t.forward);
        Assert.Equal(90f, t.eulerAngles.Y, 3);

        t.rotation = Quaternion.Identity;
        t.Rotate(0, 90, 0);
        // The pitch is about the object's own X axis. About the world X axis, forward would have
        // stayed at (1, 0, 0), so the result tells the two spaces apart.
        t.Rotate(90, 0, 0, Space.Self);
        Close(new Vector3(0, -1, 0), t.forward);

        t.rotation = Quaternion.Euler(90, 0, 0);
        t.Rotate(0, 90, 0, Space.World);
        // Forward points straight down, along the turning axis, so a world yaw leaves it as it is
        // and only right moves.
        Close(new Vector3(0, -1, 0), t.forward);
        Close(new Vector3(0, 0, -1), t.right);

        t.rotation = Quaternion.Identity;
        t.position = new Vector3(1, 0, 0);
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Close(new Vector3(0, 0, -1), t.position);
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused_and_hierarchy_queries_work()
    {
        using var host = new TestHost();
        using var log = Debug.Capture();
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var c = new GameObject("c").transform;
        b.SetParent(a);
        c.SetParent(b);
        // This would close the loop a, b, c, a. The call must leave a without a parent and log one
        // error instead of throwing.
        a.SetParent(c);
        Assert.Null(a.parent);
        Assert.Single(log.Errors);

        var d = new GameObject("d").transform;
        d.SetParent(a);
        // Children are enumerated in sibling order, and a newly attached child comes last.
        Assert.Equal(new[] { "b", "d" }, a.Cast<Transform>().Select(x => x.name));
        d.SetAsFirstSibling();
        Assert.Equal(0, d.GetSiblingIndex());
        Assert.Equal(new[] { "d", "b" }, a.Cast<Transform>().Select(x => x.name));
        // The path given to Transform.Find starts below a, while the one for GameObject.Find
        // further down starts with the root's own name.
        Assert.Same(c, a.Find("b/c"));
        Assert.Null(a.Find("b/x"));
        Assert.Same(a, c.root);
        Assert.True(c.IsChildOf(a));
        Assert.Same(c.gameObject, GameObject.Find("a/b/c"));
    }

    [Fact]
    public void Rect_transforms_place_children_by_anchors_in_the_parent_rectangle()
    {
        using var host = new TestHost();
        var canvas = new GameObject("canvas", typeof(RectTransform)).GetComponent<RectTransform>()!;
        canvas.sizeDelta = new Vector2(1920, 1080);
        var panel = new GameObject("panel").AddComponent<RectTransform>();
        // Adding a RectTransform takes the place of the object's plain transform, so both ways of
        // reaching it must give the same instance.
        Assert.Same(panel, panel.gameObject.transform);
        panel.SetParent(canvas, false);
        panel.anchorMin = new Vector2(1, 1);
        panel.anchorMax = new Vector2(1, 1);
        panel.pivot = new Vector2(1, 1);
        panel.sizeDelta = new Vector2(200, 100);
        panel.anchoredPosition = new Vector2(-10, -10);

        // The canvas centre is the origin, so its top right corner is (960, 540); the offset of
        // -10 on both axes gives (950, 530). With a pivot of (1, 1), that point is the panel's own
        // top right corner.
        Close(new Vector3(950, 530, 0), panel.localPosition);
        var corners = new Vector3[4];
        panel.GetWorldCorners(corners);
        // Corner 0 is the bottom left: 950 - 200 and 530 - 100. Corner 2 is the top right.
        Close(new Vector3(750, 430, 0), corners[0]);
        Close(new Vector3(950, 530, 0), corners[2]);

        var fill = new GameObject("fill").AddComponent<RectTransform>();
        fill.SetParent(panel, false);
        fill.Stretch();
        Assert.Equal(200f, fill.rect.width);
        // Only the panel is resized; the stretched child has to follow by itself. The right edge
        // stays at 950, so the left one moves to 950 - 300 = 650.
        panel.sizeDelta = new Vector2(300, 100);
        Assert.Equal(300f, fill.rect.width);
        fill.GetWorldCorners(corners);
        Close(new Vector3(650, 430, 0), corners[0]);
    }
}
