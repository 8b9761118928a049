using System.Numerics;

namespace ZelvonDrift.Engine;

/// <summary>
/// Rotations the way game code builds and reads them: Euler angles in degrees applied Z, then X, then Y
/// (<c>Euler(x, y, z) = Y(y) * X(x) * Z(z)</c>), <c>a * b</c> applies b first, positive yaw turns +Z toward +X.
/// The built-in <c>Quaternion.Lerp</c> and <c>Quaternion.Slerp</c> (shortest path, factor not clamped) stay as they are;
/// the clamped forms are <see cref="Mathf.Lerp(Quaternion, Quaternion, float)"/> and <see cref="Mathf.Slerp"/>.
/// Compare rotations with <c>EqualsRotation</c>, not <c>==</c>, which is exact on the four numbers.
/// </summary>
public static class QuaternionExtensions
{
    private const float EqualDot = 0.999999f;

    extension(Quaternion)
    {
        public static Quaternion identity => Quaternion.Identity;

        /// <summary>Rotation by z degrees about Z, then x about X, then y about Y.</summary>
        public static Quaternion Euler(float x, float y, float z) =>
            // System.Numerics' yaw-pitch-roll is exactly Y * X * Z.
            Quaternion.CreateFromYawPitchRoll(y * Mathf.Deg2Rad, x * Mathf.Deg2Rad, z * Mathf.Deg2Rad);

        public static Quaternion Euler(Vector3 euler) => Quaternion.Euler(euler.X, euler.Y, euler.Z);

        /// <summary>Rotation by <paramref name="angle"/> degrees about the axis; identity for a zero axis.</summary>
        public static Quaternion AngleAxis(float angle, Vector3 axis)
        {
            var n = axis.normalized;
            return n == Vector3.Zero ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(n, angle * Mathf.Deg2Rad);
        }

        public static Quaternion LookRotation(Vector3 forward) => Quaternion.LookRotation(forward, Vector3.up);

        /// <summary>
        /// Rotation whose +Z points along <paramref name="forward"/> and whose +Y is as close to
        /// <paramref name="upwards"/> as that allows. A zero forward gives identity; a forward parallel to
        /// upwards gives the plain turn from +Z onto forward.
        /// </summary>
        public static Quaternion LookRotation(Vector3 forward, Vector3 upwards)
        {
            var z = forward.normalized;
            if (z == Vector3.Zero) return Quaternion.Identity;
            var x = Vector3.Cross(upwards, z);
            var xLength = x.Length();
            if (!(xLength > 1e-6f * upwards.Length())) return Quaternion.FromToRotation(Vector3.forward, z);
            x /= xLength;
            var y = Vector3.Cross(z, x);
            // Row-vector basis: each row is where that local axis ends up.
            var m = new Matrix4x4(
                x.X, x.Y, x.Z, 0f,
                y.X, y.Y, y.Z, 0f,
                z.X, z.Y, z.Z, 0f,
                0f, 0f, 0f, 1f);
            return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        }

        /// <summary>Shortest rotation turning <paramref name="from"/> onto <paramref name="to"/>; a half turn for opposite vectors.</summary>
        public static Quaternion FromToRotation(Vector3 from, Vector3 to)
        {
            var a = from.normalized;
            var b = to.normalized;
            if (a == Vector3.Zero || b == Vector3.Zero) return Quaternion.Identity;
            var dot = Vector3.Dot(a, b);
            var cross = Vector3.Cross(a, b);
            if (dot < 0f && cross.LengthSquared() < 1e-10f)
            {
                // Opposite: no axis is preferred, so half-turn about any perpendicular.
                var helper = MathF.Abs(a.X) < 0.9f ? Vector3.right : Vector3.up;
                return new Quaternion(Vector3.Normalize(Vector3.Cross(a, helper)), 0f);
            }
            // The half-way quaternion: (a × b, 1 + a · b), normalised.
            return Quaternion.Normalize(new Quaternion(cross, 1f + dot));
        }

        /// <summary>Angle in degrees between two rotations, 0..180; 0 when they count as equal.</summary>
        public static float Angle(Quaternion a, Quaternion b)
        {
            if (a.EqualsRotation(b)) return 0f;
            var dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
            return MathF.Acos(dot) * 2f * Mathf.Rad2Deg;
        }

        /// <summary>Turns from toward to by at most <paramref name="maxDegreesDelta"/> degrees, never past it.</summary>
        public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
        {
            var angle = Quaternion.Angle(from, to);
            if (angle == 0f) return to;
            return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegreesDelta / angle));
        }

        /// <summary>Rotates the vector.</summary>
        public static Vector3 operator *(Quaternion rotation, Vector3 point) => Vector3.Transform(point, rotation);
    }

    extension(Quaternion q)
    {
        /// <summary>
        /// Euler angles in degrees, each in [0, 360), such that <c>Euler(q.eulerAngles)</c> is q again.
        /// At straight up or down (pitch ±90) z reads 0 and y carries the whole turn.
        /// </summary>
        public Vector3 eulerAngles
        {
            get
            {
                var n = q.normalized;
                double x = n.X, y = n.Y, z = n.Z, w = n.W;
                // Entries m_rc of the column-vector matrix of R = Ry * Rx * Rz.
                var m00 = 1 - 2 * (y * y + z * z);
                var m02 = 2 * (x * z + w * y);
                var m10 = 2 * (x * y + w * z);
                var m11 = 1 - 2 * (x * x + z * z);
                var m12 = 2 * (y * z - w * x);
                var m20 = 2 * (x * z - w * y);
                var m22 = 1 - 2 * (x * x + y * y);

                // |cos pitch|; atan2 against it is asin(−m12) without the accuracy loss near the poles.
                var cosX = Math.Sqrt(m10 * m10 + m11 * m11);
                var ex = Math.Atan2(-m12, cosX);
                double ey, ez;
                // Below this the roll is lost in rounding; fold it into the yaw instead.
                if (cosX < 5e-4)
                {
                    ey = Math.Atan2(-m20, m00);
                    ez = 0;
                }
                else
                {
                    ey = Math.Atan2(m02, m22);
                    ez = Math.Atan2(m10, m11);
                }
                return new Vector3(To360(ex), To360(ey), To360(ez));
            }
        }

        /// <summary>Unit-length copy; identity when the quaternion is about zero.</summary>
        public Quaternion normalized
        {
            get
            {
                var lengthSqr = q.LengthSquared();
                return lengthSqr > 1e-12f ? Quaternion.Normalize(q) : Quaternion.Identity;
            }
        }

        /// <summary>The rotation as an angle in degrees, 0..360, about a unit axis (+X when there is no turn).</summary>
        public void ToAngleAxis(out float angle, out Vector3 axis)
        {
            var n = q.normalized;
            var v = new Vector3(n.X, n.Y, n.Z);
            var s = v.Length();
            angle = 2f * MathF.Atan2(s, n.W) * Mathf.Rad2Deg;
            axis = s > 1e-7f ? v / s : Vector3.right;
        }

        /// <summary>Same rotation within rounding: |dot| above 0.999999, so q and −q are equal.</summary>
        public bool EqualsRotation(Quaternion other) => MathF.Abs(Quaternion.Dot(q, other)) > EqualDot;
    }

    private static float To360(double radians)
    {
        var degrees = radians * (180.0 / Math.PI) % 360.0;
        if (degrees < 0) degrees += 360.0;
        // Rounding noise just under a full turn reads as 0 rather than 359.9999, and −0 as 0.
        return degrees >= 360.0 - 1e-4 || degrees == 0 ? 0f : (float)degrees;
    }
}
