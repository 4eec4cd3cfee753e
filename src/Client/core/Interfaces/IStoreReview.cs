namespace Orbis.Services;

/// <summary>The store's in-app review: a review request is prepared ahead, then launched.</summary>
public interface IStoreReview
{
    /// <summary>Prepares a review; the request, or the error code's name.</summary>
    Task<(object? Request, string? Error)> RequestReviewFlowAsync();

    /// <summary>Shows the review for a prepared request; null on success, else the error code's name.</summary>
    Task<string?> LaunchReviewFlowAsync(object request);
}
