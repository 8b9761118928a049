namespace ZelvonDrift.Engine;

/// <summary>
/// Plays a clip through the mixer: volume, pitch (by resampling: a pitch of 2 plays twice as fast and an octave up),
/// looping, pause, and one-shots layered over the main clip. 3D placement is not modelled: every source is heard
/// as if at the listener (<see cref="spatialBlend"/> is kept but ignored).
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? clipField;
    private float volumeField = 1f;
    private float pitchField = 1f;
    private float panField;
    private bool loopField;
    private bool muteField;

    // The mixer's voice for the main clip, or -1.
    internal int voice = -1;

    public AudioClip? clip
    {
        get => clipField;
        set
        {
            if (ReferenceEquals(value, clipField)) return;
            // Changing the clip stops the old one, as a player of the next track would.
            Stop();
            clipField = value;
        }
    }

    public float volume
    {
        get => volumeField;
        set
        {
            volumeField = Mathf.Clamp01(value);
            Push();
        }
    }

    /// <summary>Playback speed; negative values are taken as their size, 0 holds the sound still.</summary>
    public float pitch
    {
        get => pitchField;
        set
        {
            pitchField = Math.Clamp(MathF.Abs(value), 0f, 3f);
            Push();
        }
    }

    /// <summary>-1 left … 1 right.</summary>
    public float panStereo
    {
        get => panField;
        set
        {
            panField = Math.Clamp(value, -1f, 1f);
            Push();
        }
    }

    public bool loop
    {
        get => loopField;
        set
        {
            loopField = value;
            Push();
        }
    }

    public bool mute
    {
        get => muteField;
        set
        {
            muteField = value;
            Push();
        }
    }

    public bool playOnAwake { get; set; } = true;

    public float spatialBlend { get; set; }

    /// <summary>True from <see cref="Play"/> until the clip ends (never, when looping) or it is stopped; false while paused.</summary>
    public bool isPlaying => voice >= 0 && AudioMixer.IsPlaying(voice, this);

    /// <summary>Position in the clip, seconds.</summary>
    public float time
    {
        get => voice >= 0 && clipField is not null ? (float)(AudioMixer.Position(voice, this) / clipField.frequency) : 0f;
        set
        {
            if (voice >= 0 && clipField is not null) AudioMixer.Seek(voice, this, Math.Clamp(value, 0f, clipField.length) * clipField.frequency);
        }
    }

    public void Play()
    {
        if (!Object.IsAlive(clipField)) return;
        Stop();
        if (!isActiveAndEnabled) return;
        voice = AudioMixer.Start(this, clipField, Gain(), pitchField, panField, loopField);
    }

    public void Stop()
    {
        if (voice >= 0) AudioMixer.Stop(voice, this);
        voice = -1;
    }

    public void Pause()
    {
        if (voice >= 0) AudioMixer.SetPaused(voice, this, true);
    }

    public void UnPause()
    {
        if (voice >= 0) AudioMixer.SetPaused(voice, this, false);
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever this source plays, at this source's volume and pitch times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!Object.IsAlive(oneShot) || !isActiveAndEnabled) return;
        AudioMixer.StartOneShot(this, oneShot, Gain() * MathF.Max(0f, volumeScale), pitchField, panField);
    }

    private float Gain() => muteField ? 0f : volumeField;

    private void Push()
    {
        if (voice >= 0) AudioMixer.Update(voice, this, Gain(), pitchField, panField, loopField);
    }

    internal override void EngineEnable()
    {
        if (playOnAwake && Object.IsAlive(clipField)) Play();
    }

    internal override void EngineDisable()
    {
        Stop();
        AudioMixer.StopOneShotsOf(this);
    }

    internal override void EngineDestroy()
    {
        Stop();
        AudioMixer.StopOneShotsOf(this);
    }
}
