using System.Numerics;

namespace ZelvonDrift.Engine;

/// <summary>
/// Immediate-mode screen text for debug lines (the frame-rate line, probes). Calls queue text for the current
/// frame only; the backend draws the queue over the cameras' image and clears it.
/// </summary>
public static class Overlay
{
    private static readonly List<TextItem> queue = new(16);
    private static int queuedFrame = -1;

    /// <summary>Queues <paramref name="text"/> with its top-left corner at <paramref name="topLeftPixels"/>, measured from the window's top-left.</summary>
    public static void DrawText(string text, Vector2 topLeftPixels, float size, Color color)
    {
        if (string.IsNullOrEmpty(text)) return;
        // Headless runs never draw: a new frame drops what an earlier one left behind.
        if (queuedFrame != Time.frameCount)
        {
            queue.Clear();
            queuedFrame = Time.frameCount;
        }
        queue.Add(new TextItem(text, topLeftPixels, size, color));
    }

    internal static int Count => queuedFrame == Time.frameCount ? queue.Count : 0;

    internal static TextItem Get(int index) => queue[index];

    internal static void Clear() => queue.Clear();

    [ResetOnHostStart]
    private static void ResetStatics()
    {
        queue.Clear();
        queuedFrame = -1;
    }

    internal readonly record struct TextItem(string Text, Vector2 Position, float Size, Color Color);
}
