namespace Redline;

/// <summary>Which race buttons can be pressed, and how: a pure decision the HUD applies.</summary>
public static class RaceButtons
{
    public const string MergeFirstText = "合并活塞 ";
    public const string MaxText = "MAX";
    public const int MaxIncomeLevel = 14;

    public static RaceButtonLooks Decide(in RaceButtonInputs s)
    {
        bool adsShown = s.AdsInitialized && s.RewardedReady;
        ButtonDecision merge, car;
        ButtonLook mergeOffer = ButtonLook.Keep;
        if (s.CarNeedUpgraded)
        {
            // A full engine of top pistons: the car upgrade replaces merging.
            mergeOffer = ButtonLook.HalfClosed;
            merge = new(ButtonLook.Closed, false);
            car = s.Money < s.CarPrice ? new(ButtonLook.HalfClosed, true)
                : new(s.IsLastCarModel ? ButtonLook.Closed : ButtonLook.Open, false);
        }
        else
        {
            car = new(ButtonLook.Hidden, false);
            merge = s.MergeInProgress ? new(ButtonLook.HalfClosed, false)
                : s.Mergeable ? Affordable(s.Money, s.MergePrice)
                : new(ButtonLook.Closed, false);
        }

        ButtonDecision add;
        ButtonLook addOffer;
        if (s.HasFreeSlot)
        {
            addOffer = ButtonLook.Open;
            add = Affordable(s.Money, s.AddPrice) with { Price = new PriceLabel(s.AddPrice, "") };
        }
        else
        {
            addOffer = ButtonLook.Closed;
            add = new(ButtonLook.HalfClosed, false, new PriceLabel(0, MergeFirstText));
        }

        var speed = s.SpeedLevel < s.MaxSpeedLevel ? Affordable(s.Money, s.SpeedPrice)
            : new(ButtonLook.HalfClosed, false, new PriceLabel(0, MaxText));

        bool? nextCar = s.IsLastCarModel ? false
            : s.AdsInitialized && s.TutorialComplete ? s.RewardedReady
            : null;
        return new RaceButtonLooks(add, speed, merge, Income(s.Money, s.IncomeLevel, s.IncomePrice), car, addOffer, mergeOffer, nextCar, adsShown);
    }

    /// <summary>The income button: capped after fifteen upgrades, else open when affordable.</summary>
    public static ButtonDecision Income(long money, int level, int price) =>
        level > MaxIncomeLevel ? new(ButtonLook.HalfClosed, false, new PriceLabel(0, MaxText))
        : money >= price ? new(ButtonLook.Open, false)
        : new(ButtonLook.HalfClosed, true);

    /// <summary>Open when the money covers the price; otherwise half-closed and offered for an ad.</summary>
    static ButtonDecision Affordable(long money, int price) =>
        money >= price ? new(ButtonLook.Open, false) : new(ButtonLook.HalfClosed, true);
}
