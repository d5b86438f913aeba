/*
 * Checks RaceButtons.Decide, which turns one RaceButtonInputs value into the looks, ad offers and
 * price labels of the race buttons. No RaceFixture is needed, since the inputs are plain values.
 * Base supplies an ordinary race with a chosen amount of money, and a test changes only the fields
 * it is about through a with expression. The looks and offers come from a table of cases, and
 * smaller tests cover labels and the separate ad offers.
 */
namespace Redline.GameTests.Hud;

public class RaceButtonsTests
{
    // A plain race: engine with room and a mergeable pair, ads ready, tutorial done, every price 100.
    static RaceButtonInputs Base(long money) => new(
        Money: money,
        CarNeedUpgraded: false, IsLastCarModel: false, CarPrice: 100,
        MergeInProgress: false, Mergeable: true, MergePrice: 100,
        HasFreeSlot: true, AddPrice: 100,
        SpeedLevel: 0, MaxSpeedLevel: 19, SpeedPrice: 100,
        IncomeLevel: 0, IncomePrice: 100,
        AdsInitialized: true, RewardedReady: true, TutorialComplete: true);

    /// <summary>
    /// Short names let a table row be read as five letters. K appears in the merge offer test only.
    /// </summary>
    const ButtonLook O = ButtonLook.Open, H = ButtonLook.HalfClosed, C = ButtonLook.Closed, X = ButtonLook.Hidden, K = ButtonLook.Keep;

    /// <summary>
    /// An ad offer goes with a lack of money, not with a blocked button. With 50 against prices of
    /// 100, four buttons are half closed and offered; a full engine or top speed with 1000 also
    /// half closes a button, but without an offer. The car button is hidden until a car is due, and
    /// from then on merge is closed whatever the money.
    /// </summary>
    public static TheoryData<string, RaceButtonInputs, ButtonLook[], bool[]> Cases => new()
    {
        // name, inputs, looks of add/speed/merge/income/car, offers of add/speed/merge/income/car
        { "rich", Base(1000), [O, O, O, O, X], [false, false, false, false, false] },
        { "poor: every priced button is offered for an ad", Base(50), [H, H, H, H, X], [true, true, true, true, false] },
        { "exactly the price is enough", Base(100), [O, O, O, O, X], [false, false, false, false, false] },
        { "nothing to merge", Base(1000) with { Mergeable = false }, [O, O, C, O, X], [false, false, false, false, false] },
        { "merge under way", Base(1000) with { MergeInProgress = true }, [O, O, H, O, X], [false, false, false, false, false] },
        { "engine full", Base(1000) with { HasFreeSlot = false }, [H, O, O, O, X], [false, false, false, false, false] },
        { "top speed", Base(1000) with { SpeedLevel = 19 }, [O, H, O, O, X], [false, false, false, false, false] },
        { "income capped", Base(1000) with { IncomeLevel = 15 }, [O, O, O, H, X], [false, false, false, false, false] },
        { "income at its last upgrade", Base(1000) with { IncomeLevel = 14 }, [O, O, O, O, X], [false, false, false, false, false] },
        { "car due and affordable", Base(1000) with { CarNeedUpgraded = true }, [O, O, C, O, O], [false, false, false, false, false] },
        { "car due, too dear", Base(150) with { CarNeedUpgraded = true, CarPrice = 200 }, [O, O, C, O, H], [false, false, false, false, true] },
        { "car due on the last model", Base(1000) with { CarNeedUpgraded = true, IsLastCarModel = true }, [O, O, C, O, C], [false, false, false, false, false] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachButtonTakesItsLook(string name, RaceButtonInputs inputs, ButtonLook[] looks, bool[] offers)
    {
        var d = RaceButtons.Decide(inputs);
        // The order has to match the looks and offers arrays: add, speed, merge, income, car. A
        // failure message that names button 2 therefore means merge.
        ButtonDecision[] got = [d.Add, d.Speed, d.Merge, d.Income, d.Car];
        for (int i = 0; i < got.Length; i++)
        {
            Assert.True(looks[i] == got[i].Look, $"{name}: button {i} look {got[i].Look}");
            Assert.True(offers[i] == got[i].IsOffer, $"{name}: button {i} offer {got[i].IsOffer}");
        }
    }

    [Theory]
    [InlineData(true, 100, "")]
    [InlineData(false, 0, "合并活塞 ")]
    public void TheAddButtonShowsItsPriceOrAsksForAMerge(bool room, int price, string text)
    {
        // The money is 0 in both cases, so the free slot alone decides the label: with room the
        // price of 100 shows although it cannot be paid.
        var d = RaceButtons.Decide(Base(0) with { HasFreeSlot = room });
        Assert.Equal(new PriceLabel(price, text), d.Add.Price);
        // Unlike the priced button, this offer is open with no money at all; it asks only for a
        // free slot.
        Assert.Equal(room ? O : C, d.AddOffer);
    }

    [Fact]
    public void CappedButtonsSayMaxAndOthersKeepTheirPrice()
    {
        // Speed level 19 equals MaxSpeedLevel in Base. Income has no maximum among the inputs:
        // level 15 is capped, while the table above still allows an upgrade at 14.
        var d = RaceButtons.Decide(Base(0) with { SpeedLevel = 19, IncomeLevel = 15 });
        Assert.Equal(new PriceLabel(0, "MAX"), d.Speed.Price);
        Assert.Equal(new PriceLabel(0, "MAX"), d.Income.Price);
        var plain = RaceButtons.Decide(Base(0));
        // Null, and not a label of 100, means that Decide asks for no new text here.
        Assert.Null(plain.Speed.Price);
        Assert.Null(plain.Merge.Price);
    }

    [Theory]
    //          ads up, ready, tutorial, last model → next-car offer, side offers
    [InlineData(true, true, true, false, true, true)]
    [InlineData(true, false, true, false, false, false)]
    [InlineData(false, true, true, false, null, false)]   // before the ad service starts, nothing changes
    [InlineData(true, true, false, false, null, true)]    // during the tutorial the offer stays as it is
    [InlineData(true, true, true, true, false, true)]     // no car after the last one
    public void AdOffersFollowTheAdService(bool ads, bool ready, bool tutorial, bool last, bool? nextCar, bool offers)
    {
        // NextCar has three answers, with null for no change, while OffersShown is a plain yes or
        // no. That is why the tutorial row can expect null for the one and true for the other.
        var d = RaceButtons.Decide(Base(0) with { AdsInitialized = ads, RewardedReady = ready, TutorialComplete = tutorial, IsLastCarModel = last });
        Assert.Equal(nextCar, d.NextCar);
        Assert.Equal(offers, d.OffersShown);
    }

    [Theory]
    [InlineData(false, K)]
    [InlineData(true, H)]
    public void TheMergeOfferHalfClosesOnlyWhileTheCarIsDue(bool due, ButtonLook look) =>
        Assert.Equal(look, RaceButtons.Decide(Base(0) with { CarNeedUpgraded = due }).MergeOffer);
}
