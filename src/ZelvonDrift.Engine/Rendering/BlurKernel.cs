namespace ZelvonDrift.Engine;

/// <summary>
/// The screen blur's taps along one axis. Each of the blur's iterations is the same small Gaussian (9 texels wide,
/// sampled as 5 bilinear taps); running it n times equals one pass of its n-fold convolution, so the window backend
/// draws one horizontal and one vertical pass whatever the iterations: every extra pass is a flush and a wait on
/// software GL. Neighbouring texels are paired into one bilinear tap at their weighted middle.
/// </summary>
internal static class BlurKernel
{
    /// <summary>Taps for the most iterations (8): a centre and 16 pairs a side.</summary>
    public const int MaxTaps = 33;

    // One iteration's weights by distance 0..4 in texels.
    private static ReadOnlySpan<float> Base => [0.2270270270f, 0.1945945946f, 0.1216216216f, 0.0540540541f, 0.0162162162f];

    /// <summary>Writes the tap offsets (texels, signed) and weights for <paramref name="iterations"/> passes; returns how many.</summary>
    public static int Taps(int iterations, Span<float> offsets, Span<float> weights)
    {
        iterations = Math.Clamp(iterations, 1, 8);
        var radius = (Base.Length - 1) * iterations;
        // The n-fold convolution, by distance from the centre.
        Span<double> kernel = stackalloc double[2 * radius + 1];
        Span<double> next = stackalloc double[2 * radius + 1];
        kernel.Clear();
        kernel[radius] = 1.0;
        for (var n = 0; n < iterations; n++)
        {
            next.Clear();
            for (var i = 0; i < kernel.Length; i++)
            {
                if (kernel[i] == 0.0) continue;
                for (var d = -(Base.Length - 1); d < Base.Length; d++)
                {
                    var j = i + d;
                    if (j >= 0 && j < next.Length) next[j] += kernel[i] * Base[Math.Abs(d)];
                }
            }
            next.CopyTo(kernel);
        }
        var count = 0;
        offsets[count] = 0f;
        weights[count++] = (float)kernel[radius];
        for (var d = 1; d <= radius; d += 2)
        {
            var wa = kernel[radius + d];
            var wb = d + 1 <= radius ? kernel[radius + d + 1] : 0.0;
            var w = wa + wb;
            var at = (float)((d * wa + (d + 1) * wb) / w);
            offsets[count] = at;
            weights[count++] = (float)w;
            offsets[count] = -at;
            weights[count++] = (float)w;
        }
        return count;
    }
}
