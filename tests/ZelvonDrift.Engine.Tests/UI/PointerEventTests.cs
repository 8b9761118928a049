/*
 * Drives scripted pointer, touch, wheel and key input through a TestHost and checks which UI
 * elements react and in what order. Each test builds a canvas, sets input on the host and steps
 * frames, because events arrive only once a frame has run. Recorder logs what its object receives,
 * and a click list collects the names of clicked buttons. On the screen canvases positions are
 * pixels from the bottom left, and Ui places an element by its lower left corner.
 */
namespace ZelvonDrift.Engine.Tests.UI;

public class PointerEventTests
{
    /// <summary>
    /// Appends one word per event, so comparing the whole list checks the order and also catches
    /// extra or missing events.
    /// </summary>
    private sealed class Recorder : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
    {
        public readonly List<string> events = new();
        public void OnPointerDown(PointerEventData e) => events.Add("down");
        public void OnPointerUp(PointerEventData e) => events.Add("up");
        public void OnPointerEnter(PointerEventData e) => events.Add("enter");
        public void OnPointerExit(PointerEventData e) => events.Add("exit");
        public void OnPointerClick(PointerEventData e) => events.Add("click");
    }

    /// <summary>
    /// Sits beside a Button on the same object; its counter shows that one handler does not use the
    /// event up for the other.
    /// </summary>
    private sealed class SecondHandler : MonoBehaviour, IPointerClickHandler
    {
        public int clicks;
        public void OnPointerClick(PointerEventData e) => clicks++;
    }

    [Fact]
    public void The_topmost_element_takes_the_click_across_siblings_and_canvases()
    {
        using var host = new TestHost();
        var clicks = new List<string>();
        var back = Ui.Canvas("back", order: 0);
        Ui.Button(back.transform, "under", 0f, 0f, 200f, 200f, clicks);
        Ui.Button(back.transform, "over", 50f, 50f, 100f, 100f, clicks);
        var front = Ui.Canvas("front", order: 5);
        Ui.Button(front.transform, "popup", 120f, 120f, 100f, 100f, clicks);

        // (60, 60) lies in both back buttons and goes to the later sibling; (10, 10) is only in
        // under; (130, 130) is in all three and goes to the canvas with the higher order; (500,
        // 500) hits nothing and adds no entry.
        Click(host, 60f, 60f);
        Click(host, 10f, 10f);
        Click(host, 130f, 130f);
        Click(host, 500f, 500f);
        Assert.Equal(["over", "under", "popup"], clicks);
    }

    [Fact]
    public void A_group_that_does_not_block_lets_the_pointer_through_and_a_locked_group_stops_clicks()
    {
        using var host = new TestHost();
        var clicks = new List<string>();
        var canvas = Ui.Canvas();
        Ui.Button(canvas.transform, "behind", 0f, 0f, 200f, 200f, clicks);
        var toast = Ui.Button(canvas.transform, "toast", 0f, 0f, 200f, 200f, clicks);
        var group = toast.gameObject.AddComponent<CanvasGroup>();
        // With blocksRaycasts off the hit test skips the toast, so the button of the same size
        // behind it gets the click.
        group.blocksRaycasts = false;
        Click(host, 100f, 100f);
        Assert.Equal(["behind"], clicks);

        // Blocking again but not interactable, the toast takes the hit and drops it. The list does
        // not grow, so the click did not fall through to behind either.
        group.blocksRaycasts = true;
        group.interactable = false;
        Click(host, 100f, 100f);
        Assert.Equal(["behind"], clicks); // the toast is hit but locked
    }

    [Fact]
    public void A_non_interactable_button_gets_no_click_and_shows_its_disabled_tint()
    {
        using var host = new TestHost();
        var clicks = new List<string>();
        var canvas = Ui.Canvas();
        var b = Ui.Button(canvas.transform, "locked", 0f, 0f, 100f, 100f, clicks);
        b.interactable = false;
        Click(host, 50f, 50f);
        // The extra frames give the tint time to settle before the colour is compared exactly.
        host.Step(10);
        Assert.Empty(clicks);
        Assert.Equal(ColorBlock.defaultColorBlock.disabledColor, b.targetGraphic!.canvasRenderer.GetColor());
        b.interactable = true;
        Click(host, 50f, 50f);
        Assert.Equal(["locked"], clicks);
    }

    [Fact]
    public void Exit_fires_when_a_held_pointer_leaves_and_a_click_needs_down_and_up_on_the_same_element()
    {
        using var host = new TestHost();
        var canvas = Ui.Canvas();
        var a = Ui.Image(canvas.transform, "a", 0f, 0f, 100f, 100f).gameObject.AddComponent<Recorder>();
        var b = Ui.Image(canvas.transform, "b", 200f, 0f, 100f, 100f).gameObject.AddComponent<Recorder>();
        var input = host.Input;

        input.SetMousePosition(new Vector2(50f, 50f));
        host.Step();
        input.MouseDown();
        host.Step();
        input.SetMousePosition(new Vector2(250f, 50f));
        host.Step();
        Assert.Equal(["enter", "down", "exit"], a.events);
        // The release goes to a, where the press began, although the pointer is now over b.
        // Neither gets a click, since down and up fell on different elements.
        input.MouseUp();
        host.Step();
        Assert.Equal(["enter", "down", "exit", "up"], a.events);
        Assert.Equal(["enter"], b.events); // entered while held, but released there without a press: no click

        input.MouseDown();
        host.Step();
        input.MouseUp();
        host.Step();
        Assert.Equal(["enter", "down", "up", "click"], b.events);
    }

    // The hit test walks a cached list per canvas: whatever changes under a pointer that stays still must still be seen.
    [Fact]
    public void A_still_pointer_enters_and_leaves_what_appears_moves_stops_blocking_is_switched_off_or_clipped_under_it()
    {
        using var host = new TestHost();
        var canvas = Ui.Canvas();
        var back = Ui.Image(canvas.transform, "back", 0f, 0f, 300f, 300f).gameObject.AddComponent<Recorder>();
        var panel = Ui.Rect(canvas.transform, "panel", 0f, 0f, 300f, 300f);
        host.Input.SetMousePosition(new Vector2(100f, 100f));
        host.Step();
        Assert.Equal(["enter"], back.events);

        // The popup spans 50 to 150 on both axes, so it appears under the pointer at (100, 100)
        // and takes the hover from back. Letting the pointer through hands the hover to back, and
        // removing the group returns it to the popup: two enter and exit pairs for back, and a
        // last enter still open for the popup.
        var popupImage = Ui.Image(panel, "popup", 50f, 50f, 100f, 100f);
        var popup = popupImage.gameObject.AddComponent<Recorder>();
        host.Step();
        var group = popup.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        host.Step();
        Object.Destroy(group);
        host.Step(2);
        Assert.Equal(["enter", "exit", "enter", "exit"], back.events);
        Assert.Equal(["enter", "exit", "enter"], popup.events);

        // A frame must run between off and on, or the hit test would not see the popup gone and
        // there would be no second enter in a row.
        panel.gameObject.SetActive(false);
        host.Step();
        panel.gameObject.SetActive(true);
        host.Step();
        // The popup will span x 250 to 350 while the mask ends at 300. It leaves the pointer at
        // 100, is hit at 290, and at 310 its clipped part does not count.
        panel.gameObject.AddComponent<RectMask2D>();
        ((RectTransform)popup.transform).anchoredPosition = new Vector2(250f, 50f); // half out of the panel
        host.Step();
        // Switched off it hears no exit; back on, it is entered again.
        Assert.Equal(["enter", "exit", "enter", "enter", "exit"], popup.events);
        host.Input.SetMousePosition(new Vector2(290f, 100f));
        host.Step();
        host.Input.SetMousePosition(new Vector2(310f, 100f)); // on the popup, outside the panel's mask
        host.Step();
        Assert.Equal(["enter", "exit", "enter", "enter", "exit", "enter", "exit"], popup.events);

        // Keeping its world position, the popup moves out from under the mask, so the same pointer
        // at 310 hits it again.
        popup.transform.SetParent(canvas.transform, true);
        host.Step();
        Assert.Equal("enter", popup.events[^1]);
        popupImage.raycastTarget = false;
        host.Step();
        Assert.Equal("exit", popup.events[^1]);
    }

    // Like a tweened card: it moves a step a frame under a pointer that never moves, with a label on it that is no target.
    [Fact]
    public void A_card_sliding_under_a_still_pointer_is_entered_on_arrival_left_on_departure_and_takes_the_click()
    {
        using var host = new TestHost();
        var clicks = new List<string>();
        var canvas = Ui.Canvas();
        var back = Ui.Button(canvas.transform, "back", 0f, 0f, 400f, 300f, clicks).gameObject.AddComponent<Recorder>();
        var cardButton = Ui.Button(canvas.transform, "card", -150f, 50f, 100f, 100f, clicks);
        var card = cardButton.gameObject.AddComponent<Recorder>();
        var label = Ui.Image(cardButton.transform, "label", 0f, 0f, 100f, 100f);
        label.raycastTarget = false;
        host.Input.SetMousePosition(new Vector2(200f, 100f));
        host.Step();
        Assert.Equal(["enter"], back.events);

        var cardRect = (RectTransform)cardButton.transform;
        var entered = new List<float>();
        // At x = 100 the card spans 100 to 200, and a pointer on its right edge does not count as
        // over it. At 150 the pointer is inside, and at 200 it is on the left edge, which does
        // count.
        for (var x = -100f; x <= 200f; x += 50f)
        {
            cardRect.anchoredPosition = new Vector2(x, 50f);
            host.Step();
            // The pattern matches a list of exactly one enter, so a repeated enter or an early
            // exit would drop that position from the result.
            if (card.events is ["enter"]) entered.Add(x);
        }
        Assert.Equal([150f, 200f], entered); // over the point once its left edge passes x = 100
        Assert.Equal(["enter", "exit"], back.events);
        host.Input.Click(new Vector2(200f, 100f));
        host.Step(2);
        Assert.Equal(["card"], clicks);

        cardRect.anchoredPosition = new Vector2(250f, 50f); // its left edge on the point: still over it
        host.Step();
        cardRect.anchoredPosition = new Vector2(300f, 50f);
        host.Step();
        Assert.Equal(["enter", "down", "up", "click", "exit"], card.events);
        // Back has no down or click here: the press that the card took did not reach it.
        Assert.Equal(["enter", "exit", "enter"], back.events);
        host.Input.Click(new Vector2(200f, 100f));
        host.Step(2);
        Assert.Equal(["card", "back"], clicks);
    }

    // The hit test lists only raycast targets and the scopes holding some: a target switched on later must bring its scope back.
    [Theory]
    [InlineData("group that blocks", "late")]
    [InlineData("group that lets the pointer through", "back")]
    [InlineData("mask that clips it", "back")]
    [InlineData("holder switched off", "back")]
    public void A_graphic_turned_into_a_target_under_a_still_pointer_is_hit_as_its_holder_allows(string holderKind, string expected)
    {
        using var host = new TestHost();
        var clicks = new List<string>();
        var canvas = Ui.Canvas();
        Ui.Button(canvas.transform, "back", 0f, 0f, 400f, 300f, clicks);
        // The holder ends at 80 while late spans 60 to 160, so the pointer at (100, 100) is on
        // late but outside its holder. That lets the mask case clip it, while a plain group, which
        // does not clip, leaves it reachable.
        var holder = Ui.Rect(canvas.transform, "holder", 0f, 0f, 80f, 80f);
        var late = Ui.Button(holder, "late", 60f, 60f, 100f, 100f, clicks);
        var lateImage = late.GetComponent<Image>()!;
        lateImage.raycastTarget = false;
        Ui.Image(holder, "decoration", 0f, 0f, 200f, 200f).raycastTarget = false;
        // Follows the holder in sibling order, to show that later elements are still hit once the
        // holder's content has changed.
        Ui.Button(canvas.transform, "after", 300f, 200f, 50f, 50f, clicks);
        switch (holderKind)
        {
            case "group that blocks":
                holder.gameObject.AddComponent<CanvasGroup>();
                break;
            case "group that lets the pointer through":
                holder.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
                break;
            case "mask that clips it":
                holder.gameObject.AddComponent<RectMask2D>();
                break;
            case "holder switched off":
                holder.gameObject.AddComponent<CanvasGroup>();
                holder.gameObject.SetActive(false);
                break;
        }
        var recorder = late.gameObject.AddComponent<Recorder>();
        host.Input.SetMousePosition(new Vector2(100f, 100f));
        host.Step();
        Click(host, 100f, 100f);
        Assert.Equal(["back"], clicks);

        // Only the flag changes and the pointer stays put, so one frame must be enough for late to
        // be entered, or left alone where the holder forbids it.
        lateImage.raycastTarget = true;
        host.Step();
        Assert.Equal(expected == "late" ? ["enter"] : [], recorder.events);
        Click(host, 100f, 100f);
        Click(host, 320f, 220f);
        Assert.Equal(["back", expected, "after"], clicks);
    }

    [Fact]
    public void Events_reach_every_handler_on_the_element_and_bubble_to_the_nearest_parent_that_handles_them()
    {
        using var host = new TestHost();
        var clicks = new List<string>();
        var canvas = Ui.Canvas();
        var button = Ui.Button(canvas.transform, "button", 0f, 0f, 200f, 100f, clicks);
        var extra = button.gameObject.AddComponent<SecondHandler>();
        var icon = Ui.Image(button.transform, "icon", 10f, 10f, 30f, 30f); // a raycast target without handlers
        // (20, 20) is on the icon, a child of the button. It handles no click, so the event climbs
        // to the button, where both the Button and SecondHandler receive it.
        Click(host, 20f, 20f);
        Assert.Equal(["button"], clicks);
        Assert.Equal(1, extra.clicks);
        Assert.True(icon.raycastTarget);
    }

    [Fact]
    public void A_drag_on_a_scroll_view_scrolls_it_instead_of_clicking_the_row_and_the_mask_clips_hits()
    {
        using var host = new TestHost();
        var clicks = new List<string>();
        var canvas = Ui.Canvas();
        var view = Ui.Image(canvas.transform, "view", 0f, 0f, 200f, 200f).rectTransform;
        view.gameObject.AddComponent<RectMask2D>();
        // The content is 600 high in a view of 200, which leaves 400 to scroll. It is pinned to
        // the top left below, so position 1 is the top of the list and 0 the bottom.
        var content = Ui.Rect(view, "content", 0f, 0f, 200f, 600f);
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(0f, 1f);
        content.pivot = new Vector2(0f, 1f);
        content.anchoredPosition = Vector2.Zero;
        var rows = content.gameObject.AddComponent<VerticalLayoutGroup>();
        rows.childControlHeight = rows.childControlWidth = true;
        for (var i = 0; i < 6; i++)
        {
            var b = Ui.Button(content, $"row {i}", 0f, 0f, 0f, 0f, clicks);
            b.gameObject.AddComponent<LayoutElement>().preferredHeight = 100f;
        }
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        // Without inertia the content stops where the drag ends, so the position can be worked out
        // from the distance.
        scroll.inertia = false;
        host.Step();
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);

        // Row 3 sits below the viewport: a click there misses it.
        Click(host, 100f, -150f);
        Assert.Empty(clicks);

        var input = host.Input;
        input.SetMousePosition(new Vector2(100f, 50f));
        // The press lands on row 1, which spans 0 to 100 here, and the pointer then climbs 200 in
        // steps of 50. That is half of the 400 to scroll: 1 - 200 / 400 = 0.5.
        input.MouseDown();
        host.Step();
        for (var y = 50f; y <= 250f; y += 50f)
        {
            input.SetMousePosition(new Vector2(100f, y));
            host.Step();
        }
        input.MouseUp();
        host.Step(30);
        Assert.Empty(clicks);
        Assert.Equal(0.5f, scroll.verticalNormalizedPosition, 2);

        // The wheel goes to what is under the pointer: outside the view it does nothing.
        input.SetScroll(new Vector2(0f, -10f));
        host.Step();
        Assert.Equal(0.5f, scroll.verticalNormalizedPosition, 2);
        input.SetMousePosition(new Vector2(100f, 100f));
        input.SetScroll(new Vector2(0f, -10f));
        host.Step();
        input.SetScroll(Vector2.Zero);
        host.Step();
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        // Scrolled by the full 400, row 5 has moved from between -400 and -300 up to between 0 and
        // 100, so a click at 50 finds it.
        Click(host, 100f, 50f);
        Assert.Equal(["row 5"], clicks);
    }

    [Fact]
    public void A_bound_key_presses_and_releases_the_button_like_the_pointer()
    {
        using var host = new TestHost();
        var clicks = new List<string>();
        var canvas = Ui.Canvas();
        var b = Ui.Button(canvas.transform, "go", 0f, 0f, 100f, 100f, clicks);
        var recorder = b.gameObject.AddComponent<Recorder>();
        b.gameObject.AddComponent<ButtonKeyBinding>().keys.AddRange(["space", "return"]);
        // Parked away from the button, so that enter or exit from the pointer cannot mix with the
        // key's events.
        host.Input.SetMousePosition(new Vector2(500f, 500f));
        host.Input.Hold("space");
        // Three frames of holding give a single down; the click waits for the release.
        host.Step(3);
        Assert.Equal(["down"], recorder.events);
        Assert.Empty(clicks);
        host.Input.Release("space");
        host.Step();
        Assert.Equal(["down", "up", "click"], recorder.events);
        Assert.Equal(["go"], clicks);

        b.interactable = false;
        host.Input.Tap("return");
        host.Step(2);
        Assert.Equal(["go"], clicks);
    }

    [Fact]
    public void World_space_canvases_are_hit_through_the_main_camera()
    {
        using var host = new TestHost();
        var cam = new GameObject("cam") { tag = Tags.MainCamera }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 0f, -10f);
        var canvas = Ui.Canvas("world");
        canvas.renderMode = RenderMode.WorldSpace;
        var rt = canvas.rectTransform;
        rt.sizeDelta = new Vector2(200f, 200f);
        rt.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        rt.position = new Vector3(3f, 0f, 0f);
        var clicks = new List<string>();
        var b = Ui.Button(rt, "sign", 0f, 0f, 200f, 200f, clicks);
        var brt = (RectTransform)b.transform;
        brt.anchorMin = brt.anchorMax = brt.pivot = new Vector2(0.5f, 0.5f);
        brt.anchoredPosition = Vector2.Zero;
        // The click point is projected from the canvas position instead of being written in
        // pixels, so it does not depend on the window size. The second click, at the screen
        // centre, looks along x = 0 and passes the sign by.
        var onScreen = cam.WorldToScreenPoint(new Vector3(3f, 0f, 0f));
        Click(host, onScreen.X, onScreen.Y);
        Click(host, Screen.width / 2f, Screen.height / 2f);
        Assert.Equal(["sign"], clicks);
    }

    // Down this frame, up the next.
    [Fact]
    public void Touches_press_click_and_leave_like_the_mouse_each_finger_on_its_own()
    {
        using var host = new TestHost();
        var canvas = Ui.Canvas();
        var a = Ui.Image(canvas.transform, "a", 0f, 0f, 100f, 100f).gameObject.AddComponent<Recorder>();
        var b = Ui.Image(canvas.transform, "b", 200f, 0f, 100f, 100f).gameObject.AddComponent<Recorder>();
        var input = host.Input;
        input.SetMousePosition(new Vector2(50f, 50f)); // a mouse echo under the finger must not double the events
        input.BeginTouch(1, new Vector2(50f, 50f));
        input.BeginTouch(2, new Vector2(250f, 50f));
        host.Step(2);
        // A lifted finger no longer hovers, so a gets an exit after its click, which a mouse
        // resting there would not cause. The other finger stays down and b hears nothing.
        input.EndTouch(1);
        host.Step(2);
        Assert.Equal(["enter", "down", "up", "click", "exit"], a.events);
        Assert.Equal(["enter", "down"], b.events);
        // Finger 2 slides off b before it lifts: exit comes first, then up goes to b as the
        // pressed element, with no click.
        input.MoveTouch(2, new Vector2(600f, 50f));
        host.Step();
        input.EndTouch(2);
        host.Step(2);
        Assert.Equal(["enter", "down", "exit", "up"], b.events);
    }

    /// <summary>
    /// Steps two frames because the press takes one and the release the next; after a single step
    /// the click would not have arrived.
    /// </summary>
    private static void Click(TestHost host, float x, float y)
    {
        host.Input.Click(new Vector2(x, y));
        host.Step(2);
    }
}
