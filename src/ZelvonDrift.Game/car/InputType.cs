namespace ZelvonDrift.Car;

/// <summary>How the player drives a car.</summary>
public enum InputType
{
    Keyboard = 0,
    LeftRight = 1,
    Slider = 2,
}
