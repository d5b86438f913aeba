using System.Collections;
using Redline.Runtime;

namespace Redline;

/// <summary>Hands a good rating over to the platform's in-app review flow.</summary>
public sealed class RateAndReview : Behaviour
{
    public static RateAndReview? Instance { get => Singleton<RateAndReview>.Instance; private set => Singleton<RateAndReview>.Instance = value; }

    ReviewService? reviewManager;
    ReviewInfo? playReviewInfo;

    protected override void Awake() => Instance ??= this;

    public void RequestRateReview()
    {
        reviewManager = ReviewService.Of(Game);
        StartCoroutine(RequestReviews());
    }

    IEnumerator RequestReviews()
    {
        var service = reviewManager!;
        var request = service.RequestReviewFlow();
        yield return new WaitUntil(() => request.IsDone);
        if (request.Error != ReviewErrorCode.NoError) yield break;
        playReviewInfo = request.Result;
        var launch = service.LaunchReviewFlow(playReviewInfo);
        yield return new WaitUntil(() => launch.IsDone);
        // Whether or not the launch reported an error, the information is used up.
        playReviewInfo = null;
    }
}
