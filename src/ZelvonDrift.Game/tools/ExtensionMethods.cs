using System.Globalization;
using System.Text;

namespace ZelvonTools;

/// <summary>Small stateless helpers the whole game chains on values it has just read.</summary>
public static class ExtensionMethods
{
    public const string WeightsMismatchError = "Make sure weights match up with elements count";
    public const string NoElementChosenError = "No element has been chosen in weighted random picking";

    // ---- random picks ----

    public static T GetRandomItem<T>(this IList<T> list) => list[ZelvonDrift.Engine.Random.Range(0, list.Count)];

    /// <summary>The same seed and count always give the same item.</summary>
    public static T GetRandomItem<T>(this IList<T> list, int seed) => list[new System.Random(seed).Next(0, list.Count)];

    public static T? GetWeightedRandom<T>(this List<T> source, List<double> weights) =>
        PickWeighted(source, weights, ZelvonDrift.Engine.Random.value);

    public static T? GetWeightedRandom<T>(this T[] source, double[] weights) =>
        PickWeighted(source, weights, ZelvonDrift.Engine.Random.value);

    /// <summary>The pick for a given draw in [0, 1]; apart so the edges can be checked.</summary>
    internal static T? PickWeighted<T>(IReadOnlyList<T> source, IReadOnlyList<double> weights, float draw)
    {
        if (weights.Count != source.Count) Debug.LogError(WeightsMismatchError);
        double sum = 0;
        for (var i = 0; i < weights.Count; i++) sum += weights[i];
        var threshold = sum * draw;
        double running = 0;
        // An element without a weight counts as weight 0 rather than failing the pick.
        var n = Math.Min(source.Count, weights.Count);
        for (var i = 0; i < n; i++)
        {
            running += weights[i];
            if (threshold < running) return source[i];
        }
        Debug.LogError(NoElementChosenError);
        return default;
    }

    public static IList<T> Swap<T>(this IList<T> list, int a, int b)
    {
        (list[a], list[b]) = (list[b], list[a]);
        return list;
    }

    // ---- component replacement ----

    public static Vector3 Set(this Vector3 source, float? x = null, float? y = null, float? z = null) =>
        new(x ?? source.X, y ?? source.Y, z ?? source.Z);

    /// <summary><paramref name="z"/> is accepted so 3D call sites read the same; it has no effect.</summary>
    public static Vector2 Set(this Vector2 source, float? x = null, float? y = null, float? z = null) =>
        new(x ?? source.X, y ?? source.Y);

    public static Color Set(this Color source, float? r = null, float? g = null, float? b = null, float? a = null) =>
        new(r ?? source.r, g ?? source.g, b ?? source.b, a ?? source.a);

    /// <summary>Replaces the given channels of the tint a sprite is drawn with (an image is the engine's sprite drawer).</summary>
    public static void SetColor(this Image source, float? r = null, float? g = null, float? b = null, float? a = null) =>
        source.color = source.color.Set(r, g, b, a);

    // ---- user interface ----

    /// <summary>
    /// Shows or hides a group with an alpha fade that lasts <paramref name="duration"/> seconds of real time
    /// at any non-zero time scale; a hidden group ends inactive.
    /// </summary>
    public static void ToggleCanvasFade(this CanvasGroup canvasGroup, bool visible, float duration)
    {
        if (visible) canvasGroup.gameObject.SetActive(true);
        canvasGroup.interactable = visible;
        canvasGroup.blocksRaycasts = visible;
        // Showing again completes a pending hide instead of racing it (and being switched off by its callback).
        DOTween.Complete(canvasGroup);
        CanvasGroupFades.Play(canvasGroup, visible, duration * Time.timeScale);
    }

    // ---- text ----

    /// <summary>Grouped in threes with the current culture's separator, no decimals.</summary>
    public static string ConvertToCurrency(this int source) => source.ToString("#,##0", CultureInfo.CurrentCulture);

    /// <summary><see cref="ConvertToCurrency(int)"/> written into <paramref name="destination"/>, without a new string; the characters written.</summary>
    public static int ConvertToCurrency(this int source, Span<char> destination) =>
        source.TryFormat(destination, out var written, "#,##0", CultureInfo.CurrentCulture) ? written : 0;

    public static StringBuilder Append(this string source, object? value) => new StringBuilder(source).Append(value);

    public static string Bold(this string source) =>
        source.Contains("<b>", StringComparison.Ordinal) ? source : "<b>" + source + "</b>";

    public static string Italic(this string source) =>
        source.Contains("<i>", StringComparison.Ordinal) ? source : "<i>" + source + "</i>";

    public static string Size(this string source, int size) =>
        source.Contains("<size", StringComparison.Ordinal) ? source : "<size=" + size.ToString(CultureInfo.InvariantCulture) + ">" + source + "</size>";

    public static string Color(this string source, Color color) =>
        source.Contains("<color", StringComparison.Ordinal) ? source : "<color=#" + Hex(color.r) + Hex(color.g) + Hex(color.b) + ">" + source + "</color>";

    // Truncated, as the markup always was; kept in 0..255 so an HDR or negative channel still gives a valid tag.
    private static string Hex(float channel) => Math.Clamp((int)(channel * 255f), 0, 255).ToString("X2", CultureInfo.InvariantCulture);

    // ---- geometry ----

    public static float DistanceTo(this Transform source, Vector3 position) => Vector3.Distance(source.position, position);

    public static float DistanceTo(this Transform source, Transform target) => Vector3.Distance(source.position, target.position);

    public static float DistanceTo(this Vector3 source, Vector3 position) => Vector3.Distance(source, position);

    public static float DistanceTo(this Vector3 source, Transform target) => Vector3.Distance(source, target.position);

    public static Vector3 DirectionTo(this Transform source, Vector3 position) => Direction(source.position, position);

    public static Vector3 DirectionTo(this Transform source, Transform target) => Direction(source.position, target.position);

    public static Vector3 DirectionTo(this Vector3 source, Vector3 position) => Direction(source, position);

    public static Vector3 DirectionTo(this Vector3 source, Transform target) => Direction(source, target.position);

    private static Vector3 Direction(Vector3 from, Vector3 to)
    {
        var d = to - from;
        var length = d.Length();
        return length > 1e-5f ? d / length : Vector3.Zero;
    }

    /// <summary>
    /// Where the ray from the screen centre through <paramref name="screenPos"/> meets the screen shrunk by
    /// <paramref name="edgeBuffer"/>; <paramref name="angleDeg"/> is 0 up the screen, positive to the right.
    /// </summary>
    public static Vector2 ScreenPointEdgeClamp(this Vector2 screenPos, Vector2 edgeBuffer, out float angleDeg)
    {
        var c = new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
        var offset = screenPos - c;
        var length = offset.Length();
        var n = length > 1e-5f ? offset / length : Vector2.Zero;
        var angle = MathF.Atan2(n.X, n.Y);
        var d = MathF.Min(MathF.Abs((c.Y - edgeBuffer.Y) / MathF.Cos(angle)), MathF.Abs((c.X - edgeBuffer.X) / MathF.Cos(angle + 1.5707964f)));
        angleDeg = angle * 57.29578f;
        return c + n * d;
    }

    // ---- layers ----

    /// <summary>The highest layer in the mask (its layer when it holds one), −1 when empty.</summary>
    public static int GetIndex(this LayerMask mask)
    {
        var v = mask.value;
        var index = -1;
        while (v != 0)
        {
            index++;
            v /= 2;
        }
        return index;
    }
}
