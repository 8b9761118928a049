namespace ZelvonDrift.Engine;

/// <summary>PCM sound in memory: interleaved float samples in -1..1, one frame per channel set.</summary>
public sealed class AudioClip : Object
{
    private float[] data;

    private AudioClip(string name, float[] data, int channels, int frequency)
    {
        this.name = name;
        this.data = data;
        this.channels = channels;
        this.frequency = frequency;
    }

    /// <summary>A clip holding <paramref name="samples"/> (interleaved when <paramref name="channels"/> is 2); the array is copied.</summary>
    public static AudioClip Create(string name, float[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "clips are mono or stereo");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        if (samples.Length % channels != 0) throw new ArgumentException("the sample count must be a whole number of frames", nameof(samples));
        return new AudioClip(name, (float[])samples.Clone(), channels, frequency);
    }

    /// <summary>A silent clip of <paramref name="lengthSamples"/> frames, for <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency) =>
        Create(name, new float[Math.Max(0, lengthSamples) * channels], channels, frequency);

    public int channels { get; }

    /// <summary>Sample rate, frames per second.</summary>
    public int frequency { get; }

    /// <summary>Length in frames.</summary>
    public int samples => data.Length / channels;

    /// <summary>Length in seconds.</summary>
    public float length => samples / (float)frequency;

    /// <summary>The samples as stored, for the mixer.</summary>
    internal float[] Data => data;

    /// <summary>Copies samples from frame <paramref name="offsetSamples"/> into <paramref name="into"/>.</summary>
    public bool GetData(float[] into, int offsetSamples)
    {
        var start = offsetSamples * channels;
        if (start < 0 || start > data.Length) return false;
        Array.Copy(data, start, into, 0, Math.Min(into.Length, data.Length - start));
        return true;
    }

    /// <summary>Writes samples from frame <paramref name="offsetSamples"/> on; a longer array grows the clip.</summary>
    public bool SetData(float[] from, int offsetSamples)
    {
        var start = offsetSamples * channels;
        if (start < 0 || from.Length % channels != 0) return false;
        if (start + from.Length > data.Length)
        {
            // The mixer may be reading the old array; swap in a new one whole.
            var bigger = new float[start + from.Length];
            Array.Copy(data, bigger, data.Length);
            Array.Copy(from, 0, bigger, start, from.Length);
            data = bigger;
            return true;
        }
        Array.Copy(from, 0, data, start, from.Length);
        return true;
    }
}
