namespace ZelvonDrift.Engine;

/// <summary>
/// The game's sounds, made from sine partials, filtered noise and envelopes (mono, 44.1 kHz). Loops hold whole
/// cycles of every partial and cross-fade their noise, so they repeat without a click; pitch them to follow rpm.
/// </summary>
public static class AudioSynth
{
    public const int Rate = AudioMixer.SampleRate;

    /// <summary>
    /// An engine at idle-ish revs: a firing fundamental of <paramref name="fundamental"/> Hz with a falling ladder
    /// of harmonics and a little combustion roughness. Played at a higher pitch every partial rises together.
    /// </summary>
    public static AudioClip EngineLoop(float fundamental = 55f, float seconds = 1f, string name = "Engine")
    {
        var n = WholeCycles(fundamental, seconds, out var f0);
        var s = new float[n];
        ReadOnlySpan<float> amps = [1f, 0.62f, 0.48f, 0.30f, 0.22f, 0.14f, 0.10f, 0.06f];
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Rate;
            var sum = 0.0;
            for (var h = 0; h < amps.Length; h++) sum += amps[h] * Math.Sin(2 * Math.PI * f0 * (h + 1) * t + h * 0.7);
            // Each firing stroke slightly louder than the gap between: a throb at the fundamental.
            var throb = 0.85 + 0.15 * Math.Sin(2 * Math.PI * f0 * 0.5 * t);
            s[i] = (float)(sum * throb * 0.22);
        }
        AddLoopedNoise(s, 0.03f, 0.2f, 11);
        return AudioClip.Create(name, s, 1, Rate);
    }

    /// <summary>Off throttle: a thinner, burbling engine with odd harmonics and crackle.</summary>
    public static AudioClip OffThrottleLoop(float fundamental = 55f, float seconds = 1f, string name = "Engine Off Throttle")
    {
        var n = WholeCycles(fundamental, seconds, out var f0);
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Rate;
            var sum = Math.Sin(2 * Math.PI * f0 * t) * 0.7 + Math.Sin(2 * Math.PI * f0 * 3 * t) * 0.3 + Math.Sin(2 * Math.PI * f0 * 5 * t) * 0.12;
            var burble = 0.6 + 0.4 * Math.Sin(2 * Math.PI * f0 * 0.25 * t);
            s[i] = (float)(sum * burble * 0.18);
        }
        AddLoopedNoise(s, 0.05f, 0.35f, 12, crackle: true);
        return AudioClip.Create(name, s, 1, Rate);
    }

    /// <summary>Tyre screech: a wavering squeal around 1 kHz over hiss, looping.</summary>
    public static AudioClip TyreScreech(string name = "Tire Screeching") => Squeal(name, 1000f, [1f, 0.35f, 0.18f], 0.18f, 21, 1.5f);

    /// <summary>Rim on tarmac: harsh inharmonic metal scraping, looping.</summary>
    public static AudioClip RimScreech(string name = "Rim Screeching") => Squeal(name, 1800f, [1f, 0.7f, 0.55f, 0.4f], 0.35f, 22, 1f, inharmonic: true);

    /// <summary>One exhaust backfire: a bang of noise and a low thump; each variant differs in pitch and tail.</summary>
    public static AudioClip Backfire(int variant = 0)
    {
        var rng = new System.Random(100 + variant);
        var seconds = 0.35f + 0.08f * (variant % 3);
        var n = (int)(seconds * Rate);
        var s = new float[n];
        var thump = 55f + 18f * variant;
        var decay = 18f + 6f * (variant % 4);
        var low = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var noise = (float)(rng.NextDouble() * 2 - 1);
            low += (noise - low) * 0.25f;
            var env = MathF.Exp(-t * decay);
            var body = MathF.Sin(MathF.Tau * thump * t * (1f - t)) * MathF.Exp(-t * 9f);
            // A second pop a moment later on odd variants.
            var pop2 = variant % 2 == 1 && t > 0.09f ? MathF.Exp(-(t - 0.09f) * 40f) * noise * 0.6f : 0f;
            s[i] = Attack(i, 40) * (low * env * 0.9f + body * 0.7f + pop2);
        }
        return AudioClip.Create("Backfire " + (variant + 1), Normalise(s, 0.9f), 1, Rate);
    }

    /// <summary>A tyre bursting: a sharp crack and escaping air.</summary>
    public static AudioClip TyrePop(string name = "Tire Pop")
    {
        var rng = new System.Random(7);
        var n = (int)(0.6f * Rate);
        var s = new float[n];
        var hissLow = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var noise = (float)(rng.NextDouble() * 2 - 1);
            hissLow += (noise - hissLow) * 0.6f;
            var crack = noise * MathF.Exp(-t * 60f);
            var hiss = (noise - hissLow) * 0.35f * MathF.Exp(-t * 5f);
            s[i] = Attack(i, 10) * (crack + hiss + MathF.Sin(MathF.Tau * 90f * t) * MathF.Exp(-t * 30f) * 0.5f);
        }
        return AudioClip.Create(name, Normalise(s, 0.9f), 1, Rate);
    }

    /// <summary>A short beep, for the countdown (3, 2, 1).</summary>
    public static AudioClip CountdownTone(string name = "Countdown") => Tone(name, 880f, 0.22f, [1f, 0.25f]);

    /// <summary>The higher, longer "go" tone.</summary>
    public static AudioClip GoTone(string name = "Go") => Tone(name, 1760f, 0.6f, [1f, 0.3f, 0.1f]);

    /// <summary>A bright two-note bell for a collected cone.</summary>
    public static AudioClip ConeChime(string name = "Cone Chime")
    {
        var n = (int)(0.7f * Rate);
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var first = Bell(t, 1318.5f, 6f);
            var second = t > 0.08f ? Bell(t - 0.08f, 1975.5f, 5f) : 0f;
            s[i] = Attack(i, 60) * (first * 0.5f + second * 0.55f);
        }
        return AudioClip.Create(name, Normalise(s, 0.8f), 1, Rate);
    }

    /// <summary>A fast ticking loop for the score counting up (16 ticks a second).</summary>
    public static AudioClip ScoreCountLoop(string name = "Score Count")
    {
        var n = Rate / 4;
        var s = new float[n];
        var tick = n / 4;
        for (var i = 0; i < n; i++)
        {
            var t = (i % tick) / (float)Rate;
            s[i] = MathF.Sin(MathF.Tau * 2200f * t) * MathF.Exp(-t * 120f) * 0.5f * Attack(i % tick, 20);
        }
        return AudioClip.Create(name, s, 1, Rate);
    }

    /// <summary>A rising major arpeggio with a held top note.</summary>
    public static AudioClip WinJingle(string name = "Win") => Jingle(name, [523.25f, 659.25f, 783.99f, 1046.5f], 0.13f, 0.7f);

    /// <summary>A falling minor line ending low.</summary>
    public static AudioClip LoseJingle(string name = "Lose") => Jingle(name, [392f, 369.99f, 311.13f, 261.63f], 0.2f, 0.8f);

    /// <summary>A coin: two quick high notes.</summary>
    public static AudioClip CoinTick(string name = "Coin") => Jingle(name, [1975.5f, 2637f], 0.05f, 0.15f);

    /// <summary>A soft, short interface click.</summary>
    public static AudioClip ButtonClick(string name = "Click")
    {
        var n = (int)(0.04f * Rate);
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            s[i] = Attack(i, 8) * MathF.Sin(MathF.Tau * 1400f * t) * MathF.Exp(-t * 150f) * 0.6f;
        }
        return AudioClip.Create(name, s, 1, Rate);
    }

    // Length that holds a whole number of cycles of the fundamental, which is nudged to fit.
    private static int WholeCycles(float fundamental, float seconds, out double f0)
    {
        var cycles = Math.Max(1, (int)Math.Round(fundamental * seconds));
        var n = (int)Math.Round(seconds * Rate);
        f0 = cycles * Rate / (double)n;
        return n;
    }

    private static AudioClip Squeal(string name, float centre, float[] partials, float noiseLevel, int seed, float seconds, bool inharmonic = false)
    {
        var n = (int)(seconds * Rate);
        var fade = Rate / 20;
        var s = new float[n + fade];
        // Vibrato at a whole number of cycles per loop, so the phase meets itself at the seam.
        var wobble = 6.0 / seconds;
        var phases = new double[partials.Length];
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (double)n;
            var sum = 0.0;
            for (var p = 0; p < partials.Length; p++)
            {
                var ratio = inharmonic ? 1 + p * 1.37 : p + 1;
                var f = centre * ratio * (1 + 0.04 * Math.Sin(2 * Math.PI * wobble * t * seconds + p));
                phases[p] += 2 * Math.PI * f / Rate;
                sum += partials[p] * Math.Sin(phases[p]);
            }
            s[i] = (float)(sum * 0.22 * (0.8 + 0.2 * Math.Sin(2 * Math.PI * 3 * t)));
        }
        s = Looped(s, fade);
        AddLoopedNoise(s, noiseLevel * 0.5f, 0.7f, seed);
        return AudioClip.Create(name, s, 1, Rate);
    }

    private static AudioClip Tone(string name, float frequency, float seconds, float[] partials)
    {
        var n = (int)(seconds * Rate);
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var sum = 0f;
            for (var p = 0; p < partials.Length; p++) sum += partials[p] * MathF.Sin(MathF.Tau * frequency * (p + 1) * t);
            s[i] = sum * 0.4f * Attack(i, 200) * Release(i, n, Rate / 25);
        }
        return AudioClip.Create(name, s, 1, Rate);
    }

    private static AudioClip Jingle(string name, float[] notes, float noteSeconds, float lastHold)
    {
        var total = (int)((notes.Length - 1) * noteSeconds * Rate + lastHold * Rate);
        var s = new float[total];
        for (var k = 0; k < notes.Length; k++)
        {
            var start = (int)(k * noteSeconds * Rate);
            var length = k == notes.Length - 1 ? total - start : (int)(noteSeconds * 1.6f * Rate);
            for (var i = 0; i < length && start + i < total; i++)
            {
                var t = i / (float)Rate;
                var v = (MathF.Sin(MathF.Tau * notes[k] * t) + 0.3f * MathF.Sin(MathF.Tau * notes[k] * 2f * t)) * MathF.Exp(-t * 4f);
                s[start + i] += v * 0.35f * Attack(i, 100) * Release(i, length, Rate / 30);
            }
        }
        return AudioClip.Create(name, Normalise(s, 0.8f), 1, Rate);
    }

    private static float Bell(float t, float f, float decay) =>
        (MathF.Sin(MathF.Tau * f * t) + 0.4f * MathF.Sin(MathF.Tau * f * 2.76f * t) * MathF.Exp(-t * 8f)) * MathF.Exp(-t * decay);

    // Low-passed noise whose ends are faded into each other so it loops seamlessly.
    private static void AddLoopedNoise(float[] s, float level, float brightness, int seed, bool crackle = false)
    {
        var rng = new System.Random(seed);
        var fade = Math.Min(s.Length / 4, Rate / 20);
        var noise = new float[s.Length + fade];
        var low = 0f;
        for (var i = 0; i < noise.Length; i++)
        {
            var x = (float)(rng.NextDouble() * 2 - 1);
            if (crackle && rng.NextDouble() < 0.0008) x *= 12f;
            low += (x - low) * brightness;
            noise[i] = low;
        }
        noise = Looped(noise, fade);
        for (var i = 0; i < s.Length; i++) s[i] += noise[i] * level;
    }

    // A loop of s.Length - fade samples: its head is blended from the samples that follow its tail, so the
    // end flows into the start.
    private static float[] Looped(float[] s, int fade)
    {
        var m = s.Length - fade;
        var result = new float[m];
        Array.Copy(s, result, m);
        for (var i = 0; i < fade; i++)
        {
            var w = i / (float)fade;
            result[i] = s[i] * w + s[m + i] * (1f - w);
        }
        return result;
    }

    private static float Attack(int i, int samples) => i >= samples ? 1f : i / (float)samples;

    private static float Release(int i, int n, int samples) => n - i >= samples ? 1f : (n - i) / (float)samples;

    private static float[] Normalise(float[] s, float peak)
    {
        var max = 0f;
        foreach (var x in s) max = MathF.Max(max, MathF.Abs(x));
        if (max > 0f)
            for (var i = 0; i < s.Length; i++) s[i] *= peak / max;
        return s;
    }
}
