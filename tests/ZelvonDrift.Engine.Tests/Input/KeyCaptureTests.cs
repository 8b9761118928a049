/*
 * Checks how a KeyCapture waits for the player to press a key, as a key binding screen needs. Each
 * test calls Begin, runs frames with scripted presses, and polls after each frame until the
 * capture ends with a key or is canceled.
 */
namespace ZelvonDrift.Engine.Tests.Input;

public class KeyCaptureTests : InputTestBase
{
    private readonly KeyCapture capture = new();

    [Fact]
    public void The_key_that_began_the_capture_is_ignored_and_the_next_one_is_taken()
    {
        script.Tap("return");
        Frame();
        // Return went down in this very frame, so without a guard the first Poll would take it as
        // the answer.
        capture.Begin();
        Assert.Equal(KeyCaptureResult.Waiting, capture.Poll(out _));
        Frame();
        Assert.Equal(KeyCaptureResult.Waiting, capture.Poll(out _));

        // Mouse buttons have KeyCodes too, but a capture passes over them.
        script.MouseDown();
        Frame();
        Assert.Equal(KeyCaptureResult.Waiting, capture.Poll(out _));

        script.Hold("i");
        Frame();
        Assert.Equal(KeyCaptureResult.Captured, capture.Poll(out var key));
        Assert.Equal(KeyCode.I, key);
        Assert.False(capture.isCapturing);
        Frame();
        Assert.Equal(KeyCaptureResult.Idle, capture.Poll(out _));
    }

    [Fact]
    public void The_cancel_key_ends_the_capture_without_a_key()
    {
        Frame();
        capture.Begin();
        Frame();
        // Q goes down in the same frame as escape; the cancel key wins and no key is handed out.
        script.Hold("q");
        script.Tap("escape");
        Frame();
        Assert.Equal(KeyCaptureResult.Canceled, capture.Poll(out var key));
        Assert.Equal(KeyCode.None, key);
    }

    [Fact]
    public void With_no_cancel_key_escape_is_captured_like_any_other()
    {
        // None switches canceling off, which leaves escape free to be bound.
        capture.cancelKey = KeyCode.None;
        Frame();
        capture.Begin();
        Frame();
        script.Tap("escape");
        Frame();
        Assert.Equal(KeyCaptureResult.Captured, capture.Poll(out var key));
        Assert.Equal(KeyCode.Escape, key);
    }
}
