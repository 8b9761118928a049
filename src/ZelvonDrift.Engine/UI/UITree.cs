namespace ZelvonDrift.Engine;

/// <summary>The state a walk down a canvas carries: group alpha, whether the pointer is blocked, the clip rectangle.</summary>
internal struct WalkState
{
    public float Alpha;
    public bool Blocks;
    public bool HasClip;
    public Rect Clip; // screen pixels, origin bottom-left
}

internal interface IUIVisitor
{
    void Visit(Canvas canvas, Graphic graphic, in WalkState state);
    void SetClip(in WalkState state);
}

/// <summary>Walks a canvas in draw order (parents before children, siblings in order) for drawing and hit testing.</summary>
internal static class UITree
{
    private static readonly Vector3[] corners = new Vector3[4];
    internal static readonly List<Canvas> roots = new();

    [ResetOnHostStart]
    private static void ResetStatics()
    {
        roots.Clear();
        Array.Clear(corners);
    }

    public static void Walk(Canvas canvas, IUIVisitor visitor)
    {
        var state = new WalkState { Alpha = 1f, Blocks = true };
        Node(canvas, canvas.transform, state, visitor);
    }

    private static void Node(Canvas canvas, Transform t, WalkState state, IUIVisitor visitor)
    {
        var go = t.go;
        if (!go.activeInHierarchy) return;
        var list = go.components;
        var outer = state;
        var clipped = Scope(canvas, t, ref state);
        if (clipped) visitor.SetClip(state);
        for (var i = 0; i < list.Count; i++)
            if (list[i] is Graphic g && g.isActiveAndEnabled) visitor.Visit(canvas, g, state);
        var children = t.children;
        for (var i = 0; i < children.Count; i++) Node(canvas, children[i], state, visitor);
        if (clipped) visitor.SetClip(outer);
    }

    // The node's groups and masks applied to the state its children and graphics see; true when it clips.
    private static bool Scope(Canvas canvas, Transform t, ref WalkState state)
    {
        var list = t.go.components;
        var clipped = false;
        for (var i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case CanvasGroup { enabled: true } g:
                    state.Alpha = g.ignoreParentGroups ? g.alpha : state.Alpha * g.alpha;
                    state.Blocks = g.ignoreParentGroups ? g.blocksRaycasts : state.Blocks && g.blocksRaycasts;
                    break;
                case RectMask2D { enabled: true } when t is RectTransform rt:
                    var r = ScreenBounds(canvas, rt);
                    state.Clip = state.HasClip ? Intersect(state.Clip, r) : r;
                    state.HasClip = true;
                    clipped = true;
                    break;
            }
        }
        return clipped;
    }

    /// <summary>
    /// One step of the hit test's walk: a raycast target, or an object with groups or masks whose scope runs to <see cref="end"/>
    /// (an index into the list). Everything else is left out: the walk only looks at what can be hit, and a HUD is mostly
    /// graphics that are not targets.
    /// </summary>
    internal struct HitEntry
    {
        public Transform? scope;
        public Graphic? graphic;
        public int end;
    }

    /// <summary>
    /// Lists what <see cref="WalkHits"/> goes through below <paramref name="t"/>, in <see cref="Walk"/>'s order, whatever is active:
    /// the raycast targets and the scopes that hold any. The list is kept until the hierarchy or interface version moves
    /// (turning <see cref="Graphic.raycastTarget"/> moves the latter).
    /// </summary>
    internal static void CollectHits(Transform t, List<HitEntry> into)
    {
        var list = t.go.components;
        var at = -1;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is CanvasGroup || (list[i] is RectMask2D && t is RectTransform))
            {
                at = into.Count;
                into.Add(new HitEntry { scope = t });
                break;
            }
        for (var i = 0; i < list.Count; i++)
            if (list[i] is Graphic { raycastTarget: true } g) into.Add(new HitEntry { graphic = g });
        var children = t.children;
        for (var i = 0; i < children.Count; i++) CollectHits(children[i], into);
        if (at < 0) return;
        // A scope with no target inside cannot change what is hit.
        if (into.Count == at + 1) into.RemoveAt(at);
        else into[at] = into[at] with { end = into.Count };
    }

    [AppLifetime("scratch stack of the hit test's open scopes, emptied by every walk")]
    private static readonly List<(int end, WalkState outer)> scopes = new();

    /// <summary>
    /// Visits the raycast targets of <paramref name="canvas"/> as <see cref="Walk"/> does (same order, same states, an inactive
    /// object's subtree passed over), from the canvas's cached list instead of every object below it. Clips are not reported.
    /// </summary>
    public static void WalkHits(Canvas canvas, IUIVisitor visitor)
    {
        var entries = canvas.HitEntries();
        var state = new WalkState { Alpha = 1f, Blocks = true };
        scopes.Clear();
        for (var i = 0; i < entries.Count; i++)
        {
            while (scopes.Count > 0 && scopes[^1].end <= i)
            {
                state = scopes[^1].outer;
                scopes.RemoveAt(scopes.Count - 1);
            }
            var e = entries[i];
            if (e.scope is { } t)
            {
                if (!t.go.activeInHierarchy)
                {
                    i = e.end - 1;
                    continue;
                }
                scopes.Add((e.end, state));
                Scope(canvas, t, ref state);
                continue;
            }
            if (e.graphic!.isActiveAndEnabled) visitor.Visit(canvas, e.graphic, state);
        }
        scopes.Clear();
    }

    /// <summary>The enabled root canvases in draw order (bottom first).</summary>
    public static List<Canvas> SortedRoots()
    {
        roots.Clear();
        var all = Canvas.enabledCanvases;
        for (var i = 0; i < all.Count; i++)
            if (all[i].isActiveAndEnabled && all[i].isRootCanvas) roots.Add(all[i]);
        // Insertion sort: a handful of canvases, and no comparison delegate per frame.
        for (var i = 1; i < roots.Count; i++)
        {
            var c = roots[i];
            var j = i - 1;
            while (j >= 0 && Canvas.CompareDrawOrder(roots[j], c) > 0)
            {
                roots[j + 1] = roots[j];
                j--;
            }
            roots[j + 1] = c;
        }
        return roots;
    }

    /// <summary>A world point in screen pixels (origin bottom-left); false behind the camera.</summary>
    public static bool ToScreen(Canvas canvas, Vector3 world, out Vector2 screen)
    {
        if (canvas.renderMode == RenderMode.ScreenSpaceOverlay)
        {
            screen = new Vector2(world.X, world.Y);
            return true;
        }
        var cam = canvas.ViewCamera;
        if (cam is null)
        {
            screen = default;
            return false;
        }
        var p = cam.WorldToScreenPoint(world);
        screen = new Vector2(p.X, p.Y);
        return p.Z > cam.nearClipPlane * 0.5f;
    }

    /// <summary>A screen point in the rectangle's own space; false when the view ray misses its plane.</summary>
    public static bool ToLocal(Canvas canvas, RectTransform rt, Vector2 screen, out Vector2 local)
    {
        local = default;
        if (canvas.renderMode == RenderMode.ScreenSpaceOverlay)
        {
            // The canvas plane is z = 0 in window pixels.
            if (!rt.WorldToLocalMatrix(out var inv)) return false;
            var p = Vector3.Transform(new Vector3(screen, 0f), inv);
            local = new Vector2(p.X, p.Y);
            return true;
        }
        var cam = canvas.ViewCamera;
        if (cam is null) return false;
        return LocalOnPlane(rt, cam.ScreenPointToRay(new Vector3(screen, 0f)), out local);
    }

    /// <summary>Where a view ray meets the rectangle's plane, in its own space; false when it misses.</summary>
    public static bool LocalOnPlane(RectTransform rt, Ray ray, out Vector2 local)
    {
        local = default;
        var normal = Vector3.Transform(Vector3.UnitZ, rt.rotation);
        var denom = Vector3.Dot(normal, ray.direction);
        if (MathF.Abs(denom) < 1e-6f) return false;
        var dist = Vector3.Dot(rt.position - ray.origin, normal) / denom;
        if (dist < 0f) return false;
        var hit = rt.InverseTransformPoint(ray.origin + ray.direction * dist);
        local = new Vector2(hit.X, hit.Y);
        return true;
    }

    public static Rect ScreenBounds(Canvas canvas, RectTransform rt)
    {
        rt.GetWorldCorners(corners);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = 0; i < 4; i++)
        {
            if (!ToScreen(canvas, corners[i], out var s)) return default;
            x0 = MathF.Min(x0, s.X);
            y0 = MathF.Min(y0, s.Y);
            x1 = MathF.Max(x1, s.X);
            y1 = MathF.Max(y1, s.Y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    public static Rect Intersect(Rect a, Rect b)
    {
        var x0 = MathF.Max(a.xMin, b.xMin);
        var y0 = MathF.Max(a.yMin, b.yMin);
        var x1 = MathF.Max(x0, MathF.Min(a.xMax, b.xMax));
        var y1 = MathF.Max(y0, MathF.Min(a.yMax, b.yMax));
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }
}
