/*
 * Tests the social SDK and store review doubles used away from a phone, mostly for when and how
 * often they call back. The desktop ones answer on a later frame, so the tests check that nothing
 * has happened before they step the host; the scripted one answers when the test tells it to.
 */
using ZelvonDrift.Platform.Review;
using ZelvonDrift.Platform.Social;

namespace ZelvonDrift.Game.Tests.Platform;

public sealed class SocialAndReviewTests : IDisposable
{
    private readonly GameTestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_desktop_social_sdk_initialises_on_the_next_frame_and_calls_back_once()
    {
        var sdk = new DesktopSocialSdk();
        var done = 0;
        sdk.Init(() => done++);
        Assert.False(sdk.IsInitialized);
        host.Step(3);
        Assert.True(sdk.IsInitialized);
        Assert.Equal(1, done);
        sdk.ActivateApp();
        Assert.Equal(1, sdk.Activations);
    }

    [Fact]
    public void The_scripted_social_sdk_fails_when_told_to()
    {
        var sdk = new ScriptedSocialSdk();
        var states = new List<bool>();
        sdk.Init(() => states.Add(sdk.IsInitialized));
        sdk.CompleteInit(false);
        // The first answer is final: a later success must not call back again, so the list stays
        // at one false.
        sdk.CompleteInit(true);
        Assert.Equal([false], states);
    }

    [Fact]
    public void Without_a_window_the_desktop_review_flow_is_granted_next_frame_and_its_launch_finishes_at_once()
    {
        var review = new DesktopStoreReview();
        ReviewInfo? info = null;
        // A null error means success, so this starting text tells "no callback yet" apart from
        // "called back without error".
        string? error = "unanswered";
        review.RequestReviewFlow((i, e) => (info, error) = (i, e));
        Assert.Null(info);
        host.Step();
        Assert.NotNull(info);
        Assert.Null(error);
        string? launchError = "unanswered";
        review.LaunchReviewFlow(info!, e => launchError = e);
        Assert.Null(launchError);
    }

    [Fact]
    public void A_second_launch_while_the_dialog_is_open_is_refused_and_a_star_finishes_the_first()
    {
        var review = new DesktopStoreReview { Dialog = new RatingDialog() };
        var answers = new List<string?>();
        // This launch gets no answer until a star is pressed, so the refusal of the second is the
        // first entry in the list.
        review.LaunchReviewFlow(new ReviewInfo("a"), answers.Add);
        review.LaunchReviewFlow(new ReviewInfo("b"), answers.Add);
        Assert.Equal(["a review flow is already open"], answers);
        Assert.True(review.Dialog.IsShown);
        GameObject.Find(RatingDialog.StarName(4))!.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(["a review flow is already open", null], answers);
        Assert.Equal(4, review.LastRating);
        host.Step();
        Assert.False(review.Dialog.IsShown);
    }
}
