namespace ZelvonDrift.Engine;

/// <summary>
/// The engine service that lays canvases out and routes the mouse and touches to the topmost raycast target
/// under each pointer: enter and exit, down and up, click (down and up on the same element), drag and wheel.
/// It runs after Update, before tweens; layout runs again after LateUpdate so frames draw what scripts set.
/// It also keeps the keyboard and gamepad focus of menus (<see cref="NavigationScope"/>; rules in FocusNavigator).
/// </summary>
public sealed class EventSystem : EngineSubsystem
{
    public const int MousePointerId = -1;

    private readonly Dictionary<int, PointerEventData> pointers = new();
    private readonly List<RaycastResult> hits = new(16);
    private readonly List<int> liftedFingers = new(4);
    private readonly UIPainter painter;
    private readonly FocusNavigator focus;

    public EventSystem()
    {
        current = this;
        focus = new FocusNavigator(this);
        painter = new UIPainter(focus);
        ScreenLayers.Add(painter);
    }

    /// <summary>The running host's event system.</summary>
    public static EventSystem? current { get; private set; }

    public override int Order => -10;

    /// <summary>Pixels a held pointer moves before it starts a drag (and stops counting as a click).</summary>
    public int pixelDragThreshold { get; set; } = 10;

    /// <summary>The button the keyboard and gamepad focus is on (kept while the pointer hides the ring).</summary>
    public GameObject? currentSelectedGameObject => focus.Selected;

    /// <summary>Whether the focus ring shows: the player is working a menu with keys or a gamepad.</summary>
    public bool focusRingVisible => focus.RingVisible;

    /// <summary>Whether a menu marked with <see cref="NavigationScope"/> is up, so the arrows move the focus.</summary>
    public bool navigationActive => FocusNavigator.IsNavigating;

    /// <summary>Moves the focus to a button (null clears it); the ring shows or hides as it did.</summary>
    public void SetSelectedGameObject(GameObject? selected) => focus.Select(selected);

    /// <summary>Whether the focus takes <paramref name="key"/> from a key binding on <paramref name="binder"/>.</summary>
    internal bool FocusTakesKey(KeyCode key, GameObject binder) => focus.TakesKey(key, binder);

    internal void NoteBindingPressed() => focus.NoteBindingPressed();

    public override void AfterUpdate()
    {
        CanvasRenderer.TickFades(Time.deltaTime, Time.unscaledDeltaTime);
        UpdateCanvases();
        ProcessMouse();
        ProcessTouches();
        focus.Update();
    }

    public override void AfterLateUpdate() => UpdateCanvases();

    public override void Shutdown()
    {
        ScreenLayers.Remove(painter);
        focus.Shutdown();
        // The font atlas belongs to this window's GPU context, which closes next.
        UIFonts.Unload();
        pointers.Clear();
        if (ReferenceEquals(current, this)) current = null;
    }

    /// <summary>Whether the pointer (the mouse by default) is over a raycast target.</summary>
    public bool IsPointerOverGameObject(int pointerId = MousePointerId) =>
        pointers.TryGetValue(pointerId, out var p) && p.pointerCurrentRaycast.isValid;

    /// <summary>The topmost raycast target under a screen point (pixels, origin bottom-left).</summary>
    public RaycastResult Raycast(Vector2 screen)
    {
        var roots = UITree.SortedRoots();
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            if (!GraphicRaycaster.Enabled(roots[i])) continue;
            hits.Clear();
            GraphicRaycaster.RaycastAll(roots[i], screen, hits);
            if (hits.Count > 0)
            {
                var top = hits[0];
                top.depth += 100_000 * i;
                return top;
            }
        }
        return default;
    }

    /// <summary>Fits screen canvases to the window and runs every layout group and size fitter.</summary>
    internal static void UpdateCanvases()
    {
        var all = Canvas.enabledCanvases;
        for (var i = 0; i < all.Count; i++) all[i].UpdateRoot();
        var roots = UITree.SortedRoots();
        for (var i = 0; i < roots.Count; i++) LayoutRebuilder.Rebuild(roots[i]);
    }

    private void ProcessMouse()
    {
        // Where a finger is down, the mouse may only be its echo: touches speak for themselves.
        if (!Input.mousePresent || Input.touchCount > 0) return;
        var data = Pointer(MousePointerId);
        if (Input.mousePositionDelta != Vector2.Zero || Input.GetMouseButtonDown(0)) focus.PointerUsed(null);
        Process(data, new Vector2(Input.mousePosition.X, Input.mousePosition.Y), Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0), Input.GetMouseButton(0), leaves: false);
        var wheel = Input.mouseScrollDelta;
        if (wheel != Vector2.Zero)
        {
            data.scrollDelta = wheel;
            data.Reset();
            ExecuteEvents.ExecuteHierarchy(data.pointerCurrentRaycast.gameObject, data, ExecuteEvents.scrollHandler);
            data.scrollDelta = Vector2.Zero;
        }
    }

    private void ProcessTouches()
    {
        var count = Input.touchCount;
        for (var i = 0; i < count; i++)
        {
            var touch = Input.GetTouch(i);
            var data = Pointer(touch.fingerId);
            var began = touch.phase == TouchPhase.Began;
            var ended = touch.phase is TouchPhase.Ended or TouchPhase.Canceled;
            if (began) focus.PointerUsed(null);
            Process(data, touch.position, began, ended, !ended, leaves: ended);
            if (ended) liftedFingers.Add(touch.fingerId);
        }
        for (var i = 0; i < liftedFingers.Count; i++) pointers.Remove(liftedFingers[i]);
        liftedFingers.Clear();
    }

    private PointerEventData Pointer(int id)
    {
        if (!pointers.TryGetValue(id, out var data))
        {
            data = new PointerEventData { pointerId = id };
            pointers[id] = data;
        }
        return data;
    }

    private void Process(PointerEventData data, Vector2 position, bool pressed, bool released, bool held, bool leaves)
    {
        data.delta = position - data.position;
        data.position = position;
        data.button = PointerEventData.InputButton.Left;
        data.Reset();
        var hit = Raycast(position);
        data.pointerCurrentRaycast = hit;
        var target = hit.gameObject;
        HandleEnterExit(data, target);

        if (pressed)
        {
            Press(data, hit);
            focus.PointerUsed(data.pointerPress);
        }
        if (!pressed && held && !released) Drag(data);
        if (released)
        {
            Release(data, target);
            if (leaves) HandleEnterExit(data, null);
        }
    }

    private static void Press(PointerEventData data, RaycastResult hit)
    {
        data.eligibleForClick = true;
        data.delta = Vector2.Zero;
        data.dragging = false;
        data.pressPosition = data.position;
        data.pointerPressRaycast = hit;
        var target = hit.gameObject;
        var press = ExecuteEvents.ExecuteHierarchy(target, data, ExecuteEvents.pointerDownHandler)
                    ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        var now = Time.unscaledTime;
        if (press is not null && ReferenceEquals(press, data.pointerPress) && now - data.clickTime < 0.3f) data.clickCount++;
        else data.clickCount = 1;
        data.clickTime = now;
        data.pointerPress = press;
        data.rawPointerPress = target;
        data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(target);
    }

    private void Drag(PointerEventData data)
    {
        if (data.pointerDrag is null) return;
        if (!data.dragging && (data.position - data.pressPosition).Length() >= pixelDragThreshold)
        {
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
            data.dragging = true;
            // The drag owns the pointer now: whatever was pressed is released without a click.
            if (data.pointerPress is not null && !ReferenceEquals(data.pointerPress, data.pointerDrag))
            {
                ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
                data.pointerPress = null;
            }
            data.eligibleForClick = false;
        }
        if (data.dragging && data.delta != Vector2.Zero) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
    }

    private static void Release(PointerEventData data, GameObject? target)
    {
        var press = data.pointerPress;
        if (press is not null) ExecuteEvents.Execute(press, data, ExecuteEvents.pointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        if (press is not null && data.eligibleForClick && ReferenceEquals(press, clickHandler))
            ExecuteEvents.Execute(press, data, ExecuteEvents.pointerClickHandler);
        if (data.dragging && data.pointerDrag is not null) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
        data.pointerPress = null;
        data.rawPointerPress = null;
        data.pointerDrag = null;
        data.dragging = false;
        data.eligibleForClick = false;
    }

    // Exits go to the old element and its parents up to the one both share; enters to the new one's, child first.
    private static void HandleEnterExit(PointerEventData data, GameObject? target)
    {
        var old = data.pointerEnter;
        if (ReferenceEquals(old, target)) return;
        if (old is not null && old.IsDestroyed)
        {
            data.hovered.Clear();
            old = null;
        }
        Transform? common = null;
        if (old is not null && target is not null)
            for (var t = old.transform; t is not null; t = t.parent)
                if (target.transform.IsChildOf(t))
                {
                    common = t;
                    break;
                }
        for (var t = old?.transform; t is not null && !ReferenceEquals(t, common); t = t.parent)
        {
            ExecuteEvents.Execute(t.go, data, ExecuteEvents.pointerExitHandler);
            data.hovered.Remove(t.go);
        }
        data.pointerEnter = target;
        for (var t = target?.transform; t is not null && !ReferenceEquals(t, common); t = t.parent)
        {
            ExecuteEvents.Execute(t.go, data, ExecuteEvents.pointerEnterHandler);
            if (!data.hovered.Contains(t.go)) data.hovered.Add(t.go);
        }
    }
}
