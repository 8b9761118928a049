/*
 * Stores the callback of each review step until AnswerRequest or AnswerLaunch runs it. There is
 * one slot per step, so a second call before the answer replaces the earlier callback.
 */
namespace ZelvonDrift.Platform.Review;

/// <summary>Holds each request until the test answers it.</summary>
public sealed class ScriptedStoreReview : IStoreReview
{
    private Action<ReviewInfo?, string?>? request;
    private Action<string?>? launch;

    public ReviewInfo? Launched { get; private set; }

    public bool RequestPending => request is not null;

    public bool LaunchPending => launch is not null;

    public void RequestReviewFlow(Action<ReviewInfo?, string?> done) => request = done;

    public void LaunchReviewFlow(ReviewInfo info, Action<string?> done)
    {
        Launched = info;
        launch = done;
    }

    public void AnswerRequest(string? error = null)
    {
        var done = request;
        // Cleared before the callback runs, so a new request made inside it stays pending instead
        // of being wiped.
        request = null;
        done?.Invoke(error is null ? new ReviewInfo("scripted") : null, error);
    }

    public void AnswerLaunch(string? error = null)
    {
        var done = launch;
        launch = null;
        done?.Invoke(error);
    }
}
