/*
 * Tests TransformTools, which finds transforms by small name queries. A plain name must match
 * exactly, a leading ~ matches part of a name, and a qualifier (:c or :child, :p or :parent, then
 * < and a nested query) filters by what lies below or above the candidate. Child searches go
 * through the descendants, parent searches go upwards, and neither returns its origin. The static
 * defaultParent stands in when no origin is passed, so it is cleared around each test.
 */
using ZelvonTools;

namespace ZelvonDrift.Game.Tests.Tools;

public sealed class TransformToolsTests : IDisposable
{
    private readonly GameTestHost host = new();
    private readonly Transform car;

    // car
    //   body            (has light below)
    //     light
    //   wheel_FL
    //   front wheel
    //   wheel           (inactive)
    //   body            (no light)
    public TransformToolsTests()
    {
        TransformTools.defaultParent = null;
        car = Make("car", null);
        var body = Make("body", car);
        Make("light", body);
        Make("wheel_FL", car);
        Make("front wheel", car);
        // The inactive wheel still appears in the expected results, so searches must include
        // inactive objects.
        Make("wheel", car).gameObject.SetActive(false);
        Make("body", car);
    }

    public void Dispose()
    {
        TransformTools.defaultParent = null;
        host.Dispose();
    }

    private static Transform Make(string name, Transform? parent)
    {
        var t = new GameObject(name).transform;
        t.SetParent(parent, false);
        return t;
    }

    private static string[] Names(IEnumerable<Transform> found) => found.Select(t => t.name).ToArray();

    /// <summary>
    /// An empty name matches any name, and results come depth first, with light straight after its
    /// body. A parent qualifier accepts any ancestor: light:parent&lt;car matches although car is
    /// two levels up. In ~i:p&lt;body:c&lt;light, ~i picks light, and the rest, body:c&lt;light, is
    /// a query that an ancestor must satisfy.
    /// </summary>
    [Theory]
    [InlineData("", new[] { "body", "light", "wheel_FL", "front wheel", "wheel", "body" })]
    [InlineData("wheel", new[] { "wheel" })]
    [InlineData("~wheel", new[] { "wheel_FL", "front wheel", "wheel" })]
    [InlineData("body:c<light", new[] { "body" })]
    [InlineData("body:child<light", new[] { "body" })]
    [InlineData("light:p<body", new[] { "light" })]
    [InlineData("light:parent<car", new[] { "light" })]
    [InlineData("~i:p<body:c<light", new[] { "light" })] // nested: under a body that has a light
    [InlineData(":p<car", new[] { "body", "light", "wheel_FL", "front wheel", "wheel", "body" })]
    [InlineData("car", new string[0])] // never the origin itself
    public void Child_queries_follow_the_name_syntax(string query, string[] expected) =>
        Assert.Equal(expected, Names(TransformTools.GetChildren<Transform>(car, query)));

    [Fact]
    public void The_first_child_is_in_hierarchy_order_and_a_miss_is_null()
    {
        // Two children are called body. The first has a child to read; the second has none.
        var body = TransformTools.GetChild<Transform>(car, "body")!;
        Assert.Equal("light", body.GetChild(0).name);
        Assert.Null(TransformTools.GetChild<Transform>(car, "roof"));
    }

    [Fact]
    public void Parent_queries_go_up_nearest_first_and_skip_the_origin()
    {
        var light = TransformTools.GetChild<Transform>(car, "light")!;
        Assert.Equal(["body", "car"], Names(TransformTools.GetParents<Transform>(light, "")));
        // The nearest parent, body, does not contain "ar", so the search moves on up to car.
        Assert.Same(car, TransformTools.GetParent<Transform>(light, "~ar"));
        Assert.Null(TransformTools.GetParent<Transform>(light, "light"));
    }

    [Fact]
    public void Without_an_origin_queries_search_from_the_default_parent()
    {
        TransformTools.SetDefaultParent(car);
        Assert.Equal(3, TransformTools.GetChildren<Transform>("~wheel").Count);
        Assert.NotNull(TransformTools.GetChild<Transform>("light"));
    }

    /// <summary>
    /// The split happens at the first qualifier. In ~body:parent&lt;~car:c&lt;x the remainder
    /// ~car:c&lt;x is handed back unparsed, with its own ~ still in place.
    /// </summary>
    [Theory]
    [InlineData("wheel", "wheel", false, "", "")]
    [InlineData("~wheel", "wheel", true, "", "")]
    [InlineData("body:c<light", "body", false, "light", "")]
    [InlineData("~body:parent<~car:c<x", "body", true, "", "~car:c<x")]
    [InlineData("", "", false, "", "")]
    public void A_query_splits_into_name_and_qualifier(string query, string name, bool contains, string child, string parent)
    {
        // The ref argument goes in as the whole query and comes out as the bare name, without ~ or
        // qualifier.
        var n = query;
        TransformTools.ManageRequirements(out var childName, out var parentName, out var c, ref n);
        Assert.Equal((name, contains, child, parent), (n, c, childName, parentName));
    }
}
