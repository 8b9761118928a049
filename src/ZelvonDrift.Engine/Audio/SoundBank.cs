namespace ZelvonDrift.Engine;

/// <summary>
/// The shared synthesised clips by name, each made once on first use: "Engine", "Engine Off Throttle",
/// "Tire Screeching", "Rim Screeching", "Backfire 1".."Backfire 4", "Tire Pop", "Countdown", "Go", "Cone Chime",
/// "Score Count", "Win", "Lose", "Coin", "Click".
/// </summary>
public static class SoundBank
{
    public const int BackfireVariants = 4;

    [AppLifetime("the fixed table of sound recipes")]
    private static readonly Dictionary<string, Func<AudioClip>> makers = new(StringComparer.Ordinal)
    {
        ["Engine"] = static () => AudioSynth.EngineLoop(),
        ["Engine Off Throttle"] = static () => AudioSynth.OffThrottleLoop(),
        ["Tire Screeching"] = static () => AudioSynth.TyreScreech(),
        ["Rim Screeching"] = static () => AudioSynth.RimScreech(),
        ["Backfire 1"] = static () => AudioSynth.Backfire(0),
        ["Backfire 2"] = static () => AudioSynth.Backfire(1),
        ["Backfire 3"] = static () => AudioSynth.Backfire(2),
        ["Backfire 4"] = static () => AudioSynth.Backfire(3),
        ["Tire Pop"] = static () => AudioSynth.TyrePop(),
        ["Countdown"] = static () => AudioSynth.CountdownTone(),
        ["Go"] = static () => AudioSynth.GoTone(),
        ["Cone Chime"] = static () => AudioSynth.ConeChime(),
        ["Score Count"] = static () => AudioSynth.ScoreCountLoop(),
        ["Win"] = static () => AudioSynth.WinJingle(),
        ["Lose"] = static () => AudioSynth.LoseJingle(),
        ["Coin"] = static () => AudioSynth.CoinTick(),
        ["Click"] = static () => AudioSynth.ButtonClick(),
    };

    [AppLifetime("synthesised clips are plain samples, costly to make and never changed")]
    private static readonly Dictionary<string, AudioClip> made = new(StringComparer.Ordinal);
    private static readonly object gate = new();

    /// <summary>Every name <see cref="Get"/> knows.</summary>
    public static IReadOnlyCollection<string> names => makers.Keys;

    /// <summary>The shared clip called <paramref name="name"/>; throws for a name the bank does not have.</summary>
    public static AudioClip Get(string name) =>
        TryGet(name, out var clip) ? clip : throw new KeyNotFoundException($"No sound '{name}' (known: {string.Join(", ", makers.Keys)})");

    public static bool TryGet(string name, out AudioClip clip)
    {
        lock (gate)
        {
            if (made.TryGetValue(name, out clip!) && !clip.IsDestroyed) return true;
            if (!makers.TryGetValue(name, out var make)) return false;
            clip = make();
            made[name] = clip;
            return true;
        }
    }

    /// <summary>A backfire variant by index, wrapping around.</summary>
    public static AudioClip Backfire(int index) => Get("Backfire " + (((index % BackfireVariants) + BackfireVariants) % BackfireVariants + 1));
}
