using ZelvonDrift.UI;

namespace ZelvonDrift.Car;

/// <summary>Two on-screen hold buttons steer; throttle and handbrake are always on, so the car drifts by itself.</summary>
[Serializable]
public class CarInput_LeftRight : CarInputBase
{
    public UIElementHoldButton? left;
    public UIElementHoldButton? right;

    public CarInput_LeftRight() => inputName = "Left Right";

    public override float GetSteerInput(bool raw)
    {
        if (!canTakeInput) return steer;
        if (left is not null && left.isHolding) return -1f;
        if (right is not null && right.isHolding) return 1f;
        return 0f;
    }

    public override float GetThrottleInput(bool raw) => 1f;

    public override float GetBrakeInput(bool raw) => 0f;

    public override float GetHandBrakeInput(bool raw) => 1f;
}
