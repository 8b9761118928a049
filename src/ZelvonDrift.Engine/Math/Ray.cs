using System.Globalization;
using System.Numerics;

namespace ZelvonDrift.Engine;

/// <summary>A half-line from an origin; the direction is kept unit length (zero if given none).</summary>
public struct Ray
{
    private Vector3 dir;

    public Vector3 origin;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        dir = direction.normalized;
    }

    public Vector3 direction
    {
        readonly get => dir;
        set => dir = value.normalized;
    }

    public readonly Vector3 GetPoint(float distance) => origin + dir * distance;

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"Origin: ({origin.X:F2}, {origin.Y:F2}, {origin.Z:F2}), Dir: ({dir.X:F2}, {dir.Y:F2}, {dir.Z:F2})");
}
