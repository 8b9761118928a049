namespace ZelvonDrift.Engine;

/// <summary>
/// Waits for the next key the player presses, for rebinding: <see cref="Begin"/>, then <see cref="Poll"/> every
/// frame. Keys that went down in the frame the capture began are ignored (the key or click that opened the prompt
/// does not answer it); mouse buttons never answer. The cancel key ends the capture without a key.
/// </summary>
public sealed class KeyCapture
{
    private int beganFrame = -1;

    /// <summary>The key that cancels instead of being captured; <see cref="KeyCode.None"/> for none.</summary>
    public KeyCode cancelKey { get; set; } = KeyCode.Escape;

    public bool isCapturing { get; private set; }

    public void Begin()
    {
        isCapturing = true;
        beganFrame = Time.frameCount;
    }

    public void Cancel() => isCapturing = false;

    public KeyCaptureResult Poll(out KeyCode key)
    {
        key = KeyCode.None;
        if (!isCapturing) return KeyCaptureResult.Idle;
        if (Time.frameCount == beganFrame || !Input.TryGetAnyKeyDown(out KeyCode pressed)) return KeyCaptureResult.Waiting;
        isCapturing = false;
        // The cancel key wins over anything pressed with it.
        if (cancelKey != KeyCode.None && Input.GetKeyDown(cancelKey)) return KeyCaptureResult.Canceled;
        key = pressed;
        return KeyCaptureResult.Captured;
    }
}
