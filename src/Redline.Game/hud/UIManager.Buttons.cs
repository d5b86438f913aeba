/*
 * Carries out a finished RaceButtonLooks on the HUD's buttons and decides nothing about prices or
 * money itself. ApplyRaceButtons hands the main buttons to ApplyButton and treats the offer
 * buttons, the next car button and the offer group separately.
 */
namespace Redline;

/// <summary>The race buttons take the looks <see cref="RaceButtons.Decide"/> gives them.</summary>
public sealed partial class UIManager
{
    public void ApplyRaceButtons(in RaceButtonLooks looks)
    {
        ApplyButton(incomeButton, looks.Income);
        var rm = RewardManager.instance;
        if (looks.MergeOffer == ButtonLook.HalfClosed) rm?.mergeOfferButton?.HalfClose();
        ApplyButton(mergeButton, looks.Merge);
        ApplyButton(carUpgradeButton, looks.Car);
        if (rm?.addOfferButton is { } offer)
        {
            // Open is called only when the offer is not already opened, so repeated refreshes do
            // not reopen it.
            if (looks.AddOffer == ButtonLook.Open) { if (offer.state != IncButton.State.Opened) offer.Open(); }
            else if (looks.AddOffer == ButtonLook.Closed) offer.Close();
        }
        ApplyButton(addButton, looks.Add);
        ApplyButton(speedButton, looks.Speed);
        // A null NextCar leaves the button as it is.
        if (looks.NextCar is bool shown) NextCarButtonRightTop?.SetActive(shown);
        if (offerButtonsParent != null)
        {
            if (looks.OffersShown) FadeOfferButtons(1f, true);
            else FadeOfferButtons(0.5f, false);
        }
    }

    public static void ApplyButton(IncButton? b, in ButtonDecision d)
    {
        // Keep returns before isOffer and the price are touched.
        if (b == null || d.Look == ButtonLook.Keep) return;
        b.isOffer = d.IsOffer;
        switch (d.Look)
        {
            case ButtonLook.Open: b.Open(); break;
            case ButtonLook.HalfClosed: b.HalfClose(); break;
            case ButtonLook.Closed: b.Close(); break;
            case ButtonLook.Hidden:
                b.SetOfferImage(false);
                // Once Alpha has reached 0, further Hidden looks no longer call Close.
                if (b.Alpha > 0f) b.Close();
                break;
        }
        if (d.Price is { } p) b.SetPrice(p.Price, p.Text);
    }
}
