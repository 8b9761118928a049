namespace ZelvonDrift.Platform.Review;

/// <summary>
/// The review flow on this machine: the request is granted on the next frame; the launch shows a small rating
/// dialog in the window (without a window it finishes at once). Like a store, it never says what was chosen.
/// </summary>
public sealed class DesktopStoreReview : IStoreReview
{
    private readonly List<Action> nextFrame = new();
    private readonly Action tick;
    private Action<string?>? launch;
    private int flows;

    public DesktopStoreReview() => tick = Tick;

    /// <summary>Draws the rating dialog; null finishes a launch at once.</summary>
    public RatingDialog? Dialog { get; set; }

    /// <summary>The stars picked in the last dialog, 0 for "Not now".</summary>
    public int LastRating { get; private set; } = -1;

    public void RequestReviewFlow(Action<ReviewInfo?, string?> done)
    {
        var info = new ReviewInfo("desktop-" + (++flows).ToString(System.Globalization.CultureInfo.InvariantCulture));
        nextFrame.Add(() => done(info, null));
        PlatformDriver.Add(tick);
    }

    public void LaunchReviewFlow(ReviewInfo info, Action<string?> done)
    {
        if (launch is not null)
        {
            done("a review flow is already open");
            return;
        }
        if (Dialog is null)
        {
            LastRating = 0;
            done(null);
            return;
        }
        launch = done;
        Dialog.Show(Finish);
    }

    private void Finish(int stars)
    {
        LastRating = stars;
        Dialog?.Hide();
        var done = launch;
        launch = null;
        done?.Invoke(null);
    }

    private void Tick()
    {
        var due = nextFrame.ToArray();
        nextFrame.Clear();
        PlatformDriver.Remove(tick);
        foreach (var a in due) a();
    }
}
