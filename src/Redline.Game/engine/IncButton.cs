using Redline.Runtime;

namespace Redline;

/// <summary>An upgrade button: price and title, and three looks (open, half-closed, closed) with an ad-offer mode.</summary>
public class IncButton : Behaviour
{
    public enum State { Opened = 0, HalfClosed = 1, Closed = 2 }

    public Button? button;
    public CanvasGroup? canvasGroup;
    public CanvasGroup? offerImage;
    public Text? txtPrice;
    public Text? txtTittle;
    public bool isCarUpgradeButton;
    public bool isOffer;
    public State state = State.Closed;
    public Sprite? normalButtonImg, greyButtonImg;
    public GameObject? outline;
    public Animator? animator;

    Tween? fade;
    /// <summary>
    /// No requested alpha is negative, so -1 lets the first FadeTo start a fade whatever it asks
    /// for.
    /// </summary>
    float fadeTarget = -1f;

    /// <summary>Seconds a button that has just changed what a tap does (pay, or watch a video) ignores taps.</summary>
    public const float ChangedTapGuard = 0.3f;
    enum Does { Nothing, Pay, Video }
    Does lastTappable = Does.Nothing;
    double changedAt = double.NegativeInfinity;

    /// <summary>
    /// Whether a tap counts now: not within a moment of the button starting to do something else, so the second
    /// tap of a quick double tap that bought the last level does not start the video now offered.
    /// </summary>
    public bool TakesTaps => !IsAttached || Game.Time.UnscaledTimeAsDouble - changedAt >= ChangedTapGuard;

    void Became(Does now)
    {
        if (now == Does.Nothing) return;
        if (lastTappable != Does.Nothing && now != lastTappable && IsAttached) changedAt = Game.Time.UnscaledTimeAsDouble;
        lastTappable = now;
    }

    public float Alpha => canvasGroup?.Alpha ?? 1f;

    Image? ButtonImage => button?.TargetGraphic as Image;

    public void Open()
    {
        if (ButtonImage is { } img) img.Color = Color.White;
        state = State.Opened;
        Became(Does.Pay);
        SetInteractable(true);
        FadeTo(1f);
        if (canvasGroup != null) canvasGroup.BlocksRaycasts = true;
        SetOfferImage(false);
        if (greyButtonImg != null && ButtonImage is { } i2) i2.Sprite = normalButtonImg;
        outline?.SetActive(true);
    }

    public void HalfClose()
    {
        state = State.HalfClosed;
        if (offerImage != null)
        {
            if (isOffer && AdManager.Instance is { isSdkInitialized: true } && AdManager.RewardedReady)
            {
                Grey();
                FadeTo(1f);
                SetOfferImage(TutorialControl.IsComplete);
                Became(Does.Video);
                SetInteractable(true);
                if (canvasGroup != null) canvasGroup.BlocksRaycasts = true;
            }
            else if (isOffer)
            {
                Grey();
                FadeTo(isCarUpgradeButton ? 0.5f : 1f);
                SetOfferImage(false);
                SetInteractable(false);
                if (canvasGroup != null) canvasGroup.BlocksRaycasts = false;
            }
            else
            {
                if (greyButtonImg != null && ButtonImage is { } img) img.Sprite = greyButtonImg;
                // Shown grey like the other inert half-closed look: left at its alpha, a button that comes
                // here straight from the closed look (any scene load reaching "MAX") would stay invisible.
                FadeTo(isCarUpgradeButton ? 0.5f : 1f);
                SetOfferImage(false);
                SetInteractable(false);
                if (canvasGroup != null) canvasGroup.BlocksRaycasts = false;
            }
        }
        outline?.SetActive(true);
    }

    public void Close()
    {
        state = State.Closed;
        outline?.SetActive(false);
        SetInteractable(false);
        Grey();
        FadeTo(0f);
        if (canvasGroup != null) canvasGroup.BlocksRaycasts = false;
        if (offerImage != null) SetOfferImage(isOffer);
    }

    void Grey()
    {
        if (isCarUpgradeButton || greyButtonImg == null) return;
        if (ButtonImage is { } img) img.Sprite = greyButtonImg;
    }

    void SetInteractable(bool value)
    {
        if (button != null) button.Interactable = value;
    }

    /// <summary>Shows or hides the rewarded-ad badge.</summary>
    public void SetOfferImage(bool visible)
    {
        if (offerImage == null) return;
        offerImage.GameObject.SetActive(visible);
    }

    void FadeTo(float alpha)
    {
        if (canvasGroup == null) return;
        // The buttons are refreshed twice a second; only a new target starts a new fade.
        if (fadeTarget == alpha && (fade is { IsActive: true } || canvasGroup.Alpha == alpha)) return;
        // The old fade must stop first, or two tweens would write the same alpha.
        fade?.Kill();
        fadeTarget = alpha;
        fade = canvasGroup.TweenFade(alpha, 0.5f);
    }

    /// <summary>"$ " and the abbreviated price for a positive price; otherwise the given text.</summary>
    public void SetPrice(int price, string txt)
    {
        // Nothing is recorded while the label is missing, so the first call after it is set still
        // writes the text.
        if (txtPrice == null || (price == shownPrice && txt == shownText)) return;
        shownPrice = price;
        shownText = txt;
        txtPrice.Value = PriceText(price, txt);
    }

    /// <summary>
    /// Starts at a value no real price has, so a first price of 0 still counts as a change.
    /// </summary>
    int shownPrice = int.MinValue;
    string? shownText;

    /// <summary>
    /// A price of zero or less shows the text instead: 0 with "MAX" gives "MAX".
    /// </summary>
    public static string PriceText(int price, string txt) =>
        price > 0 ? "$ " + UIManager.AbbrevationUtility.AbbreviateNumber(price, "0.00") : txt;

    public void SetLevel(string txt)
    {
        if (txtTittle != null) txtTittle.Value = txt;
    }

    /// <summary>The press animation.</summary>
    public void AnimPlay()
    {
        if (animator == null) return;
        // A disabled animator is only enabled; Replay is called on presses that find it already
        // enabled.
        if (!animator.Enabled) animator.Enabled = true;
        else animator.Replay();
    }
}
