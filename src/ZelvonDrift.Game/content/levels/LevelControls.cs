using ZelvonDrift.Car;
using ZelvonDrift.UI;
using ZelvonDrift.Visuals;

namespace ZelvonDrift.Content.Levels;

/// <summary>
/// The on-screen controls of the touch schemes under the level's screen canvas: two hold buttons over the lower
/// corners (they also answer the steering keys, A/← and D/→ unless rebound) and a steering slider along the bottom. <see cref="ControlsUI"/> shows the
/// group that fits the player car's scheme.
/// </summary>
internal static class LevelControls
{
    public const string LeftButtonName = "Left Button";
    public const string RightButtonName = "Right Button";
    public const string SliderName = "Slider Track";

    public const float ArrowAlpha = 0.7f;
    public const float ArrowRestAlpha = 0.2f;

    /// <summary>Seconds the steering arrows stay bright once the controls show.</summary>
    public const float ArrowHintSeconds = 4f;

    public static ControlsUI Build(RectTransform root, out UIElementHoldButton left, out UIElementHoldButton right, out SteerSlider slider)
    {
        var group = new GameObject("Controls", typeof(RectTransform));
        var groupRect = group.GetComponent<RectTransform>()!;
        groupRect.SetParent(root, false);
        Stretch(groupRect);
        var controls = group.AddComponent<ControlsUI>();

        var leftRight = Box(groupRect, "Left Right Controls", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Color.clear);
        left = HoldButton(leftRight, LeftButtonName, 0f, KeyBindings.SteerLeft);
        right = HoldButton(leftRight, RightButtonName, 1f, KeyBindings.SteerRight);
        controls.leftRightControls = leftRight.gameObject;

        var sliderGroup = Box(groupRect, "Slider Controls", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Color.clear);
        var track = Box(sliderGroup, SliderName, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(900f, 40f), new Color(0f, 0f, 0f, 0.45f));
        var knob = Box(track, "Slider Knob", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90f, 90f), new Color(1f, 1f, 1f, 0.85f));
        knob.GetComponent<Image>()!.raycastTarget = false;
        slider = track.gameObject.AddComponent<SteerSlider>();
        slider.controls = controls;
        controls.sliderControls = sliderGroup.gameObject;
        controls.sliderParent = track;
        controls.sliderKnob = knob;
        // The full-screen groups only hold the controls: taps between them reach the game's interface.
        leftRight.GetComponent<Image>()!.raycastTarget = false;
        sliderGroup.GetComponent<Image>()!.raycastTarget = false;
        // ControlsUI shows the right group once it knows the car's scheme.
        leftRight.gameObject.SetActive(false);
        sliderGroup.gameObject.SetActive(false);
        return controls;
    }

    private static UIElementHoldButton HoldButton(RectTransform parent, string name, float side, string keyAction)
    {
        var rt = Box(parent, name, new Vector2(side, 0f), new Vector2(side, 0f), new Vector2(side == 0f ? 170f : -170f, 170f), new Vector2(260f, 260f), new Color(1f, 1f, 1f, 0.22f));
        var arrow = Box(rt, name + " Arrow", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(side == 0f ? -20f : 20f, 0f), new Vector2(60f, 120f), new Color(1f, 1f, 1f, ArrowAlpha));
        arrow.GetComponent<Image>()!.raycastTarget = false;
        // The arrow shows where to press when the controls come up, then fades back so the corners stay clear.
        var hint = arrow.gameObject.AddComponent<FadeGraphicOverTime>();
        hint.from = ArrowAlpha;
        hint.to = ArrowRestAlpha;
        hint.delay = ArrowHintSeconds;
        hint.fadeDuration = 1.5f;
        var button = rt.gameObject.AddComponent<UIElementHoldButton>();
        button.keyAction = keyAction;
        return button;
    }

    private static void Stretch(RectTransform rt)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = Vector2.Zero;
    }

    private static RectTransform Box(RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Color color) =>
        UIBuild.Panel(parent, name, anchorMin, anchorMax, position, size, color).rectTransform;
}
