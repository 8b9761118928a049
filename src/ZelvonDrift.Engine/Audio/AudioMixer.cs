namespace ZelvonDrift.Engine;

/// <summary>
/// The software mixer: 44.1 kHz stereo float, a fixed pool of voices, linear-interpolation resampling by pitch,
/// per-block gain ramps so volume changes and starts do not click. The audio thread pulls from <see cref="Mix"/>;
/// the game thread changes voices under the same short lock. Nothing here allocates after start-up.
/// </summary>
internal static class AudioMixer
{
    public const int SampleRate = 44100;
    public const int MaxVoices = 64;

    private static readonly Lock gate = new();
    [AppLifetime("the fixed voice pool; Reset clears every voice in it")]
    private static readonly Voice[] voices = CreateVoices();
    private static float masterVolume = 1f;
    private static bool paused;
    private static long framesMixed;

    public static float MasterVolume
    {
        get => masterVolume;
        set
        {
            lock (gate) masterVolume = value;
        }
    }

    public static bool Paused
    {
        get => paused;
        set
        {
            lock (gate) paused = value;
        }
    }

    /// <summary>Frames produced since the last reset, for tests and diagnostics.</summary>
    public static long FramesMixed => Interlocked.Read(ref framesMixed);

    /// <summary>Voices sounding now.</summary>
    public static int ActiveVoices
    {
        get
        {
            lock (gate)
            {
                var n = 0;
                foreach (var v in voices)
                    if (v.Clip is not null && !v.Paused) n++;
                return n;
            }
        }
    }

    [ResetOnHostStart]
    public static void Reset()
    {
        lock (gate)
        {
            foreach (var v in voices) v.Clear();
            masterVolume = 1f;
            paused = false;
            framesMixed = 0;
        }
    }

    public static int Start(AudioSource owner, AudioClip clip, float gain, float pitch, float pan, bool loop) =>
        Claim(owner, clip, gain, pitch, pan, loop, oneShot: false);

    public static void StartOneShot(AudioSource owner, AudioClip clip, float gain, float pitch, float pan) =>
        Claim(owner, clip, gain, pitch, pan, false, oneShot: true);

    public static void Update(int voice, AudioSource owner, float gain, float pitch, float pan, bool loop)
    {
        lock (gate)
        {
            var v = voices[voice];
            if (!ReferenceEquals(v.Owner, owner)) return;
            v.TargetGain = gain;
            v.Pitch = pitch;
            v.Pan = pan;
            v.Loop = loop;
        }
    }

    public static void Stop(int voice, AudioSource owner)
    {
        lock (gate)
        {
            var v = voices[voice];
            if (ReferenceEquals(v.Owner, owner) && !v.OneShot) v.Clear();
        }
    }

    public static void StopOneShotsOf(AudioSource owner)
    {
        lock (gate)
        {
            foreach (var v in voices)
                if (v.OneShot && ReferenceEquals(v.Owner, owner)) v.Clear();
        }
    }

    public static void SetPaused(int voice, AudioSource owner, bool value)
    {
        lock (gate)
        {
            var v = voices[voice];
            if (ReferenceEquals(v.Owner, owner)) v.Paused = value;
        }
    }

    public static bool IsPlaying(int voice, AudioSource owner)
    {
        lock (gate)
        {
            var v = voices[voice];
            return ReferenceEquals(v.Owner, owner) && !v.OneShot && v.Clip is not null && !v.Paused;
        }
    }

    public static double Position(int voice, AudioSource owner)
    {
        lock (gate)
        {
            var v = voices[voice];
            return ReferenceEquals(v.Owner, owner) && v.Clip is not null ? v.Position : 0;
        }
    }

    public static void Seek(int voice, AudioSource owner, double frame)
    {
        lock (gate)
        {
            var v = voices[voice];
            if (ReferenceEquals(v.Owner, owner) && v.Clip is not null) v.Position = frame;
        }
    }

    /// <summary>Fills <paramref name="output"/> (interleaved stereo) with the next frames of every voice. Safe on the audio thread.</summary>
    public static void Mix(Span<float> output)
    {
        output.Clear();
        var frames = output.Length / 2;
        lock (gate)
        {
            framesMixed += frames;
            if (paused) return;
            var master = masterVolume;
            for (var i = 0; i < voices.Length; i++)
            {
                var v = voices[i];
                if (v.Clip is null || v.Paused) continue;
                MixVoice(v, output, frames, master);
            }
        }
        // Keep the sum inside -1..1 with a soft knee rather than wrapping or hard clipping.
        for (var i = 0; i < output.Length; i++)
        {
            var s = output[i];
            if (s > 0.9f || s < -0.9f) output[i] = MathF.Sign(s) * (0.9f + 0.1f * MathF.Tanh((MathF.Abs(s) - 0.9f) * 10f));
        }
    }

    /// <summary>
    /// Moves every voice on by <paramref name="frames"/> as <see cref="Mix"/> would, without making the samples: for
    /// running with no sound device, where clips must still end, loops turn and positions advance, but nobody listens.
    /// </summary>
    public static void Advance(int frames)
    {
        if (frames <= 0) return;
        lock (gate)
        {
            framesMixed += frames;
            if (paused) return;
            var master = masterVolume;
            for (var i = 0; i < voices.Length; i++)
            {
                var v = voices[i];
                if (v.Clip is null || v.Paused) continue;
                AdvanceVoice(v, frames, master);
            }
        }
    }

    // The voice's place after a block of MixVoice: each frame first checks the end (a loop wraps, a one-off stops),
    // then steps by the pitch; so the last frame checked sits one step short of where the block leaves it.
    private static void AdvanceVoice(Voice v, int frames, float master)
    {
        var clip = v.Clip!;
        var length = clip.Data.Length / clip.channels;
        if (length == 0)
        {
            if (!v.Loop) v.Clear();
            return;
        }
        var step = v.Pitch * clip.frequency / (double)SampleRate;
        var lastChecked = v.Position + (frames - 1) * step;
        if (lastChecked >= length)
        {
            if (!v.Loop)
            {
                v.Clear();
                return;
            }
            lastChecked -= length * Math.Floor(lastChecked / length);
        }
        v.Position = lastChecked + step;
        v.Gain = v.TargetGain * master;
    }

    private static void MixVoice(Voice v, Span<float> output, int frames, float master)
    {
        var clip = v.Clip!;
        var data = clip.Data;
        var channels = clip.channels;
        var length = data.Length / channels;
        if (length == 0)
        {
            if (!v.Loop) v.Clear();
            return;
        }
        var step = v.Pitch * clip.frequency / (double)SampleRate;
        // Ramp the gain across the block: no zipper noise when the game moves volume every frame.
        var gain = v.Gain;
        var target = v.TargetGain * master;
        var ramp = (target - gain) / frames;
        var left = v.Pan <= 0f ? 1f : 1f - v.Pan;
        var right = v.Pan >= 0f ? 1f : 1f + v.Pan;
        var pos = v.Position;
        for (var f = 0; f < frames; f++)
        {
            if (pos >= length)
            {
                if (!v.Loop)
                {
                    v.Clear();
                    return;
                }
                pos -= length * Math.Floor(pos / length);
            }
            var i0 = (int)pos;
            var t = (float)(pos - i0);
            // The sample after the last one is the first when looping, so the seam is as smooth as the clip.
            var i1 = i0 + 1 < length ? i0 + 1 : v.Loop ? 0 : i0;
            gain += ramp;
            if (channels == 1)
            {
                var s = (data[i0] + (data[i1] - data[i0]) * t) * gain;
                output[f * 2] += s * left;
                output[f * 2 + 1] += s * right;
            }
            else
            {
                var l = data[i0 * 2] + (data[i1 * 2] - data[i0 * 2]) * t;
                var r = data[i0 * 2 + 1] + (data[i1 * 2 + 1] - data[i0 * 2 + 1]) * t;
                output[f * 2] += l * gain * left;
                output[f * 2 + 1] += r * gain * right;
            }
            pos += step;
        }
        v.Position = pos;
        v.Gain = target;
    }

    private static int Claim(AudioSource owner, AudioClip clip, float gain, float pitch, float pan, bool loop, bool oneShot)
    {
        lock (gate)
        {
            var index = -1;
            for (var i = 0; i < voices.Length; i++)
                if (voices[i].Clip is null)
                {
                    index = i;
                    break;
                }
            if (index < 0)
            {
                // All busy: the oldest one-shot gives way.
                var oldest = long.MaxValue;
                for (var i = 0; i < voices.Length; i++)
                    if (voices[i].OneShot && voices[i].Started < oldest)
                    {
                        oldest = voices[i].Started;
                        index = i;
                    }
                if (index < 0) return -1;
            }
            var v = voices[index];
            v.Clip = clip;
            v.Owner = owner;
            v.OneShot = oneShot;
            v.Position = 0;
            // Starts from silence and ramps in over the first block.
            v.Gain = 0f;
            v.TargetGain = gain;
            v.Pitch = pitch;
            v.Pan = pan;
            v.Loop = loop;
            v.Paused = false;
            v.Started = framesMixed + index;
            return index;
        }
    }

    private static Voice[] CreateVoices()
    {
        var result = new Voice[MaxVoices];
        for (var i = 0; i < result.Length; i++) result[i] = new Voice();
        return result;
    }

    private sealed class Voice
    {
        public AudioClip? Clip;
        public AudioSource? Owner;
        public double Position;
        public float Gain;
        public float TargetGain;
        public float Pitch;
        public float Pan;
        public bool Loop;
        public bool Paused;
        public bool OneShot;
        public long Started;

        public void Clear()
        {
            Clip = null;
            Owner = null;
            Position = 0;
            Gain = 0f;
            Paused = false;
            OneShot = false;
        }
    }
}
