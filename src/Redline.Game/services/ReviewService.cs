using Redline.Runtime;

namespace Redline;

/// <summary>What a review request hands back before the prompt can be launched.</summary>
public sealed record ReviewInfo(int Id);

public enum ReviewErrorCode { NoError = 0, ErrorUnknown = 1 }

/// <summary>A review operation that completes later, on the main loop.</summary>
public sealed class ReviewOperation<T>
{
    public bool IsDone { get; internal set; }
    public ReviewErrorCode Error { get; internal set; }
    public T? Result { get; internal set; }
}

/// <summary>
/// Our stand-in for the platform's in-app review prompt: nothing leaves the machine. Launching shows a small
/// "thank you" card for a few seconds (or until it is tapped away); the game learns nothing of a rating.
/// </summary>
public sealed class ReviewService
{
    public const float RequestSeconds = 0.3f, PromptSeconds = 3f;

    readonly Game game;
    int nextId;

    ReviewService(Game game) => this.game = game;

    public static ReviewService Of(Game game) => game.Services.GetOrAdd(() => new ReviewService(game));

    /// <summary>The "thank you" card is on screen.</summary>
    public bool PromptVisible { get; private set; }
    public int PromptsShown { get; private set; }
    /// <summary>The stars the player picked in our own rating panel (1 to 5); the stand-in card shows them.</summary>
    public int StarsChosen { get => starsChosen; set => starsChosen = Math.Clamp(value, 1, 5); }
    int starsChosen = 5;
    /// <summary>When set, the next request fails (for tests and QA).</summary>
    public bool FailNextRequest { get; set; }

    ReviewOperation<bool>? launching;

    public ReviewOperation<ReviewInfo> RequestReviewFlow()
    {
        var op = new ReviewOperation<ReviewInfo>();
        bool fail = FailNextRequest;
        FailNextRequest = false;
        game.Tweens.DelayedCall(RequestSeconds, () =>
        {
            op.Error = fail ? ReviewErrorCode.ErrorUnknown : ReviewErrorCode.NoError;
            op.Result = fail ? null : new ReviewInfo(++nextId);
            op.IsDone = true;
        }).SetUpdate(true);
        return op;
    }

    public ReviewOperation<bool> LaunchReviewFlow(ReviewInfo? info)
    {
        var op = new ReviewOperation<bool>();
        if (info == null || PromptVisible)
        {
            op.Error = ReviewErrorCode.ErrorUnknown;
            op.IsDone = true;
            return op;
        }
        PromptVisible = true;
        PromptsShown++;
        launching = op;
        game.Tweens.DelayedCall(PromptSeconds, DismissPrompt).SetUpdate(true);
        return op;
    }

    /// <summary>The card goes (tapped away or timed out); the launch completes.</summary>
    public void DismissPrompt()
    {
        if (!PromptVisible) return;
        PromptVisible = false;
        if (launching != null) { launching.Result = true; launching.IsDone = true; launching = null; }
    }
}
