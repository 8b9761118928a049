/*
 * Counts frames even while the panel is hidden and works out a rate each half second, writing it
 * only if the panel is up.
 */
using System.Globalization;

namespace ZelvonDrift.Content;

/// <summary>F1 shows and hides the testers' panel; while it is up, its frame-rate line counts frames over half a second.</summary>
public class DebugPanelToggle : MonoBehaviour
{
    public const float SampleSeconds = 0.5f;

    /// <summary>
    /// Must not be this component's own object, or hiding it would stop Update and F1 with it.
    /// </summary>
    public GameObject? panel;
    public Text? frameRateText;

    private int frames;
    private float elapsed;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.F1) && panel is not null) panel.SetActive(!panel.activeSelf);
        frames++;
        elapsed += Time.unscaledDeltaTime;
        if (elapsed < SampleSeconds) return;
        // Divides by the time really elapsed: 31 frames in 0.52 s give 60.
        var rate = Mathf.RoundToInt(frames / elapsed);
        frames = 0;
        elapsed = 0f;
        if (panel is not { activeSelf: true } || frameRateText is null) return;
        if (frameRateText.GetComponent<SessionUiText>() is { } localized)
        {
            localized.arguments = [rate.ToString(CultureInfo.InvariantCulture)];
            localized.LanguageChanged();
        }
        else frameRateText.text = rate.ToString(CultureInfo.InvariantCulture);
    }
}
