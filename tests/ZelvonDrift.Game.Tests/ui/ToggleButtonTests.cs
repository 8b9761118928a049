/*
 * Drives a ToggleButton that shares its object with a Button and checks its value, the side it
 * shows and the events it raises. The constructor wires both faces, a tinted image, per-side
 * objects and recording handlers, then steps the host once so the component has started before a
 * test body runs. AssertShows checks everything visible that follows from the value, while the
 * changes and clicks lists keep the events in the order they came.
 */
using ZelvonDrift.UI;

namespace ZelvonDrift.Game.Tests.UI;

public sealed class ToggleButtonTests : IDisposable
{
    private readonly GameTestHost host = new();
    private readonly ToggleButton toggle;
    private readonly Button button;
    private readonly Image onFace;
    private readonly Image offFace;
    private readonly Image tinted;
    private readonly GameObject onObject = new("on only");
    private readonly GameObject offObject = new("off only");
    private readonly List<bool> changes = [];
    private readonly List<string> clicks = [];

    public ToggleButtonTests()
    {
        var go = new GameObject("switch", typeof(RectTransform));
        onFace = new GameObject("on face", typeof(RectTransform)).AddComponent<Image>();
        offFace = new GameObject("off face", typeof(RectTransform)).AddComponent<Image>();
        tinted = new GameObject("tinted", typeof(RectTransform)).AddComponent<Image>();
        button = go.AddComponent<Button>();
        toggle = go.AddComponent<ToggleButton>();
        toggle.onTarget = onFace;
        toggle.offTarget = offFace;
        toggle.coloredUIObjects.Add(new ColoredUIObject { component = tinted });
        // The entry with no component, like the null among onObjects below, puts a gap in the
        // lists, so every refresh of the switch has to step over it.
        toggle.coloredUIObjects.Add(new ColoredUIObject { component = null });
        toggle.onObjects = [onObject, null];
        toggle.offObjects = [offObject];
        toggle.onValueChanged += changes.Add;
        toggle.onClick.AddListener(() => clicks.Add("on"));
        toggle.offClick.AddListener(() => clicks.Add("off"));
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private void AssertShows(bool on)
    {
        // The constructor sets no colours on the tinted entry, so green and red here are the
        // defaults of ColoredUIObject.
        Assert.Equal(on ? new Color(0f, 1f, 0f, 1f) : new Color(1f, 0f, 0f, 1f), tinted.color);
        Assert.Equal((on, !on), (onObject.activeSelf, offObject.activeSelf));
        Assert.Same(on ? onFace : offFace, button.targetGraphic);
    }

    [Fact]
    public void A_new_switch_starts_off_and_shows_the_off_side_when_it_starts()
    {
        Assert.False(toggle.value);
        AssertShows(false);
    }

    [Fact]
    public void Clicks_flip_the_value_raise_the_new_value_and_run_the_sides_handlers()
    {
        button.onClick.Invoke();
        Assert.True(toggle.value);
        AssertShows(true);
        button.onClick.Invoke();
        Assert.False(toggle.value);
        AssertShows(false);

        Assert.Equal([true, false], changes);
        // The handler that runs belongs to the side switched to: the first click goes from off to
        // on and logs "on".
        Assert.Equal(["on", "off"], clicks);
    }

    [Theory]
    [InlineData(false, "off")]
    [InlineData(true, "on")]
    public void Without_auto_toggle_a_click_keeps_the_value_raises_nothing_and_runs_the_current_sides_handler(bool value, string expected)
    {
        toggle.autoToggleValue = false;
        // SetValue raises nothing by itself, so the lists checked below speak for the click alone.
        toggle.SetValue(value);
        button.onClick.Invoke();

        Assert.Equal(value, toggle.value);
        Assert.Empty(changes);
        Assert.Equal([expected], clicks);
        AssertShows(value);
    }

    [Fact]
    public void SetValue_shows_the_value_but_raises_nothing_and_runs_no_handler()
    {
        toggle.SetValue(true);
        AssertShows(true);
        // Setting the value it already has must stay just as silent as a real change.
        toggle.SetValue(true);
        toggle.SetValue(false);
        AssertShows(false);

        Assert.Empty(changes);
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_removed_handler_hears_no_more_changes()
    {
        // This makes a new delegate, but delegates with the same target and method compare equal,
        // so it removes the one the constructor added.
        toggle.onValueChanged -= changes.Add;
        toggle.Toggle();
        Assert.True(toggle.value);
        Assert.Empty(changes);
    }
}
