// Names follow the review layer's own vocabulary.
#pragma warning disable IDE1006

using Engine.Core;
using Engine.Diagnostics;

namespace Halcyon.Services;

/// <summary>The review flow as a single call: request it and, when granted, launch it without waiting for the end.</summary>
public sealed class ReviewInAppController : Component
{
    public IReviewManager? _reviewManager;
    public ReviewOperation<ReviewInfo>? playReviewInfoAsyncOperation;
    /// <summary>Makes the review manager of the platform (the scene builder sets it).</summary>
    public Func<IReviewManager>? createManager;

    /// <summary>Requests a review flow and launches it; on an error <paramref name="actionErorr"/> runs and the error is logged.</summary>
    public void ShowReview(Action? actionErorr)
    {
        if (createManager == null)
        {
            Log.Warning("Review: no review service on this platform.");
            actionErorr?.Invoke();
            return;
        }
        _reviewManager = createManager();
        var request = playReviewInfoAsyncOperation = _reviewManager.RequestReviewFlow();
        if (request.IsDone) Granted(request, actionErorr);
        else request.Completed += done => Granted(done, actionErorr);
    }

    private void Granted(ReviewOperation<ReviewInfo> request, Action? actionErorr)
    {
        if (request.Error != ReviewErrorCode.NoError || request.Result == null)
        {
            actionErorr?.Invoke();
            Log.Info("Erro Review Inapp " + request.Error);
            return;
        }
        _reviewManager?.LaunchReviewFlow(request.Result);
    }
}
