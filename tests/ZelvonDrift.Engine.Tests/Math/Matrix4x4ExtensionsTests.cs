/*
 * Checks matrix building, inversion and point transforms against the same steps done by hand with
 * a quaternion and vectors, using one shared position, rotation and uneven scale.
 */
namespace ZelvonDrift.Engine.Tests.Math;

public class Matrix4x4ExtensionsTests
{
    private static readonly Vector3 Position = new(1, -2, 3);
    private static readonly Quaternion Rotation = Quaternion.Euler(20, 70, -35);
    private static readonly Vector3 Scale = new(2, 0.5f, 3);

    [Fact]
    public void TRS_scales_then_rotates_then_moves()
    {
        var m = Matrix4x4.TRS(Position, Rotation, Scale);
        var p = new Vector3(0.4f, 1.5f, -2f);
        var manual = Rotation * (p * Scale) + Position;
        MathAssert.Near(manual, m.MultiplyPoint3x4(p), 1e-4f);
        MathAssert.Near(manual, m.MultiplyPoint(p), 1e-4f);
        // A direction is scaled and rotated but not moved, so Position is left out.
        MathAssert.Near(Rotation * (p * Scale), m.MultiplyVector(p), 1e-4f);
        Assert.Equal(Position, m.GetPosition());
    }

    [Fact]
    public void Inverse_undoes_the_matrix_and_falls_back_to_identity_when_singular()
    {
        var m = Matrix4x4.TRS(Position, Rotation, Scale);
        var p = new Vector3(5, 6, 7);
        MathAssert.Near(p, m.inverse.MultiplyPoint3x4(m.MultiplyPoint3x4(p)), 1e-4f);

        // A y scale of 0 flattens space, so no inverse exists and the identity is expected
        // instead.
        var flat = Matrix4x4.TRS(Position, Rotation, new Vector3(1, 0, 1));
        Assert.Equal(Matrix4x4.Identity, flat.inverse);
    }

    [Fact]
    public void MultiplyPoint_divides_by_w_and_MultiplyPoint3x4_does_not()
    {
        var m = Matrix4x4.Identity;
        // This makes w equal 2 for any point, so (2, 4, 6) is halved to (1, 2, 3) only where w is
        // divided out.
        m.M44 = 2f;
        Assert.Equal(new Vector3(1, 2, 3), m.MultiplyPoint(new Vector3(2, 4, 6)));
        Assert.Equal(new Vector3(2, 4, 6), m.MultiplyPoint3x4(new Vector3(2, 4, 6)));
    }
}
