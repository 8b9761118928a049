using ZelvonTools;

namespace ZelvonDrift.Visuals;

/// <summary>
/// Blurs the level behind an overlay panel by animating a screen blur on its own camera. The blur camera draws
/// after the level camera and before the interface, so the panel over it stays sharp.
/// </summary>
public class CameraBlurController : MonoBehaviour
{
    public Camera? blurCamera;
    public ScreenBlur? blurPass;
    public float blurDuration = 0.25f;
    public AnimationCurve passesCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public AnimationCurve downsamplesCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public MinMaxFloat passes = new(2f, 5f);
    public MinMaxFloat downsamples = new(1f, 4f);

    /// <summary>
    /// A disabled blur camera ("Blur Camera") that draws nothing of its own and blurs every camera drawn before
    /// it, with this controller on it. Level builders call this once per scene.
    /// </summary>
    public static CameraBlurController Create(string name = "Blur Camera", float depth = 10f)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var camera = go.AddComponent<Camera>();
        camera.depth = depth;
        camera.clearFlags = CameraClearFlags.Nothing;
        camera.cullingMask = 0;
        camera.enabled = false;
        var blur = go.AddComponent<ScreenBlur>();
        var controller = go.AddComponent<CameraBlurController>();
        controller.blurCamera = camera;
        controller.blurPass = blur;
        go.SetActive(true);
        controller.UpdateBlurValues(true, 0f);
        return controller;
    }

    /// <summary>True blurs the view in over <see cref="blurDuration"/> real seconds, false blurs it out and then turns the blur camera off.</summary>
    public void ToggleBlur(bool state)
    {
        if (state && Object.IsAlive(blurCamera)) blurCamera.enabled = true;
        // Owned by this controller, so a scene change that destroys it also ends its blur.
        var sequence = DOTween.Sequence().SetUpdate(true).SetTarget(this);
        sequence.Append(DOTween.Float(0f, 1f, blurDuration, t => UpdateBlurValues(state, t)).SetEase(Ease.Linear).SetUpdate(true));
        sequence.AppendCallback(() =>
        {
            if (!state && Object.IsAlive(blurCamera)) blurCamera.enabled = false;
        });
    }

    /// <summary>Applies progress <paramref name="t"/> of a blur-in (<paramref name="state"/> true) or a blur-out.</summary>
    public void UpdateBlurValues(bool state, float t)
    {
        var a = passesCurve?.Evaluate(t) ?? t;
        var b = downsamplesCurve?.Evaluate(t) ?? t;
        if (!state)
        {
            a = 1f - a;
            b = 1f - b;
        }
        if (!Object.IsAlive(blurPass)) return;
        var iterations = Mathf.RoundToInt(passes.Lerp(a));
        var downsample = Mathf.RoundToInt(downsamples.Lerp(b));
        if (blurPass.blurPasses == iterations && blurPass.downsample == downsample) return;
        blurPass.blurPasses = iterations;
        blurPass.downsample = downsample;
        blurPass.Rebuild();
    }
}
