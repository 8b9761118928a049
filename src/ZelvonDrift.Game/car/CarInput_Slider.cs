namespace ZelvonDrift.Car;

/// <summary>An on-screen slider steers (fed by <see cref="ControlsUI"/>); throttle and handbrake are always on.</summary>
[Serializable]
public class CarInput_Slider : CarInputBase
{
    public CarInput_Slider() => inputName = "Slider";

    public void SetSteer(float steer) => this.steer = steer;

    public override float GetSteerInput(bool raw) => steer;

    public override float GetThrottleInput(bool raw) => 1f;

    public override float GetBrakeInput(bool raw) => 0f;

    public override float GetHandBrakeInput(bool raw) => 1f;
}
