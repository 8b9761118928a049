namespace ZelvonDrift.Platform.Review;

/// <summary>The store's in-app review flow: request it, then launch it with what the request gave.</summary>
public interface IStoreReview
{
    /// <summary>Answers once with the flow's information, or null and an error text.</summary>
    void RequestReviewFlow(Action<ReviewInfo?, string?> done);

    /// <summary>Answers once: null on success, else an error text.</summary>
    void LaunchReviewFlow(ReviewInfo info, Action<string?> done);
}
