namespace ZelvonDrift.Platform.Social;

/// <summary>The social network's SDK: initialised once, then told each time the app becomes active.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>Starts initialising; <paramref name="onComplete"/> runs once when it has finished (or failed: check <see cref="IsInitialized"/>).</summary>
    void Init(Action? onComplete);

    void ActivateApp();
}
