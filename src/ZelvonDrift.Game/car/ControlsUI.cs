namespace ZelvonDrift.Car;

/// <summary>Shows the on-screen controls of the player car's scheme and feeds the slider's steering to the car.</summary>
public class ControlsUI : MonoBehaviour
{
    public CarMasterController? carController;
    public InputType? lastInputType;
    public GameObject? leftRightControls;
    public GameObject? sliderControls;
    public RectTransform? sliderParent;
    public RectTransform? sliderKnob;
    public float sliderSteer;
    public float smoothedSliderSteer;
    public float sliderSmoothing = 10f;

    /// <summary>Called by the on-screen slider with its value in −1 … 1.</summary>
    public void SetSliderSteer(float sliderSteer) => this.sliderSteer = sliderSteer;

    /// <summary>Whether a car is available; picks up the player's car when none is cached or the cached one is gone.</summary>
    public bool GetCarController()
    {
        if (!Object.IsAlive(carController)) carController = CarMasterController.Instance;
        return Object.IsAlive(carController);
    }

    protected override void Update()
    {
        if (!GetCarController()) return;
        var car = carController!;
        if (lastInputType is null || lastInputType != car.inputType)
        {
            lastInputType = car.inputType;
            leftRightControls?.SetActive(car.inputType == InputType.LeftRight);
            sliderControls?.SetActive(car.inputType == InputType.Slider);
        }
        if (car.GetSystem<CarInputBase>() is not CarInput_Slider slider) return;
        smoothedSliderSteer = Mathf.Lerp(smoothedSliderSteer, sliderSteer, Time.deltaTime * sliderSmoothing);
        if (sliderKnob is not null && sliderParent is not null)
            sliderKnob.anchoredPosition = new Vector2(smoothedSliderSteer * sliderParent.rect.width * 0.5f, sliderKnob.anchoredPosition.Y);
        slider.steer = smoothedSliderSteer;
    }
}
