/*
 * Keeps a tint and an alpha that Apply multiplies into a graphic's colour, each set at once or
 * faded independently. FadeColor and FadeAlpha record start, target and duration, then List enters
 * the renderer in a static list shared by all renderers. EventSystem.AfterUpdate calls TickFades
 * before layout and input, which advances the listed fades and drops a renderer once neither is
 * running.
 */
namespace ZelvonDrift.Engine;

/// <summary>
/// The drawing state of a graphic kept apart from its colour: a tint (button states) and an alpha (cross-fades).
/// Cross-fades run here rather than as tweens, so hovering over buttons allocates nothing.
/// </summary>
public sealed class CanvasRenderer : Component
{
    private static readonly List<CanvasRenderer> fading = new();

    private Color tint = Color.white;
    private float alpha = 1f;
    private Color tintFrom, tintTo;
    private float alphaFrom, alphaTo;
    private float tintTime, tintElapsed, alphaTime, alphaElapsed;
    /// <summary>
    /// The listed flag stops a second entry when both fades run; a duplicate would advance the
    /// timers twice per tick.
    /// </summary>
    private bool tintFading, alphaFading, tintReal, alphaReal, listed;

    public void SetAlpha(float value)
    {
        // Without this, a running fade would overwrite the new value on the next tick.
        alphaFading = false;
        alpha = Mathf.Clamp01(value);
    }

    public float GetAlpha() => alpha;

    public void SetColor(Color value)
    {
        tintFading = false;
        tint = value;
    }

    public Color GetColor() => tint;

    /// <summary>The graphic's colour as drawn: colour times tint, alpha times this alpha.</summary>
    internal Color Apply(Color color)
    {
        color.r *= tint.r;
        color.g *= tint.g;
        color.b *= tint.b;
        color.a *= tint.a * alpha;
        return color;
    }

    /// <summary>
    /// Starts from the tint as it stands, so interrupting a fade causes no jump.
    /// </summary>
    internal void FadeColor(Color target, float duration, bool realTime)
    {
        if (duration <= 0f)
        {
            SetColor(target);
            return;
        }
        (tintFrom, tintTo, tintTime, tintElapsed, tintReal, tintFading) = (tint, target, duration, 0f, realTime, true);
        List();
    }

    internal void FadeAlpha(float target, float duration, bool realTime)
    {
        // Setting at once also keeps alphaTime above zero for the division in TickFades.
        if (duration <= 0f)
        {
            SetAlpha(target);
            return;
        }
        (alphaFrom, alphaTo, alphaTime, alphaElapsed, alphaReal, alphaFading) = (alpha, Mathf.Clamp01(target), duration, 0f, realTime, true);
        List();
    }

    private void List()
    {
        if (listed) return;
        listed = true;
        fading.Add(this);
    }

    /// <summary>Advances every running cross-fade; finished and destroyed ones drop out.</summary>
    internal static void TickFades(float scaled, float unscaled)
    {
        // Runs backwards because RemoveAt shifts only entries already visited.
        for (var i = fading.Count - 1; i >= 0; i--)
        {
            var r = fading[i];
            if (!r.IsDestroyed)
            {
                if (r.tintFading)
                {
                    r.tintElapsed += r.tintReal ? unscaled : scaled;
                    // With 0.15 of 0.2 seconds elapsed t is 0.75; an overshoot clamps to 1 and
                    // lands exactly on the target.
                    var t = Mathf.Clamp01(r.tintElapsed / r.tintTime);
                    r.tint = Color.Lerp(r.tintFrom, r.tintTo, t);
                    if (t >= 1f) r.tintFading = false;
                }
                if (r.alphaFading)
                {
                    r.alphaElapsed += r.alphaReal ? unscaled : scaled;
                    var t = Mathf.Clamp01(r.alphaElapsed / r.alphaTime);
                    r.alpha = r.alphaFrom + (r.alphaTo - r.alphaFrom) * t;
                    if (t >= 1f) r.alphaFading = false;
                }
                if (r.tintFading || r.alphaFading) continue;
            }
            r.listed = false;
            fading.RemoveAt(i);
        }
    }

    [ResetOnHostStart]
    internal static void ClearFades() => fading.Clear();
}
