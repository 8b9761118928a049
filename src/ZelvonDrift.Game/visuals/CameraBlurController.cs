namespace ZelvonDrift.Visuals;

/// <summary>Blurs the level behind an overlay panel (outline: behaviour to come).</summary>
public class CameraBlurController : MonoBehaviour
{
    public Camera? blurCamera;
    public ScreenBlur? blurPass;
    public float blurDuration = 0.25f;

    public void ToggleBlur(bool state) { }

    public void UpdateBlurValues(bool state, float t) { }
}
