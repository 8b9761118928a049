/*
 * Extension methods that build tweens over a getter and setter of an engine object and tag them
 * with that object as target, which is how DOComplete and DOKill find them later. The getter runs
 * when the tween first plays, so a delayed tween starts from the value at that moment. Plain
 * tweens blend from start to end value, while punches and shakes install an offset function that
 * replaces the blend and is added to the start value. Once the object is destroyed, the tween
 * stops calling its setter.
 */
namespace ZelvonDrift.Engine;

/// <summary>Tweens of engine objects: transforms, rectangles, graphics, groups and materials. Each tween's target is the object.</summary>
public static class ShortcutExtensions
{
    public static Tweener<Vector3> DOMove(this Transform t, Vector3 endValue, float duration) =>
        DOTween.To(() => t.position, v => t.position = v, endValue, duration).SetTarget(t);

    public static Tweener<Vector3> DOLocalMove(this Transform t, Vector3 endValue, float duration) =>
        DOTween.To(() => t.localPosition, v => t.localPosition = v, endValue, duration).SetTarget(t);

    public static Tweener<Vector3> DOScale(this Transform t, Vector3 endValue, float duration) =>
        DOTween.To(() => t.localScale, v => t.localScale = v, endValue, duration).SetTarget(t);

    /// <summary>
    /// Spreads one factor over all three axes, so a non-uniform scale ends uniform.
    /// </summary>
    public static Tweener<Vector3> DOScale(this Transform t, float endValue, float duration) =>
        t.DOScale(new Vector3(endValue, endValue, endValue), duration);

    public static Tweener<Vector3> DOLocalRotate(this Transform t, Vector3 endEulers, float duration) =>
        DOTween.To(() => t.localEulerAngles, v => t.localEulerAngles = v, endEulers, duration).SetTarget(t);

    /// <summary>Kicks the scale by <paramref name="punch"/> and springs back <paramref name="vibrato"/> times, ending where it started.</summary>
    public static Tweener<Vector3> DOPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(DOTween.To(() => t.localScale, v => t.localScale = v, t.localScale, duration).SetTarget(t), punch, vibrato, elasticity);

    /// <summary>
    /// The end value passed here only fills the parameter: with an offset set, the tween adds the
    /// wave to its start value and finishes on that start value.
    /// </summary>
    public static Tweener<Vector3> DOPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(DOTween.To(() => t.localPosition, v => t.localPosition = v, t.localPosition, duration).SetTarget(t), punch, vibrato, elasticity);

    /// <summary>Shakes the local position in random directions, ending exactly where it started.</summary>
    /// <param name="vibrato">Shakes per second.</param>
    /// <param name="randomness">How far (0–180 degrees) each shake may turn from straight back.</param>
    public static Tweener<Vector3> DOShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        t.DOShakePosition(duration, new Vector3(strength, strength, strength), vibrato, randomness, snapping, fadeOut);

    /// <summary>
    /// Strength is per axis, so a zero component keeps that axis still.
    /// </summary>
    public static Tweener<Vector3> DOShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true)
    {
        // Linear easing spaces the shakes evenly in time; a SetEase chained by the caller replaces
        // it and bunches them.
        var tween = DOTween.To(() => t.localPosition, v => t.localPosition = v, t.localPosition, duration).SetTarget(t).SetEase(Ease.Linear);
        // The path is drawn once, when the tween is made, so loops and restarts replay the same
        // shake.
        var points = ShakePoints(duration, strength, vibrato, randomness, fadeOut);
        tween.offset = (start, p) =>
        {
            // Maps progress to a position along the path: with 7 points, progress 0.25 gives 1.5,
            // halfway between points 1 and 2.
            var f = p * (points.Length - 1);
            // At progress 1 the index would be the last point and i + 1 would overrun the array;
            // the cap uses the last segment at fraction 1 instead.
            var i = Math.Min((int)f, points.Length - 2);
            var v = start + Vector3.Lerp(points[i], points[i + 1], f - i);
            // Snapping rounds the resulting position, not the offset: start 0.4 plus 0.3 gives 1.
            // The finished tween still sets the unrounded start.
            return snapping ? new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z)) : v;
        };
        return tween;
    }

    public static Tweener<Vector2> DOAnchorPos(this RectTransform t, Vector2 endValue, float duration) =>
        DOTween.To(() => t.anchoredPosition, v => t.anchoredPosition = v, endValue, duration).SetTarget(t);

    /// <summary>
    /// The setter reads Y afresh on each step, so a DOAnchorPosY can run on the same rectangle
    /// without either undoing the other.
    /// </summary>
    public static Tweener<float> DOAnchorPosX(this RectTransform t, float endValue, float duration) =>
        DOTween.To(() => t.anchoredPosition.X, v => t.anchoredPosition = new Vector2(v, t.anchoredPosition.Y), endValue, duration).SetTarget(t);

    public static Tweener<float> DOAnchorPosY(this RectTransform t, float endValue, float duration) =>
        DOTween.To(() => t.anchoredPosition.Y, v => t.anchoredPosition = new Vector2(t.anchoredPosition.X, v), endValue, duration).SetTarget(t);

    public static Tweener<Vector2> DOSizeDelta(this RectTransform t, Vector2 endValue, float duration) =>
        DOTween.To(() => t.sizeDelta, v => t.sizeDelta = v, endValue, duration).SetTarget(t);

    public static Tweener<Color> DOColor(this Graphic g, Color endValue, float duration) =>
        DOTween.To(() => g.color, v => g.color = v, endValue, duration).SetTarget(g);

    /// <summary>Tweens the colour's alpha only.</summary>
    public static Tweener<float> DOFade(this Graphic g, float endValue, float duration) =>
        DOTween.To(() => g.color.a, v => { var c = g.color; c.a = v; g.color = c; }, endValue, duration).SetTarget(g);

    public static Tweener<float> DOFade(this CanvasGroup g, float endValue, float duration) =>
        DOTween.To(() => g.alpha, v => g.alpha = v, endValue, duration).SetTarget(g);

    public static Tweener<float> DOFillAmount(this Image image, float endValue, float duration) =>
        DOTween.To(() => image.fillAmount, v => image.fillAmount = v, endValue, duration).SetTarget(image);

    public static Tweener<Color> DOColor(this Material m, Color endValue, float duration) =>
        DOTween.To(() => m.color, v => m.color = v, endValue, duration).SetTarget(m);

    /// <summary>Tweens a named colour property such as "_EmissionColor".</summary>
    public static Tweener<Color> DOColor(this Material m, Color endValue, string property, float duration) =>
        DOTween.To(() => m.GetColor(property), v => m.SetColor(property, v), endValue, duration).SetTarget(m);

    /// <summary>
    /// Writes back the current colour with only alpha changed. A DOColor running on the same
    /// material also writes alpha, so the later setter wins.
    /// </summary>
    public static Tweener<float> DOFade(this Material m, float endValue, float duration) =>
        DOTween.To(() => m.color.a, v => { var c = m.color; c.a = v; m.color = c; }, endValue, duration).SetTarget(m);

    public static int DOComplete(this Object target, bool withCallbacks = false) => DOTween.Complete(target, withCallbacks);

    public static int DOKill(this Object target, bool complete = false) => DOTween.Kill(target, complete);

    private static Tweener<Vector3> Punch(Tweener<Vector3> tween, Vector3 punch, int vibrato, float elasticity)
    {
        // Zero or less would leave no wave, or an inverted one.
        vibrato = Math.Max(1, vibrato);
        elasticity = Mathf.Clamp01(elasticity);
        tween.offset = (start, p) =>
        {
            // vibrato half-waves; the swings back past the start shrink with elasticity, the whole dies out.
            var wave = MathF.Sin(MathF.PI * vibrato * p);
            // Only swings opposite to the punch shrink: elasticity 0 removes them, 1 keeps them
            // whole. With vibrato 10, elasticity 0.5 and progress 0.15, the sine of -1 becomes
            // -0.5, and the envelope of 0.85 makes it -0.425 of the punch.
            if (wave < 0f) wave *= elasticity;
            // A single half-wave already returns to zero by itself, so it needs no fading.
            var envelope = vibrato == 1 ? 1f : 1f - p;
            return start + punch * (wave * envelope);
        };
        return tween;
    }

    /// <summary>
    /// Returns offsets from the start position, with zero at both ends so that the shake leaves and
    /// rejoins the start without a jump.
    /// </summary>
    private static Vector3[] ShakePoints(float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        // At least two shakes, however short the duration: vibrato 10 over 0.5 seconds gives 5,
        // over 0.1 seconds gives 2 rather than 1.
        var shakes = Math.Max(2, (int)MathF.Round(Math.Max(1, vibrato) * duration));
        var points = new Vector3[shakes + 2];
        var turn = Mathf.Clamp(randomness, 0f, 180f) * Mathf.Deg2Rad;
        var direction = Random.onUnitSphere;
        for (var i = 1; i <= shakes; i++)
        {
            // With 5 shakes the fade runs 1, 0.8, 0.6, 0.4, 0.2; the closing zero point finishes
            // it.
            var scale = fadeOut ? 1f - (i - 1f) / shakes : 1f;
            // Back roughly the way it came, turned by up to the randomness.
            var axis = Vector3.Normalize(Vector3.Cross(direction, Random.onUnitSphere) + new Vector3(1e-4f, 0f, 0f));
            // The axis is close to perpendicular to the direction, so the angle measures the turn
            // away from straight back. Randomness 0 swings to and fro on one line.
            direction = Vector3.Transform(-direction, Quaternion.CreateFromAxisAngle(axis, Random.Range(-turn, turn)));
            points[i] = direction * strength * scale;
        }
        points[0] = Vector3.Zero;
        points[^1] = Vector3.Zero;
        return points;
    }
}
