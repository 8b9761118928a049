/*
 * Holds the registered layers in one static list that Add keeps sorted by Order, so DrawAll only
 * has to walk it from lowest to highest.
 */
namespace ZelvonDrift.Engine;

/// <summary>The screen-space layers a window backend draws each frame (headless backends skip them).</summary>
public static class ScreenLayers
{
    private static readonly List<IScreenLayer> layers = new();

    public static IReadOnlyList<IScreenLayer> All => layers;

    public static void Add(IScreenLayer layer)
    {
        if (layers.Contains(layer)) return;
        layers.Add(layer);
        // List.Sort is unstable: layers with equal Order may swap places, so give them distinct
        // values where overlap matters.
        layers.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    public static void Remove(IScreenLayer layer) => layers.Remove(layer);

    [ResetOnHostStart]
    internal static void Clear() => layers.Clear();

    internal static void DrawAll(int width, int height)
    {
        for (var i = 0; i < layers.Count; i++)
        {
            // Caught per layer, so one that throws is logged and the rest still draw.
            try
            {
                layers[i].Draw(width, height);
            }
            catch (Exception e)
            {
                Debug.LogException(e, $"Drawing {layers[i].GetType().Name}");
            }
        }
    }
}
