using System.Numerics;

namespace ZelvonDrift.Engine;

/// <summary>One camera's part of a <see cref="DrawList"/>: where it draws, how it clears, and its view.</summary>
public readonly record struct DrawCameraPass(Camera Camera, int X, int Y, int Width, int Height, CameraClearFlags ClearFlags, Color Background,
    Vector3 Eye, Matrix4x4 View, Matrix4x4 Projection)
{
    internal int FirstOpaque { get; init; }
    internal int OpaqueCount { get; init; }
    internal int FirstBlended { get; init; }
    internal int BlendedCount { get; init; }
    internal int FirstBatch { get; init; }
    internal int BatchCount { get; init; }
}
