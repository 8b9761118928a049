namespace ZelvonDrift.Engine;

/// <summary>How a <see cref="Gradient"/> reads between two keys.</summary>
public enum GradientMode
{
    /// <summary>Linear blend between the keys on either side.</summary>
    Blend = 0,

    /// <summary>Steps: each key's value holds from the key before it up to the key itself.</summary>
    Fixed = 1,
}
