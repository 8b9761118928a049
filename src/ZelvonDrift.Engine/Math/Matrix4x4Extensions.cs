using System.Numerics;

namespace ZelvonDrift.Engine;

/// <summary>
/// Transform matrices in System.Numerics' row-vector convention: a point p maps to p * M, so
/// <c>TRS(t, r, s)</c> is <c>S * R * T</c> and scales, then rotates, then moves.
/// </summary>
public static class Matrix4x4Extensions
{
    extension(Matrix4x4)
    {
        /// <summary>Scale, then rotation, then translation.</summary>
        public static Matrix4x4 TRS(Vector3 position, Quaternion rotation, Vector3 scale) =>
            Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
    }

    extension(Matrix4x4 m)
    {
        /// <summary>The inverse; identity when the matrix has none, so a degenerate scale cannot spread NaN.</summary>
        public Matrix4x4 inverse => Matrix4x4.Invert(m, out var result) ? result : Matrix4x4.Identity;

        /// <summary>Maps a point with the full matrix, dividing by w (projections).</summary>
        public Vector3 MultiplyPoint(Vector3 point)
        {
            var p = Vector4.Transform(new Vector4(point, 1f), m);
            return new Vector3(p.X, p.Y, p.Z) / p.W;
        }

        /// <summary>Maps a point with an affine matrix: rotation, scale and translation, no projection.</summary>
        public Vector3 MultiplyPoint3x4(Vector3 point) => Vector3.Transform(point, m);

        /// <summary>Maps a direction: rotation and scale, no translation.</summary>
        public Vector3 MultiplyVector(Vector3 vector) => Vector3.TransformNormal(vector, m);

        public Vector3 GetPosition() => m.Translation;
    }
}
