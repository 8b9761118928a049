namespace ZelvonDrift.Engine;

/// <summary>The ears of the scene: master volume and pause for everything the mixer plays.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Master volume, 0..1, scaling every source.</summary>
    public static float volume
    {
        get => AudioMixer.MasterVolume;
        set => AudioMixer.MasterVolume = Mathf.Clamp01(value);
    }

    /// <summary>While true every source holds its place and the output is silent.</summary>
    public static bool pause
    {
        get => AudioMixer.Paused;
        set => AudioMixer.Paused = value;
    }
}
