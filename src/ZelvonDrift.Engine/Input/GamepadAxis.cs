namespace ZelvonDrift.Engine;

/// <summary>Analog controls of a gamepad. Sticks read −1..1 with Y positive up; triggers read 0 (released) .. 1.</summary>
public enum GamepadAxis
{
    LeftStickX = 0,
    LeftStickY = 1,
    RightStickX = 2,
    RightStickY = 3,
    LeftTrigger = 4,
    RightTrigger = 5,
}
