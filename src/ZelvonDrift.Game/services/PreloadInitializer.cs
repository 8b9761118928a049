using System.Collections;
using ZelvonDrift.Timers;

namespace ZelvonDrift.Services;

/// <summary>
/// The preload: sets the frame rate and a thick fog, starts server time a moment later while the fog thins, and
/// fills a spinning ring over a fixed time before it opens the main menu.
/// </summary>
public class PreloadInitializer : MonoBehaviour
{
    public const int TargetFrameRate = 60;
    public const float StartFogDensity = 1.35f;
    public const float EndFogDensity = 0.2f;
    public const float ServerTimeDelay = 0.25f;
    public const float FogSeconds = 1f;
    public const float LoadingSeconds = 3.5f;
    public const float SpinDegreesPerSecond = 380f;
    public const int MenuBuildIndex = 1;

    public Image? loadingImage;
    public float loadingValue;

    [NonSerialized] private bool loading;

    /// <summary>Whether the menu's load has been asked for.</summary>
    public bool Loading => loading;

    protected override void Start() => StartCoroutine(Begin());

    private IEnumerator Begin()
    {
        Application.targetFrameRate = TargetFrameRate;
        RenderSettings.fogDensity = StartFogDensity;
        yield return new WaitForSeconds(ServerTimeDelay);
        GlobalTimeManager.Initialize();
        DOTween.To(static () => RenderSettings.fogDensity, static v => RenderSettings.fogDensity = v, EndFogDensity, FogSeconds).SetEase(Ease.InSine);
    }

    protected override void Update()
    {
        if (loading) return;
        loadingValue += Time.deltaTime / LoadingSeconds;
        if (loadingValue >= 1f)
        {
            loadingValue = 1f;
            loading = true;
            SceneManager.LoadScene(MenuBuildIndex);
        }
        if (loadingImage is null) return;
        loadingImage.transform.Rotate(0f, 0f, SpinDegreesPerSecond * Time.deltaTime);
        loadingImage.fillAmount = loadingValue;
    }
}
