using System.Numerics;
using System.Runtime.CompilerServices;

namespace ZelvonDrift.Engine;

/// <summary>
/// Game-engine conveniences on <see cref="Vector2"/> (interface space: +X right, +Y up), and the conversions
/// between <see cref="Vector2"/> and <see cref="Vector3"/>. <c>Vector2.Lerp</c> is the unclamped built-in;
/// <see cref="Mathf.Lerp(Vector2, Vector2, float)"/> clamps.
/// </summary>
public static class Vector2Extensions
{
    private const float NormalizeEpsilon = 1e-5f;
    private const float AngleEpsilonSqr = 1e-15f;

    extension(Vector2)
    {
        public static Vector2 zero => Vector2.Zero;
        public static Vector2 one => Vector2.One;
        public static Vector2 up => new(0f, 1f);
        public static Vector2 down => new(0f, -1f);
        public static Vector2 left => new(-1f, 0f);
        public static Vector2 right => new(1f, 0f);
        public static Vector2 positiveInfinity => new(float.PositiveInfinity);
        public static Vector2 negativeInfinity => new(float.NegativeInfinity);

        /// <summary>Unsigned angle in degrees, 0..180; 0 when either vector is about zero.</summary>
        public static float Angle(Vector2 from, Vector2 to)
        {
            if (from.LengthSquared() * to.LengthSquared() < AngleEpsilonSqr) return 0f;
            return MathF.Abs(MathF.Atan2(Vector2.Cross(from, to), Vector2.Dot(from, to))) * Mathf.Rad2Deg;
        }

        /// <summary>Angle in degrees, positive counter-clockwise (from +X toward +Y), in [−180, 180].</summary>
        public static float SignedAngle(Vector2 from, Vector2 to)
        {
            var angle = Vector2.Angle(from, to);
            return Vector2.Cross(from, to) < 0f ? -angle : angle;
        }

        /// <summary>Steps toward the target by at most <paramref name="maxDistanceDelta"/>, never past it.</summary>
        public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
        {
            var diff = target - current;
            var sqr = diff.LengthSquared();
            if (sqr == 0f || (maxDistanceDelta >= 0f && sqr <= maxDistanceDelta * maxDistanceDelta)) return target;
            return current + diff / MathF.Sqrt(sqr) * maxDistanceDelta;
        }

        /// <summary>The vector turned 90° counter-clockwise.</summary>
        public static Vector2 Perpendicular(Vector2 inDirection) => new(-inDirection.Y, inDirection.X);

        public static Vector2 Scale(Vector2 a, Vector2 b) => a * b;

        public static Vector2 ClampMagnitude(Vector2 vector, float maxLength)
        {
            var sqr = vector.LengthSquared();
            if (sqr <= maxLength * maxLength) return vector;
            return vector * (maxLength / MathF.Sqrt(sqr));
        }
    }

    extension(Vector2 v)
    {
        public float magnitude => v.Length();
        public float sqrMagnitude => v.LengthSquared();

        /// <summary>Unit vector in the same direction; zero when the length is below 1e-5.</summary>
        public Vector2 normalized
        {
            get
            {
                var length = v.Length();
                return length > NormalizeEpsilon ? v / length : Vector2.Zero;
            }
        }

        /// <summary>The point in the XY plane, z = 0.</summary>
        public Vector3 ToVector3() => new(v.X, v.Y, 0f);
    }

    // Same reference-to-readonly receiver as Vector3's x y z: reads on values, writes on variables only.
    extension(in Vector2 v)
    {
        public float x
        {
            get => v.X;
            set => Unsafe.AsRef(in v).X = value;
        }

        public float y
        {
            get => v.Y;
            set => Unsafe.AsRef(in v).Y = value;
        }
    }

    /// <summary>Drops z.</summary>
    public static Vector2 ToVector2(this Vector3 v) => new(v.X, v.Y);
}
