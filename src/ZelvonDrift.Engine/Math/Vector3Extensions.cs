using System.Numerics;
using System.Runtime.CompilerServices;

namespace ZelvonDrift.Engine;

/// <summary>
/// Game-engine conveniences on <see cref="Vector3"/>: named directions (left-handed, Y up, +Z forward, +X right),
/// angle and motion helpers, and lower-case <c>x y z magnitude normalized</c>.
/// System.Numerics' own members win where names meet: <c>Vector3.Lerp</c> does not clamp
/// (use <see cref="Mathf.Lerp(Vector3, Vector3, float)"/>), <c>Dot</c>, <c>Cross</c>, <c>Reflect</c>, <c>Distance</c> are the built-ins.
/// </summary>
public static class Vector3Extensions
{
    // Below this length a direction is treated as having none.
    private const float NormalizeEpsilon = 1e-5f;
    // Squared-length product under which two vectors have no meaningful angle.
    private const float AngleEpsilonSqr = 1e-15f;

    extension(Vector3)
    {
        public static Vector3 zero => Vector3.Zero;
        public static Vector3 one => Vector3.One;
        public static Vector3 forward => new(0f, 0f, 1f);
        public static Vector3 back => new(0f, 0f, -1f);
        public static Vector3 up => new(0f, 1f, 0f);
        public static Vector3 down => new(0f, -1f, 0f);
        public static Vector3 left => new(-1f, 0f, 0f);
        public static Vector3 right => new(1f, 0f, 0f);
        public static Vector3 positiveInfinity => new(float.PositiveInfinity);
        public static Vector3 negativeInfinity => new(float.NegativeInfinity);

        /// <summary>Unsigned angle in degrees, 0..180; 0 when either vector is about zero.</summary>
        public static float Angle(Vector3 from, Vector3 to)
        {
            if (from.LengthSquared() * to.LengthSquared() < AngleEpsilonSqr) return 0f;
            // atan2 keeps precision for nearly parallel vectors, where acos of the dot does not.
            return MathF.Atan2(Vector3.Cross(from, to).Length(), Vector3.Dot(from, to)) * Mathf.Rad2Deg;
        }

        /// <summary>Angle in degrees, positive when turning from → to is a positive turn about <paramref name="axis"/>.</summary>
        public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
        {
            var angle = Vector3.Angle(from, to);
            return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -angle : angle;
        }

        /// <summary>Steps toward the target by at most <paramref name="maxDistanceDelta"/>, never past it.</summary>
        public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
        {
            var diff = target - current;
            var sqr = diff.LengthSquared();
            if (sqr == 0f || (maxDistanceDelta >= 0f && sqr <= maxDistanceDelta * maxDistanceDelta)) return target;
            return current + diff / MathF.Sqrt(sqr) * maxDistanceDelta;
        }

        public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime) =>
            Vector3.SmoothDamp(current, target, ref currentVelocity, smoothTime, Mathf.Infinity, Time.deltaTime);

        public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float maxSpeed) =>
            Vector3.SmoothDamp(current, target, ref currentVelocity, smoothTime, maxSpeed, Time.deltaTime);

        /// <summary>
        /// Critically damped spring toward the target, as <see cref="Mathf.SmoothDamp(float, float, ref float, float, float, float)"/>;
        /// the speed limit applies to the vector's length.
        /// </summary>
        public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
        {
            if (!(deltaTime > 0f)) return current;
            smoothTime = MathF.Max(0.0001f, smoothTime);
            var omega = 2f / smoothTime;
            var x = omega * deltaTime;
            var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);

            var goal = target;
            var change = Vector3.ClampMagnitude(current - target, maxSpeed * smoothTime);
            target = current - change;

            var temp = (currentVelocity + omega * change) * deltaTime;
            currentVelocity = (currentVelocity - omega * temp) * decay;
            var output = target + (change + temp) * decay;

            // Passing the goal means the step went too far: stop on it.
            if (Vector3.Dot(goal - current, output - goal) > 0f)
            {
                output = goal;
                currentVelocity = Vector3.Zero;
            }
            return output;
        }

        /// <summary>The vector with its component along the plane's normal removed.</summary>
        public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal)
        {
            var sqr = planeNormal.LengthSquared();
            if (sqr < float.Epsilon) return vector;
            return vector - planeNormal * (Vector3.Dot(vector, planeNormal) / sqr);
        }

        /// <summary>The vector's component along <paramref name="onNormal"/>; zero when that is about zero.</summary>
        public static Vector3 Project(Vector3 vector, Vector3 onNormal)
        {
            var sqr = onNormal.LengthSquared();
            if (sqr < float.Epsilon) return Vector3.Zero;
            return onNormal * (Vector3.Dot(vector, onNormal) / sqr);
        }

        /// <summary>Component-wise product.</summary>
        public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;

        public static Vector3 ClampMagnitude(Vector3 vector, float maxLength)
        {
            var sqr = vector.LengthSquared();
            if (sqr <= maxLength * maxLength) return vector;
            return vector * (maxLength / MathF.Sqrt(sqr));
        }

        /// <summary>
        /// Turns a toward b along the great circle while the length goes linearly, <paramref name="t"/> clamped to [0, 1].
        /// </summary>
        public static Vector3 Slerp(Vector3 a, Vector3 b, float t) => Vector3.SlerpUnclamped(a, b, Mathf.Clamp01(t));

        public static Vector3 SlerpUnclamped(Vector3 a, Vector3 b, float t)
        {
            var la = a.Length();
            var lb = b.Length();
            if (la < NormalizeEpsilon || lb < NormalizeEpsilon) return Vector3.Lerp(a, b, t);
            var da = a / la;
            var db = b / lb;
            var dot = Math.Clamp(Vector3.Dot(da, db), -1f, 1f);
            var ortho = db - da * dot;
            var orthoLength = ortho.Length();
            if (orthoLength < NormalizeEpsilon)
            {
                if (dot > 0f) return Vector3.Lerp(a, b, t);
                // Opposite: any perpendicular is as good a way round as another.
                ortho = AnyPerpendicular(da);
            }
            else
            {
                ortho /= orthoLength;
            }
            var angle = MathF.Acos(dot) * t;
            var dir = da * MathF.Cos(angle) + ortho * MathF.Sin(angle);
            return dir * (la + (lb - la) * t);
        }

        /// <summary>Makes <paramref name="normal"/> unit length and <paramref name="tangent"/> a unit vector perpendicular to it.</summary>
        public static void OrthoNormalize(ref Vector3 normal, ref Vector3 tangent)
        {
            normal = normal.normalized;
            if (normal == Vector3.Zero) normal = new Vector3(1f, 0f, 0f);
            tangent = (tangent - normal * Vector3.Dot(normal, tangent)).normalized;
            if (tangent == Vector3.Zero) tangent = AnyPerpendicular(normal);
        }

        /// <summary>As the two-vector form, then makes <paramref name="binormal"/> unit length and perpendicular to both.</summary>
        public static void OrthoNormalize(ref Vector3 normal, ref Vector3 tangent, ref Vector3 binormal)
        {
            Vector3.OrthoNormalize(ref normal, ref tangent);
            binormal = (binormal - normal * Vector3.Dot(normal, binormal) - tangent * Vector3.Dot(tangent, binormal)).normalized;
            if (binormal == Vector3.Zero) binormal = Vector3.Cross(normal, tangent);
        }
    }

    extension(Vector3 v)
    {
        public float magnitude => v.Length();
        public float sqrMagnitude => v.LengthSquared();

        /// <summary>Unit vector in the same direction; zero when the length is below 1e-5.</summary>
        public Vector3 normalized
        {
            get
            {
                var length = v.Length();
                return length > NormalizeEpsilon ? v / length : Vector3.Zero;
            }
        }

        public Vector3 WithX(float x) => new(x, v.Y, v.Z);
        public Vector3 WithY(float y) => new(v.X, y, v.Z);
        public Vector3 WithZ(float z) => new(v.X, v.Y, z);
    }

    // Taken by reference-to-readonly so reads work on any value (transform.position.x) while a write reaches
    // the variable itself; the compiler refuses writes to values and read-only variables, as it does for fields.
    extension(in Vector3 v)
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

        public float z
        {
            get => v.Z;
            set => Unsafe.AsRef(in v).Z = value;
        }
    }

    private static Vector3 AnyPerpendicular(Vector3 unit)
    {
        var axis = MathF.Abs(unit.X) < 0.9f ? new Vector3(1f, 0f, 0f) : new Vector3(0f, 1f, 0f);
        return Vector3.Normalize(Vector3.Cross(unit, axis));
    }
}
