using System.Numerics;

namespace ZelvonDrift.Engine;

/// <summary>One finger on the screen for one frame. Positions are window pixels, origin bottom-left, y up.</summary>
public struct Touch
{
    public Touch(int fingerId, Vector2 position, Vector2 deltaPosition, float deltaTime, int tapCount, TouchPhase phase)
    {
        this.fingerId = fingerId;
        this.position = position;
        this.deltaPosition = deltaPosition;
        this.deltaTime = deltaTime;
        this.tapCount = tapCount;
        this.phase = phase;
    }

    /// <summary>Stays the same for the finger's whole life; may be reused after it ends.</summary>
    public int fingerId { get; set; }

    public Vector2 position { get; set; }

    /// <summary>Movement since last frame.</summary>
    public Vector2 deltaPosition { get; set; }

    /// <summary>Real seconds since the finger was last reported.</summary>
    public float deltaTime { get; set; }

    public int tapCount { get; set; }

    public TouchPhase phase { get; set; }

    public override readonly string ToString() => $"Touch {fingerId} {phase} at {position}";
}
