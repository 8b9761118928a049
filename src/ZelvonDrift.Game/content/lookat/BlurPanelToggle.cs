using ZelvonDrift.Visuals;

namespace ZelvonDrift.Content.LookAt;

/// <summary>
/// A key ("b") pauses the drive and opens a panel over the blurred level, the way the powerup offer will;
/// the blur runs on real time, so it still fades in with the game stopped.
/// </summary>
public sealed class BlurPanelToggle : MonoBehaviour
{
    public const string Key = "b";

    public CameraBlurController? blur;
    public GameObject? panel;
    public bool open;
    public float timeScaleBefore = 1f;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key)) SetOpen(!open);
    }

    public void SetOpen(bool state)
    {
        if (state == open) return;
        open = state;
        if (state) timeScaleBefore = Time.timeScale;
        Time.timeScale = state ? 0f : timeScaleBefore;
        if (Object.IsAlive(panel)) panel.SetActive(state);
        blur?.ToggleBlur(state);
    }
}
