namespace ZelvonDrift.Engine;

/// <summary>Gamepad buttons by position, so every layout reads the same.</summary>
public enum GamepadButton
{
    /// <summary>Bottom face button (A on an Xbox layout, cross on a PlayStation one).</summary>
    South = 0,

    /// <summary>Right face button (B, circle).</summary>
    East = 1,

    /// <summary>Left face button (X, square).</summary>
    West = 2,

    /// <summary>Top face button (Y, triangle).</summary>
    North = 3,

    LeftShoulder = 4,
    RightShoulder = 5,

    /// <summary>The small left centre button (Back, Select, Share, View).</summary>
    Back = 6,

    /// <summary>The small right centre button (Start, Options, Menu).</summary>
    Start = 7,

    /// <summary>Left stick pressed in.</summary>
    LeftStick = 8,

    /// <summary>Right stick pressed in.</summary>
    RightStick = 9,

    DpadUp = 10,
    DpadDown = 11,
    DpadLeft = 12,
    DpadRight = 13,
}
