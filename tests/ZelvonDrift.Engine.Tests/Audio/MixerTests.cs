/*
 * Drives AudioMixer with generated tones and bank sounds, and checks samples, voice counts and
 * play positions. Tests open a TestHost, start a voice through Source, and those that judge the
 * sound read it with Left, then measure its frequency, peak or steps. Play positions move as a
 * test calls Mix, Advance or host.Step, so the length of each call decides where a source stands.
 * The mixer and the master volume are reached statically, so a change made between two Left calls
 * carries into the second.
 */
namespace ZelvonDrift.Engine.Tests.Audio;

public class MixerTests
{
    private const int Rate = AudioMixer.SampleRate;

    /// <summary>
    /// Makes a mono clip at the mixer's own rate, so pitch 1 leaves its frequency alone. The tone
    /// joins up when looped only if it holds whole cycles: 220 Hz for 1 s does, 300 Hz for 0.004 s,
    /// 1.2 cycles, does not.
    /// </summary>
    private static AudioClip Sine(float frequency, float seconds, float amplitude = 0.5f)
    {
        var s = new float[(int)(seconds * Rate)];
        for (var i = 0; i < s.Length; i++) s[i] = amplitude * MathF.Sin(MathF.Tau * frequency * i / Rate);
        return AudioClip.Create("sine", s, 1, Rate);
    }

    /// <summary>
    /// Needs a live TestHost. The settings are made before Play so the voice starts with them, and
    /// looping is the default so that a tone keeps sounding however much a test reads.
    /// </summary>
    private static AudioSource Source(AudioClip clip, float pitch = 1f, bool loop = true, float volume = 1f)
    {
        var source = new GameObject("Source").AddComponent<AudioSource>();
        source.clip = clip;
        source.pitch = pitch;
        source.loop = loop;
        source.volume = volume;
        source.Play();
        return source;
    }

    // Interleaved stereo out of the mixer; the first block ramps in, so it is skipped.
    private static float[] Left(int frames)
    {
        // 2048 floats are 1024 stereo frames, so each call moves the sources on by 1024 plus the
        // frames asked for. The skipped block also gives a volume, mute or pitch changed just
        // before the call time to settle.
        AudioMixer.Mix(new float[2048]);
        var stereo = new float[frames * 2];
        AudioMixer.Mix(stereo);
        var left = new float[frames];
        for (var i = 0; i < frames; i++) left[i] = stereo[i * 2];
        return left;
    }

    // The strongest frequency between 20 Hz and 2 kHz, to the nearest hertz.
    private static int Dominant(float[] x)
    {
        var best = 0;
        var bestPower = 0.0;
        for (var f = 20; f <= 2000; f++)
        {
            // Radians per sample. The loop sums x against a cosine and a sine of f, and the
            // squared length of that pair is the power at f; it stays unscaled because powers are
            // only compared with each other.
            var w = 2 * System.Math.PI * f / Rate;
            double re = 0, im = 0;
            for (var i = 0; i < x.Length; i++)
            {
                re += x[i] * System.Math.Cos(w * i);
                im += x[i] * System.Math.Sin(w * i);
            }
            var p = re * re + im * im;
            // Strictly greater, so the lowest frequency wins a tie and pure silence returns 0.
            if (p > bestPower)
            {
                bestPower = p;
                best = f;
            }
        }
        return best;
    }

    [Theory]
    [InlineData(1f, 220)]
    [InlineData(2f, 440)]
    [InlineData(0.5f, 110)]
    public void Pitch_resamples_the_clip_so_its_frequency_scales(float pitch, int expected)
    {
        using var host = new TestHost();
        Source(Sine(220f, 1f), pitch);
        // Half a second of output is enough to tell the tones apart: pitch 2 reads the 220 Hz clip
        // twice as fast and gives 440 Hz.
        Assert.InRange(Dominant(Left(Rate / 2)), expected - 1, expected + 1);
    }

    [Fact]
    public void The_engine_loop_has_its_fundamental_where_asked_and_follows_pitch()
    {
        using var host = new TestHost();
        var clip = AudioSynth.EngineLoop(60f);
        var source = Source(clip);
        Assert.InRange(Dominant(Left(Rate / 2)), 59, 61);
        // The pitch changes on the playing voice, with no second Play, and the 60 Hz fundamental
        // has to move to about 120 Hz.
        source.pitch = 2f;
        Assert.InRange(Dominant(Left(Rate / 2)), 119, 121);
    }

    [Theory]
    [InlineData("Engine")]
    [InlineData("Tire Screeching")]
    [InlineData("Rim Screeching")]
    [InlineData("Score Count")]
    public void A_looping_clip_crosses_its_end_without_a_click(string name)
    {
        using var host = new TestHost();
        var clip = SoundBank.Get(name);
        Source(clip);
        // Two full turns after the ramp-in block.
        var x = Left(clip.samples * 2);
        var seam = clip.samples - 2048;
        var typical = 0f;
        for (var i = 1; i < seam - 64; i++) typical = MathF.Max(typical, MathF.Abs(x[i] - x[i - 1]));
        var atSeam = 0f;
        for (var i = seam - 32; i < seam + 32; i++) atSeam = MathF.Max(atSeam, MathF.Abs(x[i] - x[i - 1]));
        Assert.True(atSeam <= typical * 1.05f + 1e-4f, $"{name}: a jump of {atSeam} at the seam, at most {typical} elsewhere");
        // Silence would satisfy the comparison above with both values at 0, so the output must
        // also show some movement.
        Assert.True(typical > 0f);
    }

    [Fact]
    public void A_loop_that_does_not_join_would_be_caught()
    {
        // A ramp clip jumps from +0.5 to -0.5 at its end: the check above must see that.
        using var host = new TestHost();
        var s = new float[4410];
        // Climbs by 1/4410 a sample to just under 0.5, so only the wrap back to -0.5, a drop of
        // nearly 1, can pass the 0.5 limit below.
        for (var i = 0; i < s.Length; i++) s[i] = -0.5f + i / (float)s.Length;
        Source(AudioClip.Create("ramp", s, 1, Rate));
        var x = Left(s.Length * 2);
        var jump = 0f;
        for (var i = 1; i < x.Length; i++) jump = MathF.Max(jump, MathF.Abs(x[i] - x[i - 1]));
        Assert.True(jump > 0.5f);
    }

    [Fact]
    public void Volume_mute_and_the_master_volume_scale_the_output()
    {
        using var host = new TestHost();
        var clip = Sine(300f, 1f);
        var source = Source(clip);
        var full = Left(4096).Max(MathF.Abs);
        Assert.InRange(full, 0.45f, 0.51f);

        AudioListener.volume = 0.5f;
        Assert.InRange(Left(4096).Max(MathF.Abs), full * 0.49f, full * 0.51f);
        AudioListener.volume = 1f;

        // Volume, mute and master volume are tried one at a time, with the others put back first,
        // so each silence has a single cause.
        source.volume = 0f;
        Assert.All(Left(4096), s => Assert.Equal(0f, s));
        source.volume = 1f;
        source.mute = true;
        Assert.All(Left(4096), s => Assert.Equal(0f, s));
        source.mute = false;
        AudioListener.volume = 0f;
        Assert.All(Left(4096), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void One_shots_layer_over_the_clip_and_end_on_their_own()
    {
        using var host = new TestHost();
        var source = Source(Sine(200f, 1f, 0.3f));
        source.PlayOneShot(Sine(800f, 0.05f, 0.3f), 0.5f);
        Assert.Equal(2, AudioMixer.ActiveVoices);
        // Rate / 5 frames are 0.2 s, longer than the 0.05 s one-shot, so its voice ends while the
        // looping clip plays on.
        AudioMixer.Mix(new float[Rate / 5 * 2]);
        Assert.Equal(1, AudioMixer.ActiveVoices);
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void Without_a_device_the_mix_follows_the_frames_so_clips_end_and_loops_turn()
    {
        using var host = new TestHost();
        // With no device pulling audio, host.Step itself has to move the mix on.
        Assert.False(host.Host.GetSubsystem<AudioSubsystem>()!.HasDevice);
        var once = Source(Sine(440f, 0.5f), loop: false);
        var looped = Source(Sine(440f, 0.4f));
        // 15 frames of 1/60 s are 0.25 s, inside the 0.5 s clip; the 30 that follow bring the
        // total to 0.75 s, past its end.
        host.Step(15);
        Assert.True(once.isPlaying);
        Assert.InRange(once.time, 0.2f, 0.3f);
        host.Step(30);
        Assert.False(once.isPlaying);
        Assert.True(looped.isPlaying);
        // 45 frames of 1/60 s is 0.75 s: the 0.4 s loop has turned once.
        Assert.InRange(looped.time, 0.3f, 0.4f);
        Assert.InRange(AudioMixer.FramesMixed, Rate * 3 / 4 - 1, Rate * 3 / 4 + 1);
    }

    // (pitch, loop, clip seconds): a one-off that ends inside a block, one that ends on a block's edge, loops that
    // turn once or many times a block, a held (pitch 0) sound.
    [Theory]
    [InlineData(1f, false, 0.05f)]
    [InlineData(1f, false, 1024f / Rate)]
    [InlineData(1.37f, true, 0.05f)]
    [InlineData(2.9f, true, 0.004f)]
    [InlineData(0.5f, true, 0.3f)]
    [InlineData(0f, false, 0.1f)]
    public void Moving_the_voices_on_without_mixing_keeps_the_places_a_mix_would(float pitch, bool loop, float seconds)
    {
        // Sizes in stereo frames, 4845 in all. They are uneven, down to a single frame, so ends
        // and wraps fall at different places within a block.
        int[] blocks = [735, 1024, 1, 735, 300, 1024, 1024, 2];
        // Mix is given floats, two to a frame, while Advance is given frames, so both runs cover
        // the same length.
        var mixed = Play(b => AudioMixer.Mix(new float[b * 2]));
        var advanced = Play(AudioMixer.Advance);
        Assert.Equal(mixed.Select(x => x.playing), advanced.Select(x => x.playing));
        for (var i = 0; i < mixed.Count; i++) Assert.Equal(mixed[i].time, advanced[i].time, 1e-5f);
        // Rules out two runs that agree only because neither moved; at pitch 0 the position may
        // stay at 0.
        Assert.Contains(mixed, x => x.time > 0f || pitch == 0f);

        // Gives each run a host of its own, so positions and FramesMixed start afresh and the
        // total can equal the sum of the blocks in both runs.
        List<(bool playing, float time)> Play(Action<int> run)
        {
            using var host = new TestHost();
            var source = Source(Sine(300f, seconds), pitch, loop);
            var states = new List<(bool, float)>();
            foreach (var b in blocks)
            {
                run(b);
                states.Add((source.isPlaying, source.time));
            }
            Assert.Equal(blocks.Sum(), AudioMixer.FramesMixed);
            return states;
        }
    }

    [Fact]
    public void Pause_holds_the_place_stop_rewinds_and_a_disabled_source_falls_silent()
    {
        using var host = new TestHost();
        var source = Source(Sine(440f, 1f));
        host.Step(6);
        source.Pause();
        var at = source.time;
        Assert.False(source.isPlaying);
        host.Step(6);
        // Compared exactly: six frames pass during the pause and the position may not move at all.
        Assert.Equal(at, source.time);
        source.UnPause();
        host.Step(6);
        Assert.True(source.time > at);
        source.Stop();
        Assert.Equal(0f, source.time);
        source.Play();
        // Disabling ends the voice that Play has just started, rather than only silencing it, so
        // no active voice is left.
        source.enabled = false;
        Assert.False(source.isPlaying);
        Assert.Equal(0, AudioMixer.ActiveVoices);
    }

    [Fact]
    public void Play_on_awake_starts_a_source_when_its_object_comes_on()
    {
        using var host = new TestHost();
        var go = new GameObject("Jukebox");
        // Switched off before the component is added, so the clip can be set before the source
        // wakes. Nothing in this test calls Play.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.clip = Sine(440f, 1f);
        Assert.False(source.isPlaying);
        go.SetActive(true);
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void Every_bank_sound_exists_is_audible_and_stays_in_range()
    {
        using var host = new TestHost();
        Assert.True(SoundBank.names.Count >= 17);
        foreach (var name in SoundBank.names)
        {
            var clip = SoundBank.Get(name);
            // Both calls must return the same instance, so a change to its samples would reach
            // whoever else fetched that name.
            Assert.Same(clip, SoundBank.Get(name));
            Assert.InRange(clip.length, 0.03f, 3f);
            var data = clip.Data;
            Assert.True(data.Max(MathF.Abs) is > 0.05f and <= 1f, name);
        }
        // xUnit compares arrays element by element, so the two variants must differ in content and
        // not just be separate arrays.
        Assert.NotEqual(SoundBank.Backfire(0).Data, SoundBank.Backfire(1).Data);
        Assert.Throws<KeyNotFoundException>(() => SoundBank.Get("Kazoo"));
    }
}
