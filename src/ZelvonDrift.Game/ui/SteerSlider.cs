using ZelvonDrift.Car;

namespace ZelvonDrift.UI;

/// <summary>The on-screen steering slider: the pointer's position across the track, −1 at its left end … +1 at its right.</summary>
public class SteerSlider : MonoBehaviour, IPointerDownHandler, IDragHandler
{
    public ControlsUI? controls;
    public float value;

    private readonly Vector3[] corners = new Vector3[4];

    public void OnPointerDown(PointerEventData eventData) => Follow(eventData.position);

    public void OnDrag(PointerEventData eventData) => Follow(eventData.position);

    /// <summary>Moves the slider to <paramref name="newValue"/> (clamped to −1 … 1) and tells the controls.</summary>
    public void SetValue(float newValue)
    {
        value = Math.Clamp(newValue, -1f, 1f);
        controls?.SetSliderSteer(value);
    }

    private void Follow(Vector2 screen)
    {
        if (transform is not RectTransform rt) return;
        rt.GetWorldCorners(corners);
        var left = MathF.Min(corners[0].X, corners[2].X);
        var right = MathF.Max(corners[0].X, corners[2].X);
        if (right - left < 1e-3f) return;
        SetValue((screen.X - left) / (right - left) * 2f - 1f);
    }
}
