namespace ZelvonDrift.Engine;

/// <summary>
/// Lets the pointer hit a canvas's graphics. A canvas without one is hit-tested too; disabling one on a canvas
/// makes the pointer pass through that canvas.
/// </summary>
public sealed class GraphicRaycaster : Behaviour
{
    private static readonly Finder finder = new();

    /// <summary>Every raycast target of <paramref name="canvas"/> under <paramref name="screen"/>, topmost first.</summary>
    public static void RaycastAll(Canvas canvas, Vector2 screen, List<RaycastResult> results)
    {
        finder.Begin(screen, results);
        UITree.WalkHits(canvas, finder);
        var start = finder.firstIndex;
        results.Reverse(start, results.Count - start);
    }

    internal static bool Enabled(Canvas canvas) => !canvas.go.TryGetComponent<GraphicRaycaster>(out var r) || r.enabled;

    private sealed class Finder : IUIVisitor
    {
        private Vector2 point;
        private List<RaycastResult> results = null!;
        private int depth;
        public int firstIndex;

        public void Begin(Vector2 screen, List<RaycastResult> list)
        {
            point = screen;
            results = list;
            rayCanvas = null;
            rayCamera = null;
            depth = 0;
            firstIndex = list.Count;
        }

        public void SetClip(in WalkState state) { }

        // The view ray through the point, worked out once per world-space canvas and walk rather than per graphic.
        private Canvas? rayCanvas;
        private Camera? rayCamera;
        private Ray ray;

        private bool ToLocal(Canvas canvas, RectTransform rt, out Vector2 local)
        {
            if (canvas.renderMode == RenderMode.ScreenSpaceOverlay) return UITree.ToLocal(canvas, rt, point, out local);
            if (!ReferenceEquals(rayCanvas, canvas))
            {
                rayCanvas = canvas;
                rayCamera = canvas.ViewCamera;
                if (rayCamera is not null) ray = rayCamera.ScreenPointToRay(new Vector3(point, 0f));
            }
            local = default;
            return rayCamera is not null && UITree.LocalOnPlane(rt, ray, out local);
        }

        public void Visit(Canvas canvas, Graphic graphic, in WalkState state)
        {
            depth++;
            if (!graphic.raycastTarget || !state.Blocks) return;
            if (state.HasClip && !state.Clip.Contains(point)) return;
            if (!ToLocal(canvas, graphic.rectTransform, out var local) || !graphic.HitsLocal(local)) return;
            results.Add(new RaycastResult { gameObject = graphic.gameObject, graphic = graphic, canvas = canvas, screenPosition = point, depth = depth });
        }
    }
}
