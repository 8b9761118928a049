/*
 * Drives menus with simulated keys, gamepad and mouse, and checks which button the EventSystem has
 * focused. Two states matter and change separately: the selected object and whether the focus ring
 * is visible. While the ring is hidden, the first navigation press shows it without moving on,
 * which is why many key strings begin with one extra press. Grid builds the usual six buttons,
 * Press feeds in the keys and runs the frames, and clicks collects the names of the buttons that
 * were really clicked.
 */
namespace ZelvonDrift.Engine.Tests.UI;

public sealed class FocusNavigationTests : IDisposable
{
    private readonly TestHost host = new();
    private readonly List<string> clicks = new();

    public void Dispose() => host.Dispose();

    private EventSystem Events => EventSystem.current!;

    /// <summary>
    /// Null while nothing is selected, so a test can compare it directly with a name.
    /// </summary>
    private string? Focused => Events.currentSelectedGameObject?.name;

    // A(100,500) B(500,500) C(900,500) / D(100,300) E(900,300) / F(500,100), 200×100 each (bottom-left corners).
    private Canvas Grid(bool scoped = true)
    {
        var canvas = Ui.Canvas("Menu");
        // The scope is what turns navigation on for the canvas; one test leaves it out to show
        // that the keys then do nothing.
        if (scoped) canvas.gameObject.AddComponent<NavigationScope>();
        foreach (var (name, x, y) in new[] { ("A", 100f, 500f), ("B", 500f, 500f), ("C", 900f, 500f), ("D", 100f, 300f), ("E", 900f, 300f), ("F", 500f, 100f) })
            Ui.Button(canvas.transform, name, x, y, 200f, 100f, clicks);
        // Gives the new buttons one frame before any input arrives.
        host.Step();
        return canvas;
    }

    private void Press(string keys)
    {
        // The string is a sequence of taps, not a chord. Each gets two frames, about 0.03 s, which
        // is far below the 0.4 s after which a held key repeats.
        foreach (var key in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            host.Input.Tap(key);
            host.Step(2);
        }
    }

    [Theory]
    [InlineData("right", "B")] // the first press only shows the ring, on the button nearest the screen centre
    [InlineData("down", "B")]
    [InlineData("right right", "C")]
    [InlineData("right left", "A")]
    [InlineData("right down", "F")]
    [InlineData("right left down", "D")]
    [InlineData("right down up", "B")]
    [InlineData("right down left", "D")]
    [InlineData("right right down", "E")]
    [InlineData("right right down up", "C")]
    [InlineData("right left up", "A")] // nothing above: the focus stays
    [InlineData("right left left", "A")]
    [InlineData("right down down", "F")]
    public void Arrow_keys_move_the_focus_to_the_nearest_button_that_way_and_stop_at_the_edges(string keys, string expected)
    {
        Grid();
        // The screen's centre is (640, 360). B's centre (600, 550) is about 194 away and F's (600,
        // 150) about 214, so the ring appears on B. From there down prefers F, straight below, to
        // the nearer rows of D and E at the sides.
        Press(keys);
        Assert.Equal(expected, Focused);
        Assert.True(Events.focusRingVisible);
        Assert.Empty(clicks);
    }

    [Theory]
    [InlineData("dpad")]
    [InlineData("stick")]
    public void The_gamepad_d_pad_and_left_stick_navigate_like_the_arrows(string control)
    {
        Grid();
        // The first push shows the ring on B and the second moves to C. The control goes back to
        // rest in between, so that the second is a new push and not a held one.
        for (var i = 0; i < 2; i++)
        {
            if (control == "dpad") host.Input.HoldGamepadButton(GamepadButton.DpadRight);
            else host.Input.SetGamepadAxis(GamepadAxis.LeftStickX, 0.9f);
            host.Step();
            host.Input.ReleaseGamepadButton(GamepadButton.DpadRight);
            host.Input.SetGamepadAxis(GamepadAxis.LeftStickX, 0f);
            host.Step();
        }
        Assert.Equal("C", Focused);
    }

    [Theory]
    [InlineData("locked group")]
    [InlineData("not interactable")]
    [InlineData("inactive")]
    [InlineData("covered")]
    [InlineData("off screen")]
    [InlineData("outside the scope")]
    [InlineData("not navigable")]
    public void Buttons_a_click_would_not_reach_are_skipped(string how)
    {
        var canvas = Grid();
        // B lies between A and C in the top row. Each case puts it out of reach in another way,
        // and moving right from A must then land on C.
        var b = GameObject.Find("B")!;
        switch (how)
        {
            case "locked group":
                b.AddComponent<CanvasGroup>().interactable = false;
                break;
            case "not interactable":
                b.GetComponent<Button>()!.interactable = false;
                break;
            case "inactive":
                b.SetActive(false);
                break;
            case "covered":
                Ui.Image(canvas.transform, "Sticker", 550f, 520f, 100f, 60f); // over B's centre, not a button
                break;
            case "off screen":
                ((RectTransform)b.transform).anchoredPosition = new Vector2(500f, 900f);
                break;
            case "outside the scope":
                // The new canvas has no NavigationScope. Passing true to SetParent keeps B where
                // it is on the screen, so the scope is all that changes.
                var other = Ui.Canvas("Hud", order: 1);
                b.transform.SetParent(other.transform, true);
                break;
            case "not navigable":
                b.GetComponent<Button>()!.navigable = false;
                break;
        }
        host.Step();
        // Selecting from code sets the focus without showing the ring, so the first press stays on
        // A and the second moves.
        Events.SetSelectedGameObject(GameObject.Find("A"));
        Press("right");
        Assert.Equal("A", Focused);
        Press("right");
        Assert.Equal("C", Focused);
    }

    [Fact]
    public void A_modal_panel_confines_the_focus_and_closing_it_returns_the_focus_to_the_button_under_it()
    {
        Grid();
        Press("right right");
        Assert.Equal("C", Focused);

        // The higher order draws the panel above the menu, and its backdrop covers the whole 1280
        // × 720 screen. No is focused because its centre (800, 350) is nearer to the middle of the
        // screen than that of Yes (400, 350).
        var modal = Ui.Canvas("Modal", order: 5);
        modal.gameObject.AddComponent<NavigationScope>();
        Ui.Image(modal.transform, "Dim", 0f, 0f, 1280f, 720f);
        Ui.Button(modal.transform, "Yes", 300f, 300f, 200f, 100f, clicks);
        Ui.Button(modal.transform, "No", 700f, 300f, 200f, 100f, clicks);
        host.Step();
        // The menu's buttons sit under the dim backdrop: the ring moves into the panel at once.
        Assert.Equal("No", Focused);
        Assert.True(Events.focusRingVisible);
        Press("left");
        Assert.Equal("Yes", Focused);
        // Tries every direction; none may lead to the menu buttons below.
        Press("up up right down down left");
        Assert.Contains(Focused, new[] { "Yes", "No" });

        Object.Destroy(modal.gameObject);
        host.Step(2);
        Assert.Equal("C", Focused);
        Assert.True(Events.focusRingVisible);

        // An overlay with no scope (an advertisement) leaves nothing to focus; the ring comes back after it.
        var overlay = Ui.Canvas("Ad", order: 9);
        Ui.Image(overlay.transform, "Ad Backdrop", 0f, 0f, 1280f, 720f);
        host.Step();
        Press("left");
        // With nothing left to focus, the selection is emptied as well as the ring hidden. Focus
        // on C still returns once the overlay is gone.
        Assert.False(Events.focusRingVisible);
        Assert.Null(Events.currentSelectedGameObject);
        Object.Destroy(overlay.gameObject);
        host.Step(2);
        Assert.Equal("C", Focused);
        Assert.Empty(clicks);
    }

    [Theory]
    [InlineData("return", false)]
    [InlineData("enter", false)]
    [InlineData("return", true)] // the button binds Enter itself: still one click
    [InlineData("south", false)]
    public void Submit_presses_the_focused_button_once_down_on_press_and_click_on_release(string control, bool ownBinding)
    {
        Grid();
        var b = GameObject.Find("B")!;
        var events = b.AddComponent<PointerLog>().events;
        if (ownBinding) b.AddComponent<ButtonKeyBinding>().keys.Add("return");
        // Enter also continues from somewhere else on this screen; with the ring showing, the focus has it.
        var other = GameObject.Find("F")!.AddComponent<ButtonKeyBinding>();
        other.keys.AddRange(["return", "enter"]);
        // This first press only shows the ring, on B.
        Press("up");
        Assert.Equal("B", Focused);

        if (control == "south") host.Input.HoldGamepadButton(GamepadButton.South);
        else host.Input.Hold(control);
        // Holding the control for several frames gives one "down" and no click; the click waits
        // for the release.
        host.Step(5);
        Assert.Equal(["down"], events);
        Assert.Empty(clicks);
        if (control == "south") host.Input.ReleaseGamepadButton(GamepadButton.South);
        else host.Input.Release(control);
        host.Step(5);
        Assert.Equal(["down", "up", "click"], events);
        // F listens to the same keys, so its absence here shows that the focused button took the
        // press.
        Assert.Equal(["B"], clicks);
    }

    [Fact]
    public void Space_and_a_hidden_ring_press_nothing_and_a_binding_keeps_its_key_while_the_ring_is_hidden()
    {
        Grid();
        var f = GameObject.Find("F")!.AddComponent<ButtonKeyBinding>();
        f.keys.Add("return");
        Press("return");
        Assert.Equal(["F"], clicks); // the binding's key, not swallowed while the ring is hidden
        Assert.False(Events.focusRingVisible);

        // Shows the ring on B. Space is not a submit key, so no click is added.
        Press("up");
        Press("space");
        Assert.Equal(["F"], clicks);

        // With nothing bound, the first submit press only shows the ring.
        Object.Destroy(f);
        // Moving the mouse hides the ring again, and F's binding is gone, so Enter now has nothing
        // but navigation to act on.
        host.Input.SetMousePosition(new Vector2(5f, 5f));
        host.Step();
        Assert.False(Events.focusRingVisible);
        Press("return");
        Assert.True(Events.focusRingVisible);
        Assert.Equal(["F"], clicks);
        Press("return");
        Assert.Equal(["F", "B"], clicks);
    }

    [Fact]
    public void A_held_direction_repeats_after_a_delay_in_real_time_while_the_game_is_paused()
    {
        var canvas = Ui.Canvas("Row");
        canvas.gameObject.AddComponent<NavigationScope>().firstSelected = null;
        // Ten buttons 125 apart, the last ending at 1255, fit on the screen and leave room beyond
        // R6, so the edge cannot be what stops the repeats.
        for (var i = 0; i < 10; i++) Ui.Button(canvas.transform, $"R{i}", 20f + i * 125f, 300f, 110f, 80f);
        host.Step();
        Events.SetSelectedGameObject(GameObject.Find("R0"));
        Press("right"); // shows the ring on R0
        // Stops game time, so a repeat timer running on it would never fire.
        Time.timeScale = 0f;

        host.Input.Hold("right");
        host.Step();
        Assert.Equal("R1", Focused);
        host.Step(20); // 0.35 s held
        Assert.Equal("R1", Focused);
        host.Step(5); // past 0.4 s: the first repeat
        Assert.Equal("R2", Focused);
        host.Step(30); // 0.93 s held: repeats at 0.4, 0.52, 0.64, 0.76 and 0.88 s
        // One move on the press and five repeats: R1 to R6.
        Assert.Equal("R6", Focused);
        host.Input.Release("right");
        host.Step(30);
        Assert.Equal("R6", Focused);
    }

    [Fact]
    public void The_pointer_hides_the_ring_keeps_the_focus_and_a_click_moves_it()
    {
        Grid();
        Press("right right");
        Assert.True(Events.focusRingVisible);

        host.Input.SetMousePosition(new Vector2(20f, 20f));
        host.Step();
        Assert.False(Events.focusRingVisible);
        Assert.Equal("C", Focused);
        Press("left"); // shows the ring where it was, without moving
        Assert.Equal("C", Focused);
        Assert.True(Events.focusRingVisible);

        // The centre of D. A click moves the focus but leaves the ring hidden.
        host.Input.Click(new Vector2(200f, 350f));
        host.Step(2);
        Assert.Equal(["D"], clicks);
        Assert.Equal("D", Focused);
        Assert.False(Events.focusRingVisible);
        Press("up up");
        Assert.Equal("A", Focused); // the ring showed on D, then moved on from there
    }

    [Fact]
    public void Buttons_scrolled_out_of_a_list_are_reached_by_the_keys_and_scrolled_wholly_into_view()
    {
        var canvas = Ui.Canvas("Menu");
        canvas.gameObject.AddComponent<NavigationScope>();
        // The view is 400 wide. Item 2 spans 290 to 410 and is cut off at its edge, and items 3 to
        // 5 start out of sight, where the pointer could not click them.
        var view = Ui.Image(canvas.transform, "List", 100f, 300f, 400f, 120f);
        view.gameObject.AddComponent<RectMask2D>();
        var content = Ui.Rect(view.transform, "Content", 0f, 0f, 840f, 120f);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = view.rectTransform;
        scroll.horizontal = true;
        scroll.vertical = false;
        var items = new List<RectTransform>();
        for (var i = 0; i < 6; i++) items.Add((RectTransform)Ui.Button(content, $"Item {i}", 10f + i * 140f, 10f, 120f, 100f, clicks).transform);
        host.Step();
        Events.SetSelectedGameObject(items[0].gameObject);

        // One press shows the ring on Item 0, five reach Item 5, and the seventh has nowhere to
        // go.
        Press("right right right right right right right");
        Assert.Equal("Item 5", Focused);
        var shown = Ui.ScreenRect(items[5]);
        var list = Ui.ScreenRect(view.rectTransform);
        Assert.True(shown.xMax <= list.xMax + 0.01f && shown.xMin >= list.xMin, $"{shown} is not inside {list}");
        // Item 5 ends at 830 in the content, so the content must move about 430 to the left to
        // show it whole.
        Assert.True(content.anchoredPosition.X < -300f);

        Press("left left left left left");
        Assert.Equal("Item 0", Focused);
        Assert.True(Ui.ScreenRect(items[0]).xMin >= list.xMin - 0.01f);

        // Enter clicks the item the list scrolled to.
        Press("right right right right return");
        // The ring is already showing, so all four presses move, from Item 0 to Item 4, before
        // Enter clicks.
        Assert.Equal(["Item 4"], clicks);
    }

    [Fact]
    public void Without_a_navigation_scope_the_arrows_and_enter_leave_the_buttons_alone()
    {
        Grid(scoped: false);
        Press("right right down return");
        // The same kind of input that moves the focus elsewhere leaves navigation inactive here,
        // with no selection, ring or click.
        Assert.False(Events.navigationActive);
        Assert.Null(Events.currentSelectedGameObject);
        Assert.False(Events.focusRingVisible);
        Assert.Empty(clicks);
    }

    /// <summary>
    /// Records the pointer events its object receives, in order, so that a submit from keyboard or
    /// gamepad can be checked for the same down, up and click as a mouse press.
    /// </summary>
    private sealed class PointerLog : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public readonly List<string> events = new();
        public void OnPointerDown(PointerEventData e) => events.Add("down");
        public void OnPointerUp(PointerEventData e) => events.Add("up");
        public void OnPointerClick(PointerEventData e) => events.Add("click");
    }
}
