namespace ZelvonDrift.Engine.Tests.Rendering;

public class BlurKernelTests
{
    // The 5 bilinear taps one blur pass used to take, one pass after another.
    private static readonly (float Offset, float Weight)[] Pass =
        [(0f, 0.2270270270f), (1.3846153846f, 0.3162162162f), (-1.3846153846f, 0.3162162162f), (3.2307692308f, 0.0702702703f), (-3.2307692308f, 0.0702702703f)];

    // A row of texels sampled as a bilinear texture would (linear between texel centres, edges clamped).
    private static double Sample(double[] row, double at)
    {
        var i = (int)System.Math.Floor(at);
        var f = at - i;
        double Texel(int k) => row[System.Math.Clamp(k, 0, row.Length - 1)];
        return Texel(i) * (1 - f) + Texel(i + 1) * f;
    }

    private static double[] Apply(double[] row, IReadOnlyList<(float Offset, float Weight)> taps)
    {
        var result = new double[row.Length];
        for (var x = 0; x < row.Length; x++)
            foreach (var (offset, weight) in taps) result[x] += Sample(row, x + offset) * weight;
        return result;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(8)]
    public void One_pass_of_the_kernel_equals_the_iterated_small_blur(int iterations)
    {
        var offsets = new float[BlurKernel.MaxTaps];
        var weights = new float[BlurKernel.MaxTaps];
        var count = BlurKernel.Taps(iterations, offsets, weights);
        Assert.Equal(4 * iterations + 1, count);
        Assert.Equal(1.0, weights.Take(count).Sum(), 4);

        // A bright texel and a step, far enough from the row's ends that clamping plays no part.
        var row = new double[160];
        row[60] = 1.0;
        for (var x = 100; x < 160; x++) row[x] = 0.5;
        var iterated = row;
        for (var i = 0; i < iterations; i++) iterated = Apply(iterated, Pass);
        var once = Apply(row, Enumerable.Range(0, count).Select(i => (offsets[i], weights[i])).ToArray());
        for (var x = 40; x < 130; x++) Assert.Equal(iterated[x], once[x], 4);
    }
}
