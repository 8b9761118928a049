/*
 * Checks how clips store their samples and how a source plays them back. The clip tests work on
 * AudioClip alone; the playback tests open a TestHost, start a source and pull blocks by calling
 * AudioMixer.Mix by hand. Clip offsets and lengths count frames, while the buffers count floats,
 * two to a frame in stereo.
 */
namespace ZelvonDrift.Engine.Tests.Audio;

public class ClipTests
{
    [Fact]
    public void A_clip_knows_its_length_and_copies_data_in_and_out()
    {
        var samples = new float[] { 0.1f, -0.1f, 0.2f, -0.2f, 0.3f, -0.3f };
        var stereo = AudioClip.Create("pair", samples, 2, 3);
        samples[0] = 9f;
        // 6 floats over 2 channels are 3 frames, and 3 frames at a rate of 3 last 1 second.
        Assert.Equal(3, stereo.samples);
        Assert.Equal(1f, stereo.length);
        var into = new float[2];
        // The offset counts frames, so 1 starts reading at float 2.
        Assert.True(stereo.GetData(into, 1));
        Assert.Equal([0.2f, -0.2f], into);
        // Two frames written from frame 2 end at frame 4, so the 3-frame clip has to grow.
        Assert.True(stereo.SetData([0.5f, 0.5f, 0.6f, 0.6f], 2));
        Assert.Equal(4, stereo.samples);
        // One float is not a whole stereo frame, so the write is refused.
        Assert.False(stereo.SetData([1f], 0));
        // Still 0.1 although samples[0] became 9, because Create took a copy.
        Assert.Equal(0.1f, stereo.Data[0]);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(0)]
    public void Clips_must_be_mono_or_stereo(int channels) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("bad", new float[6], channels, 44100));

    [Fact]
    public void A_stereo_clip_keeps_its_sides_and_pan_moves_a_mono_one()
    {
        using var host = new TestHost();
        var clip = AudioClip.Create("left only", Enumerable.Repeat(new[] { 0.5f, 0f }, 4096).SelectMany(x => x).ToArray(), 2, AudioMixer.SampleRate);
        var source = new GameObject("S").AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = true;
        source.Play();
        var out1 = new float[2048];
        AudioMixer.Mix(out1);
        // The first block ramps in; the second overwrites it at the settled level.
        AudioMixer.Mix(out1);
        Assert.Equal(0.5f, out1[0], 3);
        Assert.Equal(0f, out1[1], 3);

        source.clip = AudioClip.Create("mono", Enumerable.Repeat(0.5f, 4096).ToArray(), 1, AudioMixer.SampleRate);
        source.panStereo = 1f;
        source.Play();
        AudioMixer.Mix(out1);
        AudioMixer.Mix(out1);
        Assert.Equal(0f, out1[0], 3);
        Assert.Equal(0.5f, out1[1], 3);
    }

    [Fact]
    public void Seeking_moves_the_play_position()
    {
        using var host = new TestHost();
        var source = new GameObject("S").AddComponent<AudioSource>();
        source.clip = AudioClip.Create("tone", new float[AudioMixer.SampleRate * 2], 1, AudioMixer.SampleRate);
        source.Play();
        source.time = 1.5f;
        Assert.Equal(1.5f, source.time, 3);
        // SampleRate floats are half as many stereo frames, so this plays 0.5 s and moves 1.5 s to
        // 2 s.
        AudioMixer.Mix(new float[AudioMixer.SampleRate]);
        Assert.Equal(2f, source.time, 2);
    }
}
