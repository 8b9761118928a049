namespace ZelvonDrift.Engine;

/// <summary>
/// The keyboard and gamepad focus of the event system. Rules:
/// - Navigation runs only while a <see cref="NavigationScope"/> is active; the buttons it covers count when they are
///   active, interactable and reachable: a click at their centre would land on them (so a modal panel over a menu
///   confines focus to itself, and masked or off-screen buttons drop out).
/// - A direction moves to the nearest candidate that way. One in line with the focus (their spans across the
///   direction overlap) wins over any off to the side; among equals the smaller 13 × gap² + sideways offset² wins
///   (gap between the rectangles along the direction, offset between their centres).
///   A candidate's centre must lie beyond the focus's by a quarter of the focus's size that way. At the last button
///   that way the focus stays (no wrapping).
/// - A held direction repeats after <see cref="RepeatDelay"/>, then every <see cref="RepeatInterval"/>, in real time
///   (menus run while the game is paused).
/// - The first direction or submit press while the ring is hidden only shows it: on the current button when it is
///   still a candidate, else the scope's <see cref="NavigationScope.firstSelected"/>, else the one nearest the screen
///   centre (upper, then left, on a tie). Nothing is pressed that the player could not see.
/// - A button scrolled out of its scroll view counts while the view is uncovered; the keys scroll it into view.
/// - The pointer hides the ring and a click makes its button the focus, so the keys carry on from there.
/// - Submit (Enter, keypad Enter, the gamepad's south button) presses the focused button as the pointer would:
///   down on press, up and click on release. A focused button with its own binding for that key is left to it, and
///   other bindings of the Enter keys yield to the focus while the ring shows.
/// - When the focus stops being a candidate (a panel opened over it, it was hidden) it is remembered; the ring moves to
///   the latest remembered button that is a candidate again (the button that opened a closed panel), else to the first.
/// </summary>
internal sealed class FocusNavigator
{
    public const float RepeatDelay = 0.4f;
    public const float RepeatInterval = 0.12f;
    private const float StickThreshold = 0.5f;
    private const float MajorWeight = 13f;
    private const float MinStep = 0.5f;
    private const int HistoryLimit = 8;
    private const int FocusPointerId = -2;

    private enum Direction
    {
        None,
        Up,
        Down,
        Left,
        Right,
    }

    private readonly EventSystem events;
    private readonly List<Button> candidates = new(32);
    private readonly List<Rect> candidateRects = new(32);
    private readonly List<Button> scratch = new(32);
    private readonly List<GameObject> history = new(HistoryLimit);
    private readonly PointerEventData pressData = new() { pointerId = FocusPointerId };

    private Button? selected;
    private Canvas? selectedCanvas;
    private bool selectedValid;
    private bool keyboardMode;

    private Direction heldDirection;
    private Direction stickDirection;
    private float nextRepeat;

    private Button? pressed;
    private KeyCode pressKey;
    private int pressPad = -1;
    private int bindingPressFrame = -1;

    public FocusNavigator(EventSystem events) => this.events = events;

    public GameObject? Selected => Object.IsAlive(selected) ? selected.gameObject : null;

    public bool RingVisible => keyboardMode && selectedValid && Object.IsAlive(selected) && IsNavigating;

    public static bool IsNavigating => NavigationScope.active.Count > 0;

    /// <summary>The button the ring goes round and its root canvas.</summary>
    public bool RingTarget(out Button button, out Canvas canvas)
    {
        button = selected!;
        canvas = selectedCanvas!;
        return RingVisible && Object.IsAlive(selectedCanvas);
    }

    /// <summary>Moves the focus; <paramref name="scroll"/> brings a button in a scroll view into view (keys do, the pointer does not).</summary>
    public void Select(GameObject? go, bool scroll = true)
    {
        var button = go is not null && go.TryGetComponent<Button>(out var b) ? b : null;
        if (ReferenceEquals(button, selected)) return;
        if (pressed is not null) Release(false);
        Focus(button, scroll);
    }

    private void Focus(Button? button, bool scroll)
    {
        selected = button;
        if (scroll && button is not null) ScrollToShow(button);
        selectedValid = button is not null && IsCandidate(button, out _, out selectedCanvas);
    }

    private static void ScrollToShow(Button button)
    {
        if (button.GetComponentInParent<ScrollRect>() is { } view && button.transform is RectTransform rt) view.ScrollIntoView(rt);
    }

    /// <summary>The mouse moved or a pointer went down: the ring hides; a pressed button becomes the focus.</summary>
    public void PointerUsed(GameObject? pressedElement)
    {
        keyboardMode = false;
        if (pressedElement is not null && pressedElement.TryGetComponent<Button>(out _)) Select(pressedElement, scroll: false);
    }

    /// <summary>A key binding pressed its element this frame: the same key must not also reveal the focus.</summary>
    public void NoteBindingPressed() => bindingPressFrame = Time.frameCount;

    /// <summary>Whether the focus answers <paramref name="key"/> instead of a binding on <paramref name="binder"/>.</summary>
    public bool TakesKey(KeyCode key, GameObject binder) =>
        IsSubmitKey(key) && RingVisible && !ReferenceEquals(selected!.gameObject, binder);

    public void Update()
    {
        if (pressed is not null) TrackPress();
        if (!IsNavigating)
        {
            if (pressed is not null) Release(false);
            heldDirection = stickDirection = Direction.None;
            return;
        }

        if (Object.IsAlive(selected)) selectedValid = IsCandidate(selected, out _, out selectedCanvas);
        else
        {
            selected = null;
            selectedValid = false;
        }
        if (selected is not null && !selectedValid)
        {
            Remember(selected.gameObject);
            if (pressed is not null) Release(false);
            selected = null;
        }
        if (selected is null && keyboardMode) Reveal();

        var direction = ReadDirection();
        if (direction != Direction.None)
        {
            if (!RingVisible) Reveal();
            else Move(direction);
        }
        if (SubmitPressed(out var key, out var pad)) Submit(key, pad);
    }

    public void Shutdown()
    {
        if (pressed is not null) Release(false);
        selected = null;
        history.Clear();
    }

    private void Reveal()
    {
        keyboardMode = true;
        if (selected is not null && selectedValid)
        {
            // The pointer may have scrolled it away meanwhile.
            ScrollToShow(selected);
            return;
        }
        Focus(FromHistory() ?? First(), scroll: true);
    }

    private void Move(Direction direction)
    {
        Gather();
        if (!IsCandidate(selected!, out var from, out _)) return;
        var dir = direction switch
        {
            Direction.Up => new Vector2(0f, 1f),
            Direction.Down => new Vector2(0f, -1f),
            Direction.Left => new Vector2(-1f, 0f),
            _ => new Vector2(1f, 0f),
        };
        var side = new Vector2(dir.Y, -dir.X);
        Button? best = null;
        var bestInBeam = false;
        var bestScore = 0f;
        for (var i = 0; i < candidates.Count; i++)
        {
            if (ReferenceEquals(candidates[i], selected)) continue;
            var to = candidateRects[i];
            var d = to.center - from.center;
            var along = Vector2.Dot(d, dir);
            var across = MathF.Abs(Vector2.Dot(d, side));
            // Beyond the focus by a fair step, so a row neighbour a pixel higher is not "up".
            if (along <= MinStep * HalfExtent(from, dir)) continue;
            var gap = MathF.Max(0f, along - HalfExtent(from, dir) - HalfExtent(to, dir));
            var inBeam = across < HalfExtent(from, side) + HalfExtent(to, side);
            var score = MajorWeight * gap * gap + across * across;
            if (best is null || Beats(inBeam, score, bestInBeam, bestScore))
            {
                best = candidates[i];
                bestInBeam = inBeam;
                bestScore = score;
            }
        }
        if (best is not null) Select(best.gameObject);
    }

    // A button in line with the focus wins over one off to the side, however near that one is.
    private static bool Beats(bool inBeam, float score, bool otherInBeam, float otherScore) =>
        inBeam != otherInBeam ? inBeam : score < otherScore;

    private static float HalfExtent(Rect r, Vector2 axis) => MathF.Abs(axis.X) * r.width * 0.5f + MathF.Abs(axis.Y) * r.height * 0.5f;

    private Button? First()
    {
        Gather();
        if (candidates.Count == 0) return null;
        // The latest opened scope's own choice wins.
        for (var s = NavigationScope.active.Count - 1; s >= 0; s--)
        {
            var wanted = NavigationScope.active[s].firstSelected;
            if (wanted is not null && candidates.Contains(wanted)) return wanted;
        }
        var centre = new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
        Button? best = null;
        var bestDistance = float.MaxValue;
        var bestCentre = Vector2.Zero;
        for (var i = 0; i < candidates.Count; i++)
        {
            var c = candidateRects[i].center;
            var distance = Vector2.Distance(c, centre);
            var tie = MathF.Abs(distance - bestDistance) < 0.5f;
            if (distance < bestDistance - 0.5f || (tie && (c.Y > bestCentre.Y + 0.5f || (MathF.Abs(c.Y - bestCentre.Y) <= 0.5f && c.X < bestCentre.X))))
            {
                best = candidates[i];
                bestDistance = distance;
                bestCentre = c;
            }
        }
        return best;
    }

    private void Remember(GameObject go)
    {
        history.Remove(go);
        if (history.Count == HistoryLimit) history.RemoveAt(0);
        history.Add(go);
    }

    private Button? FromHistory()
    {
        for (var i = history.Count - 1; i >= 0; i--)
        {
            var go = history[i];
            if (!Object.IsAlive(go))
            {
                history.RemoveAt(i);
                continue;
            }
            if (go.TryGetComponent<Button>(out var b) && IsCandidate(b, out _, out _))
            {
                history.RemoveAt(i);
                return b;
            }
        }
        return null;
    }

    // Every candidate of the active scopes with its screen rectangle.
    private void Gather()
    {
        candidates.Clear();
        candidateRects.Clear();
        var scopes = NavigationScope.active;
        for (var s = 0; s < scopes.Count; s++)
        {
            if (!scopes[s].isActiveAndEnabled || scopes[s].IsNested) continue;
            scopes[s].GetComponentsInChildren(false, scratch);
            for (var i = 0; i < scratch.Count; i++)
            {
                var b = scratch[i];
                if (candidates.Contains(b) || !IsUsable(b, out var rect, out _)) continue;
                candidates.Add(b);
                candidateRects.Add(rect);
            }
        }
        scratch.Clear();
    }

    private bool IsCandidate(Button b, out Rect rect, out Canvas? root)
    {
        rect = default;
        root = null;
        return Object.IsAlive(b) && NavigationScope.Covers(b.transform) && IsUsable(b, out rect, out root);
    }

    // Navigable, active, interactable and the target of a click at its centre.
    private bool IsUsable(Button b, out Rect rect, out Canvas? root)
    {
        rect = default;
        root = null;
        if (!b.navigable || !b.isActiveAndEnabled || !b.IsInteractable() || b.transform is not RectTransform rt) return false;
        root = RootCanvas(b.transform);
        if (root is null) return false;
        rect = UITree.ScreenBounds(root, rt);
        if (rect.width <= 0f || rect.height <= 0f) return false;
        var c = rect.center;
        if (c.X < 0f || c.Y < 0f || c.X > Screen.width || c.Y > Screen.height) return false;
        var hit = events.Raycast(c).gameObject;
        return ReferenceEquals(ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit), b.gameObject) || ScrolledOut(b, root, c);
    }

    // A button scrolled out of its view counts while the view itself is uncovered next to it: focusing it scrolls it in.
    private bool ScrolledOut(Button b, Canvas root, Vector2 centre)
    {
        if (b.GetComponentInParent<ScrollRect>() is not { isActiveAndEnabled: true } scroll) return false;
        var viewTransform = scroll.viewport ?? (RectTransform)scroll.transform;
        var view = UITree.ScreenBounds(root, viewTransform);
        if (view.width <= 4f || view.height <= 4f || view.Contains(centre)) return false;
        var edge = new Vector2(Math.Clamp(centre.X, view.xMin + 2f, view.xMax - 2f), Math.Clamp(centre.Y, view.yMin + 2f, view.yMax - 2f));
        var hit = events.Raycast(edge).gameObject;
        return hit is not null && hit.transform.IsChildOf(scroll.transform);
    }

    private static Canvas? RootCanvas(Transform t)
    {
        Canvas? found = null;
        for (Transform? p = t; p is not null; p = p.parent)
            if (p.go.TryGetComponent<Canvas>(out var c) && c.isActiveAndEnabled) found = c;
        return found;
    }

    // A new press fires at once; holding it repeats. The stick counts as pressed when it crosses the threshold.
    private Direction ReadDirection()
    {
        var stick = StickDirection();
        var stickPressed = stick != Direction.None && stick != stickDirection;
        stickDirection = stick;
        var now = Time.unscaledTime;
        var pressedNow = stickPressed ? stick : NewPress();
        if (pressedNow != Direction.None)
        {
            heldDirection = pressedNow;
            nextRepeat = now + RepeatDelay;
            return pressedNow;
        }
        if (heldDirection != Direction.None && IsHeld(heldDirection))
        {
            if (now + 1e-4f < nextRepeat) return Direction.None;
            nextRepeat += RepeatInterval;
            if (nextRepeat < now) nextRepeat = now + RepeatInterval;
            return heldDirection;
        }
        // The newer of two held directions was let go: the older one carries on after a fresh delay.
        heldDirection = AnyHeld();
        nextRepeat = now + RepeatDelay;
        return Direction.None;
    }

    private static Direction NewPress()
    {
        for (var d = Direction.Up; d <= Direction.Right; d++)
        {
            if (Input.GetKeyDown(Key(d))) return d;
            for (var pad = 0; pad < InputSnapshot.MaxGamepads; pad++)
                if (Input.GetGamepadButtonDown(Pad(d), pad)) return d;
        }
        return Direction.None;
    }

    private Direction AnyHeld()
    {
        for (var d = Direction.Up; d <= Direction.Right; d++)
            if (IsHeld(d)) return d;
        return Direction.None;
    }

    private bool IsHeld(Direction d)
    {
        if (Input.GetKey(Key(d)) || stickDirection == d) return true;
        for (var pad = 0; pad < InputSnapshot.MaxGamepads; pad++)
            if (Input.GetGamepadButton(Pad(d), pad)) return true;
        return false;
    }

    private static Direction StickDirection()
    {
        var best = Direction.None;
        var strongest = StickThreshold;
        for (var pad = 0; pad < InputSnapshot.MaxGamepads; pad++)
        {
            if (!Input.IsGamepadConnected(pad)) continue;
            var x = Input.GetGamepadAxis(GamepadAxis.LeftStickX, pad);
            var y = Input.GetGamepadAxis(GamepadAxis.LeftStickY, pad);
            if (MathF.Abs(x) >= strongest && MathF.Abs(x) >= MathF.Abs(y))
            {
                strongest = MathF.Abs(x);
                best = x > 0f ? Direction.Right : Direction.Left;
            }
            else if (MathF.Abs(y) >= strongest)
            {
                strongest = MathF.Abs(y);
                best = y > 0f ? Direction.Up : Direction.Down;
            }
        }
        return best;
    }

    private static KeyCode Key(Direction d) => d switch
    {
        Direction.Up => KeyCode.UpArrow,
        Direction.Down => KeyCode.DownArrow,
        Direction.Left => KeyCode.LeftArrow,
        _ => KeyCode.RightArrow,
    };

    private static GamepadButton Pad(Direction d) => d switch
    {
        Direction.Up => GamepadButton.DpadUp,
        Direction.Down => GamepadButton.DpadDown,
        Direction.Left => GamepadButton.DpadLeft,
        _ => GamepadButton.DpadRight,
    };

    private static bool IsSubmitKey(KeyCode key) => key is KeyCode.Return or KeyCode.KeypadEnter;

    private static bool SubmitPressed(out KeyCode key, out int pad)
    {
        pad = -1;
        key = Input.GetKeyDown(KeyCode.Return) ? KeyCode.Return : Input.GetKeyDown(KeyCode.KeypadEnter) ? KeyCode.KeypadEnter : KeyCode.None;
        if (key != KeyCode.None) return true;
        for (var p = 0; p < InputSnapshot.MaxGamepads; p++)
            if (Input.GetGamepadButtonDown(GamepadButton.South, p))
            {
                pad = p;
                return true;
            }
        return false;
    }

    private void Submit(KeyCode key, int pad)
    {
        if (pressed is not null) return;
        if (!RingVisible)
        {
            if (bindingPressFrame != Time.frameCount) Reveal();
            return;
        }
        var target = selected!;
        if (key != KeyCode.None && target.TryGetComponent<ButtonKeyBinding>(out var binding) && binding.enabled && binding.Binds(key)) return;
        pressed = target;
        pressKey = key;
        pressPad = pad;
        var d = pressData;
        d.pressPosition = d.position = CentreOf(target);
        d.eligibleForClick = true;
        d.pointerPress = target.gameObject;
        d.Reset();
        ExecuteEvents.Execute(target.gameObject, d, ExecuteEvents.pointerDownHandler);
    }

    // Up and click when the submit control comes up on the same, still usable focus; up alone when the focus moved.
    private void TrackPress()
    {
        var stillHeld = pressPad >= 0 ? Input.GetGamepadButton(GamepadButton.South, pressPad) : Input.GetKey(pressKey);
        if (!Object.IsAlive(pressed) || !ReferenceEquals(pressed, selected))
        {
            Release(false);
            return;
        }
        if (!stillHeld) Release(selectedValid || IsCandidate(pressed, out _, out _));
    }

    private void Release(bool click)
    {
        var target = pressed;
        pressed = null;
        if (!Object.IsAlive(target)) return;
        var d = pressData;
        d.Reset();
        ExecuteEvents.Execute(target.gameObject, d, ExecuteEvents.pointerUpHandler);
        if (click && d.eligibleForClick && CanvasGroup.AllowsInteraction(target.transform))
            ExecuteEvents.Execute(target.gameObject, d, ExecuteEvents.pointerClickHandler);
        d.pointerPress = null;
        d.eligibleForClick = false;
    }

    private static Vector2 CentreOf(Button b)
    {
        var root = RootCanvas(b.transform);
        return root is null || b.transform is not RectTransform rt ? default : UITree.ScreenBounds(root, rt).center;
    }
}
