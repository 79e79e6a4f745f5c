using Engine.Diagnostics;
using Engine.Storage;

namespace Halcyon.Services;

/// <summary>Why a review request or launch failed; the names are what the log shows.</summary>
public enum ReviewErrorCode { NoError, NoStore, ErrorLaunchingFlow }

/// <summary>What a granted review request hands to the launch: when it was granted.</summary>
public sealed record ReviewInfo(DateTime GrantedUtc);

/// <summary>A request that completes later, with a result or an error code.</summary>
public sealed class ReviewOperation<T> where T : class
{
    public bool IsDone { get; private set; }
    public T? Result { get; private set; }
    public ReviewErrorCode Error { get; private set; } = ReviewErrorCode.NoError;

    public void Complete(T? result, ReviewErrorCode error = ReviewErrorCode.NoError)
    {
        Result = result;
        Error = error;
        IsDone = true;
        Completed?.Invoke(this);
    }

    public event Action<ReviewOperation<T>>? Completed;
}

/// <summary>The in-app review service: ask for a review flow, then launch it with what the request gave.</summary>
public interface IReviewManager
{
    ReviewOperation<ReviewInfo> RequestReviewFlow();
    ReviewOperation<ReviewInfo> LaunchReviewFlow(ReviewInfo info);
}

/// <summary>
/// The desktop's review: there is no store to send it to, so the review is the player's five stars kept in
/// the save store under <paramref name="ratingKey"/>; nothing opens and nothing leaves the machine. Without
/// a store the request fails with <see cref="ReviewErrorCode.NoStore"/>.
/// </summary>
public sealed class DesktopReviewManager(IKeyValueStore? store, string ratingKey) : IReviewManager
{
    public const int FiveStars = 5;

    public ReviewOperation<ReviewInfo> RequestReviewFlow()
    {
        var request = new ReviewOperation<ReviewInfo>();
        if (store == null) request.Complete(null, ReviewErrorCode.NoStore);
        else request.Complete(new ReviewInfo(DateTime.UtcNow));
        return request;
    }

    public ReviewOperation<ReviewInfo> LaunchReviewFlow(ReviewInfo info)
    {
        var launch = new ReviewOperation<ReviewInfo>();
        if (store == null)
        {
            launch.Complete(null, ReviewErrorCode.ErrorLaunchingFlow);
            return launch;
        }
        store.SetInt(ratingKey, FiveStars);
        Log.Info("Rating: the player gave the game five stars.");
        launch.Complete(info);
        return launch;
    }
}
