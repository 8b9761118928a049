using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace ZelvonDrift.Engine;

/// <summary>
/// Runs the mixer for the host. With a window and a sound device the device's audio thread pulls the mix through
/// one Raylib stream; otherwise (headless, no sound card, or ZELVON_DRIFT_NO_AUDIO=1) the voices are moved on by the
/// frame's duration without making samples, so clips still end, loops still turn and tests see the same states.
/// </summary>
internal sealed unsafe class AudioSubsystem : EngineSubsystem
{
    private const int BlockFrames = 1024;

    [AppLifetime("mirrors the process's one native audio device, opened and closed only here")]
    private static bool deviceOpen;
    private AudioStream stream;
    private bool streaming;
    private double owed;

    public AudioSubsystem()
    {
        if (Application.isBatchMode || Environment.GetEnvironmentVariable("ZELVON_DRIFT_NO_AUDIO") == "1") return;
        try
        {
            OpenDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Debug.LogWarning($"No audio output ({e.Message}); the game runs silent");
        }
    }

    /// <summary>True when a sound device is playing the mix.</summary>
    public bool HasDevice => streaming;

    public override int Order => 200;

    public override void EndOfFrame()
    {
        if (streaming) return;
        // Nobody hears it: the voices only move on at the pace of the frames, in the blocks a device would take.
        owed += Time.unscaledDeltaTime * AudioMixer.SampleRate;
        while (owed >= 1)
        {
            var frames = (int)Math.Min(BlockFrames, owed);
            AudioMixer.Advance(frames);
            owed -= frames;
        }
    }

    public override void Shutdown()
    {
        if (!streaming) return;
        streaming = false;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
        deviceOpen = false;
    }

    private void OpenDevice()
    {
        if (deviceOpen) return;
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Debug.LogWarning("No sound device; the game runs silent");
            return;
        }
        deviceOpen = true;
        Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
        stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, 2);
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        streaming = true;
    }

    // Called by the audio thread for more frames: never throws, never allocates.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        try
        {
            AudioMixer.Mix(output);
        }
        catch
        {
            output.Clear();
        }
    }
}
