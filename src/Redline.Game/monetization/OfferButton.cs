using Redline.Runtime;

namespace Redline;

/// <summary>A HUD offer button: its idle face with the watch-an-ad mark, and a running face showing the booster's countdown fill.</summary>
public sealed class OfferButton : IncButton
{
    public Sprite? firstSprite, clickedSprite;
    public Image? fillAmountImage;
    public bool isUsable = true;
    public GameObject? watchSprite;
    /// <summary>The offer type reported when the button is tapped (scene-set).</summary>
    public string offerType = "";

    Image? Face => button?.TargetGraphic as Image;

    protected override void Start()
    {
        firstSprite = Face?.Sprite;
        clickedSprite = fillAmountImage?.Sprite;
    }

    /// <summary>The running look: not touchable, countdown shown, no watch mark, the clicked face at half alpha.</summary>
    public void ClickedOpr()
    {
        isUsable = false;
        if (button != null) button.Interactable = false;
        fillAmountImage?.GameObject.SetActive(true);
        watchSprite?.SetActive(false);
        if (Face is { } f)
        {
            f.Sprite = clickedSprite;
            f.Color = f.Color.WithAlpha(0.5f);
        }
    }

    /// <summary>The idle look again; the countdown image is hidden and refilled (emptied when <paramref name="fillAmountRewarse"/>).</summary>
    public void CancelClickOpr(bool fillAmountRewarse)
    {
        isUsable = true;
        if (button != null) button.Interactable = true;
        if (fillAmountImage != null)
        {
            fillAmountImage.GameObject.SetActive(false);
            fillAmountImage.FillAmount = fillAmountRewarse ? 0f : 1f;
        }
        watchSprite?.SetActive(true);
        if (Face is { } f)
        {
            f.Sprite = firstSprite;
            f.Color = f.Color.WithAlpha(1f);
        }
    }
}
